using Sinkball.Engine.Platform;

namespace Sinkball.Game.Audio;

/// <summary>
/// The bridge to the Android vibrator. Every pulse asks the sound manager first, so switching
/// vibration off silences it everywhere; cancelling is always allowed.
/// </summary>
public static class Vibration
{
    /// <summary>The default pulse, in milliseconds.</summary>
    public const long VibrateTime = 20;

    /// <summary>The running phone's vibrator service (a stand-in that does nothing on the desktop).</summary>
    public static IVibrator vibrator =>
        (Engine.Scenes.Scene.Active ?? throw new InvalidOperationException("Vibration: no scene is loaded")).Platform.Vibrator;

    /// <summary>One default pulse of <see cref="VibrateTime"/>.</summary>
    public static void Vibrate() => Vibrate(VibrateTime);

    public static void Vibrate(long milliseconds)
    {
        if (AudioManager.Instance.IsTaptic())
        {
            vibrator.Vibrate(milliseconds);
        }
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        if (AudioManager.Instance.IsTaptic())
        {
            vibrator.Vibrate(pattern, repeat);
        }
    }

    public static bool HasVibrator() => true;

    public static void Cancel() => vibrator.Cancel();

    public static bool isAndroid() => true;
}
