using System.Runtime.InteropServices;

namespace Brambleton.App;

/// <summary>The Windows build is a window program, so it has no console of its own; started from a console,
/// it writes --help, --version and its log there.</summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when started from Explorer, where there is no console to attach to.
            AttachConsole(AttachParentProcess);
        }
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
