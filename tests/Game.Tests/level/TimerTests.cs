/*
 * Checks the level clock: its label, its fill image, running out, stopping and added time. Each
 * test builds a LevelRig and steps one frame, which starts the clock and already takes that
 * frame's time off. After that, checkRI arms the failure, and timeOver marks a clock that has run
 * out.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class TimerTests
{
    [Fact]
    public void A_90_second_level_shows_01_29_after_its_first_counted_frame()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, seconds: 90f);
        tw.Step();
        Assert.True(rig.clock.TimerObject!.activeSelf);
        Assert.Equal(90f, rig.clock.RecordTime);
        // One frame has come off the 90 s, and the rest is cut down to whole seconds: 89.x gives
        // 01:29.
        Assert.Equal("01:29", rig.clockText.text);
        Assert.InRange(rig.clockFill.fillAmount, 0.99f, 1f);
    }

    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(125.7f, "02:05")]
    [InlineData(60.5f, "01:00")]
    [InlineData(0.5f, "00:00")]
    public void The_label_truncates_minutes_and_seconds(float seconds, string label)
    {
        using var tw = new TestWorld(frameTime: 0.001f);
        // The added 0.001 s is what the first frame uses up, so the label shows the row's own
        // value: 125.7 is 2 min 5.7 s, shown as 02:05.
        var rig = LevelRig.Build(tw, seconds: seconds + 0.001f);
        tw.Step();
        Assert.Equal(label, rig.clockText.text);
    }

    [Fact]
    public void Time_out_shows_the_failed_panel_once_per_arming()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, seconds: 3f);
        tw.Step();
        tw.StepSeconds(2.9f);
        Assert.False(rig.failPanel.activeSelf);
        tw.StepSeconds(0.2f);
        Assert.True(rig.failPanel.activeSelf);
        Assert.Equal("00:00", rig.clockText.text);
        Assert.Equal(0f, rig.clockFill.fillAmount);
        Assert.True(rig.clock.timeOver);
        Assert.False(rig.clock.checkRI);

        // restarting the clock without re-arming runs it out again without a second failure
        rig.failPanel.SetActive(false);
        rig.clock.StopTimer();
        rig.clock.StartTimer(1f);
        tw.StepSeconds(1.5f);
        Assert.False(rig.failPanel.activeSelf);
        // A disarmed clock still runs, and goes below zero, but the panel stays hidden.
        Assert.True(rig.clock.GameTime < 0f);

        // the continue offer re-arms it with 100 s
        rig.clock.GameTime = 100f;
        rig.clock.checkRI = true;
        rig.clock.timeOver = false;
        tw.StepSeconds(0.5f);
        Assert.Equal("01:39", rig.clockText.text);
        // About 99.5 s are left, more than the clock was started with, so the fill stays at its
        // maximum of 1.
        Assert.Equal(1f, rig.clockFill.fillAmount);
        rig.clock.GameTime = 0.5f;
        tw.StepSeconds(1f);
        Assert.True(rig.failPanel.activeSelf);
    }

    [Fact]
    public void Winning_stops_the_clock_where_it_stands()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, enemies: 3, seconds: 60f);
        tw.Step();
        tw.StepSeconds(2.1f);
        for (var i = 0; i < 3; i++) rig.KillOne();
        var left = rig.clock.GameTime;
        tw.StepSeconds(5f);
        Assert.Equal(left, rig.clock.GameTime);
    }

    [Fact]
    public void Added_time_and_a_stopped_clock()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw, seconds: 30f);
        tw.Step();
        rig.clock.AddTime(15);
        tw.Step();
        // 30 + 15 less two frames falls just short of 45.
        Assert.Equal("00:44", rig.clockText.text);
        rig.clock.StopTimer();
        var left = rig.clock.GameTime;
        tw.StepSeconds(2f);
        Assert.Equal(left, rig.clock.GameTime);
    }
}
