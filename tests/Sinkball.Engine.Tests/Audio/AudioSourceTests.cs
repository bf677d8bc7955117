/*
 * Plays clips through an audio source on a headless host whose device records what was started, at
 * which volume and in which state, instead of making sound. The constructor writes the clip files
 * before it creates the host and loads them, and every test then works with the same source and
 * two clips. Starting, pausing and stopping show on the device at once, while looping and delayed
 * starts need the host to be stepped. The record of played voices only grows, so ended voices stay
 * in it and tests ask the device for their present state.
 */
using Sinkball.Engine.Audio;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side
    /// cannot delete each other's files.
    /// </summary>
    private readonly string m_assets = Path.Combine(Path.GetTempPath(), "sinkball-audio-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    private readonly AudioSource m_source;
    private readonly AudioClip m_beep;
    private readonly AudioClip m_hum;

    public AudioSourceTests()
    {
        // The recording device only needs the files to exist.
        Directory.CreateDirectory(Path.Combine(m_assets, "Audio"));
        File.WriteAllBytes(Path.Combine(m_assets, "Audio", "Beep.wav"), new byte[44]);
        File.WriteAllBytes(Path.Combine(m_assets, "Audio", "Hum.wav"), new byte[44]);
        m_host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = m_assets });
        m_source = m_host.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        m_beep = Load("Audio/Beep")!;
        m_hum = Load("Audio/Hum")!;
        m_host.Step();
    }

    /// <summary>
    /// Stays the recorder the host was made with, even after a test gives the scene another device.
    /// </summary>
    private RecordingAudioDevice Device => m_host.Audio;

    /// <summary>
    /// The host goes first, so nothing is still using the assets when their folder is deleted.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_assets, recursive: true);
    }

    private AudioClip? Load(string path) => AudioClip.Load(m_host.Scene.Resources, path, m_host.Log);

    [Fact]
    public void A_clip_is_loaded_once_per_path_and_a_missing_one_is_silent_and_reported_once_with_its_file()
    {
        Assert.Same(m_beep, Load("Audio/Beep"));
        Assert.Equal("Beep", m_beep.Name);

        Assert.Null(Load("Audio/Nope"));
        // The second try gives null again but must add no warning, which the single match below
        // proves.
        Assert.Null(Load("Audio/Nope"));
        var warning = Assert.Single(m_host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Audio/Nope'", warning.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine("Audio", "Nope.wav"), warning.Message, StringComparison.Ordinal);
        // A path that leaves the folder is an error in the caller and throws, unlike a file that
        // is just missing.
        Assert.Throws<Engine.Assets.ResourcePathException>(() => Load("../Audio/Beep"));
    }

    [Fact]
    public void One_shots_overlap_at_the_source_volume_times_their_scale_and_follow_later_volume_changes()
    {
        // The volumes follow as 0.5 × 0.6 = 0.3 and 0.5 × 1 = 0.5. The third shot has a scale of
        // zero and never reaches the device.
        m_source.Volume = 0.5f;
        m_source.PlayOneShot(m_beep, 0.6f);
        m_source.PlayOneShot(m_beep);
        m_source.PlayOneShot(m_hum, 0f);

        Assert.Equal(new[] { ("Beep", 0.3f), ("Beep", 0.5f) }, Device.Played.Select(p => (p.ClipName, p.Volume)));
        Assert.All(Device.Played, p => Assert.True(Device.IsPlaying(p.Voice)));

        // Each voice keeps its own scale, so raising the source to 1 gives 0.6 and 1 for sounds
        // that are already playing.
        m_source.Volume = 1f;
        Assert.Equal(new[] { 0.6f, 1f }, Device.Played.Select(p => Device.VolumeOf(p.Voice)));
        Assert.False(m_source.IsPlaying, "one-shots are not the main clip");
    }

    [Fact]
    public void A_looping_clip_starts_again_when_it_ends_and_a_plain_one_just_ends()
    {
        m_source.Clip = m_hum;
        m_source.Loop = true;
        m_source.Play();
        // Ends the voices on the device only; the source finds out during the next step and starts
        // the clip again, which makes the second entry.
        Device.FinishAll();
        m_host.Step();
        Assert.Equal(2, Device.CountOf("Hum"));
        Assert.True(m_source.IsPlaying);
        Assert.True(Device.IsPlaying(Device.Played[^1].Voice));

        m_source.Loop = false;
        Device.FinishAll();
        m_host.Step(3);
        Assert.Equal(2, Device.CountOf("Hum"));
        Assert.False(m_source.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_waits_real_seconds_even_with_game_time_stopped_and_holds_while_paused()
    {
        // Stopped game time shows that the delay is counted in real seconds. Of the 0.5 needed,
        // 0.25 pass before the pause, the paused second counts for nothing, and 0.2 more make
        // 0.45, still silent. The last 0.1 brings it to 0.55 and the clip starts.
        m_host.Scene.Time.TimeScale = 0f;
        m_source.Clip = m_beep;
        m_source.PlayDelayed(0.5f);
        Assert.True(m_source.IsPlaying, "a waiting start counts as playing");

        m_host.StepSeconds(0.25f);
        m_source.Pause();
        Assert.False(m_source.IsPlaying);
        m_host.StepSeconds(1f);
        m_source.UnPause();
        m_host.StepSeconds(0.2f);
        Assert.Empty(Device.Played);

        m_host.StepSeconds(0.1f);
        Assert.Equal(1, Device.CountOf("Beep"));
    }

    [Fact]
    public void Pause_stop_and_disabling_reach_the_main_clip_and_every_one_shot()
    {
        m_source.Clip = m_hum;
        m_source.Play();
        m_source.PlayOneShot(m_beep);
        var voices = Device.Played.Select(p => p.Voice).ToArray();

        m_source.Pause();
        Assert.All(voices, v => Assert.True(Device.IsPaused(v)));
        Assert.False(m_source.IsPlaying);
        m_source.UnPause();
        Assert.All(voices, v => Assert.False(Device.IsPaused(v)));
        Assert.True(m_source.IsPlaying);

        m_source.Stop();
        Assert.All(voices, v => Assert.False(Device.IsPlaying(v)));
        Assert.False(m_source.IsPlaying);

        // Both kinds of sound are started afresh, because after the stop there would be nothing
        // left for the disabling to silence.
        m_source.Play();
        m_source.PlayOneShot(m_beep);
        m_source.SceneObject.SetActive(false);
        Assert.All(Device.Played, p => Assert.False(Device.IsPlaying(p.Voice)));
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip_and_no_clip_plays_nothing()
    {
        // No clip has been set yet, so this must do nothing and must not throw.
        m_source.Play();
        Assert.Empty(Device.Played);

        m_source.Clip = m_beep;
        m_source.Play();
        m_source.Play();
        Assert.Equal(2, Device.Played.Count);
        // The first voice is cut off rather than left to overlap, which is how the main clip
        // differs from one-shots.
        Assert.False(Device.IsPlaying(Device.Played[0].Voice));
        Assert.True(Device.IsPlaying(Device.Played[1].Voice));
    }

    [Fact]
    public void A_host_that_swaps_in_its_sound_card_gets_the_clips_loaded_into_it()
    {
        m_source.PlayOneShot(m_beep);
        var card = new RecordingAudioDevice();
        m_host.Scene.Audio = card;
        // The clip was loaded while the old device was in place, so it has to be made known to the
        // new one before it can sound there.
        m_source.PlayOneShot(m_beep);

        Assert.Single(Device.Played);
        Assert.False(Device.IsPlaying(Device.Played[0].Voice), "what played on the old device is stopped");
        Assert.Equal("Beep", Assert.Single(card.Played).ClipName);
    }
}
