using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>The build list: index 0 is the splash, index 1 must be the main menu.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry scenes)
    {
        // the level's sounds take a while to make: start on them while the window opens
        AudioWarmup.Begin();
        scenes.Register(new SceneDefinition(BootScenes.SplashName, BootScenes.BuildSplash));
        scenes.Register(new SceneDefinition(MainMenuScene.Name, MainMenuScene.Build));
        scenes.Register(new SceneDefinition(GameplayScene.Name, GameplayScene.Build, GameplayScene.Alias));
        scenes.Register(new SceneDefinition(LookAroundScene.Name, LookAroundScene.Build));
        scenes.Register(new SceneDefinition(RailRouteScene.Name, RailRouteScene.Build));
        ClassicScenes.Register(scenes);
    }
}
