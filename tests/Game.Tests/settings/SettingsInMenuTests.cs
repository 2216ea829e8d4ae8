/*
 * Loads the main menu with the settings installed and checks that its video and controls pages
 * hold the setting rows, then opens the controls page and checks the binding rows. The pages are
 * searched with inactive objects included, because they are looked up before the menu shows them.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class SettingsInMenuTests
{
    [Fact]
    public void The_menus_video_and_controls_pages_carry_the_settings_and_show_the_bindings_when_opened()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        GameSettings.Install(tw.World);
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        tw.Step(2);
        var menu = tw.World.FindObjectOfType<MainMenuController>(true)!;
        var video = menu.VideoSettingsPage!.GetComponentInChildren<SettingsPageView>(true)!;
        var controls = menu.ControlsSettingsPage!.GetComponentInChildren<SettingsPageView>(true)!;
        Assert.Contains(video.rows, r => r.setting.Key == "Display.Fov");
        Assert.Contains(controls.rows, r => r.setting.Key == "Input.AimAssist.Gamepad");

        // The parent panel has to be active too, or the page stays inactive in the hierarchy and
        // the step would not fill its binding rows.
        menu.SettingsPanel!.SetActive(true);
        menu.ControlsSettingsPage.SetActive(true);
        tw.Step();
        Assert.Equal(ControlBindings.Actions.Count, controls.bindingRows.Count);
        Assert.All(controls.bindingRows, r => Assert.False(string.IsNullOrEmpty(r.key.text)));
        Assert.Contains(controls.bindingRows, r => r.key.text == "SPACE" && r.pad.text == "A");
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }
}
