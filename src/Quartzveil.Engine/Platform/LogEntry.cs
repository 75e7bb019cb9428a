/*
 * Holds a line's text without the WARNING or ERROR prefix, which Log adds only to the written
 * output.
 */
namespace Quartzveil.Engine;

public sealed record LogEntry(LogLevel Level, string Text);
