using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Brambleton.Engine;

namespace Brambleton.App;

/// <summary>Writes the engine log to the console (standard error, so standard output stays for --help and
/// --print-timings) and to &lt;data&gt;/logs/brambleton.log. Lines below the log level are dropped; the
/// module logger's rich-text tags are removed; a secret, once known, never reaches either.</summary>
public sealed partial class AppLog : IDisposable
{
    public const string FileName = "brambleton.log";

    /// <summary>A log this large at start is moved aside to brambleton.1.log.</summary>
    private const long RotateBytes = 4 * 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly int _level;
    private readonly TextWriter _console;
    private StreamWriter? _file;
    private string? _secret;

    private AppLog(int level, TextWriter console, StreamWriter? file, string? filePath)
    {
        _level = level;
        _console = console;
        _file = file;
        FilePath = filePath;
    }

    /// <summary>The log file; null when it could not be opened (the console still works).</summary>
    public string? FilePath { get; }

    public static AppLog Open(string logsDir, int level, TextWriter? console = null)
    {
        console ??= Console.Error;
        string path = Path.Combine(logsDir, FileName);
        try
        {
            Directory.CreateDirectory(logsDir);
            FileKinds.RefuseSpecial(path);

            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(path, Path.Combine(logsDir, "brambleton.1.log"), overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new AppLog(level, console, writer, path);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            console.WriteLine($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
            return new AppLog(level, console, null, null);
        }
    }

    /// <summary>Text that is replaced by "***" in every line from now on (the API token).</summary>
    public void Mask(string? secret) => _secret = string.IsNullOrEmpty(secret) ? null : secret;

    /// <summary>0 silences everything, 1 lets errors through, 2 errors and warnings, 3 everything.</summary>
    public static bool Allowed(int level, LogSeverity severity) => severity switch
    {
        LogSeverity.Error => level >= 1,
        LogSeverity.Warning => level >= 2,
        _ => level >= 3,
    };

    public void Write(LogSeverity severity, string message)
    {
        if (!Allowed(_level, severity))
        {
            return;
        }

        string text = RichText().Replace(message, string.Empty).Trim();
        text = BuildSettings.MaskSecret(text, _secret);

        string tag = severity switch
        {
            LogSeverity.Error => "ERROR",
            LogSeverity.Warning => "WARN ",
            _ => "INFO ",
        };
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {text}");
        lock (_gate)
        {
            WriteConsole(line);
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e) when (IoFailure.Is(e) || e is ObjectDisposedException)
                {
                    // A full disk or a vanished folder: the game plays on, logging to the console only.
                    WriteConsole($"Log file {FilePath} cannot be written any more ({e.Message}); logging to the console only.");
                    CloseFile();
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    /// <summary>Closing flushes what the writer still holds, which fails again on a full disk; the file is let go
    /// all the same.</summary>
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (IoFailure.Is(e) || e is ObjectDisposedException)
        {
            // The writer and the stream close their handles in their finally blocks even so.
        }
    }

    private void WriteConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (IoFailure.Is(e) || e is ObjectDisposedException)
        {
            // A closed console (the terminal went away) takes nothing from the game.
        }
    }

    [GeneratedRegex(@"</?(?:color|b|i|size)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichText();
}
