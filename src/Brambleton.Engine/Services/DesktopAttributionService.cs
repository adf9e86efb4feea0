using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brambleton.Engine.Json;

namespace Brambleton.Engine;

/// <summary>
/// The desktop service: one JSON object per line in <c>&lt;data&gt;/events.jsonl</c>; nothing leaves the machine.
/// The advertiser id and conversion key are never written; a start records only a short hash of the pair,
/// enough to tell whether the build's ids changed.
/// </summary>
public sealed class DesktopAttributionService : IAttributionService
{
    public const string FileName = "events.jsonl";

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Lock _gate = new();
    private string? _userId;
    private bool _reportedFailure;

    public DesktopAttributionService(string dataDir) => FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);

    public string FilePath { get; }

    /// <summary>Eight hex digits (32-bit FNV-1a over both ids as UTF-8, a line break between): enough to tell
    /// whether the build's ids changed, and 32 bits cannot give back a key. Not a cryptographic hash on purpose:
    /// SHA-256 loaded the system's crypto library for this alone, 7 MB of the window's memory.</summary>
    public static string IdsFingerprint(string advertiserId, string conversionKey)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(advertiserId + "\n" + conversionKey))
        {
            hash = (hash ^ b) * 16777619;
        }

        return hash.ToString("x8", CultureInfo.InvariantCulture);
    }

    public void Start(string advertiserId, string conversionKey) =>
        Append("start", w => w.WriteString("ids", IdsFingerprint(advertiserId ?? string.Empty, conversionKey ?? string.Empty)));

    public void SetUserId(string userId)
    {
        _userId = userId;
        Append("user_id", w => w.WriteString("userId", userId));
    }

    public void SetPackageName(string packageName) => Append("package_name", w => w.WriteString("packageName", packageName));

    public void TrackSession() => Append("session", WriteUser);

    public void TrackEvent(string name, int? level = null) => Append("event", w =>
    {
        w.WriteString("name", name);
        if (level is { } l)
        {
            w.WriteNumber("level", l);
        }

        WriteUser(w);
    });

    private void WriteUser(Utf8JsonWriter writer)
    {
        if (_userId is not null)
        {
            writer.WriteString("userId", _userId);
        }
    }

    private void Append(string kind, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, LineOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", JsonDateTimeConverter.Format(Clock.UtcNow));
            writer.WriteString("kind", kind);
            body(writer);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                FileKinds.RefuseSpecial(FilePath);
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                _reportedFailure = false;
            }
            catch (Exception e) when (IoFailure.Is(e))
            {
                // Tracking must never stop the game; say so once, not on every event.
                if (!_reportedFailure)
                {
                    Log.Error($"Attribution: could not write {FilePath}: {e.Message}");
                    _reportedFailure = true;
                }
            }
        }
    }
}
