/*
 * Checks the camera shake and muzzle flash, which may change what is drawn but not what the game
 * logic reads. A probe samples the camera position and ambient light in both Update and OnGUI, and
 * the main test compares the two sets of samples after a blast and a flash. The smaller tests
 * cover the fall-off with distance and the setting that turns shaking off.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class FrameEffectsTests
{
    // Reads the camera and the ambient light where the game's logic does (Update) and where drawing does (OnGUI).
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since both callbacks read it without a check.
        /// </summary>
        public Transform? cam;
        public readonly List<Vector3> inLogic = new();
        public readonly List<Vector3> drawn = new();
        public readonly List<float> ambientInLogic = new();
        public readonly List<float> ambientDrawn = new();

        protected override void Update()
        {
            inLogic.Add(cam!.localPosition);
            ambientInLogic.Add(RenderSettings.ambientLight.r);
        }

        protected override void OnGUI()
        {
            drawn.Add(cam!.localPosition);
            ambientDrawn.Add(RenderSettings.ambientLight.r);
        }
    }

    /// <summary>
    /// The rows fit a straight fall from 1 at the blast to 0 at ShakeReach; beyond that the
    /// strength stays 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(FrameEffects.ShakeReach * 0.5f, 0.5f)]
    [InlineData(FrameEffects.ShakeReach, 0f)]
    [InlineData(FrameEffects.ShakeReach * 3f, 0f)]
    public void A_blast_shakes_less_the_farther_it_is(float distance, float expected) =>
        Assert.Equal(expected, FrameEffects.ShakeFor(distance), 3);

    [Fact]
    public void The_shake_and_the_flash_are_seen_only_by_the_drawing_never_by_the_fights_logic()
    {
        using var tw = new TestWorld();
        var (effects, probe, cam) = tw.Build(() =>
        {
            var c = new GameObject("Main Camera") { tag = "MainCamera" };
            c.AddComponent<Camera>();
            c.transform.localPosition = new Vector3(0f, 1.7f, 0f);
            var p = new GameObject("Probe").AddComponent<Probe>();
            p.cam = c.transform;
            return (new GameObject("Effects").AddComponent<FrameEffects>(), p, c.transform);
        });
        tw.Step(2);
        var home = cam.localPosition;
        var ambient = RenderSettings.ambientLight.r;
        // Samples from the settling frames are dropped, so index 0 in each list is the first frame
        // after the blast and the flash.
        probe.inLogic.Clear();
        probe.drawn.Clear();
        probe.ambientInLogic.Clear();
        probe.ambientDrawn.Clear();

        effects.Blast(3f);
        effects.MuzzleFlash();
        tw.Step(10);

        Assert.All(probe.inLogic, p => Assert.Equal(home, p));
        Assert.All(probe.ambientInLogic, a => Assert.Equal(ambient, a));
        // One displaced frame is enough, as a shake may pass close to home in some frames.
        Assert.Contains(probe.drawn, p => Vector3.Distance(p, home) > 0.01f);
        // the flash is one frame long
        Assert.True(probe.ambientDrawn[0] > ambient);
        Assert.All(probe.ambientDrawn.Skip(1), a => Assert.Equal(ambient, a));
        // Between steps the camera is back in place too, so the offset does not pile up from frame
        // to frame.
        Assert.Equal(home, cam.localPosition);

        tw.StepSeconds(FrameEffects.ShakeSeconds + 0.1f);
        Assert.Equal(home, probe.drawn[^1]);
    }

    [Fact]
    public void Switched_off_a_blast_does_not_shake()
    {
        using var tw = new TestWorld();
        var effects = tw.Build(() => new GameObject("Effects").AddComponent<FrameEffects>());
        Prefs.SetInt(FeedbackOptions.CameraShakeKey, 0);
        effects.Blast(1f);
        // Asked right after the blast, when a shake that had been accepted would still have time
        // left.
        Assert.Equal(0f, effects.Remaining(tw.World.Time.unscaledTime));
    }
}
