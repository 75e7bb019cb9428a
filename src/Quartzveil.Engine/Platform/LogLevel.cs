/*
 * Grades a log line by severity, the values rising from Log (0) to Error (2).
 */
namespace Quartzveil.Engine;

public enum LogLevel
{
    Log,
    Warning,
    Error,
}
