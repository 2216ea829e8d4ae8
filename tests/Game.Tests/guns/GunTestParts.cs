using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

/// <summary>Counts the "Damage" messages that reach an object (rays, strikes, arrows, blasts, flames).</summary>
public sealed class HitCounter : Behaviour
{
    public readonly List<float> received = new();

    public void Damage(float amount) => received.Add(amount);

    public int Count(float amount)
    {
        var n = 0;
        foreach (var r in received)
        {
            if (MathF.Abs(r - amount) < 1e-4f) n++;
        }
        return n;
    }
}

internal static class GunScene
{
    /// <summary>A static wall with a hit counter, its near face <paramref name="distance"/> ahead of the player's eye.</summary>
    public static HitCounter Target(float distance, float width = 20f)
    {
        var go = new GameObject("Target");
        go.transform.position = new Vector3(0f, 1.75f, distance + 0.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(width, width, 1f);
        return go.AddComponent<HitCounter>();
    }

    public static int Count<T>(World w) where T : class => w.FindObjectsOfType<T>().Length;
}
