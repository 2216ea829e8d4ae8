namespace DeadshotOps.Engine.Desktop;

/// <summary>The window's input devices, the sound device and the UI drawing, connected to one world.</summary>
public sealed class DesktopDevices : IDisposable
{
    private DesktopDevices(RaylibInputSource input, RaylibAudioOutput audio)
    {
        Input = input;
        Audio = audio;
    }

    public RaylibInputSource Input { get; }
    public RaylibAudioOutput Audio { get; }

    /// <summary>Plugs keyboard, mouse, gamepad, sound and the UI drawer into <paramref name="world"/>; dispose after the world.</summary>
    public static DesktopDevices Attach(World world, DesktopHost host)
    {
        GamepadMappings.Load(world.DataDirectory);
        var input = new RaylibInputSource();
        world.SetService<IInputSource>(input);
        world.GetSystem<InputSystem>().Source = input;
        var audio = new RaylibAudioOutput();
        world.SetService<IAudioOutput>(audio);
        world.GetSystem<AudioPump>().output = audio;
        host.Renderer.Overlay = new UiDrawer(host.Fonts, host.Renderer.Resources);
        return new DesktopDevices(input, audio);
    }

    /// <summary>Only the UI drawer: for runs that play with neither sound nor a person's devices (benchmarks).</summary>
    public static void AttachUi(DesktopHost host) => host.Renderer.Overlay = new UiDrawer(host.Fonts, host.Renderer.Resources);

    public void Dispose() => Audio.Dispose();
}
