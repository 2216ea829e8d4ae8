using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using Xunit.Abstractions;

namespace DeadshotOps.Game.Tests;

public sealed class TmpProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        for (var i = 0; i < GunLineup.Count; i++)
        {
            using var tw = new TestWorld();
            var a = GunFixtures.Ready(tw, i);
            tw.Build(() => GunFixtures.Wall(12f));
            var g = a[i];
            var before = g.currentammo;
            var logs = tw.Log.Count;
            tw.Input.InjectButton("Fire1", true);
            tw.StepSeconds(1f);
            var mid = g.currentammo;
            tw.Input.InjectButton("Fire1", false);
            tw.Step(2);
            var objs = tw.World.FindObjectsOfType<ProjectileFlight>().Length + tw.World.FindObjectsOfType<explosionForce>().Length;
            o.WriteLine($"{i} {GunLineup.Guns[i].name}: active={g.gameObject.activeInHierarchy} {before}->{mid} ammo={g.ammo} reloading={g.isreloading} proj={objs} sel={a.kit.weapons.currentweapon} label={a.kit.weapons.WeaponsAmmo[i]}");
            for (var k = 0; k < tw.Log.Count; k++) o.WriteLine("   " + tw.Log[k]);
        }
    }
}
