using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// The left mouse button's presses and releases one by one, as the window system sends them. Raylib keeps only
/// the button's state at each poll, so a press and a release that arrive together (a touchpad tap, a synthetic
/// click) leave no trace there. Raylib's windowing library (GLFW) is built into its native library without
/// exporting its functions; on Linux the library's symbol table still names them, so we find GLFW's
/// mouse-button hook there and chain ours in front of raylib's. Elsewhere, or when the table is missing or does
/// not match the loaded library, <see cref="Installed"/> stays false and the caller reads raylib's per-poll edges.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static readonly List<(Vector2 Position, bool Down)> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    private const string SetCallbackName = "glfwSetMouseButtonCallback";

    private static volatile Task<IntPtr?>? _lookup;

    /// <summary>Reads the library's symbol table on a worker, so that <see cref="TryInstall"/> finds the hook
    /// ready; the library must be loaded (any raylib call loads it).</summary>
    public static void LookUpAhead()
    {
        if (OperatingSystem.IsLinux() && !Installed)
        {
            _lookup ??= Task.Run(() => FindGlfwFunction(SetCallbackName));
        }
    }

    /// <summary>Hooks the open window's mouse buttons; true when the events will come one by one.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var lookup = _lookup;
            if ((lookup is null ? FindGlfwFunction(SetCallbackName) : lookup.GetAwaiter().GetResult()) is not { } setCallback)
            {
                return false;
            }

            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setCallback;
            var window = (IntPtr)GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                return false;
            }

            _raylibCallback = set(window, &OnMouseButton);
            if (_raylibCallback == null)
            {
                // Raylib had no hook of its own there: put nothing in its place.
                set(window, null);
                return false;
            }

            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or InvalidDataException or ArgumentException)
        {
            Log.Warning($"Mouse buttons: read by state only ({e.Message})");
            return false;
        }
    }

    /// <summary>The presses and releases since the last call, oldest first, in window pixels.</summary>
    public static void Drain(List<(Vector2 Position, bool Down)> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            Pending.Add((GetMousePosition(), action == Press));
        }

        _raylibCallback(window, button, action, mods);
    }

    /// <summary>The address of a function of the loaded raylib library that its symbol table names but it does
    /// not export; null when the table is not there. The load address is checked against two exported
    /// functions first, so a table of another build is never trusted.</summary>
    private static IntPtr? FindGlfwFunction(string name)
    {
        var (path, loadBase) = LoadedRaylib();
        if (path is null)
        {
            return null;
        }

        var symbols = ElfSymbols.Read(path, name, "InitWindow", "GetWindowHandle");
        if (!symbols.TryGetValue(name, out ulong offset))
        {
            return null;
        }

        var library = NativeLibrary.Load(path);
        foreach (string exported in new[] { "InitWindow", "GetWindowHandle" })
        {
            if (!symbols.TryGetValue(exported, out ulong at) || NativeLibrary.GetExport(library, exported) != checked((IntPtr)(long)(loadBase + at)))
            {
                return null;
            }
        }

        return checked((IntPtr)(long)(loadBase + offset));
    }

    /// <summary>The file and load address of the raylib library in this process, from /proc/self/maps.</summary>
    private static (string? Path, ulong Base) LoadedRaylib()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 6 && parts[5].EndsWith("/libraylib.so", StringComparison.Ordinal) && Convert.ToUInt64(parts[2], 16) == 0)
            {
                return (parts[5].Trim(), Convert.ToUInt64(parts[0].Split('-')[0], 16));
            }
        }

        return (null, 0);
    }
}
