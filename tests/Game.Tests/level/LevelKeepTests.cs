/*
 * Checks that LevelKeep can carry maps a level never showed over a restart without changing how
 * the game plays. Level starts a seeded world in which a bot fights, and Play restarts it and
 * writes down what happens as lines of text. One test compares those lines with keeping on and
 * off; the others follow a kept map into the level that shows it, and see the kept maps destroyed
 * when a different scene loads. The runs can only be compared because both use the same seed and
 * fixed frame time.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class LevelKeepTests
{
    /// <summary>
    /// The keys and the three systems are set before the load, so the first level already starts
    /// with them. One seed feeds the world, the bot and the arena, which leaves keep as the only
    /// difference between two runs of a mode.
    /// </summary>
    private static TestWorld Level(int mode, bool keep, int seed = 21)
    {
        var tw = new TestWorld(seed: seed, frameTime: 1f / 60f, scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, 4);
        Prefs.SetInt(PrefKeys.Level1, 1);
        tw.World.GetSystem<LevelKeep>().Enabled = keep;
        tw.World.GetSystem<PlayerBot>().Enable(seed);
        tw.World.GetSystem<BenchmarkArena>().Enable(6, seed);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        return tw;
    }

    // The bot fights a while, restarts the level from its pause panel, and fights on: with the unseen maps kept
    // or built anew, everything a player could tell apart must match frame by frame.
    private static List<string> Play(int mode, bool keep)
    {
        using var tw = Level(mode, keep);
        tw.StepSeconds(2f);
        // The map references are copied before the restart, to be compared with the new level's
        // maps one by one.
        var before = GameManager.instance!.Maps.ToList();
        GameManager.instance!.BtnAction("restart");
        tw.Step();
        var gm = GameManager.instance!;
        var trace = new List<string>();
        for (var i = 0; i < gm.Maps.Count; i++)
        {
            // only a map the last level never showed can come back
            var same = ReferenceEquals(before[i], gm.Maps[i]);
            // In mode 3 with keeping on, map 0 must be the same object as before and map 3 a new
            // one. With keeping off every map must be new.
            Assert.Equal(keep && i != mode, same);
            // Inactive children are counted too, so an object lost or left over in a hidden map
            // shows up as a different line.
            trace.Add("map " + i + " " + gm.Maps[i].name + " on " + gm.Maps[i].activeSelf + " objects " + gm.Maps[i].GetComponentsInChildren<Transform>(true).Length);
        }
        var found = new List<GameObject>();
        var arena = tw.World.GetSystem<BenchmarkArena>();
        // At 60 frames a second this is six seconds of fighting.
        for (var f = 0; f < 360; f++)
        {
            tw.Step();
            World.Current.FindGameObjectsWithTag("Enemy", found);
            var sb = new System.Text.StringBuilder();
            sb.Append(f).Append(' ').Append(playercontroller.instance?.transform.position.ToString() ?? "-");
            sb.Append(' ').Append(Camera.main?.transform.rotation.ToString() ?? "-");
            sb.Append(" kills ").Append(arena.Kills).Append(" heads ").Append(arena.Headshots);
            // The enemies are written in the order the tag search finds them, so a changed order
            // parts the runs as much as a changed position.
            foreach (var e in found) sb.Append(' ').Append(e.name).Append(e.transform.position.ToString());
            trace.Add(sb.ToString());
            found.Clear();
        }
        var eye = Camera.main!.transform;
        trace.Add("ray " + (Physics.Raycast(eye.position, eye.forward, out var hit, 200f) ? hit.transform!.name + " " + hit.distance : "none"));
        // One last draw shows whether both runs have left the random generator in the same state.
        trace.Add("next draw " + Engine.Random.Range(0f, 1f));
        return trace;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_restarted_level_with_its_unseen_maps_kept_plays_exactly_as_one_built_anew(int mode)
    {
        var built = Play(mode, keep: false);
        var kept = Play(mode, keep: true);
        var i = 0;
        while (i < built.Count && i < kept.Count && built[i] == kept[i]) i++;
        // Both lengths are checked, so a trace that merely stops early fails too; a dash stands
        // for the missing line in the message.
        Assert.True(i == built.Count && i == kept.Count, "the runs part at line " + i + ":\n" + (i < built.Count ? built[i] : "-") + "\n" + (i < kept.Count ? kept[i] : "-"));
    }

    [Fact]
    public void A_kept_map_shown_by_the_next_level_plays_with_its_enemies_and_props()
    {
        using var tw = Level(3, keep: true);
        tw.StepSeconds(1f);
        var shipyard = GameManager.instance!.Maps[0];
        var guards = GameManager.instance!.ModesEnemySpawnObjects[0];
        var props = GameManager.instance!.MapsEffects[0];
        var guardCount = guards.transform.childCount;
        var propCount = props.transform.childCount;
        // Mode 3 never showed map 0, so it is kept; changing the stored mode makes the restarted
        // level show it.
        Prefs.SetInt(PrefKeys.ModeSelected, 0);
        GameManager.instance!.BtnAction("restart");
        tw.Step(2);
        var gm = GameManager.instance!;
        Assert.Same(shipyard, gm.Maps[0]);
        Assert.True(shipyard.activeInHierarchy);
        Assert.Same(guards, gm.ModesEnemySpawnObjects[0]);
        Assert.Same(props, gm.MapsEffects[0]);
        Assert.Same(shipyard.transform, guards.transform.parent);
        Assert.Same(shipyard.transform, props.transform.parent);
        // the enemies and props are the map's last children again, in the order the builder adds them
        Assert.Equal(shipyard.transform.childCount - 2, guards.transform.GetSiblingIndex());
        Assert.Equal(shipyard.transform.childCount - 1, props.transform.GetSiblingIndex());
        Assert.True(guards.activeInHierarchy);
        Assert.True(props.activeInHierarchy);
        Assert.Equal(guardCount, guards.transform.childCount);
        Assert.Equal(propCount, props.transform.childCount);
        Assert.Equal(0, tw.World.GetSystem<LevelKeep>().KeptCount);
        // the map's ground is solid under the player again
        var p = playercontroller.instance!.transform.position;
        // The ray starts one unit above the player and points down. Its hit must have the kept map
        // as root, so other ground does not pass.
        Assert.True(Physics.Raycast(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(shipyard.transform, hit.transform!.root);
        tw.StepSeconds(3f);
        // Inactive enemies are included in the search, so one that stayed switched off fails the
        // check instead of being missed.
        Assert.All(guards.GetComponentsInChildren<EnemyDamageController>(true), e => Assert.True(e.isActiveAndEnabled));
    }

    [Fact]
    public void Another_scene_drops_the_kept_maps()
    {
        using var tw = Level(3, keep: true);
        tw.StepSeconds(1f);
        // ToList fixes the three maps now; a bare Take would only read the list when the check
        // runs, after the scene has changed.
        var unseen = GameManager.instance!.Maps.Take(3).ToList();
        var guards = GameManager.instance!.ModesEnemySpawnObjects[0];
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        tw.Step(2);
        Assert.All(unseen, m => Assert.True(m.IsDestroyed));
        Assert.True(guards.IsDestroyed);
        Assert.Equal(0, tw.World.GetSystem<LevelKeep>().KeptCount);
    }
}
