/*
 * Loads the real gameplay scene with the settings installed and plays it through simulated keys,
 * mouse, touch and gamepad. Level() prepares the stored profile, installs the settings and loads
 * the scene, in that order, and hands the world to the test, which disposes it. Input is queued on
 * the devices and takes effect on the next Step, so a check follows at least one stepped frame.
 * One test builds a small scene of its own to have a single button at a known place.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The settings in the real level: on-screen controls, field of view, pause, the settings overlay and its capture.</summary>
public class SettingsInLevelTests
{
    /// <summary>
    /// The profile callback runs before GameSettings.Install, so the values it stores are there
    /// when the settings are read. The three frames at the end let the loaded scene start up before
    /// a test looks at it.
    /// </summary>
    private static (TestWorld tw, GameSettings s) Level(Action<PreferenceStore>? profile = null)
    {
        var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.Level1, 1);
        profile?.Invoke(tw.World.Prefs);
        var s = GameSettings.Install(tw.World);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step(3);
        return (tw, s);
    }

    /// <summary>
    /// Takes the Jump button as the sample for all on-screen controls and reads its CanvasGroup,
    /// where hiding shows as alpha 0. First throws if the scene has no such button.
    /// </summary>
    private static float ControlsAlpha(TestWorld tw)
    {
        var fire = tw.World.FindObjectsOfType<TouchButton>().First(b => b.buttonName == "Jump");
        return fire.GetComponent<CanvasGroup>()!.alpha;
    }

    [Fact]
    public void In_auto_mode_the_on_screen_controls_hide_after_keys_and_show_after_a_touch()
    {
        var (tw, _) = Level();
        using (tw)
        {
            // The key, the touch and the second key each switch the device in use, which proves
            // that the controls can hide again after a touch has shown them.
            tw.Devices.Tap(KeyCode.W);
            tw.Step();
            Assert.Equal(0f, ControlsAlpha(tw));
            tw.Devices.TouchTap(4, new Vector2(960f, 540f));
            tw.Step();
            Assert.Equal(1f, ControlsAlpha(tw));
            tw.Devices.Tap(KeyCode.D);
            tw.Step();
            Assert.Equal(0f, ControlsAlpha(tw));
        }
    }

    [Fact]
    public void With_the_pointer_free_a_click_on_a_hidden_control_brings_them_back_and_presses_it()
    {
        // Filled in by the scene's build callback, so it is null until LoadSceneNow has run.
        TouchButton? jump = null;
        using var tw = new TestWorld(scenes: r => r.Register(new SceneDefinition("Pad", _ =>
        {
            var c = HudKit.Canvas("HUD", 0);
            jump = HudKit.TouchButton(c.transform, "JumpButton", "Jump", HudKit.Center, Vector2.Zero, 200f, "JUMP");
        })));
        GameSettings.Install(tw.World);
        Assert.True(tw.World.Scenes.LoadSceneNow("Pad"));
        tw.Devices.Tap(KeyCode.W);
        tw.Step();
        var group = jump!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);

        // a click beside it is a mouse click, not a touch
        tw.Devices.PointerDown(new Vector2(100f, 100f));
        tw.Step();
        tw.Devices.PointerUp();
        tw.Step();
        Assert.Equal(0f, group.alpha);

        // The button is 200 wide around the centre, so (960, 540) hits it while (100, 100) above
        // missed it. The same press must both show the control and count as Jump; a hidden control
        // therefore still has to receive pointer hits.
        tw.Devices.PointerDown(new Vector2(960f, 540f));
        tw.Step();
        Assert.True(TouchInput.GetButton("Jump"));
        Assert.Equal(1f, group.alpha);
        tw.Devices.PointerUp();
        tw.Step();
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>
    /// Mode 1 is always and mode 2 is never. After the touch, auto mode would end at alpha 1, so
    /// ending at 0 in mode 2 shows that the touch was ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    public void Always_and_never_ignore_the_device(int mode, float alpha)
    {
        var (tw, _) = Level(p => p.SetInt("Ui.TouchControls", mode));
        using (tw)
        {
            tw.Devices.Tap(KeyCode.W);
            tw.Step();
            tw.Devices.TouchTap(4, new Vector2(960f, 540f));
            tw.Step();
            Assert.Equal(alpha, ControlsAlpha(tw));
        }
    }

    [Fact]
    public void The_level_starts_at_the_players_field_of_view_and_follows_a_change()
    {
        var (tw, s) = Level(p => p.SetInt("Display.Fov", 90));
        using (tw)
        {
            var cam = tw.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
            tw.Step(30);
            Assert.Equal(90f, cam.fieldOfView, 1);
            // Passing true includes inactive weapons, so one that is drawn later also returns to
            // the player's 90 and not to a value of its own.
            Assert.All(tw.World.FindObjectsOfType<genericShooter>(true), g => Assert.Equal(90f, g.normalFOV));
            // One step is 5 degrees, so 90 becomes 95. The camera gets 60 frames to reach it and
            // is compared to the nearest degree.
            s.Step(s.FieldOfView, 1);
            tw.Step(60);
            Assert.Equal(95f, cam.fieldOfView, 0);
        }
    }

    [Fact]
    public void The_key_prompt_sits_clear_of_every_row_on_both_settings_pages()
    {
        var (tw, _) = Level();
        using (tw)
        {
            var overlay = SettingsOverlay.Open();
            for (var page = 0; page < overlay.pages.Count; page++)
            {
                overlay.ShowPage(page);
                // The page needs a frame after it is shown before its rectangles are read.
                tw.Step();
                var root = overlay.pages[page].transform;
                var all = root.GetComponentsInChildren<RectTransform>();
                var prompt = all.Single(rt => rt.gameObject.name == "Prompt").screenRect;
                foreach (var rt in all)
                {
                    // Leaves out the page root, which encloses the prompt, as well as the prompt
                    // itself and its direct children, since all of them would overlap it by
                    // design.
                    if (rt.transform == root || rt.gameObject.name == "Prompt" || rt.transform.parent?.gameObject.name == "Prompt") continue;
                    // Only texts and buttons are compared; plain layout rectangles may reach under
                    // the prompt without covering anything the player reads or presses.
                    if (rt.GetComponent<Text>() == null && rt.GetComponent<Button>() == null) continue;
                    Assert.False(prompt.Overlaps(rt.screenRect), "the prompt covers " + rt.gameObject.name + " on page " + page);
                }
            }
        }
    }

    [Fact]
    public void The_pause_panel_pauses_the_sound_and_opens_the_settings_which_escape_closes_before_resuming()
    {
        var (tw, _) = Level();
        using (tw)
        {
            tw.Devices.Tap(KeyCode.Escape);
            tw.Step();
            tw.Devices.Tap(KeyCode.Escape); // the look's free pointer took the first one
            tw.Step();
            var gm = GameManager.instance!;
            // If the two Escape presses have not opened the panel, the pause action does, so the
            // rest of the test starts from the paused state either way.
            if (!gm.PausePanel!.activeSelf)
            {
                gm.BtnAction("pause");
                tw.Step();
            }
            Assert.True(AudioListener.pause);

            var settingsButton = gm.PausePanel.transform.Find("Settings")!.GetComponent<Button>()!;
            settingsButton.onClick.Invoke();
            tw.Step();
            Assert.True(SettingsOverlay.IsOpen);

            // With the overlay open, Escape closes only that. The pause panel stays and time stays
            // stopped until the resume action.
            tw.Devices.Tap(KeyCode.Escape);
            tw.Step();
            Assert.False(SettingsOverlay.IsOpen);
            Assert.True(gm.PausePanel.activeSelf);
            Assert.Equal(0f, Time.timeScale);

            gm.BtnAction("resume");
            tw.Step();
            Assert.False(AudioListener.pause);
        }
    }

    [Fact]
    public void A_capture_with_a_conflict_swaps_on_request_and_escape_cancels_a_capture_without_closing()
    {
        var (tw, s) = Level();
        using (tw)
        {
            // Page 1 holds the key bindings, so its view is the one that captures keys.
            var overlay = SettingsOverlay.Open(1);
            tw.Step();
            var view = overlay.views[1];
            var jump = ControlBindings.IndexOf("Jump");

            view.BeginCapture(jump, pad: false);
            tw.Step();
            // R already belongs to Reload, so the capture stops at a question: the conflict panel
            // opens and Jump keeps Space until Swap is called.
            tw.Devices.Tap(KeyCode.R);
            tw.Step();
            Assert.True(view.conflictPanel!.activeSelf);
            Assert.Contains("R IS ALREADY RELOAD", view.conflictText!.text);
            Assert.Equal(KeyCode.Space, s.Bindings.GetKey(jump));

            // Swap trades the two keys, so neither action is left without one: Jump gets R and
            // Reload gets Space. The new key is stored and shown in its row at once.
            view.Swap();
            Assert.Equal(KeyCode.R, s.Bindings.GetKey(jump));
            Assert.Equal(KeyCode.Space, s.Bindings.GetKey(ControlBindings.IndexOf("Reload")));
            Assert.Equal("R", tw.World.Prefs.GetString("Input.Key.Jump"));
            Assert.Contains(view.bindingRows, r => r.action == jump && r.key.text == "R");

            view.BeginCapture(jump, pad: false);
            tw.Step();
            // During a capture Escape means cancel: it is not bound, the overlay stays open and
            // CapturingAction returns to -1, its value when nothing is being captured.
            tw.Devices.Tap(KeyCode.Escape);
            tw.Step();
            Assert.Equal(-1, view.CapturingAction);
            Assert.True(SettingsOverlay.IsOpen);
            Assert.Equal(KeyCode.R, s.Bindings.GetKey(jump));
        }
    }

    [Fact]
    public void The_first_level_hint_names_the_players_keys_and_the_pads_buttons_after_the_pad_was_used()
    {
        var (tw, s) = Level();
        using (tw)
        {
            var hint = GameManager.instance!.Level1Loading!;
            hint.SetActive(true);
            tw.Step();
            var text = hint.GetComponentInChildren<Text>(true)!;
            Assert.Equal("WASD to move, mouse to look, LEFT MOUSE to fire", text.text);

            // The hint stays active during the rebinding, so its text has to follow the change
            // without being reopened.
            s.Bindings.SwapKey(ControlBindings.IndexOf("Fire"), KeyCode.F);
            s.SaveBindings();
            tw.Step();
            Assert.EndsWith("F to fire", text.text);

            tw.Devices.GamepadConnected = true;
            // Any pad button will do here: pressing one makes the pad the device in use, and the
            // hint then names sticks and RT in place of the keys.
            tw.Devices.PressGamepad(GamepadButton.West);
            tw.Step(2);
            Assert.Equal("Left stick to move, right stick to look, RT to fire", text.text);
        }
    }
}
