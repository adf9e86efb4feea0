namespace Brambleton.Engine;

/// <summary>Shipped resources by path without extension ("Products/Tomato", "Configs/Enclosures") from the assets
/// folder, plus templates and controllers registered by code. A missing resource is null, with one warning.</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> Cache = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    private static readonly string[] PictureExtensions = { ".png" };
    private static readonly string[] SoundExtensions = { ".wav", ".ogg" };
    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".bytes", "" };

    /// <summary>Whether pictures rendered at double resolution ("@2x") are taken when they exist. The desktop host
    /// turns it off for a window that shows the canvas at its own size or smaller: there the plain pictures are
    /// as sharp, and the double ones would take four times the memory.</summary>
    public static bool PreferDoubleResolution { get; set; } = true;

    /// <summary>Registers a code-built resource (a template, an animation controller, a figure) under a path.</summary>
    public static void Register(string path, object resource) => Registered[path] = resource;

    public static void Unregister(string path) => Registered.Remove(path);

    public static T? Load<T>(string path)
        where T : class
    {
        if (Registered.TryGetValue(path, out var reg))
        {
            if (reg is T typed)
            {
                return typed;
            }

            if (typeof(T) == typeof(GameObject) && reg is Template t)
            {
                return t.Instantiate() as T;
            }
        }

        var key = (path, typeof(T));
        if (Cache.TryGetValue(key, out var cached))
        {
            if (cached is not WeakReference<object> weak)
            {
                return cached as T;
            }

            if (weak.TryGetTarget(out var alive))
            {
                return alive as T;
            }
        }

        object? loaded = LoadFromFiles(path, typeof(T));
        // Pictures are held only by what shows them: once the loading screen is gone, its pictures can go too
        // (their GPU copies with them). Loaded again, a picture is read again.
        Cache[key] = loaded is Sprite or Texture2D ? new WeakReference<object>(loaded) : loaded;
        if (loaded is null)
        {
            WarnMissing(path, typeof(T));
        }

        return loaded as T;
    }

    /// <summary>True when a resource of that type exists, without a warning.</summary>
    public static bool Exists<T>(string path)
        where T : class
    {
        if (Registered.TryGetValue(path, out var reg) && reg is T)
        {
            return true;
        }

        return FindFile(path, ExtensionsFor(typeof(T))) is not null;
    }

    /// <summary>Every text resource directly in a folder ("Configs"), by name without extension.</summary>
    public static List<TextAsset> LoadAllText(string folder)
    {
        var list = new List<TextAsset>();
        string dir = Path.Combine(Application.AssetsPath, folder);
        if (!Directory.Exists(dir))
        {
            return list;
        }

        foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            list.Add(new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
        }

        return list;
    }

    /// <summary>Forgets cached loads and registrations; a test starts clean.</summary>
    public static void Reset()
    {
        Registered.Clear();
        Cache.Clear();
        Warned.Clear();
        Slices.Clear();
        PreferDoubleResolution = true;
    }

    /// <summary>After a scene is gone (the loading screen after Play): collects what nothing holds any more, so
    /// that its pictures can leave the GPU. A full collection, once, outside play's frames. It compacts and hands
    /// the free memory back: the boot's garbage would otherwise stay committed for the whole session (the first
    /// generation's budget follows the CPU's cache and is larger than the game's live heap).</summary>
    public static void UnloadUnused() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Forgets cached file loads only (the files changed on disk).</summary>
    public static void ClearCache() => Cache.Clear();

    private static void WarnMissing(string path, Type type)
    {
        if (Warned.Add(path + "|" + type.Name))
        {
            Log.Warning($"Resource '{path}' ({type.Name}) not found");
        }
    }

    private static string[] ExtensionsFor(Type type)
    {
        if (type == typeof(Sprite) || type == typeof(Texture2D))
        {
            return PictureExtensions;
        }

        if (type == typeof(AudioClip))
        {
            return SoundExtensions;
        }

        return TextExtensions;
    }

    private static object? LoadFromFiles(string path, Type type)
    {
        if (type == typeof(Sprite) || type == typeof(Texture2D))
        {
            // A picture rendered at double resolution ("@2x") is preferred and drawn at half its pixel size.
            string? hi = PreferDoubleResolution ? FindFile(path + "@2x", PictureExtensions) : null;
            string? file = hi ?? FindFile(path, PictureExtensions);
            if (file is null)
            {
                return null;
            }

            var tex = Texture2D.FromPngFile(file);
            if (tex is null)
            {
                return null;
            }

            tex.Name = Path.GetFileName(path);
            if (type == typeof(Texture2D))
            {
                return tex;
            }

            float ppu = hi is null ? 1f : 2f;
            float border = SliceBorder(path) * ppu;
            return new Sprite(tex, border: new System.Numerics.Vector4(border), name: Path.GetFileName(path)) { PixelsPerUnit = ppu };
        }

        if (type == typeof(AudioClip))
        {
            string? file = FindFile(path, SoundExtensions);
            return file is null ? null : AudioClip.FromFile(file);
        }

        if (type == typeof(TextAsset) || type == typeof(string))
        {
            string? file = FindFile(path, TextExtensions);
            if (file is null)
            {
                return null;
            }

            var asset = new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file));
            return type == typeof(string) ? asset.Text : asset;
        }

        return null;
    }

    private static readonly Dictionary<string, Dictionary<string, float>> Slices = new(StringComparer.Ordinal);

    /// <summary>The nine-slice border of a picture in 1x pixels, from "slices.json" in its folder (a map from
    /// picture name to border); 0 when the picture is not sliced.</summary>
    private static float SliceBorder(string path)
    {
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? string.Empty : path[..slash];
        string name = slash < 0 ? path : path[(slash + 1)..];
        if (!Slices.TryGetValue(folder, out var table))
        {
            table = new Dictionary<string, float>(StringComparer.Ordinal);
            string file = Path.Combine(Application.AssetsPath, folder, "slices.json");
            if (File.Exists(file))
            {
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        if (p.Value.TryGetSingle(out float v))
                        {
                            table[p.Name] = v;
                        }
                    }
                }
                catch (System.Text.Json.JsonException ex)
                {
                    Log.Warning($"Slice table '{file}' cannot be read: {ex.Message}");
                }
            }

            Slices[folder] = table;
        }

        return table.GetValueOrDefault(name);
    }

    private static string? FindFile(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        string basePath = Path.Combine(Application.AssetsPath, path.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
