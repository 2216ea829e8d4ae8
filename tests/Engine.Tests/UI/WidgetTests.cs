/*
 * Exercises the UI widgets through a running world. Each test builds a small canvas tree inside
 * TestWorld.Build, acts on it through the pointer, a touch or plain property changes, and checks
 * what listeners recorded, the widgets' state or UISystem's draw list. Pointer input is handled in
 * a step, so one must run between a device call and the assertion on its result. Except where a
 * test resizes the screen, pointer positions and canvas units match one to one, so box coordinates
 * can be used directly as click positions.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Each value names one change made to the Top button or to its holder; Shown changes nothing
    /// and is the control case.
    /// </summary>
    public enum Cover { Shown, Hidden, ParentHidden, NotInteractable, NotRaycastTarget, GroupBlocksNothing, GroupNotInteractable, ComponentDisabled }

    /// <summary>Two overlapping buttons: "Top" is drawn later (over "Under") and changed as the case says.</summary>
    [Theory]
    [InlineData(Cover.Shown, "Top")]
    [InlineData(Cover.Hidden, "Under")]
    [InlineData(Cover.ParentHidden, "Under")]
    [InlineData(Cover.NotInteractable, "Under")]
    [InlineData(Cover.NotRaycastTarget, "Under")]
    [InlineData(Cover.GroupBlocksNothing, "Under")]
    [InlineData(Cover.GroupNotInteractable, "Under")]
    [InlineData(Cover.ComponentDisabled, "Under")]
    public void Hit_test_looks_past_what_is_hidden_locked_or_not_a_target_and_takes_the_topmost(Cover cover, string clicked)
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        var top = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            var under = UiKit.ButtonBox(canvas, "Under", 100, 100, 400, 400);
            under.onClick.AddListener(() => log.Add("Under"));
            // The holder has no image, so it takes no clicks itself though it spans 1920 by 1080;
            // it gives Top a parent that can be hidden or given a CanvasGroup without touching
            // Under.
            var holder = UiKit.Box(canvas, "Holder", 0, 0, 1920, 1080);
            var t = UiKit.ButtonBox(holder, "Top", 200, 200, 100, 100);
            t.onClick.AddListener(() => log.Add("Top"));
            return t;
        });
        switch (cover)
        {
            case Cover.Hidden: top.gameObject.SetActive(false); break;
            case Cover.ParentHidden: top.transform.parent!.gameObject.SetActive(false); break;
            case Cover.NotInteractable: top.interactable = false; break;
            case Cover.NotRaycastTarget: top.GetComponent<Image>()!.raycastTarget = false; break;
            case Cover.GroupBlocksNothing: top.transform.parent!.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Cover.GroupNotInteractable: top.transform.parent!.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            // The image is switched off along with the button, because a bare image blocks what
            // lies behind it, as the panel test shows.
            case Cover.ComponentDisabled: top.enabled = false; top.GetComponent<Image>()!.enabled = false; break;
        }

        // The point lies in both buttons: Under spans 100 to 500 on each axis and Top 200 to 300.
        // Comparing the whole log also proves that one click never reaches both.
        tw.Click(250, 250);
        Assert.Equal(new[] { clicked }, log);
    }

    [Fact]
    public void Later_canvas_order_wins_over_hierarchy_and_equal_orders_go_by_enable_order()
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        tw.Build(() =>
        {
            // The canvas with the higher order is built first, so neither build order nor
            // hierarchy can be what puts A above B.
            var high = UiKit.Canvas("High", 5);
            UiKit.ButtonBox(high, "A", 0, 0, 300, 300).onClick.AddListener(() => log.Add("A"));
            var low = UiKit.Canvas("Low", 1);
            UiKit.ButtonBox(low, "B", 0, 0, 300, 300).onClick.AddListener(() => log.Add("B"));
            var lowToo = UiKit.Canvas("LowToo", 1);
            UiKit.ButtonBox(lowToo, "C", 500, 0, 300, 300).onClick.AddListener(() => log.Add("C"));
            // D is the last button added, but it sits on Low, which was enabled before LowToo. C
            // must still win at that spot, so the canvas decides before the order of the buttons
            // does.
            UiKit.ButtonBox(low, "D", 500, 0, 300, 300).onClick.AddListener(() => log.Add("D"));
            return high;
        });

        // Here A (order 5) lies over B (order 1); the next click, at x 600, falls where C and D
        // overlap on two canvases of order 1.
        tw.Click(100, 100);
        tw.Click(600, 100);
        Assert.Equal(new[] { "A", "C" }, log);

        var draw = tw.World.GetSystem<UISystem>().BuildDrawList();
        // The list runs from back to front, so the canvas that wins a click is also the one
        // painted last.
        Assert.Equal(new[] { "Low", "LowToo", "High" }, draw.Canvases.ToArray().Select(c => c.canvas.name));
    }

    [Fact]
    public void A_panel_in_front_blocks_clicks_on_what_is_behind_it()
    {
        using var tw = new TestWorld();
        var clicks = 0;
        var panel = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            UiKit.ButtonBox(canvas, "Behind", 100, 100, 200, 200).onClick.AddListener(() => clicks++);
            var p = UiKit.Box(canvas, "Panel", 0, 0, 1000, 1000);
            p.Add<Image>();
            return p;
        });
        tw.Click(150, 150);
        Assert.Equal(0, clicks);
        // The hit is the panel itself, which shows that the click was swallowed there and did not
        // merely miss everything.
        Assert.Same(panel.gameObject, tw.World.GetSystem<UISystem>().HitTest(new Vector2(150, 150)));

        // Hiding the panel and repeating the same click proves that the button was reachable and
        // that only the panel held it back.
        panel.gameObject.SetActive(false);
        tw.Click(150, 150);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A spans x 100 to 300 and B 600 to 800, both y 100 to 300. So (200, 200) is on A, (700, 200)
    /// on B and (1500, 900) on neither.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 200, 200, true)]   // press and release on it
    [InlineData(200, 200, 700, 200, false)]  // released on the other button
    [InlineData(200, 200, 1500, 900, false)] // released on empty screen
    [InlineData(700, 200, 200, 200, false)]  // pressed elsewhere, released on it
    public void A_click_needs_press_and_release_on_the_same_button(float px, float py, float rx, float ry, bool clicked)
    {
        using var tw = new TestWorld();
        var a = 0;
        var b = 0;
        tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            UiKit.ButtonBox(canvas, "A", 100, 100, 200, 200).onClick.AddListener(() => a++);
            UiKit.ButtonBox(canvas, "B", 600, 100, 200, 200).onClick.AddListener(() => b++);
            return canvas;
        });
        tw.Devices.PointerDown(new Vector2(px, py));
        tw.Step();
        tw.Devices.MovePointer(new Vector2(rx, ry));
        tw.Step();
        // Neither the press nor the move may fire a click; it can come only with the release.
        Assert.Equal(0, a + b);
        tw.Devices.PointerUp();
        tw.Step();
        Assert.Equal(clicked ? 1 : 0, a);
        // B must stay silent in every case: where the release lands on it the press was on A, and
        // where the press lands on it the release is on A.
        Assert.Equal(0, b);
    }

    [Fact]
    public void Dragging_off_and_back_before_release_still_clicks_and_touches_click_too()
    {
        using var tw = new TestWorld();
        var clicks = 0;
        tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            UiKit.ButtonBox(canvas, "A", 100, 100, 200, 200).onClick.AddListener(() => clicks++);
            return canvas;
        });
        tw.Devices.PointerDown(new Vector2(150, 150));
        tw.Step();
        // The step after this move gives the UI a frame with the pointer outside the button, so
        // the press has to survive leaving it and coming back to (160, 160).
        tw.Devices.MovePointer(new Vector2(900, 900));
        tw.Step();
        tw.Devices.MovePointer(new Vector2(160, 160));
        tw.Step();
        tw.Devices.PointerUp();
        tw.Step();
        Assert.Equal(1, clicks);

        // The tap brings its own press and release, so one step is enough and the count rises by
        // exactly one.
        tw.Devices.TouchTap(2, new Vector2(200, 200));
        tw.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_made_non_interactable_mid_press_does_not_click()
    {
        using var tw = new TestWorld();
        var clicks = 0;
        var button = tw.Build(() =>
        {
            var b = UiKit.ButtonBox(UiKit.Canvas(), "A", 100, 100, 200, 200);
            b.onClick.AddListener(() => clicks++);
            return b;
        });
        tw.Devices.PointerDown(new Vector2(150, 150));
        tw.Step();
        // The button is locked for one whole step and unlocked again before the release. The press
        // must be dropped at the lock, since by the time of the release the button looks clickable
        // again.
        button.interactable = false;
        tw.Step();
        button.interactable = true;
        tw.Devices.PointerUp();
        tw.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var tw = new TestWorld();
        var ran = false;
        tw.Build(() =>
        {
            var b = UiKit.ButtonBox(UiKit.Canvas(), "A", 100, 100, 200, 200);
            // The throwing listener is added ahead of the good one, so an exception that broke off
            // the calls would leave ran false.
            b.onClick.AddListener(() => throw new InvalidOperationException("broken handler"));
            b.onClick.AddListener(() => ran = true);
            return b;
        });
        tw.Click(150, 150);
        Assert.True(ran);
        Assert.True(tw.Logged("broken handler", LogLevel.Error));
    }

    [Fact]
    public void Toggle_flips_on_click_and_notifies_only_on_change()
    {
        using var tw = new TestWorld();
        var seen = new List<bool>();
        var (toggle, check) = tw.Build(() =>
        {
            var rt = UiKit.Box(UiKit.Canvas(), "Toggle", 100, 100, 100, 100);
            rt.Add<Image>();
            var t = rt.Add<Toggle>();
            // The check mark covers 110 to 190 on both axes, so the first click at (150, 150)
            // lands on this child's image and must still reach the toggle above it. The second
            // click finds the check mark disabled and lands on the toggle's own image.
            var c = UiKit.Box(rt, "Check", 10, 10, 80, 80).Add<Image>();
            t.graphic = c;
            t.onValueChanged.AddListener(seen.Add);
            return (t, c);
        });
        // A new toggle starts on, which is why the first click below turns it off.
        Assert.True(toggle.isOn);

        tw.Click(150, 150);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);

        tw.Click(150, 150);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);

        toggle.isOn = true;              // no change, no call
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = true;              // set from code notifies like a click
        // The first click gives false and the second true. Assigning true again adds nothing, the
        // silent change to false adds nothing, and the last assignment is a real change that adds
        // true.
        Assert.Equal(new[] { false, true, true }, seen);
    }

    /// <summary>
    /// The slider covers x 200 to 800 and y 100 to 500. At x 350 the share is 150 / 600 = 0.25, so
    /// 2.5 on a range of 0 to 10, or 0.75 from right to left. At x 352 the value is 2.53, rounded
    /// to 3 for whole numbers. At y 300 the share is 200 / 400 = 0.5, the middle of -1 to 1. The
    /// points at 5000 and -50 are held to the ends.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, false, 350f, 200f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, 352f, 200f, 3f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 5000f, 200f, 1f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, -50f, 200f, 0f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, 350f, 200f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, -1f, 1f, false, 300f, 300f, 0f)]
    public void Slider_follows_the_drag_within_its_range(SliderDirection dir, float min, float max, bool whole, float x, float y, float expected)
    {
        using var tw = new TestWorld();
        var values = new List<float>();
        var (slider, fill) = tw.Build(() =>
        {
            var rt = UiKit.Box(UiKit.Canvas(), "Slider", 200, 100, 600, 400);
            rt.Add<Image>();
            var s = rt.Add<Slider>();
            var f = RectTransform.Create("Fill", rt.transform);
            // With no size of its own the fill spans just what its anchors span, so the anchors
            // checked at the end are what the player sees.
            f.sizeDelta = Vector2.Zero;
            f.gameObject.AddComponent<Image>();
            s.fillRect = f;
            s.direction = dir;
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = whole;
            // The start value is set before the listener is added, so values holds only what the
            // pointer causes.
            s.SetValueWithoutNotify(min);
            s.onValueChanged.AddListener(values.Add);
            return (s, f);
        });

        // The press must land inside the slider to take hold of it; after that the drag keeps
        // steering it even far beyond its edges.
        tw.Devices.PointerDown(new Vector2(210, 110));
        tw.Step();
        tw.Devices.MovePointer(new Vector2(x, y));
        tw.Step();
        tw.Devices.PointerUp();
        tw.Step();

        Assert.Equal(expected, slider.value, 3);
        Assert.InRange(slider.value, min, max);
        // The last value reported must be the one the slider ends on. If nothing was reported, the
        // slider's own value is compared instead.
        Assert.Equal(expected, values.Count > 0 ? values[^1] : slider.value, 3);
        var n = slider.normalizedValue;
        // The moving edge depends on the direction. A fill growing from the right keeps its right
        // edge and lowers anchorMin.X, so a share of 0.75 puts that anchor at 0.25; the upward one
        // raises anchorMax.Y.
        var shown = dir switch
        {
            SliderDirection.LeftToRight => fill.anchorMax.X,
            SliderDirection.RightToLeft => 1f - fill.anchorMin.X,
            _ => fill.anchorMax.Y,
        };
        Assert.Equal(n, shown, 3);
    }

    [Fact]
    public void Slider_set_from_code_is_clamped_and_a_non_interactable_one_ignores_the_pointer()
    {
        using var tw = new TestWorld();
        var slider = tw.Build(() =>
        {
            var rt = UiKit.Box(UiKit.Canvas(), "Slider", 0, 0, 1000, 100);
            rt.Add<Image>();
            return rt.Add<Slider>();
        });
        // The slider keeps its default range here, whose top is 1, so 7 is cut to 1.
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
        // NaN cannot be clamped, as every comparison with it is false; the old value has to stay
        // and a warning is logged.
        slider.value = float.NaN;
        Assert.Equal(1f, slider.value);
        Assert.True(tw.Logged("not a number", LogLevel.Warning));

        slider.interactable = false;
        // The press is a tenth of the way along the slider, so a value still at 1 shows that the
        // pointer was ignored.
        tw.Devices.PointerDown(new Vector2(100, 50));
        tw.Step();
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Only_widgets_whose_every_parent_is_shown_are_drawn()
    {
        using var tw = new TestWorld();
        var (outer, inner, label) = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            var o = UiKit.Box(canvas, "Outer", 0, 0, 500, 500);
            o.Add<Image>();
            var i = UiKit.Box(o, "Inner", 0, 0, 100, 100);
            var t = i.Add<Text>();
            t.text = "Kills";
            return (o, i, t);
        });
        var ui = tw.World.GetSystem<UISystem>();
        // Builds the list anew on each call. No step runs between a change and the next call, so
        // hiding and showing must take effect at once.
        string[] Drawn() => ui.BuildDrawList().Items.ToArray().Select(x => x.graphic.name).ToArray();

        // A parent comes before its child in the list, so the child is painted over it.
        Assert.Equal(new[] { "Outer", "Inner" }, Drawn());
        outer.gameObject.SetActive(false);
        Assert.Empty(Drawn());
        outer.gameObject.SetActive(true);
        inner.gameObject.SetActive(false);
        Assert.Equal(new[] { "Outer" }, Drawn());
        inner.gameObject.SetActive(true);
        label.enabled = false;
        Assert.Equal(new[] { "Outer" }, Drawn());
        label.enabled = true;
        // Only the Canvas component is switched off; its object and the widgets below stay active,
        // yet nothing may be drawn.
        outer.canvas!.enabled = false;
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Draw_items_carry_the_look_fill_tint_fade_and_scaled_font()
    {
        using var tw = new TestWorld();
        // Half of 1920 by 1080 on each side, so every canvas length is halved on screen: x 10
        // becomes 5, width 400 becomes 200 and font size 40 becomes 20.
        tw.SetScreen(960, 540);
        var (bar, button, label, group) = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            var g = UiKit.Box(canvas, "Hud", 0, 0, 1920, 1080).Add<CanvasGroup>();
            var barRt = UiKit.Box(g, "Health", 10, 10, 400, 40);
            var img = barRt.Add<Image>();
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Horizontal;
            img.fillAmount = 0.25f;
            img.color = new Color(1f, 0f, 0f);
            img.sprite = "bar";
            var b = UiKit.ButtonBox(g, "Pause", 1700, 900, 100, 100);
            var t = UiKit.Box(g, "Label", 500, 500, 300, 60).Add<Text>();
            t.text = "12 / 30";
            t.fontSize = 40;
            t.bold = true;
            return (img, b, t, g);
        });
        // The group's alpha multiplies that of everything under it, so the red bar keeps its
        // colour but drops to alpha 0.5.
        group.alpha = 0.5f;
        button.interactable = false;
        tw.Step();

        var items = tw.World.GetSystem<UISystem>().BuildDrawList().Items.ToArray();
        var barItem = items.Single(i => i.graphic == bar);
        Assert.Equal((UIDrawKind.Image, "bar", 0.25f), (barItem.kind, barItem.texture, barItem.fillAmount));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), barItem.color);
        Assert.Equal(new Rect(5, 5, 200, 20), barItem.rect);
        // Flips the rectangle for a top-left origin: the bar's bottom is 5 up and its height 20,
        // so its top lies 540 - 5 - 20 = 515 pixels down.
        Assert.Equal(new Rect(5, 540 - 5 - 20, 200, 20), barItem.TopLeftRect(540));

        var buttonItem = items.Single(i => i.graphic.name == "Pause");
        // Two effects stack here: the tint of a locked button and the group's fade, so the alphas
        // are multiplied.
        Assert.Equal(button.disabledColor.a * 0.5f, buttonItem.color.a, 3);

        var labelItem = items.Single(i => i.graphic == label);
        Assert.Equal(("12 / 30", 20f, FontStyle.Bold), (labelItem.text, labelItem.fontSize, labelItem.fontStyle));
    }

    [Fact]
    public void Selection_look_follows_clicks_and_select_from_code()
    {
        using var tw = new TestWorld();
        var (a, b) = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            return (UiKit.ButtonBox(canvas, "A", 0, 0, 100, 100), UiKit.ButtonBox(canvas, "B", 200, 0, 100, 100));
        });
        var ui = tw.World.GetSystem<UISystem>();

        // Selecting from code takes effect at once, with no step in between.
        b.Select();
        Assert.Equal(SelectionState.Selected, b.currentSelectionState);
        Assert.Same(b.gameObject, ui.currentSelectedGameObject);

        // Pressing A takes the selection from B on the press already, before any release.
        tw.Devices.PointerDown(new Vector2(50, 50));
        tw.Step();
        Assert.Equal(SelectionState.Pressed, a.currentSelectionState);
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        var pressed = ui.BuildDrawList().Items.ToArray().Single(i => i.graphic.name == "A").color;
        Assert.Equal(a.pressedColor, pressed);

        tw.Devices.PointerUp();
        // The pointer leaves A in the same step as the release, so neither a press nor hovering
        // can account for A's look, only the selection.
        tw.Devices.MovePointer(new Vector2(900, 900));
        tw.Step();
        Assert.Equal(SelectionState.Selected, a.currentSelectionState);

        // Hovering over B without pressing changes its look to highlighted.
        tw.Devices.MovePointer(new Vector2(250, 50));
        tw.Step();
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);

        // A hidden object cannot stay selected; the selection is cleared right away, without a
        // step.
        a.gameObject.SetActive(false);
        Assert.Null(ui.currentSelected);
    }

    [Fact]
    public void Clicks_still_work_while_the_game_is_paused()
    {
        using var tw = new TestWorld();
        var clicks = 0;
        tw.Build(() =>
        {
            var b = UiKit.ButtonBox(UiKit.Canvas(), "Resume", 100, 100, 200, 200);
            // The handler sets the time scale back itself, so the last assertion shows that its
            // effect lasts beyond the click.
            b.onClick.AddListener(() => { clicks++; Time.timeScale = 1f; });
            return b;
        });
        // Time stands still from here on, but the step inside Click must still handle the pointer.
        Time.timeScale = 0f;
        tw.Click(150, 150);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, Time.timeScale);
    }
}
