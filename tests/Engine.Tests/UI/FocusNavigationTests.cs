/*
 * Checks how keys, gamepad and pointer move the focus between widgets and press them, with a real
 * UI run frame by frame. Most tests take a world and a button grid from Build, feed input through
 * tw.Devices, step a frame so that the UI reads it, then look at the focused name or the list of
 * presses. Two rules shape the key sequences: the first arrow or Tab only reveals the focus, and
 * the scope with the highest priority gets the input. The caller of Build owns the world and
 * disposes it.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class FocusNavigationTests
{
    // a panel with a 3×2 grid of buttons, A B C on the top row and D E F below, and a button outside the panel
    private sealed class Rig
    {
        public readonly List<Button> grid = new();
        public readonly List<string> pressed = new();
        public FocusScope scope = null!;
        public Button outside = null!;
        public int backs;
    }

    /// <summary>
    /// Makes the grid and, if asked, a scope on the panel whose main action is B. Without a scope
    /// rig.scope stays null, so such tests must not touch it. The step at the end lets the scope
    /// take the focus before the test begins.
    /// </summary>
    private static (TestWorld tw, Rig rig) Build(bool withScope = true)
    {
        var tw = new TestWorld();
        var rig = tw.Build(() =>
        {
            var r = new Rig();
            var c = UiKit.Canvas();
            var panel = UiKit.Box(c, "Panel", 0, 0, 1920, 1080);
            string[] names = { "A", "B", "C", "D", "E", "F" };
            for (var i = 0; i < names.Length; i++)
            {
                var n = names[i];
                // Columns stand at x = 300, 700 and 1100 and rows at y = 700 and 400, y pointing
                // up: E, with i = 4, lands at (700, 400).
                var b = UiKit.ButtonBox(panel, n, 300 + (i % 3) * 400, 700 - (i / 3) * 300, 200, 100);
                // The name is copied into a variable inside the loop so that each listener records
                // its own button; capturing i would leave them all sharing its final value.
                b.onClick.AddListener(() => r.pressed.Add(n));
                r.grid.Add(b);
            }
            r.outside = UiKit.ButtonBox(c, "Outside", 50, 50, 100, 100);
            r.outside.onClick.AddListener(() => r.pressed.Add("Outside"));
            if (withScope)
            {
                r.scope = FocusScope.On(panel.gameObject);
                r.scope.firstSelected = r.grid[1];
                r.scope.onBack.AddListener(() => r.backs++);
            }
            return r;
        });
        tw.Step();
        return (tw, rig);
    }

    /// <summary>
    /// Gives null when nothing is selected, which the test without a scope relies on.
    /// </summary>
    private static string? Focused(TestWorld tw) => tw.World.GetSystem<UISystem>().currentSelectedGameObject?.name;

    /// <summary>
    /// One frame per tap, so that two taps of the same key count as two presses.
    /// </summary>
    private static void Tap(TestWorld tw, KeyCode key)
    {
        tw.Devices.Tap(key);
        tw.Step();
    }

    [Fact]
    public void Without_a_scope_the_keys_press_nothing()
    {
        var (tw, rig) = Build(withScope: false);
        using var _ = tw;
        // Enter is tried before and after the arrow, so an arrow that quietly selected a button
        // would show up as a press.
        Tap(tw, KeyCode.Return);
        Tap(tw, KeyCode.DownArrow);
        Tap(tw, KeyCode.Return);
        Assert.Empty(rig.pressed);
        Assert.Null(Focused(tw));
    }

    /// <summary>
    /// Enter works at once, with no arrow needed to reveal the focus first.
    /// </summary>
    [Fact]
    public void The_panel_opens_on_its_main_action_and_Enter_presses_it()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        Assert.Equal("B", Focused(tw));
        Tap(tw, KeyCode.Return);
        Assert.Equal(new[] { "B" }, rig.pressed);
    }

    // the first arrow only shows the focus; the later ones move it to the nearest widget that way, never out of the panel
    [Theory]
    [InlineData(new[] { KeyCode.RightArrow }, "B")]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow }, "C")]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow }, "C")]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.DownArrow }, "E")]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.DownArrow }, "D")]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.UpArrow }, "B")]
    [InlineData(new[] { KeyCode.Tab }, "B")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "D")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab }, "A")]
    public void Arrows_move_to_the_neighbour_and_Tab_walks_the_reading_order(KeyCode[] keys, string expected)
    {
        // Down, Left, Down goes B (shown), A, D. Six Tabs go B, C, D, E, F and wrap to A, while
        // arrows stop at the edge: a third Right stays on C.
        var (tw, _) = Build();
        using var __ = tw;
        foreach (var k in keys) Tap(tw, k);
        Assert.Equal(expected, Focused(tw));
    }

    [Fact]
    public void Shift_Tab_walks_back_and_wraps()
    {
        var (tw, _) = Build();
        using var __ = tw;
        // Shift is pressed and not released, so it covers the three Tabs: the first shows B, the
        // second goes to A and the third wraps to F.
        tw.Devices.Press(KeyCode.LeftShift);
        Tap(tw, KeyCode.Tab);
        Tap(tw, KeyCode.Tab);
        Tap(tw, KeyCode.Tab);
        Assert.Equal("F", Focused(tw));
    }

    [Fact]
    public void The_gamepad_moves_presses_and_goes_back()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        // The first push on the pad shows B and the second moves to E, as with the arrow keys.
        // East and Escape both raise onBack, hence the count of 2.
        tw.Devices.TapGamepad(GamepadButton.DPadDown);
        tw.Step();
        tw.Devices.TapGamepad(GamepadButton.DPadDown);
        tw.Step();
        tw.Devices.TapGamepad(GamepadButton.South);
        tw.Step();
        Assert.Equal(new[] { "E" }, rig.pressed);
        tw.Devices.TapGamepad(GamepadButton.East);
        tw.Step();
        Tap(tw, KeyCode.Escape);
        Assert.Equal(2, rig.backs);
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause()
    {
        var (tw, _) = Build();
        using var __ = tw;
        // Spends the revealing press on a key, so that the first push of the stick already moves.
        Tap(tw, KeyCode.LeftArrow);
        Assert.Equal("B", Focused(tw));
        tw.Devices.SetLeftStick(new Vector2(1f, 0f));
        tw.Step();
        Assert.Equal("C", Focused(tw));
        // Swinging to the other side counts as a new push and moves at once. After that the stick
        // is held: half the delay is too short to repeat, one and a half is enough. A is the end
        // of the row, so further repeats cannot upset the result.
        tw.Devices.SetLeftStick(new Vector2(-1f, 0f));
        tw.Step();
        Assert.Equal("B", Focused(tw));
        tw.StepSeconds(UINavigation.RepeatDelay * 0.5f);
        Assert.Equal("B", Focused(tw));
        tw.StepSeconds(UINavigation.RepeatDelay);
        Assert.Equal("A", Focused(tw));
    }

    [Fact]
    public void Widgets_that_cannot_be_pressed_are_passed_by()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        // C can no longer be pressed and B is hidden, which leaves A alone on the top row.
        rig.grid[2].interactable = false;
        rig.grid[1].gameObject.SetActive(false);
        tw.Step();
        // the main action went away: the first in reading order takes the focus
        Assert.Equal("A", Focused(tw));
        Tap(tw, KeyCode.RightArrow);
        // The first Right only shows A. The second finds nothing usable in the row and settles for
        // E, the nearest button that still lies to the right, one row down.
        Tap(tw, KeyCode.RightArrow);
        Assert.Equal("E", Focused(tw));
    }

    [Fact]
    public void A_prompt_of_higher_priority_takes_the_keys_and_gives_them_back_when_it_closes()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        var (prompt, yes) = tw.Build(() =>
        {
            var c = UiKit.Canvas("PromptCanvas", 5);
            var p = UiKit.Box(c, "Prompt", 600, 300, 600, 400);
            var y = UiKit.ButtonBox(p, "Yes", 50, 50, 200, 100);
            y.onClick.AddListener(() => rig.pressed.Add("Yes"));
            FocusScope.On(p.gameObject).priority = 1;
            return (p.gameObject, y);
        });
        // Switching the panel off and on makes it the scope opened last, so the prompt can win
        // only by its priority and not by being newer.
        rig.scope.gameObject.SetActive(false);
        rig.scope.gameObject.SetActive(true);
        tw.Step();
        Assert.Equal("Yes", Focused(tw));
        Tap(tw, KeyCode.Return);
        // Closing the prompt hands the focus back to the panel's main action; the Enter that
        // follows proves that the keys went with it.
        prompt.SetActive(false);
        tw.Step();
        Assert.Equal("B", Focused(tw));
        Tap(tw, KeyCode.Return);
        Assert.Equal(new[] { "Yes", "B" }, rig.pressed);
    }

    [Fact]
    public void The_focus_frame_shows_with_the_keys_and_hides_when_the_mouse_moves()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        Assert.False(tw.World.GetSystem<UISystem>().Navigation.keyboardMode);
        Tap(tw, KeyCode.DownArrow);
        var frame = rig.grid[1].transform.Find("FocusFrame");
        Assert.NotNull(frame);
        Assert.True(frame!.gameObject.activeInHierarchy);
        // Two positions are set a frame apart, so the pointer clearly moves between frames
        // wherever it started.
        tw.Devices.MovePointer(new Vector2(10, 10));
        tw.Step();
        tw.Devices.MovePointer(new Vector2(900, 900));
        tw.Step();
        Assert.False(frame.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Left_and_right_on_a_focused_slider_change_its_value()
    {
        using var tw = new TestWorld();
        var slider = tw.Build(() =>
        {
            var c = UiKit.Canvas();
            var panel = UiKit.Box(c, "Panel", 0, 0, 1920, 1080);
            var s = UiKit.Box(panel, "Volume", 400, 500, 800, 50).Add<Slider>();
            s.value = 0.5f;
            FocusScope.On(panel.gameObject).firstSelected = s;
            return s;
        });
        tw.Step();
        // The first press only reveals the focus, so the value stays at 0.5. After that each press
        // is worth 0.1: two to the right give 0.7 and one to the left 0.6.
        Tap(tw, KeyCode.RightArrow);
        Assert.Equal(0.5f, slider.value, 3);
        Tap(tw, KeyCode.RightArrow);
        Tap(tw, KeyCode.RightArrow);
        Assert.Equal(0.7f, slider.value, 3);
        Tap(tw, KeyCode.LeftArrow);
        Assert.Equal(0.6f, slider.value, 3);
    }

    [Fact]
    public void A_main_action_that_shows_up_late_takes_the_focus_until_the_player_moves_it()
    {
        var (tw, rig) = Build();
        using var _ = tw;
        var (card, close) = tw.Build(() =>
        {
            var c = UiKit.Canvas("Card", 9);
            var other = UiKit.ButtonBox(c, "Install", 800, 100, 300, 100);
            other.onClick.AddListener(() => rig.pressed.Add("Install"));
            var x = UiKit.ButtonBox(c, "Close", 1800, 1000, 80, 80);
            // The main action is given by name and is hidden at first, so the focus has to fall
            // back to Install and move to Close once that appears.
            x.gameObject.SetActive(false);
            FocusScope.On(c.gameObject, "Close").priority = int.MaxValue;
            return (c.gameObject, x);
        });
        tw.Step();
        Assert.Equal("Install", Focused(tw));
        close.gameObject.SetActive(true);
        tw.Step();
        Assert.Equal("Close", Focused(tw));
        // the panel underneath never sees the keys while the card is up
        Tap(tw, KeyCode.Escape);
        Assert.Equal(0, rig.backs);
        Tap(tw, KeyCode.DownArrow);
        // The first Down shows Close and the second moves to Install. From then on the player's
        // choice holds: three more frames must not pull the focus back to the main action.
        Tap(tw, KeyCode.DownArrow);
        Assert.Equal("Install", Focused(tw));
        tw.Step(3);
        Assert.Equal("Install", Focused(tw));
        card.SetActive(false);
        tw.Step();
        Assert.Equal("B", Focused(tw));
    }
}
