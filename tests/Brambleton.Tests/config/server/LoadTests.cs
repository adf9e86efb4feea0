/*
 * Runs wrk against the version list and one version's sheets on an in-process server, and judges
 * the run by wrk's printed report. Wrk starts the tool and returns its text, from which the test
 * takes the request count and looks for failure lines. The journal is checked after both runs,
 * when it has seen the requests of each.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brambleton.ConfigServer;
using Brambleton.Tests.Foundation;

namespace Brambleton.Tests.Config.Server;

/// <summary>A short burst of load from wrk (the figures are bench/config-server/measure.sh's): every answer is a
/// success and the server's journal of requests stays within its bound.</summary>
public sealed partial class LoadTests : IDisposable
{
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;

    public LoadTests()
    {
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    [ToolFact("wrk")]
    public void UnderLoad_EveryAnswerIsASuccess_AndTheJournalStaysBounded()
    {
        foreach (string path in new[] { "/versions$2026313-9", "/config/0.1.0/structured$1741082400" })
        {
            string output = Wrk(_server.BaseUrl + "/api/project/" + LiveServer.Token + path);

            long requests = long.Parse(RequestsLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
            // Guards against an empty run passing the checks below; the report is shown on
            // failure.
            Assert.True(requests > 100, output);
            // wrk prints this line and the next one only when such errors occurred, so their
            // absence means success.
            Assert.DoesNotContain("Non-2xx", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Socket errors", output, StringComparison.Ordinal);
        }

        Assert.InRange(_server.Journal.Lines.Count, 1, RequestJournal.Capacity);
    }

    private static string Wrk(string url)
    {
        var start = new ProcessStartInfo(ToolFactAttribute.Find("wrk") ?? "wrk") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // One thread, eight connections, one second per address.
        foreach (string arg in new[] { "-t1", "-c8", "-d1s", url })
        {
            start.ArgumentList.Add(arg);
        }

        using Process wrk = Process.Start(start)!;
        // Output is read to its end before waiting for the exit, since a full pipe would block
        // wrk.
        string output = wrk.StandardOutput.ReadToEnd() + wrk.StandardError.ReadToEnd();
        Assert.True(wrk.WaitForExit(60_000));
        Assert.Equal(0, wrk.ExitCode);
        return output;
    }

    /// <summary>
    /// A report line such as "5230 requests in 1.00s" yields 5230.
    /// </summary>
    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex RequestsLine();
}
