/*
 * Loads the rail-route scene into a headless test world and drives it with simulated keys, gamepad
 * presses and direct calls, then checks where the train, cameras, lights and sounds end up. Load
 * puts the scene in place and hands back the running train; Ride then steps frames and answers
 * junction prompts until the train reports its arrival. Much of the state is reached through
 * statics such as TrainRide.instance, TrainIndicator.waiting and SwtichController.instance, so a
 * test has to call Load before it touches them. The lights test without the route mode is the
 * exception, as it builds a bare camera rig by hand.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Rides through the real rail-route scene, choosing at each junction as a player would.</summary>
public sealed class RailRouteSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each ride starts in its own
    /// world, and Dispose ends that world afterwards. At 30 frames a second, Step(30) is one second
    /// of game time while time is running.
    /// </summary>
    private readonly TestWorld tw = new(frameTime: 1f / 30f, scenes: GameScenes.Register);

    public void Dispose() => tw.Dispose();

    private TrainRide Load()
    {
        // The step after loading must come before the instance is read, because callers use the
        // train at once and the null-forgiving operator would hide a missing one.
        Assert.True(tw.World.Scenes.LoadSceneNow(RailRouteScene.Name));
        tw.Step();
        return TrainRide.instance!;
    }

    /// <summary>Answers each prompt with the next key of <paramref name="keys"/>, until the train stops.</summary>
    private List<int> Ride(TrainRide train, params KeyCode[] keys)
    {
        var asked = new List<int>();
        var next = 0;
        var ok = tw.StepUntil(() =>
        {
            var prompt = TrainIndicator.waiting;
            // A prompt can still be the waiting one in the frames after its key was tapped.
            // Remembering its number stops it from using up the key meant for the next junction.
            if (prompt != null && next < keys.Length && !asked.Contains(prompt.value))
            {
                asked.Add(prompt.value);
                tw.Devices.Tap(keys[next++]);
            }
            return train.hasArrived;
        }, 6000);
        // On a timeout the list of junctions asked shows how far the train got before it stuck.
        Assert.True(ok, "the train never arrived; junctions asked: " + string.Join(",", asked));
        return asked;
    }

    /// <summary>
    /// The rows walk a small tree: left at 0 leads to junction 1 and right to junction 2. For
    /// QUARRY, left at 0 and right at 1 lead to junction 3, where left ends the ride; right there
    /// gives TIMBER MILL. That row uses A and D to prove they work like the arrows.
    /// </summary>
    [Theory]
    [InlineData("HARBOUR", new[] { KeyCode.LeftArrow, KeyCode.LeftArrow }, new[] { 0, 1 })]
    [InlineData("QUARRY", new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.LeftArrow }, new[] { 0, 1, 3 })]
    [InlineData("TIMBER MILL", new[] { KeyCode.A, KeyCode.D, KeyCode.D }, new[] { 0, 1, 3 })]
    [InlineData("OLD DEPOT", new[] { KeyCode.RightArrow, KeyCode.LeftArrow }, new[] { 0, 2 })]
    [InlineData("SUMMIT", new[] { KeyCode.RightArrow, KeyCode.RightArrow }, new[] { 0, 2 })]
    public void Scripted_choices_take_the_train_to_the_chosen_station(string station, KeyCode[] keys, int[] junctions)
    {
        var train = Load();
        var asked = Ride(train, keys);
        Assert.Equal(junctions, asked);
        Assert.Equal(station, train.destination);
        Assert.True(tw.Logged("Train arrived at " + station + "."));
        Assert.True(GameObject.Find("ArrivalPanel")!.activeInHierarchy);
        // Prompts stop time while they wait, so a scale of 1 at the end shows that the last one
        // gave it back.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_switch_can_be_thrown_again_after_the_prompt_until_the_points_are_passed()
    {
        var train = Load();
        // prompt at junction 1: left; then the pad throws it right before the lock
        Assert.True(tw.StepUntil(() => TrainIndicator.waiting != null, 3000));
        TrainIndicator.waiting!.ArrowButton(0);
        tw.Step();
        SwtichController.instance!.Left_Right_Switching(1);
        // train_Trigger is true while the points may still be moved, and turns false when the
        // train reaches the lock.
        Assert.True(tw.StepUntil(() => !ControllChecker.train_Trigger, 3000));
        // past the lock the pad no longer moves the points: the right-hand line it is
        SwtichController.instance!.Left_Right_Switching(0);
        Assert.True(tw.StepUntil(() => train.segment!.name != "Trunk", 3000));
        Assert.Equal("East line", train.segment!.name);
    }

    [Fact]
    public void A_waiting_prompt_holds_the_train_until_a_gamepad_press()
    {
        var train = Load();
        Assert.True(tw.StepUntil(() => TrainIndicator.waiting != null, 3000));
        var at = train.along;
        tw.Step(200);
        // Exact equality is intended: with the prompt unanswered, 200 steps must not move the
        // train at all.
        Assert.Equal(at, train.along);
        Assert.True(GameObject.Find("JunctionPrompt1")!.activeSelf);
        tw.Devices.TapGamepad(GamepadButton.DPadRight);
        tw.Step(30);
        Assert.True(train.along > at);
        Assert.False(Component.FindObjectOfType<TrainIndicator>()!.arrowImage[0].gameObject.activeSelf);
        Assert.True(SwtichController.instance!.RightTrackSelected!.gameObject.activeSelf);
    }

    [Fact]
    public void The_three_views_switch_with_the_keys_and_the_route_lights_follow_them()
    {
        Load();
        // Fifteen frames at 30 a second, enough to get past the 0.3 s opening before the views are
        // checked.
        tw.StepSeconds(0.5f);
        var cams = Component.FindObjectOfType<CameraChaing>()!;
        var (inside, chase, top) = (cams.cameraTargets[0], cams.cameraTargets[1], cams.cameraTargets[2]);
        var interior = cams.TrainInteror!;
        var inLights = cams.TrainInteriorLights!;
        var outLights = cams.TrainExteriorLights!;
        Assert.Equal(RailRouteScene.RouteMode, Prefs.GetInt(PrefKeys.Mode_no));
        // the opening: only the inside view after 0.3 s
        Assert.True(inside.activeSelf);
        Assert.False(chase.activeSelf);
        Assert.False(top.activeSelf);

        tw.Devices.Tap(KeyCode.Alpha2);
        tw.Step();
        Assert.True(chase.activeSelf);
        Assert.False(inside.activeSelf);
        Assert.False(interior.activeSelf);
        Assert.False(inLights.activeSelf);
        Assert.True(outLights.activeSelf);

        tw.Devices.Tap(KeyCode.Alpha3);
        tw.Step();
        Assert.True(top.activeSelf);
        Assert.False(chase.activeSelf);

        tw.Devices.Tap(KeyCode.Alpha1);
        tw.Step();
        Assert.True(inside.activeSelf);
        Assert.True(interior.activeSelf);
        Assert.True(inLights.activeSelf);
        Assert.False(outLights.activeSelf);
    }

    [Fact]
    public void Without_the_route_mode_the_lights_stay_as_they_are()
    {
        var cams = tw.Build(() =>
        {
            var c = new GameObject("Cams").AddComponent<CameraChaing>();
            for (var i = 0; i < 3; i++) c.cameraTargets.Add(new GameObject("View" + i));
            c.TrainInteror = new GameObject("Interior");
            c.TrainInteriorLights = new GameObject("In");
            c.TrainExteriorLights = new GameObject("Out");
            return c;
        });
        tw.Step();
        // Mode_no is not set in this world, so view 2 hides the interior but leaves both light
        // objects on.
        cams.CameraSwitching(2);
        Assert.True(cams.cameraTargets[2].activeSelf);
        Assert.False(cams.TrainInteror!.activeSelf);
        Assert.True(cams.TrainInteriorLights!.activeSelf);
        Assert.True(cams.TrainExteriorLights!.activeSelf);
        // The list has views 0 to 2, so index 3 selects nothing and view 2 stays on.
        cams.CameraSwitching(3);
        Assert.True(cams.cameraTargets[2].activeSelf);
    }

    [Fact]
    public void The_opening_flight_ends_on_its_last_point_after_five_seconds()
    {
        Load();
        var cam = GameObject.Find("InteriorCamera")!.transform;
        tw.StepSeconds(2.5f);
        Assert.NotEqual(CameraMoving.Path[2], cam.localPosition);
        // 2.5 s and 2.6 s make 5.1 s, just past the end of the flight; the distance check allows
        // for float rounding.
        tw.StepSeconds(2.6f);
        Assert.True(Vector3.Distance(CameraMoving.Path[2], cam.localPosition) < 1e-3f, cam.localPosition.ToString());
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void Every_route_button_clicks_while_effects_are_not_silent(float volume, bool clicks)
    {
        // Both volumes are stored before the scene loads. Music stays at 0.6 in both rows, so a
        // silent result can come only from the effects volume.
        Prefs.SetFloat(PrefKeys.soundSlider, volume);
        Prefs.SetFloat(PrefKeys.musicSlider, 0.6f);
        Load();
        var source = GamePlaySound.instance!.sound!;
        SwtichController.instance!.Left_Right_Switching(1);
        Assert.Equal(clicks, source.isPlaying);
        // Without this stop, the click of the switch could still be playing and pass for the click
        // of the camera button.
        source.Stop();
        Component.FindObjectOfType<CameraChaing>()!.CameraSwitching(1);
        Assert.Equal(clicks, source.isPlaying);
    }
}
