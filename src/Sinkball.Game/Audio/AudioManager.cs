using Sinkball.Engine.Audio;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using EngineScene = Sinkball.Engine.Scenes.Scene;

namespace Sinkball.Game.Audio;

/// <summary>
/// The game's sound and vibration service: plays the sounds of the sound list at the player's
/// volume, keeps the sound and vibration toggles in the preferences store and gives the haptic
/// pulse of the running phone.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const string VOLUME_KEY = "volume";
    public const string TAPTIC_KEY = "Taptic";

    // True once the first manager of the run has started; later ones remove themselves. Kept per
    // thread and tied to the scene it was set in, because a run is one scene: tests running side
    // by side, or one after another on one thread, each start as a fresh run.
    [ThreadStatic]
    private static bool t_isInitialized;

    [ThreadStatic]
    private static WeakReference<EngineScene>? t_initializedIn;

    private readonly Dictionary<AudioClipReference, AudioSource> m_loopSourceDic = new(ReferenceEqualityComparer.Instance);
    private float m_volume = 1f;
    private bool m_isMute;
    private bool m_isTaptic = true;
    private AudioClipGroup? m_audioClips;
    private AudioSource? m_audioSource;

    public AudioClipReference GetClipAtIndex(int i) => m_audioClips?.GetClipAtIndex(i) ?? new AudioClipReference();

    /// <summary>Plays a sound once over whatever plays, at the player's volume times the sound's own.</summary>
    public void PlayOneShot(AudioClipReference clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_audioClips == null || clip.audioClip == null || m_audioSource == null)
        {
            return;
        }

        m_audioSource.PlayOneShot(clip.audioClip, m_volume * clip.volume);
    }

    /// <summary>Puts a sound on the main source; without force, a sound already playing there is left alone. The delay is in milliseconds.</summary>
    public void Play(AudioClipReference clip, ulong delay, bool force, bool looping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.audioClip == null || m_audioSource == null)
        {
            return;
        }

        if (m_audioSource.IsPlaying && !force)
        {
            return;
        }

        m_audioSource.Clip = clip.audioClip;
        m_audioSource.Volume = m_volume * clip.volume;
        m_audioSource.Loop = looping;
        m_audioSource.PlayDelayed(DelaySeconds(delay));
    }

    /// <summary>Loops a sound on a source of its own, made the first time the sound is looped. The delay is in milliseconds.</summary>
    public void PlayLoopMusic(AudioClipReference clip, ulong delay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.audioClip == null)
        {
            return;
        }

        if (!m_loopSourceDic.TryGetValue(clip, out var source))
        {
            source = SceneObject.AddComponent<AudioSource>();
            m_loopSourceDic[clip] = source;
            source.Clip = clip.audioClip;
            source.Loop = true;
        }

        source.Volume = m_volume * clip.volume;
        source.PlayDelayed(DelaySeconds(delay));
    }

    public void Stop()
    {
        m_audioSource?.Stop();
        foreach (var source in m_loopSourceDic.Values)
        {
            source.Stop();
        }
    }

    public void Pause()
    {
        m_audioSource?.Pause();
        foreach (var source in m_loopSourceDic.Values)
        {
            source.Pause();
        }
    }

    public void Unpause()
    {
        m_audioSource?.UnPause();
        foreach (var source in m_loopSourceDic.Values)
        {
            source.UnPause();
        }
    }

    /// <summary>The sound toggle: on becomes muted, muted becomes on; stored at once.</summary>
    public void SetVolume()
    {
        // The stored value decides, not the field: the store is what the player last chose.
        float stored = PlayerPrefs.GetFloat(VOLUME_KEY, 1f);
        float volume;
        if (stored > 0f)
        {
            volume = 0f;
            m_isMute = true;
        }
        else
        {
            volume = 1f;
            m_isMute = false;
        }

        m_volume = volume;
        PlayerPrefs.SetFloat(VOLUME_KEY, volume);
        if (m_audioSource != null)
        {
            m_audioSource.Volume = volume;
        }

        // A loop keeps its own volume factor, so coming back from mute restores what it had.
        foreach (var (clip, source) in m_loopSourceDic)
        {
            source.Volume = volume * clip.volume;
        }
    }

    public bool IsMute() => m_isMute;

    /// <summary>A short haptic pulse: a vibration on Android, an impact of the given strength on iOS, nothing elsewhere.</summary>
    public void Taptic(ImpactStrength impact)
    {
        if (!m_isTaptic)
        {
            return;
        }

        switch (Scene.Platform.Platform)
        {
            case RuntimePlatform.Android:
                Vibration.Vibrate();
                break;
            case RuntimePlatform.IPhonePlayer:
                Scene.Platform.Haptics.Impact((HapticImpact)(int)impact);
                break;
            default:
                break;
        }
    }

    public bool IsTaptic() => m_isTaptic;

    /// <summary>The vibration toggle; stored at once.</summary>
    public void SetTaptic()
    {
        if (PlayerPrefs.GetInt(TAPTIC_KEY, 1) < 1)
        {
            m_isTaptic = true;
            PlayerPrefs.SetInt(TAPTIC_KEY, 1);
        }
        else
        {
            m_isTaptic = false;
            PlayerPrefs.SetInt(TAPTIC_KEY, 0);
        }
    }

    protected override void OnCreate()
    {
        if (t_isInitialized && t_initializedIn != null && t_initializedIn.TryGetTarget(out var scene) && scene == Scene)
        {
            SceneObject.Destroy();
            return;
        }

        // The game is one scene for the whole run, so there are no scene loads to outlive.
        m_volume = PlayerPrefs.GetFloat(VOLUME_KEY, 1f);
        m_isMute = m_volume <= 0f;
        m_audioClips = AudioClipGroup.Load(Scene.Resources, Scene.Log);
        m_audioSource = SceneObject.AddComponent<AudioSource>();
        m_isTaptic = PlayerPrefs.GetInt(TAPTIC_KEY, 1) == 1;
    }

    protected override void OnStart()
    {
        t_isInitialized = true;
        t_initializedIn = new WeakReference<EngineScene>(Scene);
    }

    private static float DelaySeconds(ulong delay) => delay / 1000f;
}
