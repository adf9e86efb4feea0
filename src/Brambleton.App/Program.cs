namespace Brambleton.App;

public static class Program
{
    /// <summary>0 when the game ran and quit normally, 1 when it could not run or failed, 2 for a command line
    /// it does not understand.</summary>
    public static int Main(string[] args)
    {
        Brambleton.Engine.RaylibBackend.NativeWork.ReturnLargeBlocksWhenFreed();
        WindowsConsole.AttachToParent();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"brambleton: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine($"Brambleton {Brambleton.Engine.Application.Version}");
            return 0;
        }

        return new GameHost(options).Run();
    }
}
