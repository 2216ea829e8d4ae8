/*
 * Runs five menu actions against four values of the remote ad flags and checks which panels end up
 * visible and whether an ad was asked for. Hooks supplies the 20 pairs, and Run puts the menu in
 * the hook's starting state, calls it and returns the panels expected afterwards. The theory
 * compares that answer with the fixture's list and the world's log.
 */
namespace DeadshotOps.Game.Tests;

public class MenuAdHookTests
{
    public static IEnumerable<object?[]> Hooks()
    {
        string[] hooks = { "Mode_to_GunSelection", "GunTozMainmenu", "Exitt", "adleveltoback", "EpisodeSelect" };
        object?[] flags = { true, false, "not a flag", null };
        foreach (var h in hooks)
        {
            // The string and the null stand for a flag that holds no boolean and one with no
            // default set; neither may bring up an ad.
            foreach (var f in flags) yield return new[] { h, f };
        }
    }

    private static string Run(MenuFixture f, string hook)
    {
        var m = f.menu;
        switch (hook)
        {
            case "Mode_to_GunSelection":
                f.ShowOnly("mode", true);
                m.Mode_to_GunSelection();
                return "gun";
            case "GunTozMainmenu":
                f.ShowOnly("gun", true);
                m.GunTozMainmenu();
                return "main,gun";
            case "Exitt":
                f.ShowOnly("main", true);
                m.Exitt();
                return "main,exit";
            case "adleveltoback":
                f.ShowOnly("level", true);
                m.adleveltoback();
                return "level";
            default:
                f.ShowOnly("level", true);
                f.levels.EpisodeSelect(0);
                return "level";
        }
    }

    // the panel move always happens; the interstitial only when the remote flag reads true
    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_hook_moves_its_panels_and_asks_for_an_ad_only_when_its_flag_is_true(string hook, object? flag)
    {
        using var f = new MenuFixture();
        // All five keys get the same value, so the hook meets it whichever key it reads.
        string[] all =
        {
            MainMenuController.ModesBackFlag, MainMenuController.GunSelectionBackFlag, MainMenuController.ExitFlag,
            MainMenuController.LevelsBackFlag, EpisodeSelectionController.LevelSelectionFlag,
        };
        if (flag != null)
        {
            var values = new Dictionary<string, object>();
            foreach (var key in all) values[key] = flag;
            // the defaults are taken at once
            _ = RemoteFlags.Service.SetDefaultsAsync(values);
        }
        var visible = Run(f, hook);
        Assert.Equal(visible, f.Visible());
        // The pattern matches a boxed true and nothing else, so "not a flag" and null both expect
        // no log entry.
        Assert.Equal(flag is true, f.tw.Logged("Show Ads"));
    }
}
