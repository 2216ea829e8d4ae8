/*
 * Checks that rehearsing a scene on another thread leaves the real game untouched and reports its
 * own failure. SceneRehearsal.Start begins the run and Join waits for it, giving the exception
 * that stopped it or null. Play supplies the evidence for the first test: a text picture of the
 * level, taken once before a rehearsal and once after it.
 */
using System.Globalization;
using System.Text;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using DeadshotOps.Game;

namespace DeadshotOps.Engine.Desktop.Tests;

public sealed class SceneRehearsalTests
{
    // where everything stands after a few seconds of the level: enemies have spawned, walked and fought
    private static string Play()
    {
        using var tw = new TestWorld(seed: 7, scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.StepSeconds(6f);
        var b = new StringBuilder();
        foreach (var go in tw.World.AllObjects)
        {
            if (!go.activeInHierarchy) continue;
            var p = go.transform.position;
            // The round-trip format keeps every bit of a float, so the smallest drift makes the
            // two texts differ.
            b.Append(go.name).Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }
        return b.ToString();
    }

    [Fact]
    public void A_level_played_after_a_rehearsal_plays_exactly_as_one_without()
    {
        var without = Play();
        var rehearsal = SceneRehearsal.Start(GameplayScene.Name, seed: 7);
        Assert.Null(rehearsal.Join());
        var after = Play();
        Assert.Equal(without, after);
    }

    [Fact]
    public void The_rehearsal_keeps_its_class_wide_state_on_its_own_thread()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.Null(GameManager.instance);
        Assert.Null(SceneRehearsal.Start(GameplayScene.Name).Join());
        // the rehearsal's level controller lived and died on the rehearsal's thread
        Assert.Null(GameManager.instance);
        // Loading the scene here does set the instance, which shows that the null above came from
        // the thread and not from a field nobody fills.
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step();
        Assert.NotNull(GameManager.instance);
    }

    /// <summary>
    /// Each row holds the scene, an action that may throw during preparation, and the expected
    /// exception message, null for no failure.
    /// </summary>
    public static TheoryData<string, Action<World>?, string?> Outcomes => new()
    {
        // an unknown scene is the real world's to report; the rehearsal skips it
        { "NoSuchScene", null, null },
        { GameplayScene.Name, _ => throw new InvalidOperationException("profile gone"), "profile gone" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_rehearsal_that_stops_early_says_why_in_the_real_world_s_log(string scene, Action<World>? prepare, string? failure)
    {
        using var tw = new TestWorld();
        var rehearsal = SceneRehearsal.Start(scene, prepare: prepare);
        Assert.Equal(failure, rehearsal.Join()?.Message);
        rehearsal.JoinAndReport();
        // With a null failure the comparison expects false, so the warning must be absent from the
        // log.
        Assert.Equal(failure != null, tw.Logged("The start-up rehearsal of scene " + scene + " stopped early: InvalidOperationException: " + failure, LogLevel.Warning));
    }
}
