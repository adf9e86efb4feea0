/*
 * Runs a real nginx process over an exported folder for as long as the object lives. The
 * constructor picks a port, writes a complete configuration around the shipped server block,
 * starts nginx and returns only once the port accepts connections, so callers can send requests at
 * once. Dispose ends the process, and must run before the export and work folders are deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brambleton.Tests.Config.Server;

/// <summary>Debian's nginx serving an export with the server block the tool ships (tools/Brambleton.ConfigServer/
/// nginx.conf), on a free loopback port, from a prefix of its own; stopped when disposed.</summary>
internal sealed class ExportNginx : IDisposable
{
    private readonly Process _process;

    public ExportNginx(string exportFolder, string workFolder)
    {
        Port = FreePort();
        Directory.CreateDirectory(Path.Combine(workFolder, "logs"));
        // Both replacements match the shipped text exactly. If that wording changes, Replace
        // leaves the block as it is, and nginx would not listen on the port that WaitForPort
        // tries.
        string block = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "nginx.conf"))
            .Replace("listen 127.0.0.1:8080;", $"listen 127.0.0.1:{Port};", StringComparison.Ordinal)
            .Replace("root /srv/brambleton-config;", $"root {exportFolder};", StringComparison.Ordinal);
        // The temporary paths are set explicitly so that nginx writes inside the work folder and
        // not in system folders.
        string temp = Path.Combine(workFolder, "temp");
        Directory.CreateDirectory(temp);
        // As root, nginx's workers would run as nobody, who may not enter the test's folders.
        string user = Environment.UserName == "root" ? "user root;\n" : string.Empty;
        // With two dollar signs only double braces insert values; single braces stay as nginx's
        // own block marks.
        string conf = $$"""
            {{user}}worker_processes 2;
            pid {{workFolder}}/nginx.pid;
            error_log {{workFolder}}/logs/error.log;
            events { worker_connections 1024; }
            http {
                types { application/json json; }
                access_log off;
                client_body_temp_path {{temp}}/body;
                proxy_temp_path {{temp}}/proxy;
                fastcgi_temp_path {{temp}}/fastcgi;
                uwsgi_temp_path {{temp}}/uwsgi;
                scgi_temp_path {{temp}}/scgi;
            {{block}}
            }
            """;
        string confFile = Path.Combine(workFolder, "nginx.conf");
        File.WriteAllText(confFile, conf);
        var start = new ProcessStartInfo(ToolFactAttribute.Find("nginx") ?? "nginx") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Turning the daemon off keeps nginx in the foreground, so the started process is the one
        // to watch and kill.
        foreach (string arg in new[] { "-p", workFolder, "-c", confFile, "-g", "daemon off;" })
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        BaseUrl = $"http://127.0.0.1:{Port}";
        WaitForPort();
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The whole tree is killed because nginx's workers are child processes.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so that nginx
        // can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void WaitForPort()
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            // An early exit, such as on a bad configuration, is reported with nginx's own error
            // text instead of waiting out the 20 seconds.
            if (_process.HasExited)
            {
                throw new InvalidOperationException("nginx stopped: " + _process.StandardError.ReadToEnd());
            }

            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // A refused connection only means that nginx is not listening yet, so it is tried
                // again.
                Thread.Sleep(50);
            }
        }

        throw new TimeoutException("nginx did not open its port");
    }
}
