using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Audio;

/// <summary>
/// Plays sounds of one object through the scene's audio device: one main clip (with a delayed
/// start, looping, pause) and any number of overlapping one-shots. The source's volume scales
/// everything it plays, also sounds already playing. Disabling the object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> m_oneShots = new();
    private IAudioDevice? m_device;
    private AudioVoice m_voice = AudioVoice.None;
    private float m_volume = 1f;
    private float m_delayLeft;
    private bool m_pending;
    private bool m_playing;
    private bool m_paused;

    /// <summary>The main clip, started by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The main clip starts again each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1 (clamped); applies at once to what is playing.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip plays or waits for its delayed start; false while paused.</summary>
    public bool IsPlaying => !m_paused && (m_pending || IsMainSounding);

    public bool IsPaused => m_paused;

    private bool IsMainSounding => m_playing && m_device != null && (Loop || m_device.IsPlaying(m_voice));

    /// <summary>Starts the main clip from its beginning (restarting it if it plays); nothing without a clip.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the main clip after a delay in real seconds (game time scale does not slow sound).</summary>
    public void PlayDelayed(float seconds)
    {
        if (m_paused)
        {
            UnPause();
        }

        StopMain();
        if (Clip == null)
        {
            return;
        }

        if (seconds > 0f)
        {
            m_pending = true;
            m_delayLeft = seconds;
        }
        else
        {
            StartMain();
        }
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = Math.Max(0f, volumeScale);

        // Nothing would be heard; a voice is better left to a sound that will be.
        if (m_volume * scale <= 0f)
        {
            return;
        }

        var device = DeviceForPlay();
        var handle = clip.HandleFor(device);
        if (handle == null)
        {
            return;
        }

        PruneOneShots();
        var voice = device.Play(handle, m_volume * scale);
        if (!voice.IsNone)
        {
            m_oneShots.Add(new OneShot(voice, scale));
        }
    }

    /// <summary>Stops the main clip, a waiting delayed start and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (m_device != null)
        {
            foreach (var shot in m_oneShots)
            {
                m_device.Stop(shot.Voice);
            }
        }

        m_oneShots.Clear();
        m_paused = false;
    }

    /// <summary>Holds everything this source plays (and a waiting delayed start) where it is.</summary>
    public void Pause()
    {
        if (m_paused)
        {
            return;
        }

        m_paused = true;
        if (m_device == null)
        {
            return;
        }

        if (m_playing)
        {
            m_device.Pause(m_voice);
        }

        foreach (var shot in m_oneShots)
        {
            m_device.Pause(shot.Voice);
        }
    }

    public void UnPause()
    {
        if (!m_paused)
        {
            return;
        }

        m_paused = false;
        if (m_device == null)
        {
            return;
        }

        if (m_playing)
        {
            m_device.Resume(m_voice);
        }

        foreach (var shot in m_oneShots)
        {
            m_device.Resume(shot.Voice);
        }
    }

    protected internal override void OnUpdate()
    {
        if (m_paused)
        {
            return;
        }

        if (m_pending)
        {
            m_delayLeft -= Time.UnscaledDeltaTime;
            if (m_delayLeft <= 0f)
            {
                StartMain();
            }

            return;
        }

        if (m_playing && m_device != null && !m_device.IsPlaying(m_voice))
        {
            // The device has no looping of its own: an ended loop starts again in the next frame.
            if (Loop)
            {
                StartMain();
            }
            else
            {
                m_playing = false;
            }
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StartMain()
    {
        m_pending = false;
        m_playing = false;
        var device = DeviceForPlay();
        var handle = Clip?.HandleFor(device);
        if (handle == null)
        {
            return;
        }

        m_voice = device.Play(handle, m_volume);

        // A device that cannot play (no sound card) gives no voice; a loop is not retried every frame.
        m_playing = !m_voice.IsNone;
    }

    private void StopMain()
    {
        m_pending = false;
        if (m_playing && m_device != null)
        {
            m_device.Stop(m_voice);
        }

        m_playing = false;
        m_voice = AudioVoice.None;
    }

    /// <summary>The scene's device; when the host has changed it, what played on the old one is stopped.</summary>
    private IAudioDevice DeviceForPlay()
    {
        var device = Scene.Audio;
        if (!ReferenceEquals(device, m_device))
        {
            if (m_device != null)
            {
                Stop();
            }

            m_device = device;
        }

        return device;
    }

    private void ApplyVolume()
    {
        if (m_device == null)
        {
            return;
        }

        if (m_playing)
        {
            m_device.SetVolume(m_voice, m_volume);
        }

        foreach (var shot in m_oneShots)
        {
            m_device.SetVolume(shot.Voice, m_volume * shot.Scale);
        }
    }

    private void PruneOneShots()
    {
        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            if (!m_device!.IsPlaying(m_oneShots[i].Voice))
            {
                m_oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
