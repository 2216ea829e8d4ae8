/*
 * Tests three parts of a level: the panel that types out an objective, the per-level lists of
 * texts and objects, and the zone that reacts to a tagged walker. Each test owns a TestWorld,
 * creates its objects inside tw.Build and steps at least one frame before it checks anything. The
 * typing tests then step exact frame counts, because their checks depend on which frame a letter
 * or the pause arrives in.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class ObjectiveTests
{
    [Fact]
    public void A_five_character_message_is_typed_one_a_frame_then_the_game_waits_for_OK()
    {
        using var tw = new TestWorld();
        var (panel, ok, text) = tw.Build(() =>
        {
            var p = new GameObject("ObjectivePanel");
            p.SetActive(false);
            var okButton = new GameObject("Ok");
            okButton.SetActive(false);
            var label = new GameObject("ObjText").AddComponent<Text>();
            var c = new GameObject("Objectives").AddComponent<ObjectivePanelController>();
            c.ObjectivePanel = p;
            c.OkBtn = okButton;
            c.ObjText = label;
            c.thisSource = c.gameObject.AddComponent<AudioSource>();
            c.inPositionClip = AudioSynth.ToClip("ding", AudioSynth.Tone(Waveform.Sine, 880f, 0.3f));
            return (p, okButton, label);
        });
        tw.Step();
        var controller = ObjectivePanelController.instance!;
        controller.ShowObjectivePanel("GO ON");
        Assert.True(panel.activeSelf);
        Assert.Equal("G", text.text);
        // ShowObjectivePanel has typed the G itself before any frame runs, so the five characters,
        // space included, need four more frames: 1 + 4 = 5.
        tw.Step(4);
        Assert.Equal("GO ON", text.text);
        Assert.False(ok.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Finishing takes one frame more than the last letter: this step shows the button and
        // stops time.
        tw.Step();
        Assert.True(ok.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        tw.Step(10);
        Assert.Equal(0f, Time.timeScale);
        controller.OK();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ok.activeSelf);
        Assert.False(panel.activeSelf);
        Assert.True(controller.thisSource!.isPlaying);
    }

    [Fact]
    public void Typing_goes_on_while_the_game_is_paused()
    {
        using var tw = new TestWorld();
        var text = tw.Build(() =>
        {
            var label = new GameObject("ObjText").AddComponent<Text>();
            var c = new GameObject("Objectives").AddComponent<ObjectivePanelController>();
            c.ObjText = label;
            return label;
        });
        tw.Step();
        // Time stops after start-up but before the message, so a routine waiting on scaled time
        // would get no further than the a.
        Time.timeScale = 0f;
        ObjectivePanelController.instance!.ShowObjectivePanel("abc");
        // The first letter came with the call, so two frames finish the word.
        tw.Step(2);
        Assert.Equal("abc", text.text);
    }

    [Fact]
    public void Objective_texts_and_objects_follow_the_older_level_key()
    {
        using var tw = new TestWorld();
        // The stored number is a zero-based index into both lists, so 1 selects their second
        // entries; the first entries are decoys that would expose an off-by-one.
        Prefs.SetInt(PrefKeys.Level_No, 1);
        var (objective, on, off, doomed, kept) = tw.Build(() =>
        {
            var o = new GameObject("Objective").AddComponent<GameObjective>();
            o.ObjectiveText = new GameObject("T").AddComponent<Text>();
            o.DetailText = new GameObject("D").AddComponent<Text>();
            var a = new GameObject("A");
            a.SetActive(false);
            var b = new GameObject("B");
            o.objective.Add(new ObjectiveAndDetails { Objectives = "first", ObjectivesDetail = "first detail" });
            o.objective.Add(new ObjectiveAndDetails { Objectives = "Clear the docks", ObjectivesDetail = "Ten soldiers", ThingstoOn = { a }, ThingstoOff = { b } });
            var gone = new GameObject("Gone");
            var stays = new GameObject("Stays");
            var d = new GameObject("Destroyer").AddComponent<ObectsToDestroy>();
            d.objectToDestry.Add(new DestroyGameObjectData { DestrObj = { stays } });
            d.objectToDestry.Add(new DestroyGameObjectData { DestrObj = { gone } });
            return (o, a, b, gone, stays);
        });
        tw.Step();
        Assert.Equal("Clear the docks", objective.ObjectiveText!.text);
        Assert.Equal("Ten soldiers", objective.DetailText!.text);
        objective.ObjecttobeOn();
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void A_level_without_an_objective_entry_is_logged_not_thrown()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.Level_No, 5);
        var o = tw.Build(() =>
        {
            // Both lists stay empty, so index 5 is out of range in each, and either component must
            // log that and carry on.
            var g = new GameObject("Objective").AddComponent<GameObjective>();
            new GameObject("Destroyer").AddComponent<ObectsToDestroy>();
            return g;
        });
        tw.Step();
        o.ObjecttobeOn();
        Assert.True(tw.Logged("no objective for level 5"));
        Assert.True(tw.Logged("no entry for level 5"));
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    public void A_trigger_fires_only_for_its_tag(string tag, int fired)
    {
        using var tw = new TestWorld();
        var count = 0;
        var walker = tw.Build(() =>
        {
            var zone = new GameObject("Zone");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.transform.localScale = new Vector3(2f, 2f, 2f);
            // The trigger is given no tag here, so the Player row relies on the one it has by
            // default.
            var t = zone.AddComponent<GameObjectTrigger>();
            t.onTriggerEnter.AddListener(() => count++);
            var w = new GameObject("Walker") { tag = tag };
            w.transform.position = new Vector3(10f, 0f, 0f);
            w.AddComponent<SphereCollider>().radius = 0.4f;
            w.AddComponent<Rigidbody>().isKinematic = true;
            return w;
        });
        // Frames spent outside the zone come first, so the move to its centre is a real entry
        // rather than an overlap at start-up.
        tw.Step(3);
        walker.transform.position = Vector3.Zero;
        // Several frames of overlap still give a count of 1: entering is reported once, not per
        // frame.
        tw.Step(5);
        Assert.Equal(fired, count);
    }
}
