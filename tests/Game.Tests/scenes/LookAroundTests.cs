/*
 * Loads the look-around scene into a fresh world for each test, since xUnit builds a new instance
 * per test and disposes it afterwards. One test reads the render registry and settings, and the
 * others send scripted pointer input to the panel and check what changed in the scene.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The renderer's test room, headless: its drawing set-up and its mouse-driven panel.</summary>
public sealed class LookAroundTests : IDisposable
{
    private readonly TestWorld tw = new(scenes: GameScenes.Register);

    public LookAroundTests()
    {
        Assert.True(tw.World.Scenes.LoadSceneNow(LookAroundScene.Name));
        tw.Step(2);
    }

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Gives the screen point at which a click hits the object; a wrong path fails here with a null
    /// reference.
    /// </summary>
    private static Vector2 Centre(string path)
    {
        var r = GameObject.Find(path)!.GetComponent<RectTransform>()!.screenRect;
        return r.center;
    }

    [Fact]
    public void Repeated_props_batch_into_a_few_instanced_draws_and_the_room_merges()
    {
        var reg = RenderRegistry.Current;
        Assert.True(reg.StaticRendererCount >= 10);
        Assert.InRange(reg.GetStaticGroups().Count, 1, 12);
        // Adds up the instances of all batches: at least 300 props must fit into no more than 8
        // batches.
        var props = 0;
        foreach (var b in reg.Batches) props += b.Count;
        Assert.True(props >= 300);
        Assert.InRange(reg.Batches.Count, 3, 8); // crates, barrels, rocks, spinner, glass, gun
        Assert.Equal("Main Camera", Camera.main!.name);
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(RenderSettings.skybox);
    }

    [Fact]
    public void The_button_counts_clicks_and_speeds_up_the_spinner()
    {
        var spin = tw.World.FindObjectOfType<LookAroundScene.Spin>()!;
        var before = spin.degreesPerSecond;
        tw.Input.Scripted.Click(Centre("Canvas/Panel/SpinButton"));
        tw.Step(3);
        Assert.Equal("Clicks: 1", GameObject.Find("Canvas/Panel/Clicks")!.GetComponent<Text>()!.text);
        Assert.True(spin.degreesPerSecond.Y > before.Y);
    }

    [Fact]
    public void The_slider_sets_the_fog_and_the_toggle_stops_the_smoke()
    {
        var track = GameObject.Find("Canvas/Panel/FogSlider")!.GetComponent<RectTransform>()!.screenRect;
        // Presses two pixels inside the right end, so the pointer still hits the track while
        // asking for nearly the full value.
        tw.Input.Scripted.PointerDown(new Vector2(track.xMax - 2f, track.center.Y));
        tw.Step(2);
        tw.Input.Scripted.PointerUp();
        tw.Step(2);
        Assert.True(RenderSettings.fogDensity > 0.045f, "fog " + RenderSettings.fogDensity);

        var smoke = GameObject.Find("Smoke")!.GetComponent<ParticleSystem>()!;
        // Checked before the click, because smoke that never played would also pass the last
        // assertion.
        Assert.True(smoke.isPlaying);
        tw.Input.Scripted.Click(Centre("Canvas/Panel/SmokeToggle"));
        tw.Step(3);
        Assert.False(smoke.isPlaying);
    }
}
