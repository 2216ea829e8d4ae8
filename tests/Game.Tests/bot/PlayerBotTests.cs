/*
 * Lets PlayerBot play the gameplay scene at a fixed 60 frames a second and checks that it wins,
 * that a seed fixes the whole run and that disabling it releases the input. Level prepares the
 * world, and Play and Trace step it, dispose it and hand back plain values. Progress is read from
 * GameManager.instance and playercontroller.instance, which may be null and are looked up again
 * after each step.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class PlayerBotTests
{
    // a level's whole clock at 60 frames a second: the bot must win inside it
    private const int FrameBudget = 150 * 60;

    /// <summary>
    /// The caller owns the returned world and must dispose it. The saved choices and the bot are
    /// set before the scene loads, so they are in place when it starts.
    /// </summary>
    private static TestWorld Level(int mode, int level, int seed)
    {
        var tw = new TestWorld(seed: seed, frameTime: 1f / 60f, scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        Prefs.SetInt(PrefKeys.Level1, 1);
        tw.World.GetSystem<PlayerBot>().Enable(seed);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        return tw;
    }

    /// <summary>
    /// Steps until the level is done, the player has no health left or 9000 frames have passed; in
    /// the last two cases won is false.
    /// </summary>
    private static (bool won, int frames, int kills, int heads, float health) Play(int mode, int seed)
    {
        using var tw = Level(mode, 0, seed);
        var frames = 0;
        while (frames < FrameBudget)
        {
            tw.Step();
            frames++;
            var gm = GameManager.instance;
            if (gm != null && gm.levelDone) break;
            if (playercontroller.instance is { hitpoints: <= 0f }) break;
        }
        var g = GameManager.instance!;
        return (g.levelDone, frames, g.bodyShotsCount, g.headShotsCount, playercontroller.instance?.hitpoints ?? 0f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_bot_wins_the_first_level_within_its_clock(int mode)
    {
        var r = Play(mode, 12345);
        Assert.True(r.won, $"not won after {r.frames} frames: {r.kills} kills, {r.heads} head-shots, health {r.health}");
        // A head-shot counts as a kill too, so there can never be more head-shots than kills.
        Assert.True(r.kills >= r.heads);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var a = Trace(77);
        var b = Trace(77);
        // Walks to the first frame that differs, so a failure names it and prints both states.
        var i = 0;
        while (i < a.Count && a[i] == b[i]) i++;
        Assert.True(i == a.Count, "runs part at frame " + i + ":\n" + (i < a.Count ? a[i] + "\n" + b[i] : ""));
        // Another seed must end elsewhere; otherwise the match above could come from a seed that
        // changes nothing.
        Assert.NotEqual(a[^1], Trace(78)[^1]);
    }

    // where the player, its view and every enemy stand, frame by frame, for ten seconds of play
    private static List<string> Trace(int seed)
    {
        using var tw = Level(0, 0, seed);
        var list = new List<string>();
        var found = new List<GameObject>();
        for (var f = 0; f < 600; f++)
        {
            tw.Step();
            World.Current.FindGameObjectsWithTag("Enemy", found);
            var sb = new System.Text.StringBuilder();
            // A dash stands for a missing player or camera, so such frames can be compared too.
            sb.Append(f).Append(' ').Append(playercontroller.instance?.transform.position.ToString() ?? "-");
            sb.Append(' ').Append(Camera.main?.transform.rotation.ToString() ?? "-");
            foreach (var e in found) sb.Append(' ').Append(e.name).Append(e.transform.position.ToString());
            list.Add(sb.ToString());
            found.Clear();
        }
        return list;
    }

    [Fact]
    public void A_disabled_bot_lets_go_of_every_input()
    {
        using var tw = Level(0, 0, 5);
        // Four seconds of play give the bot time to use the controls, so that there is something
        // to let go of.
        tw.StepSeconds(4f);
        var bot = tw.World.GetSystem<PlayerBot>();
        bot.Disable();
        tw.Step(2);
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }) Assert.Equal(0f, TouchInput.GetAxis(name));
        Assert.False(TouchInput.GetButton("Fire1"));
    }
}
