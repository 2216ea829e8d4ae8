/*
 * Loads the main-menu scene into a test world and gives tests a short way to set and read its
 * panels. The constructor makes the world current, runs the caller's preparation, loads the scene
 * and steps some frames, in that order, so stored keys are in place when the menu starts. ShowOnly
 * and Visible share one set of panel names, and disposing the fixture disposes the world.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The real main-menu scene in a fresh world; <see cref="Prepare"/> writes profile keys before it loads.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestWorld tw;

    public MenuFixture(Action? prepare = null, int frames = 2)
    {
        tw = new TestWorld(scenes: GameScenes.Register);
        tw.World.MakeCurrent();
        prepare?.Invoke();
        Assert.True(tw.World.Scenes.LoadSceneNow(MainMenuScene.Name));
        tw.Step(frames);
    }

    /// <summary>
    /// Looked up on each access, so after a test reloads the scene these return the new
    /// controllers.
    /// </summary>
    public MainMenuController menu => MainMenuController.instance!;
    public ChapterSelectionController modes => ChapterSelectionController.instance!;
    public EpisodeSelectionController levels => EpisodeSelectionController.Instance!;

    /// <summary>The names of the menu panels now visible, in a fixed order.</summary>
    public string Visible()
    {
        var m = menu;
        var names = new List<string>();
        void Add(GameObject? p, string n)
        {
            // A missing panel, or one under an inactive parent, counts as hidden.
            if (p != null && p.activeInHierarchy) names.Add(n);
        }
        Add(m.MainMenuPanel, "main");
        Add(m.ModeSelectionPanel, "mode");
        Add(m.LevelSelectionPanel, "level");
        Add(m.GunsSelectionPanel, "gun");
        Add(m.SettingsPanel, "settings");
        Add(m.ExitPanel, "exit");
        return string.Join(",", names);
    }

    /// <summary>Shows exactly the named panels (and the character as given).</summary>
    public void ShowOnly(string panels, bool character)
    {
        var m = menu;
        // Names are split on commas without trimming, and an empty string hides all six panels.
        var set = new HashSet<string>(panels.Split(',', StringSplitOptions.RemoveEmptyEntries));
        m.MainMenuPanel!.SetActive(set.Contains("main"));
        m.ModeSelectionPanel!.SetActive(set.Contains("mode"));
        m.LevelSelectionPanel!.SetActive(set.Contains("level"));
        m.GunsSelectionPanel!.SetActive(set.Contains("gun"));
        m.SettingsPanel!.SetActive(set.Contains("settings"));
        m.ExitPanel!.SetActive(set.Contains("exit"));
        m.Character!.SetActive(character);
    }

    public void Dispose() => tw.Dispose();
}
