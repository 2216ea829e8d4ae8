namespace DeadshotOps.Game.Tests;

/// <summary>Case tables over the gun line-up, for theories that run once per gun.</summary>
public static class GunCases
{
    public static TheoryData<int> EveryGun()
    {
        var d = new TheoryData<int>();
        for (var i = 0; i < GunLineup.Count; i++) d.Add(i);
        return d;
    }
}
