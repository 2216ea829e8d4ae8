/*
 * Readies the sniper, taps Aim, steps one second and writes its aiming state and both cameras'
 * fields of view to the test output; nothing is asserted.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using Xunit.Abstractions;

namespace DeadshotOps.Game.Tests;

public sealed class TmpProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var tw = new TestWorld();
        var i = GunFixtures.IndexOf(typeof(sniper));
        var a = GunFixtures.Ready(tw, i);
        var g = (sniper)a[i];
        GunFixtures.Tap(tw, "Aim");
        tw.StepSeconds(1f);
        o.WriteLine($"aiming={g.aiming} main={a.kit.mainCamera.fieldOfView} weapon={a.kit.weaponCamera.fieldOfView} scoped={g.isScoped} next={g.nextField}");
    }
}
