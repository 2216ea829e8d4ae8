/*
 * Loads a level through LevelEndTests and compares the screen rectangles of its HUD pieces. The
 * size test makes the optional pieces visible, steps a frame, and checks each piece against the
 * window and against the others. It then opens four panels one at a time and puts their frames and
 * direct children through the same checks. Find and Search look names up below the HUD object, and
 * Inside decides whether one rectangle holds another.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The level's screen at window sizes from wide and flat to tall and narrow: nothing overlaps, nothing is cut off.</summary>
public class HudLayoutTests
{
    // the pieces of the in-play screen that may all be up at once
    private static readonly string[] InPlay =
    {
        "StatusBack", "TimerObject", "CountersBack", "PauseButton", "AutoShootToggle", "NextGunButton", "AmmoGroup",
        "Level1Loading", "HeadShotObj", "Stick", "AimButton", "ReloadButton", "GrenadeButton", "MeleeButton",
        "JumpButton", "CrouchButton", "ShootingButton", "GrenadeRefill", "GunOffer", "AIM",
    };

    // the top bar stays in view while a panel is up
    private static readonly string[] TopBar = { "StatusBack", "TimerObject", "CountersBack", "PauseButton" };

    [Fact]
    public void The_first_level_hint_is_drawn_below_every_panel_that_opens_over_it()
    {
        using var tw = LevelEndTests.Level(0, 0);
        var gm = GameManager.instance!;
        var hint = gm.Level1Loading!.transform;
        foreach (var panel in new[] { gm.PausePanel!, gm.MissionCompPanel!, gm.MissionFailPanel!, gm.rewardIntersitialPanal! })
        {
            // Sibling indexes can be compared only under one parent, so the shared parent is
            // asserted first. The lower index is drawn earlier and so ends up underneath.
            Assert.Same(hint.parent, panel.transform.parent);
            Assert.True(hint.GetSiblingIndex() < panel.transform.GetSiblingIndex(), "the hint is drawn over " + panel.name);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1280, 400)]
    [InlineData(400, 700)]
    [InlineData(640, 360)]
    public void The_level_screen_holds_at_every_window_size(int width, int height)
    {
        using var tw = LevelEndTests.Level(0, 0);
        var platform = (NullPlatform)tw.World.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        var gm = GameManager.instance!;
        // everything that can show at once: the first-level hint, the head-shot banner and picture, both offers
        gm.Level1Loading!.SetActive(true);
        gm.HeadShotObj!.SetActive(true);
        gm.gernadeBtn!.SetActive(true);
        gm.gerGunstn!.SetActive(true);
        gm.StarBonusBtn!.SetActive(true);
        // The window size and the visible pieces were changed after the level had loaded. This
        // frame lets the layout follow before any rectangle is read.
        tw.Step();

        var window = new Rect(0f, 0f, width, height);
        var rects = InPlay.Select(n => (n, Find(n).screenRect)).ToList();
        // The picture is measured by its Caption child, so it is added by hand instead of being
        // listed in InPlay.
        var picture = Find("HeadShotPicture").transform.Find("Caption")!.GetComponent<RectTransform>()!.screenRect;
        rects.Add(("HeadShotPicture", picture));
        foreach (var (name, r) in rects) Assert.True(Inside(window, r), name + " " + r + " leaves the " + width + "x" + height + " window");
        // Starting j at i + 1 compares each pair once and no piece with itself: 20 names plus the
        // picture make 21 * 20 / 2 = 210 pairs.
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Item2.Overlaps(rects[j].Item2), rects[i].n + " overlaps " + rects[j].n + " at " + width + "x" + height);
        }

        foreach (var panel in new[] { gm.MissionCompPanel!, gm.MissionFailPanel!, gm.PausePanel!, gm.rewardIntersitialPanal! })
        {
            panel.SetActive(true);
            tw.Step();
            var frame = panel.transform.Find("Frame")!.GetComponent<RectTransform>()!.screenRect;
            Assert.True(Inside(window, frame), panel.name + " is cut off at " + width + "x" + height);
            foreach (var bar in TopBar) Assert.False(frame.Overlaps(Find(bar).screenRect), panel.name + " covers " + bar);
            // every label and button of the panel sits inside its frame, none on another
            var parts = new List<(string name, Rect r)>();
            foreach (var child in panel.transform.Children)
            {
                var rt = child.GetComponent<RectTransform>();
                // The frame lies behind the other children and would overlap them all, so it is
                // left out. Switched-off children are not drawn and may share a place with a
                // visible one.
                if (rt == null || child.name is "Frame" or "ArmingShield" || !child.gameObject.activeSelf) continue;
                Assert.True(Inside(frame, rt.screenRect), panel.name + "/" + child.name + " sticks out of the frame");
                parts.Add((child.name, rt.screenRect));
            }
            for (var i = 0; i < parts.Count; i++)
            {
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(parts[i].r.Overlaps(parts[j].r), panel.name + ": " + parts[i].name + " overlaps " + parts[j].name);
            }
            // Closed again so that the next panel is measured alone.
            panel.SetActive(false);
        }
    }

    private static RectTransform Find(string name)
    {
        var hud = GameObject.Find("HUD")!;
        // A missing name throws, so a renamed piece fails the test instead of dropping out of the
        // checks.
        return Search(hud.transform, name) ?? throw new InvalidOperationException("no " + name + " on the level's screen");
    }

    /// <summary>
    /// Goes depth first: a child is tested before its own subtree, and that subtree before the next
    /// sibling, so the first match in this order wins. Inactive objects are found too, and a
    /// matching name without a RectTransform does not end the search.
    /// </summary>
    private static RectTransform? Search(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.name == name && c.GetComponent<RectTransform>() is { } rt) return rt;
            var deeper = Search(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: in a 1280 wide window a right edge at 1280.4
    /// passes and one at 1280.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
