using System.Globalization;
using Sinkball.Engine.Scenes;
using EngineLogger = Sinkball.Engine.Logging.Log;

namespace Sinkball.Game.Services.Internal.Logger;

/// <summary>
/// The services layer's logger: every line goes to the installed <see cref="ICorvaneLogger"/>,
/// by default the engine log. A tagged line reads "time - Corvane/tag: message".
/// </summary>
public static class CorvaneLogger
{
    // Kept per scene with the rest of the layer's statics; each scene starts with the engine log.
    private static readonly SceneLocal<ICorvaneLogger?> logger = new();

    /// <summary>The installed logger; replacing it sends every later line to the new one.</summary>
    public static ICorvaneLogger Instance
    {
        get => logger.Value ??= new DebugLogger();
        set => logger.Value = value;
    }

    /// <summary>
    /// False when developer lines go nowhere (the default logger in a release build): callers
    /// then skip making them, so an event sent in play makes no garbage for a line never written.
    /// </summary>
    public static bool WritesDeveloperLines => Instance is not DebugLogger { WritesLog: false };

    public static void Error(string msg) => Instance.Error(msg);

    public static void Error(string tag, string msg) => Error(Format(tag, msg));

    public static void Error(string format, string[] args) => Error(Compose(format, args));

    public static void Info(string msg) => Instance.Info(msg);

    public static void Info(string tag, string msg) => Info(Format(tag, msg));

    public static void Info(string format, string[] args) => Info(Compose(format, args));

    public static void Log(string msg) => Instance.Log(msg);

    public static void Log(string tag, string msg)
    {
        // The default logger drops developer lines in a release build: no need to format them.
        if (!WritesDeveloperLines)
        {
            return;
        }

        Log(Format(tag, msg));
    }

    public static void Log(string format, string[] args)
    {
        if (!WritesDeveloperLines)
        {
            return;
        }

        Log(Compose(format, args));
    }

    public static void Warn(string msg) => Instance.Warn(msg);

    public static void Warn(string tag, string msg) => Warn(Format(tag, msg));

    public static void Warn(string format, string[] args) => Warn(Compose(format, args));

    /// <summary>"{local date and time} - Corvane/{tag}: {message}", the time in the current culture's general format.</summary>
    public static string Format(string tag, string message) =>
        string.Format(CultureInfo.CurrentCulture, "{0} - {1}/{2}: {3}", DateTime.Now, "Corvane", tag, message);

    private static string Compose(string format, string[] args) => string.Format(CultureInfo.CurrentCulture, format, args);

    /// <summary>The default logger: the engine log; developer lines only in a development build.</summary>
    public sealed class DebugLogger : ICorvaneLogger
    {
        public void Error(string msg) => EngineLogger.Error(msg);

        public void Info(string msg) => EngineLogger.Info(msg);

        /// <summary>Developer lines are written: the loaded scene is a development build.</summary>
        public bool WritesLog => Scene.Active?.Platform.IsDevelopmentBuild == true;

        public void Log(string msg)
        {
            if (WritesLog)
            {
                EngineLogger.Info(msg);
            }
        }

        public void Warn(string msg) => EngineLogger.Warning(msg);
    }
}
