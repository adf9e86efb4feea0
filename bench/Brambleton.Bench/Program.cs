/*
 * Runs a probe when the first argument is "probe", otherwise hands the arguments to
 * BenchmarkDotNet; the general probe pattern must stay below the two specific ones, or it would
 * catch their commands.
 */
using BenchmarkDotNet.Running;

if (args is ["probe", "write-farm", var dataDir, ..])
{
    Brambleton.Bench.Game.Probe.WriteFarm(dataDir, busy: args.Length > 3 && args[3] == "busy");
    return;
}

if (args is ["probe", "restore", ..])
{
    Brambleton.Bench.Game.Probe.Restore(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 40);
    return;
}

if (args is ["probe", ..])
{
    Brambleton.Bench.Game.Probe.Run(sample: args is [_, "allocations"]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
