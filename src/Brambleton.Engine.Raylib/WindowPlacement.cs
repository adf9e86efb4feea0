using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Where the window stood and how large it was when it was last closed, kept in the data folder
/// (<c>window.json</c>) so the next start opens it there.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximized = false)
{
    public const string FileName = "window.json";

    /// <summary>At least this much of the window (its title bar) must lie on a monitor for its place to be kept.</summary>
    private const int MustShow = 64;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>The placement stored in the data folder; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            // Read without the serializer: its first use costs tens of milliseconds before the window can open.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && Int(root, "width") is > 0 and var width && Int(root, "height") is > 0 and var height)
            {
                bool maximized = root.TryGetProperty("maximized", out var m) && m.ValueKind == JsonValueKind.True;
                return new WindowPlacement(Int(root, "x"), Int(root, "y"), width, height, maximized);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window's last place ({path}) cannot be read, so it opens at the default size: {e.Message}");
            return null;
        }

        Log.Warning($"The window's last place ({path}) holds no usable size; it opens at the default size.");
        return null;
    }

    private static int Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;

    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new Stored { X = X, Y = Y, Width = Width, Height = Height, Maximized = Maximized }, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be remembered in {path}: {e.Message}");
        }
    }

    /// <summary>This placement made to fit the monitors: no larger than the monitor it is on, no smaller than
    /// <paramref name="minWidth"/> x <paramref name="minHeight"/>; a position that would leave the window off
    /// every monitor (one unplugged since) is dropped (null), and the window opens centred.</summary>
    public (int Width, int Height, (int X, int Y)? Position) Fit(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        var home = monitors.FirstOrDefault(m => ShowsTitleBar(m, X, Y, Width));
        var limit = home ?? (monitors.Count > 0 ? monitors[0] : null);
        int width = Math.Max(minWidth, limit is null ? Width : Math.Min(Width, limit.Width));
        int height = Math.Max(minHeight, limit is null ? Height : Math.Min(Height, limit.Height));
        return (width, height, home is null ? null : (X, Y));
    }

    private static bool ShowsTitleBar(MonitorArea m, int x, int y, int width)
    {
        int left = Math.Max(x, m.X);
        int right = Math.Min(x + width, m.X + m.Width);
        return right - left >= Math.Min(MustShow, width) && y >= m.Y && y < m.Y + m.Height - MustShow;
    }

    /// <summary>The file's form; plain fields so a hand-edited file with a missing member still reads.</summary>
    private sealed class Stored
    {
        [JsonPropertyName("x")]
        public int X { get; set; }

        [JsonPropertyName("y")]
        public int Y { get; set; }

        [JsonPropertyName("width")]
        public int Width { get; set; }

        [JsonPropertyName("height")]
        public int Height { get; set; }

        [JsonPropertyName("maximized")]
        public bool Maximized { get; set; }
    }
}
