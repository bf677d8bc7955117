namespace Sinkball.Engine.Platform;

/// <summary>Facts about where the game runs. Tests may claim to be a phone.</summary>
public sealed class PlatformInfo
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The vibration motor (Android); a stand-in that does nothing on the desktop.</summary>
    public IVibrator Vibrator { get; set; } = new DesktopVibrator();

    /// <summary>The impact haptics (iOS); a stand-in that does nothing on the desktop.</summary>
    public IHapticFeedback Haptics { get; set; } = new DesktopHapticFeedback();

    /// <summary>The device's display; null on the desktop, where the window is the screen (see <see cref="WindowDisplay"/>).</summary>
    public IDisplay? Display { get; set; }
}
