/*
 * Grades each line a log writes; a default value means Info.
 */
namespace Tidefinder.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
