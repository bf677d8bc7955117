using EngineScene = Sinkball.Engine.Scenes.Scene;

namespace Sinkball.Game.Audio;

/// <summary>
/// The game's sounds by name: entries of the sound list, fetched from the sound manager the
/// first time a name is used in a run and kept for the rest of it.
/// </summary>
public static class AudioClips
{
    // Per thread and per scene (a run), like the managers, so test runs never see each other's list.
    [ThreadStatic]
    private static AudioClipReference[]? t_clips;

    [ThreadStatic]
    private static WeakReference<EngineScene>? t_fetchedIn;

    /// <summary>Index 0: every button of the interface and the skin shop.</summary>
    public static AudioClipReference BUTTON_CLICK => Clips[0];

    /// <summary>Index 1: defined for the list's order; nothing plays it.</summary>
    public static AudioClipReference BALL_INTO_HOLE => Clips[1];

    /// <summary>Index 2: a passed level.</summary>
    public static AudioClipReference WIN => Clips[2];

    private static AudioClipReference[] Clips
    {
        get
        {
            var scene = EngineScene.Active;
            if (t_clips != null && scene != null && t_fetchedIn != null && t_fetchedIn.TryGetTarget(out var fetchedIn) && fetchedIn == scene)
            {
                return t_clips;
            }

            var manager = AudioManager.Instance;
            t_clips = [manager.GetClipAtIndex(0), manager.GetClipAtIndex(1), manager.GetClipAtIndex(2)];
            t_fetchedIn = new WeakReference<EngineScene>(manager.Scene);
            return t_clips;
        }
    }
}
