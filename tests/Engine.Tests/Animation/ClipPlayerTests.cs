/*
 * Checks how an Animation component plays clips on an object and its children. Gun builds the
 * hierarchy with the clips to be tested, made by Fire for moving parts and Spin for the root; a
 * test then starts a clip, steps the world in 0.02 s frames and reads the transforms or the
 * playing state. Expected values follow from frames times 0.02 s, time scale and state speed. Most
 * tests rely on automatic play being off, so that time runs from their own Play call.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly TestWorld tw = new(); // 0.02 s frames

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Both transforms are set by Gun, so a test must call it before reading them.
    /// </summary>
    private Transform slide = null!;
    private Transform body = null!;

    /// <summary>A gun: the clip player on the root, a "Body" child with a "Slide" child.</summary>
    private Animation Gun(params AnimationClip[] clips)
    {
        return tw.Build(() =>
        {
            var root = new GameObject("gun");
            body = new GameObject("Body", root.transform).transform;
            slide = new GameObject("Slide", body).transform;
            var anim = root.AddComponent<Animation>();
            // Off, so that no clip starts before the test asks for one.
            anim.playAutomatically = false;
            foreach (var c in clips) anim.AddClip(c);
            // The first clip becomes the default, the one that Play without a name and automatic
            // play use.
            if (clips.Length > 0) anim.clip = clips[0];
            return anim;
        });
    }

    /// <summary>Slide back 0.1 and forward again over 0.2 s; body tips 10° and back.</summary>
    private static AnimationClip Fire(KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var c = new AnimationClip("fire") { interpolation = interpolation };
        c.AddPositionKey("Body/Slide", 0f, Vector3.Zero)
            .AddPositionKey("Body/Slide", 0.1f, new Vector3(0, 0, -0.1f))
            .AddPositionKey("Body/Slide", 0.2f, Vector3.Zero)
            .AddEulerKey("Body", 0f, Vector3.Zero)
            .AddEulerKey("Body", 0.1f, new Vector3(-10f, 0, 0))
            .AddEulerKey("Body", 0.2f, Vector3.Zero);
        return c;
    }

    /// <summary>
    /// An empty path animates the player's own object. The clip moves it one unit per second, so
    /// its X equals the clip time.
    /// </summary>
    private static AnimationClip Spin(string name, float length, WrapMode wrap)
    {
        var c = new AnimationClip(name) { wrapMode = wrap };
        c.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", length, new Vector3(length, 0, 0));
        return c;
    }

    /// <summary>
    /// Turns an angle above 180 into its negative twin, so that 350 reads as -10 and can be
    /// compared with the keys.
    /// </summary>
    private static float SignedPitch(Transform t)
    {
        var x = t.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    /// <summary>
    /// Eight frames are 0.16 s, which is 60% of the way from the middle key back to the last: -0.1
    /// * 0.4 = -0.04 and -10 * 0.4 = -4.
    /// </summary>
    [Theory]
    [InlineData(1, -0.02f, -2f)]
    [InlineData(3, -0.06f, -6f)]
    [InlineData(5, -0.10f, -10f)]
    [InlineData(8, -0.04f, -4f)]
    public void Linear_keys_are_sampled_on_the_named_children(int frames, float slideZ, float bodyPitch)
    {
        var anim = Gun(Fire());
        Assert.True(anim.Play("fire"));
        tw.Step(frames);
        Assert.Equal(slideZ, slide.localPosition.Z, 4);
        Assert.Equal(bodyPitch, SignedPitch(body), 2);
    }

    [Fact]
    public void Smooth_keys_pass_through_the_keys_and_ease_between_them()
    {
        var anim = Gun(Fire(KeyInterpolation.Smooth));
        anim.Play("fire");
        tw.Step(5); // t = 0.1: on the middle key
        Assert.Equal(-0.1f, slide.localPosition.Z, 4);
        Assert.Equal(-10f, SignedPitch(body), 2);

        anim.Play("fire");
        tw.Step(1); // t = 0.02: the end tangent is flat, so smooth lags linear (-0.02)
        var z = slide.localPosition.Z;
        Assert.True(z < 0f && z > -0.02f, "smooth start " + z);
    }

    [Fact]
    public void A_once_clip_plays_for_its_length_and_ends_on_its_last_pose()
    {
        var anim = Gun(Fire());
        anim.Play("fire");
        // Nine frames are 0.18 s, just short of the clip's 0.2 s.
        tw.Step(9);
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("fire"));
        tw.Step(); // 0.2 s
        Assert.False(anim.isPlaying);
        // Ending rewinds the state's time to 0, while the object keeps the pose of the last key.
        Assert.Equal(0f, anim["fire"].time);
        Assert.Equal(0f, slide.localPosition.Z, 5);
    }

    /// <summary>
    /// The frame count is length / speed / 0.02 rounded up: at speed 2, 0.1 s takes 5 frames, and
    /// at 0.5, 0.4 s takes 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(1.1f, 10)] // 0.2 / 1.1 = 0.182 s: still ten 0.02-s frames
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void Playing_time_is_the_length_over_the_state_speed(float speed, int frames)
    {
        var anim = Gun(Fire());
        // The indexer hands out the live state, so the speed set here applies to the Play that
        // follows.
        anim["fire"].speed = speed;
        anim.Play("fire");
        tw.Step(frames - 1);
        Assert.True(anim.isPlaying);
        tw.Step();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void The_time_scale_stretches_playing_time_and_zero_holds_it()
    {
        var anim = Gun(Fire());
        tw.World.Time.timeScale = 0.5f;
        anim.Play("fire");
        // At half scale a frame adds 0.01 s, so 19 frames reach 0.19 s. The hundred frames at zero
        // add nothing, and one more at half scale reaches 0.2 s and ends the clip.
        tw.Step(19);
        Assert.True(anim.isPlaying);
        tw.World.Time.timeScale = 0f;
        tw.Step(100);
        Assert.True(anim.isPlaying);
        tw.World.Time.timeScale = 0.5f;
        tw.Step();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Loop_and_clamp_forever_keep_playing_and_loop_wraps()
    {
        var anim = Gun(Spin("loop", 0.1f, WrapMode.Loop), Spin("hold", 0.1f, WrapMode.ClampForever));
        anim.Play("loop");
        tw.Step(13); // 0.26 s: 0.06 into the third lap
        Assert.True(anim.isPlaying);
        Assert.Equal(0.06f, anim.transform.localPosition.X, 4);

        anim.Play("hold");
        // A full second, ten times the clip's length: it still counts as playing and holds its
        // last key.
        tw.Step(50);
        Assert.True(anim.IsPlaying("hold"));
        Assert.False(anim.IsPlaying("loop"));
        Assert.Equal(0.1f, anim.transform.localPosition.X, 5);
        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_from_its_start()
    {
        var anim = Gun(Fire());
        anim.Play("fire");
        tw.Step(7);
        anim.Play("fire");
        Assert.Equal(0f, anim["fire"].time);
        // Without the restart the clip would have ended at frame 10, three frames into these nine.
        tw.Step(9);
        Assert.True(anim.isPlaying);
        tw.Step();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void An_unknown_clip_name_logs_and_changes_nothing()
    {
        var anim = Gun(Fire());
        Assert.False(anim.Play("reload"));
        Assert.False(anim.CrossFade("reload", 0.2f));
        var loose = anim["reload"];
        loose.speed = 3f; // a write to nowhere, not a crash
        Assert.False(anim.isPlaying);
        Assert.False(anim.IsPlaying("reload"));
        // Asking for the state of an unknown name must not add a clip.
        Assert.Equal(1, anim.GetClipCount());
        Assert.True(tw.Logged("has no clip named 'reload'", LogLevel.Warning));
    }

    [Fact]
    public void Playing_one_clip_stops_the_others()
    {
        var anim = Gun(Fire(), Spin("hold", 1f, WrapMode.ClampForever));
        anim.Play("hold");
        tw.Step(2);
        anim.Play("fire");
        // No step lies between, so the other clip has to stop within Play itself.
        Assert.False(anim.IsPlaying("hold"));
        Assert.True(anim.IsPlaying("fire"));
    }

    [Fact]
    public void Turning_the_player_off_stops_it_and_play_automatically_plays_the_default_clip_on_enable()
    {
        var anim = Gun(Fire());
        anim.Play();
        tw.Step(2);
        anim.gameObject.SetActive(false);
        Assert.False(anim.isPlaying);
        anim.gameObject.SetActive(true);
        // Coming back does not resume the clip, because automatic play is off.
        Assert.False(anim.isPlaying);

        anim.playAutomatically = true;
        // Automatic play acts on enabling, so the component is switched off and on to trigger it.
        anim.enabled = false;
        anim.enabled = true;
        Assert.True(anim.IsPlaying("fire"));
        Assert.Equal(0f, anim["fire"].time);
    }

    [Fact]
    public void Length_comes_from_the_last_key_unless_set()
    {
        var c = Fire();
        Assert.Equal(0.2f, c.length, 6);
        c.AddPositionKey("Body", 0.35f, Vector3.One);
        // The new key at 0.35 lies past the old end and stretches the clip.
        Assert.Equal(0.35f, c.length, 6);
        c.length = 0.5f;
        Assert.Equal(0.5f, c.length);
        c.length = -1f;
        // A negative or NaN length drops the set value of 0.5, and the last key decides again.
        Assert.Equal(0.35f, c.length, 6);
        c.length = float.NaN;
        Assert.Equal(0.35f, c.length, 6);
        c.AddPositionKey("Body", -1f, Vector3.One);
        Assert.Equal(0.35f, c.length, 6);
        Assert.True(tw.Logged("is not a number of seconds"));
        Assert.True(tw.Logged("ignored (times are seconds from 0)"));
    }

    [Fact]
    public void Normalized_time_follows_time_over_length()
    {
        var anim = Gun(Fire());
        var s = anim["fire"];
        Assert.Equal(0.2f, s.length, 6);
        s.normalizedTime = 0.5f;
        Assert.Equal(0.1f, s.time, 6);
        // Enabling the state starts it without the rewind that Play does, so the time of 0.1 set
        // through normalizedTime (0.5 * 0.2) is kept.
        s.enabled = true; // plays from where it is
        // Sample poses the object at once, without a frame passing.
        anim.Sample();
        Assert.Equal(-0.1f, slide.localPosition.Z, 5);
    }

    [Fact]
    public void A_missing_child_path_is_warned_once_and_the_other_tracks_still_play()
    {
        var c = Fire();
        c.AddPositionKey("Body/Magazine", 0f, Vector3.One).AddPositionKey("Body/Magazine", 0.2f, Vector3.Zero);
        var anim = Gun(c);
        anim.Play("fire");
        tw.Step(5);
        // The second Play meets the same missing child again, which is what the single warning is
        // counted against.
        anim.Play("fire");
        tw.Step(5);
        Assert.Equal(-0.1f, slide.localPosition.Z, 4);
        Assert.Equal(1, tw.CountLogged("animates 'Body/Magazine'"));
    }

    [Fact]
    public void Cross_fade_blends_from_the_current_pose_into_the_clip()
    {
        var hold = new AnimationClip("aim") { wrapMode = WrapMode.ClampForever };
        // With a single key the clip's pose is constant, so the slide's X shows the blend weight
        // directly.
        hold.AddPositionKey("Body/Slide", 0f, new Vector3(1f, 0, 0));
        var anim = Gun(hold);
        // This is the pose the fade starts from.
        slide.localPosition = Vector3.Zero;
        Assert.True(anim.CrossFade("aim", 0.2f));
        // Five frames are 0.1 s of the 0.2 s fade: weight 0.5, and X is halfway from 0 to 1.
        tw.Step(5); // half the fade
        Assert.Equal(0.5f, slide.localPosition.X, 4);
        Assert.Equal(0.5f, anim["aim"].weight, 4);
        tw.Step(5);
        Assert.Equal(1f, slide.localPosition.X, 4);
        Assert.Equal(1f, anim["aim"].weight, 4);
    }
}
