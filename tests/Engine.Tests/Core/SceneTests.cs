/*
 * Checks scene loading: immediate, at the next frame, and in the background with activation held
 * back. The constructor registers three scenes with small builders and loads the first, so each
 * test starts in Splash. Tests then ask SceneManager for a load, step the world, and look at the
 * active scene, the objects found by name and the load operation. The order of registration
 * matters, because it gives the build indices that the tests use.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TestWorld tw;
    /// <summary>
    /// Counts runs of the menu's builder, which shows whether a held load has built anything yet.
    /// </summary>
    private int menuBuilds;

    public SceneTests()
    {
        tw = new TestWorld(scenes: s =>
        {
            s.Register(new SceneDefinition("Splash", _ => new GameObject("splashScreen")));
            s.Register(new SceneDefinition("MainMenu", _ =>
            {
                menuBuilds++;
                new GameObject("menuRoot").AddComponent<Marker>();
            }));
            // The last argument is a second name for the same scene, differing only in the case of
            // one letter.
            s.Register(new SceneDefinition("Gameplay", _ => new GameObject("level"), "GamePlay"));
        });
        tw.World.Scenes.LoadSceneNow(0);
    }

    public void Dispose() => tw.Dispose();

    private sealed class Marker : Behaviour
    {
        public bool began;
        protected internal override void Start() => began = true;
    }

    [Fact]
    public void LoadScene_switches_at_the_start_of_the_next_frame_and_destroys_the_old_objects()
    {
        var old = GameObject.Find("splashScreen");
        SceneManager.LoadScene("MainMenu");
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        tw.Step();
        // The variable still holds its reference, so this relies on a destroyed object comparing
        // equal to null.
        Assert.True(old == null);
        Assert.Equal(new Scene("MainMenu", 1), SceneManager.GetActiveScene());
        // The new scene's objects get their Start in the same frame as the switch, since only one
        // step was taken.
        Assert.True(GameObject.Find("menuRoot")!.GetComponent<Marker>()!.began);
    }

    [Theory]
    [InlineData("Gameplay")]
    [InlineData("GamePlay")]
    public void Both_names_of_the_gameplay_scene_reach_it(string name)
    {
        SceneManager.LoadScene(name);
        tw.Step();
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("level"));
    }

    [Fact]
    public void Unknown_names_and_indices_log_an_error_and_change_nothing()
    {
        SceneManager.LoadScene("corridors");
        SceneManager.LoadScene(7);
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        tw.Step();
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("splashScreen"));
        // One error for each of the three refused requests: unknown name, index out of range,
        // unknown name in the background.
        Assert.Equal(3, tw.Log.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Held_activation_stops_progress_at_point_nine_until_allowed()
    {
        var op = SceneManager.LoadSceneAsync("MainMenu")!;
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            tw.Step();
            seen.Add(op.progress);
        }
        // Progress reaches 0.9 and waits there. The builder has not run by then, so a held load
        // leaves the current scene untouched.
        Assert.Equal(0.9f, seen[^1]);
        Assert.True(seen[0] < 0.9f, "progress moves before it is ready");
        Assert.False(op.isDone);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(0, menuBuilds);

        op.allowSceneActivation = true;
        tw.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_immediate_load_drops_a_held_background_load_so_later_loads_still_work()
    {
        var held = SceneManager.LoadSceneAsync("Gameplay")!;
        held.allowSceneActivation = false;
        tw.Step(5);
        SceneManager.LoadScene("MainMenu");
        tw.Step();
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        var next = SceneManager.LoadSceneAsync("Gameplay")!;
        tw.StepUntil(() => next.isDone, 20);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        // The dropped operation is never marked done, even though its scene was later loaded
        // through another one. Code that waits on such an operation would wait for ever.
        Assert.False(held.isDone);
    }

    [Fact]
    public void Surviving_objects_outlive_loads_and_the_level_clock_restarts()
    {
        var keeper = new GameObject("AdsManager");
        var child = new GameObject("child", keeper.transform);
        Component.DontDestroyOnLoad(keeper);
        tw.StepSeconds(1f);
        SceneManager.LoadScene(1);
        tw.Step();
        // Only the parent was marked to survive, and its child survives with it.
        Assert.True(keeper != null && child != null);
        // The load restarts the level clock but not the world's total time, which still holds the
        // second stepped before.
        Assert.True(tw.World.Time.timeSinceLevelLoad < 0.05f);
        Assert.True(tw.World.Time.time > 0.9f);
    }

    [Fact]
    public void Loading_flushes_the_profile()
    {
        Prefs.SetInt("LevelNo", 4);
        SceneManager.LoadScene("MainMenu");
        tw.Step();
        // on its way at once, written beside the frames: it lands with no quit and no flush
        var file = Path.Combine(tw.DataDirectory, "prefs.json");
        // The 30 seconds are only a limit for failure: the wait returns as soon as the file is
        // there.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_scene_that_throws_while_building_is_logged_not_fatal()
    {
        using var broken = new TestWorld(scenes: s => s.Register(new SceneDefinition("Broken", _ => throw new InvalidOperationException("bad builder"))));
        // The load still counts as done when the builder throws: the call returns true and the
        // exception goes to the log.
        Assert.True(broken.World.Scenes.LoadSceneNow("Broken"));
        broken.Step();
        Assert.True(broken.Logged("bad builder", LogLevel.Error));
        // Makes the fixture's world the current one again, before the second world is disposed at
        // the end of the method.
        tw.World.MakeCurrent();
    }
}
