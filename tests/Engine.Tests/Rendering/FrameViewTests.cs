/*
 * Checks that the view holds a snapshot taken by Begin and does not change until the next Begin,
 * whatever happens to cameras or renderers in between. The tests build objects in a TestWorld,
 * call Begin, and compare the view's cameras, batches and static scenery with what was built. The
 * GUI pass is separate: RunOnGui runs the OnGUI methods and returns the commands they issued, with
 * no Begin needed.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>The read-only frame a backend draws from: what it shows, and when it is taken.</summary>
public sealed class FrameViewTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Looked up again on each use; the tests rely on Of returning the same instance for the same
    /// world, which the first test asserts.
    /// </summary>
    private FrameView View => FrameView.Of(tw.World);

    private Camera MakeCamera(string name, float depth) => tw.Build(() =>
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    });

    /// <summary>
    /// The isStatic flag decides where the renderer shows up: in StaticScenery when true, in
    /// Batches when false.
    /// </summary>
    private MeshRenderer MakeRenderer(Material mat, Vector3 pos, bool isStatic) => tw.Build(() =>
    {
        var go = new GameObject("r");
        go.transform.position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = mat;
        r.isStatic = isStatic;
        return r;
    });

    [Fact]
    public void Each_world_has_one_view_and_it_shows_the_cameras_by_depth_as_of_its_last_begin()
    {
        Assert.Same(View, FrameView.Of(tw.World));
        // Created first but with the greater depth, so a list in creation order would fail the
        // check below.
        var weapon = MakeCamera("weapon", 1f);
        var main = MakeCamera("main", 0f);
        Assert.Empty(View.Cameras); // not taken yet

        View.Begin();
        Assert.Equal([main, weapon], View.Cameras);

        // The snapshot still holds both cameras after this; the disabled one drops out at the next
        // Begin.
        weapon.enabled = false;
        Assert.Equal(2, View.Cameras.Count);
        View.Begin();
        Assert.Equal([main], View.Cameras);
    }

    [Fact]
    public void Batches_scenery_and_its_version_follow_the_renderers()
    {
        var crate = new Material("crate");
        var ground = new Material("ground");
        MakeRenderer(crate, Vector3.Zero, isStatic: false);
        var floor = MakeRenderer(ground, Vector3.Zero, isStatic: true);
        View.Begin();
        Assert.Single(View.Batches);
        Assert.Same(crate, View.Batches[0].material);
        Assert.Single(View.StaticScenery);
        Assert.Same(ground, View.StaticScenery[0].material);
        var version = View.StaticVersion;

        View.Begin();
        Assert.Equal(version, View.StaticVersion); // nothing changed: the backend keeps its uploads

        // Removing the one static renderer must also change the version, or a backend that
        // compares versions would keep drawing the old floor.
        floor.gameObject.SetActive(false);
        View.Begin();
        Assert.Empty(View.StaticScenery);
        Assert.NotEqual(version, View.StaticVersion);
    }

    [Fact]
    public void The_immediate_mode_pass_runs_through_the_view_and_the_screen_is_the_platforms()
    {
        tw.Build(() => new GameObject("hud").AddComponent<Label>());
        tw.Step(); // headless, nothing records what the step's own OnGUI pass drew
        // The Label below issues one GUI call per pass, so a single command also shows that
        // nothing from the earlier step leaked in.
        var cmds = View.RunOnGui();
        Assert.Single(cmds);
        Assert.Equal("AMMO 20", cmds[0].text);
        Assert.Equal((tw.World.Platform.ScreenWidth, tw.World.Platform.ScreenHeight), (View.ScreenWidth, View.ScreenHeight));
        Assert.Null(View.BuildUi()); // no canvas was ever made: no UI system either
    }

    private sealed class Label : Behaviour
    {
        protected internal override void OnGUI() => GUI.Label(new Rect(10, 10, 200, 30), "AMMO 20");
    }
}
