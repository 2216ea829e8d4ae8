/*
 * Checks the registry that sorts renderers for drawing: moving ones into batches by mesh and
 * material, static ones into merged groups. Renderers are built with Make, and the tests change
 * their properties afterwards to see whether the registry keeps up. The rest covers render
 * settings across scene loads, the choice of the sun, and GUI recording, where commands are kept
 * only between BeginGuiRecording and EndGuiRecording. R reads RenderRegistry.Current on each use.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class RegistryTests : IDisposable
{
    /// <summary>
    /// Two empty scenes, so that the render settings test has one to leave and one to enter.
    /// </summary>
    private readonly TestWorld tw = new(scenes: s =>
    {
        s.Register(new SceneDefinition("A", _ => { }));
        s.Register(new SceneDefinition("B", _ => { }));
    });

    public void Dispose() => tw.Dispose();

    private static RenderRegistry R => RenderRegistry.Current;

    /// <summary>
    /// Mesh, material and the static flag are assigned after the component is added, so the
    /// registry has to follow these changes even in the simplest test.
    /// </summary>
    private MeshRenderer Make(Mesh mesh, Material mat, Vector3 pos, bool isStatic = false, int layer = 0) =>
        tw.Build(() =>
        {
            var go = new GameObject("r") { layer = layer };
            go.transform.position = pos;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = mat;
            r.isStatic = isStatic;
            return r;
        });

    [Fact]
    public void Same_mesh_and_material_share_one_batch_and_changes_move_renderers()
    {
        var wood = new Material("wood");
        var metal = new Material("metal");
        var a = Make(Mesh.Cube, wood, Vector3.Zero);
        var b = Make(Mesh.Cube, wood, Vector3.One);
        var c = Make(Mesh.Sphere, wood, Vector3.One);
        // The two wooden cubes share a batch; the sphere needs its own, although its material is
        // the same.
        Assert.Equal(2, R.Batches.Count);
        Assert.Equal(2, R.Batches[0].Count);

        b.material = metal;
        Assert.Equal(1, R.Batches[0].Count);
        Assert.Same(a, R.Batches[0][0]);
        // The metal cube matches neither existing batch, so it opens a third.
        Assert.Equal(3, R.Batches.Count);

        a.gameObject.SetActive(false);
        c.enabled = false;
        // Deactivating the object and disabling the component both remove a renderer. The emptied
        // batches keep their places in the list, so a returns to index 0 below.
        Assert.Equal(0, R.Batches[0].Count + R.Batches[1].Count);
        a.gameObject.SetActive(true);
        Assert.Same(a, R.Batches[0][0]);
    }

    [Fact]
    public void A_renderer_without_mesh_or_material_waits_until_it_has_both()
    {
        // The null material leaves the renderer counted as incomplete and out of the batches until
        // one is assigned.
        var r = Make(Mesh.Cube, null!, Vector3.Zero);
        Assert.Equal(1, R.IncompleteRendererCount);
        Assert.Empty(R.Batches);
        r.material = new Material("late");
        Assert.Equal(0, R.IncompleteRendererCount);
        Assert.Single(R.Batches);
    }

    [Fact]
    public void Static_geometry_merges_per_material_and_layer_and_rebuilds_when_it_changes()
    {
        var floor = new Material("floor");
        var wall = new Material("wall");
        for (var i = 0; i < 20; i++) Make(Mesh.Cube, floor, new Vector3(i, 0, 0), isStatic: true);
        for (var i = 0; i < 5; i++) Make(Mesh.Cube, wall, new Vector3(i, 2, 0), isStatic: true);
        var weaponLayerPart = Make(Mesh.Cube, wall, new Vector3(0, 4, 0), isStatic: true, layer: 12);
        var far = Make(Mesh.Cube, wall, new Vector3(500, 0, 0), isStatic: true);

        var groups = R.GetStaticGroups();
        Assert.Equal(4, groups.Count); // floor; wall; wall on layer 12; wall in a distant cell
        // Merging keeps each cube's 24 vertices: 20 floor cubes give 480 and the five nearby wall
        // cubes 120.
        Assert.Equal(20 * 24, groups[0].mesh.vertexCount);
        Assert.Equal(5 * 24, groups[1].mesh.vertexCount);
        Assert.Empty(R.Batches); // nothing static is drawn one by one
        var version = R.staticVersion;
        // With nothing changed, the same list and version come back, so asking again does not
        // rebuild.
        Assert.Same(groups, R.GetStaticGroups());
        Assert.Equal(version, R.staticVersion);

        // Each change empties a group that held one renderer, so two of four remain. The part that
        // is no longer static moves to an ordinary batch, while the deactivated one is not drawn
        // at all.
        far.gameObject.SetActive(false);
        weaponLayerPart.isStatic = false;
        Assert.Equal(2, R.GetStaticGroups().Count);
        Assert.True(R.staticVersion > version);
        Assert.Single(R.Batches);
    }

    [Fact]
    public void Merged_pieces_stay_within_sixteen_bit_indices()
    {
        var ground = new Material("ground");
        var dense = MeshBuilder.Sphere("dense", 1f, 60, 60); // 3721 vertices
        // Forty spheres of 3721 vertices make 148,840, while a sixteen-bit index reaches at most
        // 65,536 vertices, so at least three pieces are needed.
        for (var i = 0; i < 40; i++) Make(dense, ground, new Vector3(i * 0.1f, 0, 0), isStatic: true);
        var groups = R.GetStaticGroups();
        Assert.True(groups.Count >= 3);
        var total = 0;
        foreach (var g in groups)
        {
            Assert.True(g.mesh.vertexCount <= RenderRegistry.MaxMergedVertices);
            total += g.mesh.vertexCount;
        }
        // The total shows that splitting neither dropped nor repeated a sphere.
        Assert.Equal(40 * dense.vertexCount, total);
    }

    [Fact]
    public void Render_settings_return_to_defaults_when_a_scene_loads()
    {
        // A scene is loaded first so that the changed settings belong to it, and loading B is what
        // has to reset them.
        tw.World.Scenes.LoadSceneNow("A");
        var sky = new SkyMaterial("dusk", Color.red, Color.yellow, Color.black);
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.05f;
        RenderSettings.skybox = sky;
        R.settings.GetSky(out var top, out _, out _);
        Assert.Equal(Color.red, top);

        tw.World.Scenes.LoadSceneNow("B");
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);
        // Compared with a fresh state object, so the test stays valid if the default density
        // changes.
        Assert.Equal(new RenderSettingsState().fogDensity, RenderSettings.fogDensity);
        // NaN is stored as 0 and is not passed on to the fog maths.
        RenderSettings.fogDensity = float.NaN;
        Assert.Equal(0f, RenderSettings.fogDensity);
    }

    [Fact]
    public void Sun_is_the_first_enabled_directional_light()
    {
        Assert.Null(R.sun);
        // Made before the sun, yet skipped because it is a point light. The sun gets no explicit
        // type, so a new light counts as directional, and disabling it does not make the lamp take
        // over.
        var lamp = tw.Build(() => new GameObject("lamp").AddComponent<Light>());
        lamp.type = LightType.Point;
        var sun = tw.Build(() => new GameObject("sun").AddComponent<Light>());
        Assert.Same(sun, R.sun);
        sun.enabled = false;
        Assert.Null(R.sun);
    }

    /// <summary>
    /// Issues three GUI calls per pass, so a recording of one pass holds three commands, in call
    /// order.
    /// </summary>
    private sealed class Hud : Behaviour
    {
        protected internal override void OnGUI()
        {
            GUI.color = Color.red;
            GUI.Label(new Rect(10, 10, 200, 30), "AMMO 20");
            GUI.Box(new Rect(0, 0, 50, 50));
            GUI.DrawTexture(new Rect(5, 5, 8, 8), null);
        }
    }

    [Fact]
    public void Gui_calls_are_recorded_only_while_the_backend_asks()
    {
        tw.Build(() => new GameObject("hud").AddComponent<Hud>());
        tw.Step(2); // headless: the null renderer runs OnGUI with nothing recording

        // The order matters: open the recording, run OnGUI, then close it to receive the commands.
        R.BeginGuiRecording();
        tw.World.RunOnGUI();
        var cmds = R.EndGuiRecording();
        Assert.Equal(3, cmds.Count);
        Assert.Equal(GuiCommandKind.Label, cmds[0].kind);
        Assert.Equal("AMMO 20", cmds[0].text);
        Assert.Equal(Color.red, cmds[0].color);
        Assert.Equal(GuiCommandKind.Rectangle, cmds[2].kind); // a missing texture draws a plain rectangle

        // An ordinary step runs OnGUI with no recording open, so the next recording, closed at
        // once, must come back empty.
        tw.Step();
        R.BeginGuiRecording();
        Assert.Empty(R.EndGuiRecording());
    }
}
