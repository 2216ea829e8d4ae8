namespace DeadshotOps.Engine;

/// <summary>Per-world bookkeeping of the tweens: which warnings were already given, so a call made every frame warns once.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    internal static void Warn(string key, string message)
    {
        var w = World.CurrentOrNull;
        if (w != null && !w.GetSystem<TweenSystem>().warned.Add(key)) return;
        Debug.LogWarning(message);
    }
}
