/*
 * Checks the game's sound manager, its sound list and the phone's haptics against recording
 * devices. Most tests start a headless run holding only the manager; the tests of a passed level
 * run the whole game on a tiny board. The manager is reached through AudioManager.Instance, so a
 * run must be created before the manager is used and disposed before the next one starts. Further
 * down, sound lists are parsed from text or loaded from temporary asset folders, to check how
 * mistakes are reported and that the game goes on with whatever sounds remain.
 */
using Sinkball.Engine.Audio;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Game.Audio;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Audio;

public sealed class AudioTests
{
    // Two balls, two holes straight ahead: one tap passes the level.
    private const string TwoHoles = """
        {
          "cells": [
            "O",
            "O",
            "#",
            "A"
          ],
          "shooters": { "A": { "balls": 2, "path": [[0, -1]] } }
        }
        """;

    /// <summary>
    /// Both must agree with the volumes in the shipped sound list.
    /// </summary>
    private const float ClickVolume = 0.6f;
    private const float WinVolume = 0.9f;

    /// <summary>A run with only the sound manager, over the shipped assets unless told otherwise.</summary>
    private static HeadlessHost AudioOnly(string? assetsRoot = null, Action<HeadlessHost>? beforeCreate = null)
    {
        // Settings live in memory, so each run begins as a first launch.
        var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = assetsRoot ?? GameTestHost.AssetsRoot });
        // Runs before the manager exists, because the manager reads the stored settings when it is
        // created.
        beforeCreate?.Invoke(host);
        host.Scene.CreateObject("Audio").AddComponent<AudioManager>();
        host.Step();
        return host;
    }

    private static GameTestHost Game() => new(boards: new Dictionary<int, string> { [1] = TwoHoles });

    private static void PassTheLevel(GameTestHost game)
    {
        game.Tap(game.Shooter('A'));
        // The tap only starts the balls, so the frames run on until the level is passed or the
        // limit is reached.
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
    }

    /// <summary>
    /// Leaves out sounds at volume 0, so a muted test holds whether a sound was skipped or sent
    /// silently.
    /// </summary>
    private static IEnumerable<PlayedSound> Audible(RecordingAudioDevice device) => device.Played.Where(p => p.Volume > 0f);

    [Fact]
    public void First_launch_has_sound_and_haptics_on_and_the_list_holds_click_ball_and_win_in_order()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;

        Assert.False(audio.IsMute());
        Assert.True(audio.IsTaptic());
        Assert.False(host.Prefs.HasKey(AudioManager.VOLUME_KEY), "reading the defaults writes nothing");
        Assert.False(host.Prefs.HasKey(AudioManager.TAPTIC_KEY));

        var clips = Enumerable.Range(0, 3).Select(audio.GetClipAtIndex).ToArray();
        Assert.Equal(new[] { "Audio/ButtonClick", "Audio/BallIntoHole", "Audio/Win" }, clips.Select(c => c.audioClip?.ResourcePath));
        Assert.Equal(new[] { ClickVolume, 0.8f, WinVolume }, clips.Select(c => c.volume));
        // The named sounds are the very entries of the list, not equal copies.
        Assert.Same(clips[0], AudioClips.BUTTON_CLICK);
        Assert.Same(clips[1], AudioClips.BALL_INTO_HOLE);
        Assert.Same(clips[2], AudioClips.WIN);
    }

    [Fact]
    public void An_index_outside_the_list_gives_the_first_sound_and_an_unknown_name_a_soundless_entry()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;
        var group = AudioClipGroup.Load(host.Scene.Resources, host.Log)!;

        // Index 5 lies past the end and -1 before the start; both fall back to entry 0.
        Assert.Same(audio.GetClipAtIndex(0), audio.GetClipAtIndex(5));
        Assert.Same(audio.GetClipAtIndex(0), audio.GetClipAtIndex(-1));
        Assert.Same(group.audioClips[2], group.GetClipFromName("Win"));

        // Names are compared by case, so "win" does not find "Win".
        var unknown = group.GetClipFromName("win");
        Assert.Null(unknown.audioClip);
        Assert.Equal((-1, 1f, "", false), (unknown.id, unknown.volume, unknown.name, unknown.isMain));
        // Each failed lookup makes a new entry, so changing one cannot affect another caller.
        Assert.NotSame(unknown, group.GetClipFromName("win"));
    }

    [Fact]
    public void Pressing_the_sound_toggle_twice_stores_0_then_ends_on_at_volume_1()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;

        // Takes no value: each call switches between muted and volume 1.
        audio.SetVolume();
        Assert.True(audio.IsMute());
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0f, host.Prefs.GetFloat(AudioManager.VOLUME_KEY, -1f));
        audio.PlayOneShot(AudioClips.BUTTON_CLICK);
        Assert.Empty(Audible(host.Audio));

        audio.SetVolume();
        Assert.False(audio.IsMute());
        Assert.Equal(1f, host.Prefs.GetFloat(AudioManager.VOLUME_KEY, -1f));
        audio.PlayOneShot(AudioClips.BUTTON_CLICK);
        // Looks at all recorded sounds, so the play while muted left no record at all.
        var click = Assert.Single(host.Audio.Played);
        Assert.Equal(("ButtonClick", ClickVolume), (click.ClipName, click.Volume));
    }

    [Fact]
    public void Stored_settings_are_read_when_the_manager_is_created()
    {
        // Both settings are stored as off, the opposite of the defaults, so reading the defaults
        // would fail.
        using var host = AudioOnly(beforeCreate: h =>
        {
            h.Prefs.SetFloat(AudioManager.VOLUME_KEY, 0f);
            h.Prefs.SetInt(AudioManager.TAPTIC_KEY, 0);
        });
        var audio = AudioManager.Instance;
        Assert.True(audio.IsMute());
        Assert.False(audio.IsTaptic());

        // Starting from off, the first call stores 1 and the second stores 0.
        audio.SetTaptic();
        Assert.True(audio.IsTaptic());
        Assert.Equal(1, host.Prefs.GetInt(AudioManager.TAPTIC_KEY, -1));
        audio.SetTaptic();
        Assert.False(audio.IsTaptic());
        Assert.Equal(0, host.Prefs.GetInt(AudioManager.TAPTIC_KEY, -1));
    }

    [Fact]
    public void The_toggles_flip_what_is_stored_not_what_is_in_memory()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;
        audio.SetVolume();
        audio.SetTaptic();
        Assert.True(audio.IsMute());
        Assert.False(audio.IsTaptic());

        // An emptied store reads "on" for both, so the next press of each turns it off.
        host.Prefs.DeleteAll();
        // In memory both are off at this point. Flipping that state would turn them on, so ending
        // off shows that the store was read.
        audio.SetVolume();
        audio.SetTaptic();
        Assert.True(audio.IsMute());
        Assert.False(audio.IsTaptic());
        Assert.Equal(0f, host.Prefs.GetFloat(AudioManager.VOLUME_KEY, -1f));
        Assert.Equal(0, host.Prefs.GetInt(AudioManager.TAPTIC_KEY, -1));
    }

    [Fact]
    public void A_passed_level_plays_the_win_sound_at_its_own_volume_and_nothing_when_muted()
    {
        using (var game = Game())
        {
            PassTheLevel(game);
            // Picked by name, since other sounds may be played on the way to the win.
            var win = Assert.Single(game.Host.Audio.Played, p => p.ClipName == "Win");
            Assert.Equal(WinVolume, win.Volume);
        }

        using (var muted = Game())
        {
            // Must come after the game is created, as it acts on that run's manager.
            AudioManager.Instance.SetVolume();
            PassTheLevel(muted);
            Assert.Equal(GameStatus.LevelPassed, muted.Game.GetStatus());
            Assert.Empty(Audible(muted.Host.Audio));
        }
    }

    /// <summary>
    /// The board has two balls, so a phone with haptics on gives two signals: Android through the
    /// vibrator, the iPhone through haptic feedback. The desktop gives none, and switching haptics
    /// off silences both phones.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, true, 0, 0)]
    [InlineData(RuntimePlatform.Android, true, 2, 0)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, 0, 2)]
    [InlineData(RuntimePlatform.Android, false, 0, 0)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, 0, 0)]
    public void Each_ball_into_a_hole_pulses_the_phone_unless_haptics_are_off(RuntimePlatform platform, bool haptics, int pulses, int impacts)
    {
        using var game = Game();
        var vibrator = new RecordingVibrator();
        var feedback = new RecordingHapticFeedback();
        var info = game.Host.Scene.Platform;
        // Changed after the game is built but before the tap, so the platform and its devices have
        // to be looked up when a ball drops.
        info.Platform = platform;
        info.Vibrator = vibrator;
        info.Haptics = feedback;
        if (!haptics)
        {
            // Haptics are on at first launch, so one call turns them off.
            AudioManager.Instance.SetTaptic();
        }

        PassTheLevel(game);

        // Both recorders are checked in every case, which also catches a signal sent to the wrong
        // one.
        Assert.Equal(Enumerable.Repeat(Vibration.VibrateTime, pulses), vibrator.Pulses);
        Assert.Equal(20, Vibration.VibrateTime);
        Assert.Equal(Enumerable.Repeat(HapticImpact.Medium, impacts), feedback.Impacts);
    }

    [Fact]
    public void Vibration_asks_the_haptics_setting_before_every_pulse_but_not_to_cancel()
    {
        using var host = AudioOnly();
        var vibrator = new RecordingVibrator();
        host.Scene.Platform.Vibrator = vibrator;

        Vibration.Vibrate(new long[] { 0, 30, 50, 30 }, -1);
        // The pattern before this goes through; the three calls after it must be dropped.
        AudioManager.Instance.SetTaptic();
        Vibration.Vibrate();
        Vibration.Vibrate(100);
        Vibration.Vibrate(new long[] { 0, 30 }, 0);
        // Still passed on with haptics off, so a vibration already under way can be ended.
        Vibration.Cancel();

        Assert.Equal(new long[] { 0, 30, 50, 30 }, Assert.Single(vibrator.Patterns).Pattern);
        Assert.Empty(vibrator.Pulses);
        Assert.Equal(1, vibrator.Cancels);
    }

    [Fact]
    public void Muting_while_a_loop_plays_silences_it_at_once_and_unmuting_brings_it_back()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;
        audio.PlayLoopMusic(AudioClips.WIN, 0);
        // The voice is kept to follow this one playback through muting and restarting.
        var loop = Assert.Single(host.Audio.Played).Voice;
        Assert.Equal(WinVolume, host.Audio.VolumeOf(loop));

        audio.SetVolume();
        // Muting only lowers the volume to 0 and lets the loop run on, so unmuting can bring back
        // the same voice.
        Assert.True(host.Audio.IsPlaying(loop));
        Assert.Equal(0f, host.Audio.VolumeOf(loop));

        audio.SetVolume();
        Assert.Equal(WinVolume, host.Audio.VolumeOf(loop));

        // Still one source for the sound: looping it again restarts it rather than adding a second.
        audio.PlayLoopMusic(AudioClips.WIN, 0);
        Assert.False(host.Audio.IsPlaying(loop));
        Assert.Single(host.Audio.Played, p => host.Audio.IsPlaying(p.Voice));
        // Ends the current voice; the step then lets the loop start its sound again.
        host.Audio.FinishAll();
        host.Step();
        // The first start, the restart and the repeat after finishing make three.
        Assert.Equal(3, host.Audio.CountOf("Win"));

        audio.Pause();
        // Repeating opened a new voice, so the newest record is the one now playing.
        Assert.True(host.Audio.IsPaused(host.Audio.Played[^1].Voice));
        audio.Unpause();
        audio.Stop();
        Assert.DoesNotContain(host.Audio.Played, p => host.Audio.IsPlaying(p.Voice));
    }

    [Fact]
    public void Play_without_force_leaves_a_playing_sound_alone_and_with_force_replaces_it()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;

        // The arguments after the sound are the delay in milliseconds, force, and whether to use
        // the main source.
        audio.Play(AudioClips.BUTTON_CLICK, 0, false, false);
        // Dropped although it is a different sound, because the source they share is busy.
        audio.Play(AudioClips.WIN, 0, false, false);
        var click = Assert.Single(host.Audio.Played);
        Assert.Equal(("ButtonClick", ClickVolume), (click.ClipName, click.Volume));

        audio.Play(AudioClips.WIN, 0, true, false);
        Assert.False(host.Audio.IsPlaying(click.Voice));
        Assert.Equal("Win", host.Audio.Played[^1].ClipName);

        // Even with force, an empty reference must not cut off the sound that is playing.
        audio.Play(new AudioClipReference(), 0, true, false);
        Assert.True(host.Audio.IsPlaying(host.Audio.Played[^1].Voice), "a reference without a sound does nothing");
    }

    [Fact]
    public void The_main_source_is_muted_paused_and_stopped_with_the_loops()
    {
        using var host = AudioOnly();
        var audio = AudioManager.Instance;
        // The last argument puts this sound on the main source, apart from the loop started next.
        audio.Play(AudioClips.WIN, 0, false, true);
        audio.PlayLoopMusic(AudioClips.BUTTON_CLICK, 0);
        // Records are in the order of starting: the main sound first, then the loop.
        var main = host.Audio.Played[0].Voice;
        var loop = host.Audio.Played[1].Voice;

        audio.SetVolume();
        Assert.Equal(0f, host.Audio.VolumeOf(main));
        audio.SetVolume();
        Assert.True(host.Audio.VolumeOf(main) > 0f);

        audio.Pause();
        Assert.True(host.Audio.IsPaused(main));
        Assert.True(host.Audio.IsPaused(loop));
        audio.Unpause();
        Assert.False(host.Audio.IsPaused(main));
        Assert.False(host.Audio.IsPaused(loop));
        audio.Stop();
        Assert.False(host.Audio.IsPlaying(main));
        Assert.False(host.Audio.IsPlaying(loop));
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_in_milliseconds()
    {
        using var host = AudioOnly();
        AudioManager.Instance.Play(AudioClips.WIN, 500, true, false);
        Assert.Empty(host.Audio.Played);
        // 450 ms is still short of the 500 ms delay; the next 100 ms go past it.
        host.StepSeconds(0.45f);
        Assert.Empty(host.Audio.Played);
        host.StepSeconds(0.1f);
        Assert.Equal("Win", Assert.Single(host.Audio.Played).ClipName);
    }

    [Fact]
    public void A_list_with_every_field_comments_and_trailing_commas_reads_as_written()
    {
        const string List = """
            {
              // the game's sounds
              "audioClips": [
                { "name": "Click", "id": 4, "isMain": true, "audioClip": "Audio/ButtonClick", "volume": 0 },
                { "name": "Quiet", "audioClip": null, "volume": 1, },
              ],
            }
            """;
        var loaded = new List<string>();
        var problems = new List<string>();
        // The loader notes each path asked for and returns null, as it would for a missing file.
        var group = AudioClipGroup.Parse(
            List,
            "list.json",
            path =>
            {
                loaded.Add(path);
                return null;
            },
            problems);

        // The entry whose sound is null neither asks the loader nor counts as a problem.
        Assert.Equal(new[] { "Audio/ButtonClick" }, loaded);

        // The loader had no file for it: said at its line, and the entry stays as written, silent.
        Assert.Equal("list.json:4: entry 0 (Click): no sound file for \"Audio/ButtonClick\"; it stays silent", Assert.Single(problems));
        // A volume of 0 is kept as written and not taken for a missing value.
        var first = group.audioClips[0];
        Assert.Equal(("Click", 4, true, 0f), (first.name, first.id, first.isMain, first.volume));
        var second = group.audioClips[1];
        // This entry gives no id and no isMain, so it gets -1 and false.
        Assert.Equal(("Quiet", -1, false, 1f), (second.name, second.id, second.isMain, second.volume));
        Assert.Same(second, group.GetClipFromName("Quiet"));
    }

    /// <summary>
    /// Each text has one mistake: in the outer shape, in an entry, or in the type or range of a
    /// field. Volumes just outside 0 to 1 are refused on both sides.
    /// </summary>
    [Theory]
    [InlineData("[]", "\"audioClips\"")]
    [InlineData("{ \"audioClips\": {} }", "\"audioClips\"")]
    [InlineData("{ }", "\"audioClips\"")]
    [InlineData("{ \"audioClips\": [ 3 ] }", "entry 0")]
    [InlineData("{ \"audioClips\": [ { \"name\": 3 } ] }", "\"name\"")]
    [InlineData("{ \"audioClips\": [ { \"isMain\": 1 } ] }", "\"isMain\"")]
    [InlineData("{ \"audioClips\": [ { \"volume\": 1.5 } ] }", "\"volume\"")]
    [InlineData("{ \"audioClips\": [ { \"volume\": -0.1 } ] }", "\"volume\"")]
    public void A_list_of_the_wrong_shape_is_reported_naming_its_line_and_what_is_wrong(string list, string named)
    {
        var problems = new List<string>();
        // No entry here names a sound, so a call to the loader would itself fail the test.
        var group = AudioClipGroup.Parse(list, "list.json", _ => throw new InvalidOperationException("nothing to load"), problems);

        var problem = Assert.Single(problems);
        Assert.StartsWith("list.json:1: ", problem, StringComparison.Ordinal);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        // Also holds for an empty list, which is what the broken outer shapes may leave.
        Assert.All(group.audioClips, clip => Assert.Null(clip.audioClip));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "audioClips": [] }""")]
    [InlineData("""{ "audioClips": [ { "name": "Click", "audioClip": "Audio/NotThere", "volume": 0.5 } ] }""")]
    public void A_missing_or_empty_list_or_a_missing_sound_leaves_the_game_silent(string? list)
    {
        string assets = Path.Combine(Path.GetTempPath(), "sinkball-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Audio"));
        try
        {
            // With null no list file is written, so the folder exists but the list does not.
            if (list != null)
            {
                File.WriteAllText(Path.Combine(assets, "Audio", "AudioClipGroup.json"), list);
            }

            // Declared inside the try, so the run is disposed before the folder is deleted.
            using var host = AudioOnly(assets);
            var audio = AudioManager.Instance;
            // The named sound is still an entry, only one without a clip, so the calls below need
            // no check of their own.
            Assert.Null(AudioClips.WIN.audioClip);
            audio.PlayOneShot(AudioClips.BUTTON_CLICK);
            audio.PlayOneShot(AudioClips.WIN);
            audio.PlayLoopMusic(AudioClips.WIN, 0);
            Assert.Empty(host.Audio.Played);
            // Missing sounds are no reason for an error in the log.
            Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
            if (list == null)
            {
                Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("AudioClipGroup", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_later_manager_removes_itself_but_the_next_run_on_the_same_thread_starts_fresh()
    {
        using (var first = AudioOnly())
        {
            var original = AudioManager.Instance;
            var second = first.Scene.CreateObject("SecondAudio");
            second.AddComponent<AudioManager>();
            // The surplus manager is checked after a step; by then its whole object is gone and
            // the first is still in charge.
            first.Step();
            Assert.True(second.IsDestroyed);
            Assert.Same(original, AudioManager.Instance);
        }

        // The earlier run has been disposed by now. A manager left over from it would make this
        // one remove itself as the surplus one.
        using var next = AudioOnly();
        var manager = next.Scene.FindFirst<AudioManager>()!;
        next.Step();
        Assert.False(manager.SceneObject.IsDestroyed);
        manager.PlayOneShot(AudioClips.WIN);
        Assert.Equal("Win", Assert.Single(next.Audio.Played).ClipName);
    }

    // A bad entry on line 4, between two good ones.
    [Theory]
    [InlineData("""{ "name": "BallIntoHole", "audioClip": "Audio/BallIntoHole", "volume": 2 }""", "entry 1 (BallIntoHole): \"volume\" must be a number from 0 to 1, not 2")]
    [InlineData("""{ "name": "BallIntoHole", "audioClip": "../Win" }""", "entry 1 (BallIntoHole): \"audioClip\": resource path '../Win' refused: it contains '..'")]
    [InlineData("""{ "name": "BallIntoHole", "audioClip": "Audio/NotThere" }""", "entry 1 (BallIntoHole): no sound file for \"Audio/NotThere\"")]
    [InlineData("""{ "name": "BallIntoHole", "loud": true }""", "entry 1 (BallIntoHole): unknown field \"loud\"")]
    [InlineData("""{ "name": "BallIntoHole", "id": "one" }""", "entry 1 (BallIntoHole): \"id\" must be a whole number, not \"one\"")]
    [InlineData("""[ "BallIntoHole" ]""", "entry 1 must be an object")]
    public void A_bad_entry_is_reported_at_its_line_and_only_its_sound_is_lost(string entry, string problem)
    {
        string list = "{\n  \"audioClips\": [\n"
            + "    { \"name\": \"ButtonClick\", \"id\": 0, \"audioClip\": \"Audio/ButtonClick\", \"volume\": 0.6 },\n"
            + "    " + entry + ",\n"
            + "    { \"name\": \"Win\", \"id\": 2, \"audioClip\": \"Audio/Win\", \"volume\": 0.9 }\n"
            + "  ]\n}\n";
        using var assets = SoundAssets(list);
        // Disposed before the assets folder, since using declarations end in reverse order.
        using var host = AudioOnly(assets.Root);
        var audio = AudioManager.Instance;

        audio.PlayOneShot(AudioClips.BUTTON_CLICK);
        audio.PlayOneShot(AudioClips.BALL_INTO_HOLE);
        audio.PlayOneShot(AudioClips.WIN);

        // The bad entry keeps its place in the list. If it were dropped, Win would move up and
        // index 2 would fall back to the first sound.
        Assert.Equal(new[] { "ButtonClick", "Win" }, host.Audio.Played.Select(p => p.ClipName));
        // Exactly one warning may mention the list, so the good entries around it raise none.
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("AudioClipGroup", StringComparison.Ordinal));
        Assert.Equal($"assets/Audio/AudioClipGroup.json:4: {problem}; it stays silent", warning.Message);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The mistakes sit on different lines, so the line number in each message has to be worked
    /// out, not fixed at 1.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"audioClips\": [\n    {,\n", "assets/Audio/AudioClipGroup.json:3: not valid JSON")]
    [InlineData("[\n]\n", "assets/Audio/AudioClipGroup.json:1: the list must be an object")]
    [InlineData("{\n  \"clips\": []\n}\n", "assets/Audio/AudioClipGroup.json:2: unknown field \"clips\"")]
    [InlineData("{\n  \"audioClips\": 3\n}\n", "assets/Audio/AudioClipGroup.json:2: \"audioClips\" must be a list")]
    public void A_list_that_cannot_be_read_at_all_is_reported_at_its_line_and_the_game_runs_silent(string list, string problem)
    {
        using var assets = SoundAssets(list);
        using var host = AudioOnly(assets.Root);

        AudioManager.Instance.PlayOneShot(AudioClips.WIN);

        Assert.Empty(host.Audio.Played);
        // Only the start is compared, which leaves the rest of the message free.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(problem, StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unknown_field_beside_the_list_is_reported_and_the_sounds_still_play()
    {
        using var assets = SoundAssets("{\n  \"audioClips\": [ { \"name\": \"Win\", \"audioClip\": \"Audio/Win\" } ],\n  \"extra\": 1\n}\n");
        using var host = AudioOnly(assets.Root);

        AudioManager.Instance.PlayOneShot(AudioClips.BUTTON_CLICK);

        // Win is the list's only entry, so it holds index 0. The named sounds go by place and not
        // by name, which is why asking for the button click plays it.
        Assert.Equal("Win", Assert.Single(host.Audio.Played).ClipName);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "assets/Audio/AudioClipGroup.json:3: unknown field \"extra\" (left out)");
    }

    /// <summary>An assets folder with the shipped sounds and a sound list of a test's own.</summary>
    private static TempAssets SoundAssets(string list)
    {
        var assets = new TempAssets();
        string audio = Path.Combine(assets.Root, "Audio");
        Directory.CreateDirectory(audio);
        // Copies the sound files only; the shipped list stays behind and the test's own text takes
        // its place.
        foreach (var wav in Directory.GetFiles(Path.Combine(GameTestHost.AssetsRoot, "Audio"), "*.wav"))
        {
            File.Copy(wav, Path.Combine(audio, Path.GetFileName(wav)));
        }

        File.WriteAllText(Path.Combine(audio, "AudioClipGroup.json"), list);
        return assets;
    }

    /// <summary>
    /// Owns a folder path and deletes the folder at the end. It does not create the folder itself:
    /// SoundAssets does that, and Dispose would throw if the folder were not there.
    /// </summary>
    private sealed class TempAssets : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "sinkball-sounds-" + Guid.NewGuid().ToString("N"));

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
