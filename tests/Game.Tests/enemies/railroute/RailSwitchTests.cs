/*
 * Tests the track switch, the trigger that locks it and the junction prompt on a few hand-made
 * objects instead of the full scene. Build wires a switch to a list of blockers and puts a lock
 * trigger at the origin; DriveThrough then pushes a body across that point to set off whatever
 * trigger stands there. Controll_Assiging chooses which two blockers the switch works on, so tests
 * that throw it at a given junction call that first. The lock is the static
 * ControllChecker.train_Trigger, which is true while the switch may be thrown.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The switch, its lock at the points, and the junction prompt, on small hand-wired fixtures.</summary>
public sealed class RailSwitchTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private sealed class Rig
    {
        public SwtichController switcher = null!;
        public ControllChecker checker = null!;
        public List<GameObject> blockers = new();
        public Image left = null!, right = null!;
    }

    /// <summary>
    /// Eleven blockers are the fewest that cover the pairs tested here, since the highest index
    /// used is 10. A test passes a smaller count to get a pair that runs off the end.
    /// </summary>
    private Rig Build(int blockers = 11)
    {
        var rig = new Rig();
        tw.Build(() =>
        {
            for (var i = 0; i < blockers; i++) rig.blockers.Add(new GameObject("Blocker" + i));
            rig.left = new GameObject("LeftSel").AddComponent<Image>();
            rig.right = new GameObject("RightSel").AddComponent<Image>();
            rig.switcher = new GameObject("Switch").AddComponent<SwtichController>();
            rig.switcher.RailRoad_Colliders.AddRange(rig.blockers);
            rig.switcher.LeftTrackSelected = rig.left;
            rig.switcher.RightTrackSelected = rig.right;
            var zone = new GameObject("Checker");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            rig.checker = zone.AddComponent<ControllChecker>();
            return rig;
        });
        // One frame runs before the rig is handed out, so its components have started when a test
        // first calls them.
        tw.Step();
        return rig;
    }

    /// <summary>Runs a Player-tagged body through the trigger at the origin.</summary>
    private void DriveThrough(string tag = Tags.Player)
    {
        var car = tw.Build(() =>
        {
            var go = new GameObject("Train") { tag = tag };
            go.transform.position = new Vector3(-5f, 0f, 0f);
            go.AddComponent<BoxCollider>();
            // The body is kinematic so that gravity and collisions don't move it, and the loop
            // alone decides its path.
            go.AddComponent<Rigidbody>().isKinematic = true;
            return go;
        });
        // Twenty steps of 0.5 carry the body from x = -5 to x = 5, so it both enters and leaves a
        // trigger at the origin. The position is set by hand, so the body keeps moving even after
        // a prompt has set the time scale to 0.
        for (var i = 0; i < 20; i++)
        {
            car.transform.position += new Vector3(0.5f, 0f, 0f);
            tw.Step();
        }
    }

    /// <summary>
    /// Numbers 0, 3 and 4 follow the rule 2n and 2n + 1, so 3 gives 6 and 7. Numbers 5 and 6 break
    /// it and share the pair 9 and 10, which means blocker 9 is also the right one of junction 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 6, 7)]
    [InlineData(4, 8, 9)]
    [InlineData(5, 9, 10)]
    [InlineData(6, 9, 10)]
    public void Each_junction_number_picks_its_pair_of_blockers(int num, int left, int right)
    {
        var rig = Build();
        rig.switcher.Controll_Assiging(num);
        Assert.Same(rig.blockers[left], rig.switcher.Left_Collider);
        Assert.Same(rig.blockers[right], rig.switcher.Right_Collider);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_number_without_a_pair_keeps_the_previous_pair(int num)
    {
        var rig = Build();
        // A known pair is set first; otherwise an ignored number could not be told from a pair
        // that was never assigned.
        rig.switcher.Controll_Assiging(5);
        rig.switcher.Controll_Assiging(num);
        Assert.Same(rig.blockers[9], rig.switcher.Left_Collider);
        Assert.Same(rig.blockers[10], rig.switcher.Right_Collider);
    }

    [Fact]
    public void A_pair_past_the_end_of_the_list_is_refused_with_a_warning()
    {
        // Eight blockers end at index 7. Junction 2 needs 4 and 5, which exist, while junction 4
        // needs 8 and 9, so the call is refused and the earlier pair stays.
        var rig = Build(blockers: 8);
        rig.switcher.Controll_Assiging(2);
        rig.switcher.Controll_Assiging(4);
        Assert.Same(rig.blockers[4], rig.switcher.Left_Collider);
        Assert.True(tw.Logged("only 8 are set", LogLevel.Warning));
    }

    [Fact]
    public void Throwing_the_switch_shows_one_side_and_hides_the_other_until_the_points_are_passed()
    {
        var rig = Build();
        // Junction 1 works on blockers 2 and 3. Throwing right (1) hides the left blocker, shows
        // the right one and lights the matching image.
        rig.switcher.Controll_Assiging(1);
        rig.switcher.Left_Right_Switching(1);
        Assert.False(rig.blockers[2].activeSelf);
        Assert.True(rig.blockers[3].activeSelf);
        Assert.False(rig.left.gameObject.activeSelf);
        Assert.True(rig.right.gameObject.activeSelf);

        DriveThrough();
        Assert.False(ControllChecker.train_Trigger);
        // locked: neither button moves the points any more
        rig.switcher.Left_Right_Switching(0);
        Assert.False(rig.blockers[2].activeSelf);
        Assert.True(rig.blockers[3].activeSelf);

        // the next junction's trigger re-arms it and hands over the next pair
        rig.checker.TriggerCheckker(2);
        Assert.True(ControllChecker.train_Trigger);
        rig.switcher.Left_Right_Switching(0);
        Assert.True(rig.blockers[4].activeSelf);
        Assert.False(rig.blockers[5].activeSelf);
        // Blocker 3 belongs to the junction already passed. Throwing the switch for the new pair 4
        // and 5 must leave it alone.
        Assert.True(rig.blockers[3].activeSelf);
    }

    [Fact]
    public void Only_a_body_tagged_player_locks_the_switch_and_a_number_other_than_0_or_1_throws_nothing()
    {
        var rig = Build();
        DriveThrough(tag: Tags.Untagged);
        Assert.True(ControllChecker.train_Trigger);
        // Neither 0 nor 1, so no side is chosen and both blockers stay visible although the switch
        // is not locked.
        rig.switcher.Left_Right_Switching(2);
        Assert.True(rig.blockers[0].activeSelf);
        Assert.True(rig.blockers[1].activeSelf);
    }

    [Fact]
    public void The_prompt_freezes_the_game_until_a_direction_is_pressed()
    {
        var rig = Build();
        Button[] prompts = null!, pads = null!;
        var indicator = tw.Build(() =>
        {
            prompts = new[] { Btn("Prompt0"), Btn("Prompt1"), Btn("Prompt2") };
            pads = new[] { Btn("Pad0"), Btn("Pad1"), Btn("Pad2") };
            // The prompts start hidden, so the one found active later must have been shown by the
            // trigger.
            foreach (var p in prompts) p.gameObject.SetActive(false);
            var zone = new GameObject("Indicator");
            zone.transform.position = new Vector3(0f, 0f, 0f);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            var ind = zone.AddComponent<TrainIndicator>();
            // The value doubles as the index of the prompt to show and the pad to disable, here
            // entry 2 of each list.
            ind.value = 2;
            ind.arrowImage.AddRange(prompts);
            ind.LeftRightButtons.AddRange(pads);
            return ind;
        });
        // the checker shares the origin: move it out of the way so only the prompt is met
        rig.checker.transform.position = new Vector3(0f, 50f, 0f);
        tw.Step();
        DriveThrough();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(prompts[2].gameObject.activeSelf);
        Assert.False(pads[2].interactable);
        Assert.Same(indicator, TrainIndicator.waiting);

        var before = Time.time;
        // With the scale at 0 a hundred frames add nothing to Time.time, so the game can't run on
        // behind the prompt.
        tw.Step(100);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(before, Time.time);

        // The lock trigger was moved away and can't hand over a pair, so the test assigns blockers
        // 4 and 5 itself. Pressing right must then show 5 and hide 4.
        rig.switcher.Controll_Assiging(2);
        indicator.ArrowButton(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(pads[2].interactable);
        Assert.True(rig.blockers[5].activeSelf);
        Assert.False(rig.blockers[4].activeSelf);
        // the prompt of this junction goes, the others are left as they were
        Assert.False(prompts[2].gameObject.activeSelf);
        Assert.Null(TrainIndicator.waiting);
    }

    private static Button Btn(string name) => new GameObject(name).AddComponent<Button>();
}
