/*
 * Tests the main menu's navigation, links, settings and exit through its button handlers.
 * MenuFixture builds the menu after running an optional callback that seeds the profile, ShowOnly
 * forces a starting panel, and Visible names the panel now showing. Tests pass button names as
 * strings to the menu and then compare the visible panel, the character, the stored Prefs or what
 * the platform recorded. Seeding belongs in the callback, because the menu picks its first panel
 * and its looks from the profile as it opens.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

public class MainMenuTests
{
    [Fact]
    public void The_menu_opens_on_the_main_panel_with_the_coins_of_the_profile_in_every_coin_label()
    {
        using var f = new MenuFixture(() => Prefs.SetInt(PrefKeys.TotalCash, 1234));
        Assert.Equal("main", f.Visible());
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(f.menu.TotalCashTexts.Count >= 3);
        Assert.All(f.menu.TotalCashTexts, t => Assert.Equal("1234", t.text));
        Prefs.SetInt(PrefKeys.TotalCash, 50);
        // The profile was changed behind the menu's back, so the labels are refreshed by hand
        // before they are read again.
        f.menu.UpdateCashTexts();
        Assert.All(f.menu.TotalCashTexts, t => Assert.Equal("50", t.text));
    }

    // the five tests run in order, each on what the earlier ones left
    [Theory]
    [InlineData("main", true, "exit", true)]
    [InlineData("mode", false, "mode", true)]
    [InlineData("gun", false, "mode", true)]
    [InlineData("level", true, "mode", false)]
    [InlineData("settings", false, "main", false)]
    [InlineData("exit", true, "exit", true)]
    public void Back_runs_its_five_tests_in_order(string before, bool characterBefore, string after, bool characterAfter)
    {
        using var f = new MenuFixture();
        // Sets the panel and the character directly, so combinations that normal navigation may
        // not reach can be tried too.
        f.ShowOnly(before, characterBefore);
        f.menu.BackBtnAction();
        Assert.Equal(after, f.Visible());
        Assert.Equal(characterAfter, f.menu.Character!.activeSelf);
    }

    /// <summary>
    /// The character is switched off first, so a true result can only come from the button. An
    /// unknown name must leave the main panel and the character as they were.
    /// </summary>
    [Theory]
    [InlineData("start", "mode", true)]
    [InlineData("Settings", "settings", false)]
    [InlineData("exit", "exit", false)]
    [InlineData("nothing", "main", false)]
    public void The_main_buttons_move_between_panels(string button, string after, bool character)
    {
        using var f = new MenuFixture();
        f.menu.Character!.SetActive(false);
        f.menu.MainMenuBtnAction(button);
        Assert.Equal(after, f.Visible());
        Assert.Equal(character, f.menu.Character.activeSelf);
    }

    /// <summary>
    /// The test platform records addresses and opens no browser. Comparing with a one-element array
    /// also proves that a press opens one page only.
    /// </summary>
    [Theory]
    [InlineData("more", MenuLinks.MoreGames)]
    [InlineData("openURL", MenuLinks.Developer)]
    [InlineData("rate", MenuLinks.RateUs)]
    [InlineData("policy", MenuLinks.PrivacyPolicy)]
    public void The_four_links_open_their_configured_pages(string button, string url)
    {
        using var f = new MenuFixture();
        f.menu.MainMenuBtnAction(button);
        // Passing the expected address through Uri gives it the normal form that the recorded one
        // has, such as a slash after a bare host.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, ((NullPlatform)f.tw.World.Platform).OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    public void A_link_that_is_not_a_web_page_is_refused(string url)
    {
        using var f = new MenuFixture();
        // Replaced after the menu is built, so the check has to happen when the button is pressed.
        f.menu.MoreGamesURL = url;
        f.menu.MainMenuBtnAction("more");
        Assert.Empty(((NullPlatform)f.tw.World.Platform).OpenedUrls);
        Assert.True(f.tw.Logged("Refusing to open link: " + url));
    }

    [Fact]
    public void Exit_no_returns_to_the_main_panel_and_yes_quits_with_the_profile_on_disk()
    {
        using var f = new MenuFixture();
        f.menu.MainMenuBtnAction("exit");
        f.menu.ExitBtnAction("no");
        Assert.Equal("main", f.Visible());
        // Checked before "yes" is pressed, to show that "no" did not request the quit.
        Assert.False(f.tw.World.QuitRequested);
        Prefs.SetInt(PrefKeys.TotalCash, 777);
        f.menu.ExitBtnAction("yes");
        Assert.True(f.tw.World.QuitRequested);
        // No frame has run since 777 was stored, so its presence in the file shows that pressing
        // "yes" saves the profile itself.
        var saved = File.ReadAllText(Path.Combine(f.tw.DataDirectory, PreferenceStore.FileName));
        Assert.Contains("777", saved);
    }

    // "ShowModePanel" 1 sends a player back from a level to the mode list, anything else to the level list
    [Theory]
    [InlineData(true, 1, "mode")]
    [InlineData(true, null, "level")]
    [InlineData(true, 0, "level")]
    [InlineData(false, 1, "main")]
    public void Coming_back_from_a_level_opens_the_mode_or_the_level_list(bool fromGameplay, int? showModePanel, string visible)
    {
        using var f = new MenuFixture(() =>
        {
            // This flag is static and outlives the menu object, which is how a level tells the
            // next menu where the player came from. Without it ShowModePanel is ignored, as the
            // last case shows.
            MainMenuController.fromGameplay = fromGameplay;
            if (showModePanel is { } v) Prefs.SetInt(PrefKeys.ShowModePanel, v);
        });
        Assert.Equal(visible, f.Visible());
        // The menu must clear the flag once it is used, or a later menu would open on a list
        // again.
        Assert.False(MainMenuController.fromGameplay);
    }

    // "Sound" and "Music" read as on when never stored; a toggle stores the other value and flips the look
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_sound_and_music_looks_follow_the_profile(int? stored, bool on)
    {
        using var f = new MenuFixture(() =>
        {
            if (stored is { } v)
            {
                Prefs.SetInt(PrefKeys.Sound, v);
                Prefs.SetInt(PrefKeys.Music, v);
            }
        });
        var m = f.menu;
        // Index 1 is the look for on and index 0 the look for off.
        Assert.Equal(on, m.SoundToggle[1].activeSelf);
        Assert.Equal(!on, m.SoundToggle[0].activeSelf);
        Assert.Equal(on, m.MusicToggle[1].activeSelf);
        // The first audio source follows the Music setting, so it stops and starts with that
        // toggle.
        Assert.Equal(on, m.thisSources[0].isPlaying);

        m.SoundToggleFunction();
        m.MusicToggleFunction();
        // The default of -1 keeps a missing key from passing as a stored 0. With nothing stored
        // the setting counts as on, so the first toggle must write 0.
        Assert.Equal(on ? 0 : 1, Prefs.GetInt(PrefKeys.Sound, -1));
        Assert.Equal(on ? 0 : 1, Prefs.GetInt(PrefKeys.Music, -1));
        Assert.Equal(!on, m.SoundToggle[1].activeSelf);
        Assert.Equal(!on, m.MusicToggle[1].activeSelf);
        Assert.Equal(!on, m.thisSources[0].isPlaying);
    }

    [Fact]
    public void The_settings_tabs_show_one_page_and_one_highlight()
    {
        using var f = new MenuFixture();
        var m = f.menu;
        m.MainMenuBtnAction("Settings");
        Assert.Equal(3, m.SettingPanels.Count);
        // Pages and top buttons share one order, with video at index 1 and controls at index 2.
        Assert.Same(m.VideoSettingsPage, m.SettingPanels[1]);
        // The highlight and the page are switched by separate calls, so a tab needs both. Each
        // call also has to turn off the other entries of its own list.
        m.ActiveArea(m.SettingTopButtons[2]);
        m.ActivePAnels(m.ControlsSettingsPage!);
        Assert.Equal(new[] { false, false, true }, m.SettingPanels.Select(p => p.activeSelf));
        Assert.Equal(new[] { false, false, true }, m.SettingTopButtons.Select(p => p.activeSelf));
    }

    /// <summary>
    /// The checks fall at 5.9 and 6.1 seconds, on either side of the limit.
    /// </summary>
    [Fact]
    public void The_loading_overlay_stays_six_seconds()
    {
        using var f = new MenuFixture();
        f.menu.Gunloading();
        Assert.True(f.menu.LoadingAds!.activeSelf);
        f.tw.StepSeconds(5.9f);
        Assert.True(f.menu.LoadingAds.activeSelf);
        f.tw.StepSeconds(0.2f);
        Assert.False(f.menu.LoadingAds.activeSelf);
    }

    /// <summary>
    /// The names are compared as well as the references being used, so a renamed object fails here
    /// even if the menu still points at it.
    /// </summary>
    [Fact]
    public void The_shops_and_settings_pages_have_named_places_to_mount_into()
    {
        using var f = new MenuFixture();
        var m = f.menu;
        Assert.Equal("GunsSelectionPanel", m.GunsSelectionPanel!.name);
        Assert.Equal("CharacterSelectionPanel", m.CharacterSelectionPanel!.name);
        Assert.Equal("DailyRewardPanel", m.DailyRewardPanel!.name);
        Assert.Equal("VideoPage", m.VideoSettingsPage!.name);
        Assert.Equal("ControlsPage", m.ControlsSettingsPage!.name);
    }
}
