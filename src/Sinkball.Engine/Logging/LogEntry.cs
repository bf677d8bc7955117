/*
 * Holds one logged line in memory: its level and unprefixed, unstamped message.
 */
namespace Sinkball.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message);
