namespace Sinkball.Engine.Logging;

/// <summary>
/// Static door to the engine log. Each thread may set its own current log, so tests that run
/// side by side keep their lines apart; otherwise the process-wide default is used.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static EngineLog? t_current;

    private static EngineLog s_default = new(console: true);

    public static EngineLog Current
    {
        get => t_current ?? s_default;
        set => t_current = value;
    }

    /// <summary>Replaces the process-wide default log (the executable points it at its log file).</summary>
    public static void SetDefault(EngineLog log) => s_default = log;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    public static void Exception(Exception exception, string context) => Current.Exception(exception, context);
}
