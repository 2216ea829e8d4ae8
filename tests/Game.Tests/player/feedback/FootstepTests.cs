/*
 * Checks that footsteps and impacts sound like the ground they fall on. The first tests cover the
 * tables in FeedbackAudio, from tag to surface and from surface to clip. The others run a world
 * with a tagged floor, where SurfaceFootsteps swaps the player's movement loops and EnemyFootsteps
 * plays single steps for a moving enemy. The player's ground is looked at only every LookEvery
 * seconds, so the tests step two such intervals before checking.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class FootstepTests
{
    /// <summary>
    /// Unknown tags, Untagged and null must all give concrete, so a floor that nobody tagged still
    /// has a sound.
    /// </summary>
    [Theory]
    [InlineData("concrete", Surface.Concrete)]
    [InlineData("metal", Surface.Metal)]
    [InlineData("wood", Surface.Wood)]
    [InlineData("water", Surface.Water)]
    [InlineData("glass", Surface.Glass)]
    [InlineData("nodecal", Surface.Concrete)]
    [InlineData("Untagged", Surface.Concrete)]
    [InlineData(null, Surface.Concrete)]
    public void Each_tag_has_its_surface_and_the_rest_sound_like_concrete(string? tag, Surface expected) =>
        Assert.Equal(expected, FeedbackAudio.SurfaceOf(tag));

    [Fact]
    public void Every_surface_has_its_own_steps_and_impacts()
    {
        // One set for all kinds and surfaces: Add returns false for a clip seen before, so sharing
        // a clip anywhere fails the test.
        var seen = new HashSet<AudioClip>();
        for (var s = 0; s < FeedbackAudio.SurfaceCount; s++)
        {
            // The cast relies on the Surface values running from 0 without gaps up to SurfaceCount
            // - 1.
            var surface = (Surface)s;
            Assert.True(seen.Add(FeedbackAudio.WalkLoop(surface)));
            Assert.True(seen.Add(FeedbackAudio.RunLoop(surface)));
            Assert.True(seen.Add(FeedbackAudio.CrouchLoop(surface)));
            Assert.True(seen.Add(FeedbackAudio.Step(surface)));
            Assert.True(seen.Add(FeedbackAudio.Impact(surface)));
        }
    }

    [Theory]
    [InlineData("metal", Surface.Metal)]
    [InlineData("wood", Surface.Wood)]
    [InlineData("water", Surface.Water)]
    [InlineData("glass", Surface.Glass)]
    [InlineData("concrete", Surface.Concrete)]
    public void The_player_walks_runs_and_crouches_on_the_loops_of_the_ground_under_him(string tag, Surface expected)
    {
        using var tw = new TestWorld();
        var body = tw.Build(() =>
        {
            PlayerFixtures.Floor().tag = tag;
            var b = PlayerFixtures.BareBody(Vector3.Zero, pc => pc.regen = 0f);
            b.go.AddComponent<SurfaceFootsteps>();
            return b;
        });
        // The body must be standing on the floor before the wait, or the look at the ground might
        // find nothing under it.
        Assert.True(PlayerFixtures.Settle(tw, body.cc));
        tw.StepSeconds(SurfaceFootsteps.LookEvery * 2f);

        Assert.Equal(expected, body.go.GetComponent<SurfaceFootsteps>()!.ground);
        Assert.Same(FeedbackAudio.WalkLoop(expected), body.pc.walkloop);
        Assert.Same(FeedbackAudio.RunLoop(expected), body.pc.runloop);
        Assert.Same(FeedbackAudio.CrouchLoop(expected), body.pc.crouchloop);
    }

    [Fact]
    public void Switched_off_the_player_gets_his_own_loops_back()
    {
        using var tw = new TestWorld();
        var (body, walk) = tw.Build(() =>
        {
            PlayerFixtures.Floor().tag = "metal";
            var b = PlayerFixtures.BareBody(Vector3.Zero, pc => pc.regen = 0f);
            b.go.AddComponent<SurfaceFootsteps>();
            // The player's own loop is taken before the world steps, while SurfaceFootsteps has
            // not yet replaced it; the end of the test needs this same clip back.
            return (b, b.pc.walkloop);
        });
        tw.StepSeconds(SurfaceFootsteps.LookEvery * 2f);
        Assert.Same(FeedbackAudio.WalkLoop(Surface.Metal), body.pc.walkloop);
        // Metal was confirmed first, so the check below proves a restoration and not merely that
        // nothing was ever swapped.
        Prefs.SetInt(FeedbackOptions.FootstepsKey, 0);
        tw.StepSeconds(SurfaceFootsteps.LookEvery * 2f);
        Assert.Same(walk, body.pc.walkloop);
    }

    [Fact]
    public void An_enemy_walking_on_metal_steps_on_metal_and_one_standing_still_makes_no_sound()
    {
        using var tw = new TestWorld();
        var (walker, stander) = tw.Build(() =>
        {
            PlayerFixtures.Floor().tag = "metal";
            var w = new GameObject("Walker");
            var s = new GameObject("Stander");
            s.transform.position = new Vector3(5f, 0f, 0f);
            return (EnemyFootsteps.Attach(w), EnemyFootsteps.Attach(s));
        });
        for (var i = 0; i < 100; i++)
        {
            // The footsteps component sits on a child, so the parent is what has to move. Scaling
            // by FrameTime makes it 2 units a second whatever the frame length.
            walker.transform.parent!.position += new Vector3(0f, 0f, 2f * tw.FrameTime);
            tw.Step();
        }
        Assert.Same(FeedbackAudio.Step(Surface.Metal), walker.lastStep);
        // The second enemy stands on the same metal floor, so only the lack of movement can
        // explain its silence.
        Assert.Null(stander.lastStep);
        // his steps come from where he is: a positioned voice, not a flat one
        Assert.Equal(1f, walker.GetComponent<AudioSource>()!.spatialBlend);
    }
}
