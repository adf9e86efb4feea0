/*
 * Ranks log lines by rising severity, from Info to Error.
 */
namespace Brambleton.Engine;

public enum LogSeverity
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
