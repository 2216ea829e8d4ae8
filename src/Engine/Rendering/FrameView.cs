namespace DeadshotOps.Engine;

/// <summary>
/// What a backend draws in one frame, read-only: the enabled cameras in draw order, the sun and the scene's render
/// settings, the instanced batches, the merged static scenery, the particles, lines and trails, the UI's draw list
/// and the immediate-mode pass. The backend takes the world's view with <see cref="Of"/> and calls
/// <see cref="Begin"/> once at the start of each frame it draws; it keeps whatever it needs on its own side (GPU
/// copies keyed by these objects), so the engine holds nothing of the backend's.
/// </summary>
public sealed class FrameView
{
    private readonly World world;
    private readonly RenderRegistry registry;
    private readonly List<Camera> cameras = new();
    private IReadOnlyList<StaticGroup> statics = Array.Empty<StaticGroup>();

    internal FrameView(World world, RenderRegistry registry)
    {
        this.world = world;
        this.registry = registry;
    }

    /// <summary>The view of <paramref name="world"/>'s frame (one per world).</summary>
    public static FrameView Of(World world) => world.GetSystem<RenderRegistry>().View;

    /// <summary>Takes the frame's camera order and brings the merged scenery up to date.</summary>
    public void Begin()
    {
        registry.GetCamerasByDepth(cameras);
        statics = registry.GetStaticGroups();
    }

    /// <summary>Enabled cameras ordered by depth (ties by creation), as of <see cref="Begin"/>.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The light the lit shader uses: the first enabled directional light, or null.</summary>
    public Light? Sun => registry.sun;

    /// <summary>Ambient light, fog and sky of the scene.</summary>
    public RenderSettingsState Settings => registry.settings;

    public IReadOnlyList<RenderBatch> Batches => registry.Batches;

    /// <summary>The merged static geometry, as of <see cref="Begin"/>.</summary>
    public IReadOnlyList<StaticGroup> StaticScenery => statics;

    /// <summary>Moves on each time the merged scenery is rebuilt: the meshes of the last version are gone for good.</summary>
    public int StaticVersion => registry.staticVersion;

    public IReadOnlyList<ParticleSystem> ParticleSystems => registry.ParticleSystems;
    public IReadOnlyList<LineRenderer> Lines => registry.Lines;
    public IReadOnlyList<TrailRenderer> Trails => registry.Trails;

    public int ScreenWidth => world.Platform.ScreenWidth;
    public int ScreenHeight => world.Platform.ScreenHeight;

    /// <summary>The UI's shown widgets, laid out and listed back to front, or null when the world has no UI.</summary>
    public UIDrawList? BuildUi() => world.FindSystem<UISystem>()?.BuildDrawList();

    /// <summary>A texture by the name a UI image gives it, or null.</summary>
    public Texture2D? FindTexture(string? name) => registry.FindTexture(name);

    /// <summary>Runs the world's OnGUI pass and returns what it drew, to be drawn over everything else.</summary>
    public IReadOnlyList<GuiCommand> RunOnGui()
    {
        registry.BeginGuiRecording();
        IReadOnlyList<GuiCommand> commands;
        try { world.RunOnGUI(); }
        finally { commands = registry.EndGuiRecording(); }
        return commands;
    }
}
