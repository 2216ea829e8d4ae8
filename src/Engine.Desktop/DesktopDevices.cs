namespace DeadshotOps.Engine.Desktop;

/// <summary>The window's input devices and the sound device, connected to one world as its services.</summary>
public sealed class DesktopDevices : IDisposable
{
    private DesktopDevices(RaylibInputSource input, RaylibAudioOutput audio)
    {
        Input = input;
        Audio = audio;
    }

    public RaylibInputSource Input { get; }
    public RaylibAudioOutput Audio { get; }

    /// <summary>
    /// Wires <paramref name="world"/> to the window (renderer, screen, display settings) and to keyboard, mouse,
    /// gamepad and sound, each once, as the world's services; dispose after the world.
    /// </summary>
    public static DesktopDevices Attach(World world, DesktopHost host)
    {
        host.Attach(world);
        GamepadMappings.Load(world.DataDirectory);
        var input = new RaylibInputSource();
        world.SetService<IInputSource>(input);
        var audio = new RaylibAudioOutput();
        world.SetService<IAudioOutput>(audio);
        // the pump reads the service at the end of each frame
        world.GetSystem<AudioPump>();
        return new DesktopDevices(input, audio);
    }

    public void Dispose() => Audio.Dispose();
}
