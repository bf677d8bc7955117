/*
 * Ranks log lines by rising severity; EngineLog compares levels by this order.
 */
namespace Sinkball.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
