/*
 * Plays the opening of a level frame by frame and checks what set-up and the spawner leave behind.
 * A test creates a TestWorld, stores any extra preference, lets LevelRig.Build write mode and
 * level to Prefs and wire the objects, then steps once so that first-frame set-up has run before
 * anything is read. Preferences go in before that step because set-up takes its choices from them.
 * Waves need about two more seconds of game time, hence the steps of 2.1 seconds. The spawn-band
 * test leaves the controller out and drives SpawnPointsGetter alone.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class LevelSetupTests
{
    /// <summary>
    /// Seven and eight sit on either side of the threshold: a budget of 7 still gives waves of
    /// three, 8 gives four. The rows 3 and 40 show that the size does not shrink or grow further
    /// out.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(3, 3)]
    [InlineData(40, 4)]
    public void Wave_size_is_four_only_above_seven_kills(int enemies, int wave)
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, enemies: enemies);
        tw.Step();
        Assert.Equal(wave, rig.gm.enemyWaveLength);
    }

    /// <summary>
    /// Ten kills are above seven, so the first wave is four strong. Nothing may exist 1.9 seconds
    /// after the first frame, and at 2.1 seconds the whole wave must be there.
    /// </summary>
    [Fact]
    public void First_wave_comes_two_seconds_after_the_first_frame()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, enemies: 10);
        tw.Step();
        tw.StepSeconds(1.9f);
        Assert.Empty(rig.spawned);
        tw.StepSeconds(0.2f);
        Assert.Equal(4, rig.spawned.Count);
        Assert.Equal(4, rig.gm.enemiesSpawned);
    }

    /// <summary>
    /// The last wave is cut to what the budget still holds: 5 - 3 = 2, not another three.
    /// </summary>
    [Fact]
    public void A_budget_of_five_in_waves_of_three_spawns_three_then_two()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, enemies: 5);
        tw.Step();
        tw.StepSeconds(2.1f);
        Assert.Equal(3, rig.spawned.Count);
        // KillOne takes the earliest enemy still alive, so three calls clear exactly the first
        // wave, and the next one follows within 2.1 seconds.
        for (var i = 0; i < 3; i++) rig.KillOne();
        tw.StepSeconds(2.1f);
        Assert.Equal(5, rig.spawned.Count);
        Assert.Equal(5, rig.gm.enemiesSpawned);
        rig.KillOne();
        rig.KillOne();
        Assert.True(rig.gm.levelDone);
        // Three seconds is longer than the wave delay, so a wave wrongly started after the level
        // was done would show up here.
        tw.StepSeconds(3f);
        Assert.Equal(5, rig.spawned.Count);
    }

    /// <summary>
    /// The rig gives the Terrorist template a yaw of 90 degrees and the Zombie template 180. Each
    /// spawned enemy must carry the other's yaw, so swapping the two rotations in either place
    /// breaks this test.
    /// </summary>
    [Fact]
    public void Soldiers_spawn_in_the_first_mode_and_zombies_elsewhere_turned_as_the_other_template()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, mode: 0);
        tw.Step();
        tw.StepSeconds(2.1f);
        Assert.All(rig.spawned, e => Assert.Equal("Terrorist", e.name));
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means equal facing.
        Assert.True(MathF.Abs(Quaternion.Dot(Mathf.Euler(0f, 180f, 0f), rig.spawned[0].transform.rotation)) > 0.999f);

        using var tw2 = new TestWorld();
        var rig2 = LevelRig.Build(tw2, mode: 2);
        tw2.Step();
        tw2.StepSeconds(2.1f);
        Assert.All(rig2.spawned, e => Assert.Equal("Zombie", e.name));
        Assert.True(MathF.Abs(Quaternion.Dot(Mathf.Euler(0f, 90f, 0f), rig2.spawned[0].transform.rotation)) > 0.999f);
    }

    /// <summary>
    /// Both limits are exclusive: 19.5 and 60 are refused while 19.51 and 59.99 are taken.
    /// </summary>
    [Theory]
    [InlineData(19.5f, false)]
    [InlineData(19.51f, true)]
    [InlineData(59.99f, true)]
    [InlineData(60f, false)]
    [InlineData(5f, false)]
    [InlineData(80f, false)]
    public void Spawn_points_are_taken_only_strictly_inside_the_band(float distance, bool taken)
    {
        using var tw = new TestWorld();
        var getter = tw.Build(() =>
        {
            var player = new GameObject("Player");
            // Standing away from the origin keeps a point's distance from the player different
            // from its distance from the world's centre.
            player.transform.position = new Vector3(3f, 0f, 4f);
            var root = new GameObject("Points");
            var g = root.AddComponent<SpawnPointsGetter>();
            var p = new GameObject("P", root.transform);
            p.transform.position = new Vector3(3f, 0f, 4f + distance);
            g.playerTransform = player.transform;
            return g;
        });
        // no level controller: the getter measures from its own player reference
        var player = getter.playerTransform!;
        tw.Step();
        // Set again after the step, so the measurement uses this player whatever the first frame
        // left in the field.
        getter.playerTransform = player;
        var points = getter.GetPoints(2, GameManager.SpawnMinDistance, GameManager.SpawnMaxDistance);
        // The array has the requested length even when fewer points qualify; unused slots hold
        // Vector3.Zero, so callers cannot tell the number found from Length.
        Assert.Equal(2, points.Length);
        Assert.Equal(taken ? new Vector3(3f, 0f, 4f + distance) : Vector3.Zero, points[0]);
        Assert.Equal(Vector3.Zero, points[1]);
    }

    /// <summary>
    /// The points are listed out of order to prove the sorting. Asking for three of 25, 30, 40 and
    /// 50 leaves out the farthest; after the walk the distances are 5, 10, 20 and 30, so two
    /// qualify and the third slot is zero.
    /// </summary>
    [Fact]
    public void Points_are_recorded_nearest_first_and_filtered_by_the_players_position_now()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, mode: 3, spawnDistances: new[] { 50f, 25f, 40f, 30f });
        tw.Step();
        var distances = rig.spawns.PointsData.ConvertAll(p => p.distance);
        Assert.Equal(distances.OrderBy(d => d), distances);
        var from = rig.player.position;
        var pts = rig.spawns.GetPoints(3, 19.5f, 60f);
        Assert.Equal(new[] { 25f, 30f, 40f }, pts.Select(p => MathF.Round(Vector3.Distance(from, p))));
        // the player walks 20 units towards the points: the two nearest now fall inside 19.5
        rig.player.position += new Vector3(0f, 0f, 20f);
        var now = rig.player.position;
        var after = rig.spawns.GetPoints(3, 19.5f, 60f);
        Assert.Equal(new[] { 20f, 30f }, after.Take(2).Select(p => MathF.Round(Vector3.Distance(now, p))));
        Assert.Equal(Vector3.Zero, after[2]);
    }

    /// <summary>
    /// Each start object has six children, and the candidates stop at the fifth, so a pick that
    /// reached the sixth would fail.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(0, 4)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    public void Modes_zero_to_two_start_at_one_of_the_first_five_children(int mode, int seed)
    {
        using var tw = new TestWorld(seed);
        var rig = LevelRig.Build(tw, mode: mode);
        tw.Step();
        var candidates = Enumerable.Range(0, 5).Select(c => rig.starts[mode].transform.GetChild(c).position).ToList();
        Assert.Contains(rig.player.position, candidates);
        Assert.True(rig.player.gameObject.activeSelf);
        Assert.True(rig.gm.Maps[mode].activeSelf);
        Assert.True(rig.gm.ModesEnemySpawnObjects[mode].activeSelf);
        Assert.Equal(rig.gm.SkyBoxes[mode], RenderSettings.skybox);
        Assert.Equal(1, rig.gm.Maps.Count(m => m.activeSelf));
    }

    /// <summary>
    /// The set drops repeats, so exactly 5 catches both a start point that is never picked and a
    /// sixth child slipping in. Fixed seeds keep the outcome repeatable.
    /// </summary>
    [Fact]
    public void Every_one_of_the_five_start_points_is_used_across_seeds()
    {
        var used = new HashSet<Vector3>();
        for (var seed = 1; seed <= 40; seed++)
        {
            using var tw = new TestWorld(seed);
            var rig = LevelRig.Build(tw, mode: 1);
            tw.Step();
            used.Add(rig.player.position);
        }
        Assert.Equal(5, used.Count);
    }

    [Fact]
    public void Mode_three_starts_at_its_own_start_point()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, mode: 3);
        tw.Step();
        Assert.Equal(rig.modeThreeStart.transform.position, rig.player.position);
        Assert.True(MathF.Abs(Quaternion.Dot(rig.modeThreeStart.transform.rotation, rig.player.rotation)) > 0.999f);
        Assert.Equal("BLACK OPS", rig.gm.modeTxt!.text);
    }

    /// <summary>
    /// The stored level counts from zero, so 4 is shown as "5", and the counters are padded to two
    /// digits, as in "00/05". The grenade key is zeroed first to prove that set-up raises it to 1.
    /// </summary>
    [Fact]
    public void Set_up_fills_labels_and_the_level_keys()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.Gernade, 0);
        var rig = LevelRig.Build(tw, mode: 1, level: 4, enemies: 12, headShots: 5);
        tw.Step();
        Assert.Equal("TERRORIST BASE", rig.gm.modeTxt!.text);
        Assert.Equal("5", rig.gm.lvlTxt!.text);
        Assert.Equal("5", rig.gm.LevelNumber[0].text);
        Assert.Equal("00/12", rig.bodyCount.text);
        Assert.Equal("00/05", rig.headCount.text);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Gernade));
        Assert.Same(rig.gm, GameManager.instance);
        Assert.Equal(4, rig.gm.levelNo);
        Assert.True(rig.music.isPlaying);
        Assert.True(tw.Logged("Level No PLayer Pref:4"));
        Assert.True(tw.Logged("Map Selected:Map1"));
    }

    [Fact]
    public void Music_stays_off_when_the_profile_says_so()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.Music, 0);
        var rig = LevelRig.Build(tw);
        tw.Step();
        Assert.False(rig.music.isPlaying);
    }

    /// <summary>
    /// A missing key becomes 1, and a stored value survives only as 0 or 1: 7 is rewritten to 0,
    /// not treated as on.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 7, 0)]
    public void Auto_shoot_is_rewritten_at_level_start(bool present, int stored, int expected)
    {
        using var tw = new TestWorld();
        if (present) Prefs.SetInt(PrefKeys.AutoShoot, stored);
        LevelRig.Build(tw);
        tw.Step();
        Assert.True(Prefs.HasKey(PrefKeys.AutoShoot));
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.AutoShoot));
    }

    /// <summary>
    /// An out-of-range mode, 9 or -2, falls back to 0, whereas a level is clamped to the nearest
    /// end: 45 becomes 29 with thirty levels, and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 0, 3)]
    [InlineData(-2, 3, 0, 3)]
    [InlineData(1, 45, 1, 29)]
    [InlineData(2, -3, 2, 0)]
    public void A_corrupted_profile_plays_a_safe_level_with_a_warning(int storedMode, int storedLevel, int mode, int level)
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, mode: storedMode, level: storedLevel);
        tw.Step();
        tw.StepSeconds(2.1f);
        Assert.Equal(mode, rig.gm.modePlayed);
        Assert.Equal(level, rig.gm.levelNo);
        Assert.True(rig.gm.Maps[mode].activeSelf);
        Assert.NotEmpty(rig.spawned);
        Assert.Contains(tw.Log, l => l.Level == LogLevel.Warning && (l.Text.Contains("Stored mode") || l.Text.Contains("Stored level")));
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Game_time_since_the_first_frame_stops_while_paused()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw);
        tw.Step();
        tw.StepSeconds(1f);
        var before = rig.gm.gameplayTime;
        rig.gm.BtnAction("pause");
        tw.StepSeconds(5f);
        Assert.Equal(before, rig.gm.gameplayTime);
        rig.gm.BtnAction("resume");
        tw.StepSeconds(1f);
        // The five paused seconds must add nothing; the small margin allows for whole frames not
        // summing to exactly one second.
        Assert.InRange(rig.gm.gameplayTime, before + 0.99f, before + 1.05f);
    }
}
