/*
 * Grades each log line, letting Log.Contains match one severity only.
 */
namespace Trelka.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
