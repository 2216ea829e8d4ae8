using System.Globalization;
using DeadshotOps.Engine;
using DeadshotOps.Game;

namespace DeadshotOps;

// Minimal headless host; the desktop host replaces it.
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 300;
        string? dataDir = null, scene = null;
        int seed = 12345;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames): i++; break;
                case "--data-dir" when i + 1 < args.Length: dataDir = args[++i]; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seed): i++; break;
                default:
                    Console.Error.WriteLine("usage: DeadshotOps [--headless] [--frames N] [--data-dir DIR] [--scene NAME] [--seed N]");
                    return 2;
            }
        }
        using var world = new World(new WorldOptions { DataDirectory = dataDir, Seed = seed });
        GameScenes.Register(world.Scenes);
        var ok = scene == null ? world.Scenes.LoadSceneNow(0) : world.Scenes.LoadSceneNow(scene);
        if (!ok) return 2;
        for (var f = 0; f < frames && !world.QuitRequested; f++) world.Step(1f / 60f);
        return 0;
    }
}
