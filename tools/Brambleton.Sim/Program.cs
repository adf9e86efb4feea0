/*
 * Parses the options, runs the simulation, writes the report files if a folder was given, prints
 * the summary unless quiet, and turns the outcome into the exit code.
 */
using Brambleton.Sim;

var options = SimOptions.Parse(args, out string error);
if (options is null)
{
    // Null options mean either a bad command line or a request for help; only a non-empty error
    // tells them apart.
    if (error.Length > 0)
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(SimOptions.Usage);
        return 2;
    }

    Console.WriteLine(SimOptions.Usage);
    return 0;
}

var report = new Simulation(options).Run();
if (options.ReportDir is { } dir)
{
    try
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "report.json"), report.ToJson());
        File.WriteAllBytes(Path.Combine(dir, "chart.png"), Chart.Png(report));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        // Returns 2 before the summary is printed, whatever the invariants said.
        Console.Error.WriteLine($"The report cannot be written to {dir}: {e.Message}");
        return 2;
    }
}

if (!options.Quiet)
{
    foreach (string line in report.Summary())
    {
        Console.WriteLine(line);
    }

    if (options.ReportDir is { } written)
    {
        Console.WriteLine($"  report: {Path.Combine(written, "report.json")}, {Path.Combine(written, "chart.png")}");
    }
}

return report.Passed ? 0 : 1;
