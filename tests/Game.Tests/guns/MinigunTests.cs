/*
 * Drives the minigun with held buttons and axes and reads back the two speeds that govern it,
 * wantedspeed and barrelsrotatespeed, along with its servo sound. Inputs are injected and left on,
 * because spinning up, winding down and pitch changes take many frames to show.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The minigun: fires once its barrels are up to speed; the servo follows the pose.
public sealed class MinigunTests
{
    [Fact]
    public void The_minigun_fires_only_once_its_barrels_are_up_to_speed()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<minigun>(tw);
        // Starts from rest, so the frames counted below cover a whole spin-up.
        gun.wantedspeed = 0f;
        var full = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        var frames = 0;
        Assert.True(tw.StepUntil(() =>
        {
            // The condition doubles as the frame counter: its calls times FrameTime give the time
            // to the first round, and 500 caps the wait.
            frames++;
            return gun.currentammo < full;
        }, 500));
        Assert.True(gun.wantedspeed >= minigun.FiringSpeed);
        // half a second or more of spinning up before the first round
        Assert.True(frames * tw.FrameTime > 0.5f);
        Assert.True(gun.servoSource!.isPlaying);
        Assert.True(gun.servoSource.loop);
    }

    [Fact]
    public void Running_winds_the_minigun_down_and_silences_the_servo()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<minigun>(tw);
        tw.Input.InjectAxis("Vertical", 1f);
        // Leaves time for the run to begin and for wantedspeed to sink below ServoAudible, the
        // level under which the servo must be silent.
        tw.StepSeconds(4f);
        Assert.True(armed.kit.body.running);
        Assert.Equal(0f, gun.barrelsrotatespeed);
        Assert.True(gun.wantedspeed < minigun.ServoAudible);
        Assert.False(gun.servoSource!.isPlaying);
    }

    [Fact]
    public void The_servo_pitch_rises_while_aiming()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<minigun>(tw);
        tw.StepSeconds(2f);
        Assert.InRange(gun.servoSource!.pitch, 0.25f, 0.4f);
        tw.Input.InjectButton("Aim", true);
        // The pitch is judged after two seconds in each pose, not on the frame the pose changes.
        tw.StepSeconds(2f);
        Assert.Equal(1f, gun.pitchspeed);
        Assert.True(gun.servoSource.pitch > 0.9f);
    }
}
