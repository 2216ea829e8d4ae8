/*
 * Drives AudioSource one frame at a time and compares what the source reports with what a
 * NullAudioOutput has recorded. The constructor registers that output with the world before a test
 * builds a source, so starts, stops and setting changes can be read back from it. Time is counted
 * in frames of 0.02 s: a test starts playback, steps the world and expects clip length divided by
 * 0.02 steps until isPlaying turns false. Where a test looks up a voice by number, the numbers
 * begin at 1 and follow the order in which the voices were started.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld tw = new(); // 0.02 s frames
    private readonly NullAudioOutput output = new();

    public AudioSourceTests() => tw.World.SetService<IAudioOutput>(output);

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// A rate of 1000 mono samples per second makes one sample one millisecond, so 0.3 s becomes
    /// 300 samples. Rounding keeps a float product just under a whole number from losing a sample.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, new float[(int)MathF.Round(seconds * 1000f)], 1, 1000);

    /// <summary>
    /// The fields are set inside the Build lambda, which finishes before the component wakes. With
    /// playOnAwake already false by then, the source stays silent until the test calls Play.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        return tw.Build(() =>
        {
            var s = new GameObject("speaker").AddComponent<AudioSource>();
            s.playOnAwake = playOnAwake;
            s.clip = clip;
            return s;
        });
    }

    /// <summary>Frames the source reports playing after Play.</summary>
    private int FramesPlaying(AudioSource s, int limit = 1000)
    {
        // isPlaying is read before each step, so n is the number of steps it took to fall silent.
        // A source that does not end returns the limit, which fails the caller's comparison
        // instead of hanging the run.
        var n = 0;
        while (s.isPlaying && n < limit)
        {
            tw.Step();
            n++;
        }
        return n;
    }

    /// <summary>
    /// Expected frames are seconds / |pitch| / 0.02. For 0.3 s at pitch 1.5 that is 0.2 s, or 10
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(1f, 2f, 25)]
    [InlineData(1f, 0.5f, 100)]
    [InlineData(0.3f, 1.5f, 10)]
    [InlineData(0.5f, -1f, 25)] // backwards runs as long as forwards
    public void A_clip_plays_for_its_length_over_the_pitch(float seconds, float pitch, int frames)
    {
        var s = Source(Clip(seconds));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(frames, FramesPlaying(s));
        // A clip that runs out must also give its voice back to the output, not just report that
        // it stopped.
        Assert.Equal(0, output.LiveVoices);
    }

    [Fact]
    public void Sound_runs_on_real_time_whatever_the_time_scale()
    {
        var s = Source(Clip(0.5f));
        // With game time frozen, 0.5 s of sound still ends after 25 frames.
        tw.World.Time.timeScale = 0f;
        s.Play();
        Assert.Equal(25, FramesPlaying(s));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var s = Source(Clip(0.2f));
        s.loop = true;
        s.Play();
        tw.Step(53); // 1.06 s
        Assert.True(s.isPlaying);
        // 1.06 s is five full laps of 0.2 s plus 0.06 s, and time reports the position within the
        // lap.
        Assert.Equal(0.06f, s.time, 3);
        s.loop = false; // the current lap is the last
        // The lap has 0.14 s left, which is 7 frames.
        Assert.Equal(7, FramesPlaying(s));
    }

    [Fact]
    public void Pause_holds_the_clock_and_unpause_finishes_the_rest()
    {
        var s = Source(Clip(0.4f));
        s.Play();
        tw.Step(5);
        s.Pause();
        Assert.False(s.isPlaying);
        // These 2 s are far longer than the clip, so a clock that kept running would have ended
        // it. The position must still be the 0.1 s reached in the first 5 steps.
        tw.Step(100);
        Assert.Equal(0.1f, s.time, 4);
        // A paused source keeps its voice, so UnPause can carry on with the remaining 0.3 s, 15
        // frames.
        Assert.Equal(1, output.LiveVoices);
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(15, FramesPlaying(s));
    }

    [Fact]
    public void Play_on_a_paused_source_starts_over_and_stop_ends_everything()
    {
        var s = Source(Clip(0.4f));
        s.Play();
        tw.Step(10);
        s.Pause();
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        // The shot adds a second voice, so Stop has to end both the main clip and the one-shot.
        s.PlayOneShot(Clip(1f, "shot"));
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, output.LiveVoices);
        tw.Step(5);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_and_counts_as_playing()
    {
        var s = Source(Clip(0.2f));
        s.Play();
        s.PlayOneShot(Clip(0.6f, "shot"), 0.5f);
        Assert.Equal(2, output.LiveVoices);
        // Ten steps are 0.2 s, the whole main clip. The 0.6 s shot then has 0.4 s left, hence 20
        // more frames.
        tw.Step(10);
        Assert.Equal(1, output.LiveVoices); // the main clip ended, the shot goes on
        Assert.True(s.isPlaying);
        Assert.Equal(20, FramesPlaying(s));
    }

    [Fact]
    public void One_shots_overlap_up_to_a_limit_and_follow_the_source_pitch()
    {
        var s = Source();
        s.pitch = 2f;
        var shot = Clip(0.4f, "shot");
        // Twelve shots are requested and eight get a voice. At pitch 2 the 0.4 s shot lasts 0.2 s,
        // so the source is silent after 10 frames. No main clip is needed for this.
        for (var i = 0; i < 12; i++) s.PlayOneShot(shot);
        Assert.Equal(8, output.LiveVoices);
        Assert.Equal(10, FramesPlaying(s));
    }

    [Fact]
    public void Turning_the_source_or_its_object_off_stops_it_and_play_on_awake_plays_on_enable()
    {
        var s = Source(Clip(1f));
        s.Play();
        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Equal(0, output.LiveVoices);
        // Setting playOnAwake does not start anything by itself; the next enable does. The same
        // holds when the object is switched back on, and playback then begins at 0 instead of
        // resuming.
        s.playOnAwake = true;
        s.enabled = true;
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, output.LiveVoices);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Giving_another_clip_stops_the_main_clip_so_the_next_play_starts_it()
    {
        var walk = Clip(0.5f, "walk");
        var run = Clip(0.5f, "run");
        var s = Source(walk);
        s.loop = true;
        s.Play();
        tw.Step(3);
        s.clip = walk; // the same clip again changes nothing
        Assert.True(s.isPlaying);
        s.clip = run;
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        // One live voice shows that the walk voice was released when the clip changed, even though
        // it was looping.
        Assert.Equal(1, output.LiveVoices);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_and_starts_its_voice_after_the_delay()
    {
        var s = Source(Clip(0.2f));
        // The delay of 0.1 s takes 5 frames. The voice starts at the end of them and then runs its
        // full 10 frames.
        s.PlayDelayed(0.1f);
        Assert.True(s.isPlaying);
        Assert.Equal(0, output.VoicesStarted);
        tw.Step(5);
        Assert.Equal(1, output.VoicesStarted);
        Assert.Equal(10, FramesPlaying(s));
    }

    [Fact]
    public void Clips_are_uploaded_once_and_settings_reach_the_output()
    {
        var clip = Clip(1f);
        var s = Source(clip);
        s.volume = 0.5f;
        s.Play();
        // A second Play starts a new voice but reuses the uploaded clip, and so does the one-shot:
        // three starts, one load.
        s.Play();
        s.PlayOneShot(clip, 0.5f);
        Assert.Equal(1, output.ClipLoads);
        Assert.Equal(3, output.VoicesStarted);
        s.pitch = 1.2f;
        s.mute = true;
        // Voices that have already ended are filtered out, because the changed pitch and mute are
        // checked on live voices.
        Assert.All(Enumerable.Range(1, 3).Where(output.IsLive), v =>
        {
            Assert.Equal(0f, output.SettingsOf(v).volume);
            Assert.Equal(1.2f, output.SettingsOf(v).pitch);
        });
        Assert.True(s.isPlaying); // muted still plays
        // Volume is clamped, so 7 is stored as 1.
        s.volume = 7f;
        Assert.Equal(1f, s.volume);
        // New sample data makes the uploaded copy stale, so the next Play loads the clip a second
        // time.
        clip.SetData(new float[10], 0);
        s.Play();
        Assert.Equal(2, output.ClipLoads);
    }

    [Fact]
    public void Bad_calls_log_once_and_do_nothing()
    {
        var s = Source();
        s.Play();
        // The repeated call must not add a second log entry; the count below stays at 1. The NaN
        // pitch is refused and the old value of 1 is kept.
        s.Play();
        s.PlayOneShot(null);
        s.pitch = float.NaN;
        Assert.False(s.isPlaying);
        Assert.Equal(1f, s.pitch);
        Assert.Equal(1, tw.CountLogged("has no clip to play"));
        Assert.True(tw.Logged("pitch NaN ignored"));

        s.clip = Clip(1f);
        s.gameObject.SetActive(false);
        s.Play();
        s.Play();
        Assert.Equal(1, tw.CountLogged("is off or its object hidden"));
    }

    [Fact]
    public void The_listener_pause_holds_every_clock_except_sources_that_ignore_it()
    {
        var game = Source(Clip(0.2f));
        var menu = Source(Clip(0.2f));
        menu.ignoreListenerPause = true;
        game.Play();
        menu.Play();
        AudioListener.pause = true;
        // Voice 1 belongs to game and voice 2 to menu, in the order they were played.
        Assert.True(output.IsPaused(1));
        Assert.False(output.IsPaused(2));
        tw.Step(20);
        // A source held by the listener still counts as playing, unlike one stopped with its own
        // Pause. After 20 frames it has its full 10 left, while menu has run out.
        Assert.True(game.isPlaying);
        Assert.False(menu.isPlaying);
        AudioListener.pause = false;
        Assert.False(output.IsPaused(1));
        Assert.Equal(10, FramesPlaying(game));
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, output.MasterVolume);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side()
    {
        tw.Build(() => new GameObject("camera").AddComponent<AudioListener>());
        var (near, far) = tw.Build(() =>
        {
            var a = new GameObject("near").AddComponent<AudioSource>();
            a.transform.position = new Vector3(-1f, 0, 0);
            var b = new GameObject("far").AddComponent<AudioSource>();
            b.transform.position = new Vector3(20f, 0, 0);
            foreach (var s in new[] { a, b })
            {
                s.playOnAwake = false;
                s.spatialBlend = 1f;
                s.clip = Clip(1f);
            }
            return (a, b);
        });
        near.Play();
        far.Play();
        // The step lets the sources' positions reach the voice settings before they are read.
        tw.Step();
        var n = output.SettingsOf(1);
        var f = output.SettingsOf(2);
        Assert.Equal(1f, n.volume, 3);
        // The source is 20 units from the listener and keeps 1/20 of its volume; the near one, at
        // 1 unit, keeps all of it. Negative x is to the left, so its pan is negative.
        Assert.Equal(0.05f, f.volume, 3);
        Assert.True(n.pan < -0.9f && f.pan > 0.9f);
    }

    [Fact]
    public void Destroying_the_world_silences_the_output()
    {
        var s = Source(Clip(1f));
        s.loop = true;
        s.Play();
        // The looping clip would not end by itself, so the released voice and unloaded clip come
        // from disposing the world.
        tw.World.Dispose();
        Assert.Equal(0, output.LiveVoices);
        Assert.Equal(0, output.LoadedClips);
    }
}
