using EngineLog = Brambleton.Engine.Log;

namespace Tolmar.Modules.Core;

/// <summary>The common log writer of the modules: tags every line with the module's class and filters by level.</summary>
public static class ModuleLogger
{
    public const int DefaultLogLevel = 3;

    /// <summary>0 silences module logging, 1 lets errors through, 2 errors and warnings, 3 everything.</summary>
    public static int LogLevel = DefaultLogLevel;

    private const string ErrorTag = "<color=#f23452><b> ";
    private const string WarningTag = "<color=#ffa500><b> ";
    private const string InfoTag = "<color=#ffee11><b> ";

    public static void Log(IModule module, string msg)
    {
        if (LogLevel >= 3)
        {
            EngineLog.Info(FormatLine(InfoTag, module, msg));
        }
    }

    public static void LogWarning(IModule module, string msg)
    {
        if (LogLevel >= 2)
        {
            EngineLog.Warning(FormatLine(WarningTag, module, msg));
        }
    }

    public static void LogError(IModule module, string msg)
    {
        if (LogLevel >= 1)
        {
            EngineLog.Error(FormatLine(ErrorTag, module, msg));
        }
    }

    /// <summary>The tags are the console's rich-text markup and stay as they are.</summary>
    internal static string FormatLine(string tag, IModule? module, string? msg)
    {
        string name = module?.GetType().Name ?? "null";
        return tag + "[" + name + "]" + " </b></color> - <i>\"" + msg + "\"</i>";
    }
}
