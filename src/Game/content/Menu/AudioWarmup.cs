using System.Reflection;

namespace DeadshotOps.Game;

/// <summary>
/// Synthesises every sound of a level while it loads. The clips are built lazily on first play otherwise, and their
/// large sample arrays landing mid-fight cost a full collection and a visible hitch.
/// </summary>
internal static class AudioWarmup
{
    private static readonly Type[] Sources = { typeof(PlayerAudio), typeof(GunAudio), typeof(EnemyAudio), typeof(LevelAudio) };
    private static bool done;

    public static void All()
    {
        if (done) return;
        done = true;
        foreach (var type in Sources)
        {
            foreach (var p in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (p.GetIndexParameters().Length == 0 && p.PropertyType == typeof(AudioClip)) _ = p.GetValue(null);
            }
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetParameters().Length == 0 && m.ReturnType == typeof(AudioClip?[]) && !m.IsSpecialName) _ = m.Invoke(null, null);
            }
        }
    }
}
