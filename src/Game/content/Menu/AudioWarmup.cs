using System.Reflection;

namespace DeadshotOps.Game;

/// <summary>
/// Synthesises every sound of a level ahead of its use. The clips are built lazily on first play otherwise, and their
/// large sample arrays landing mid-fight cost a full collection and a visible hitch. The work runs on a thread of its
/// own from the moment the scenes are registered, so it overlaps opening the window and building the first scene;
/// a clip asked for before the thread reaches it is simply built by whoever asks first (each clip is a lazy value).
/// </summary>
internal static class AudioWarmup
{
    private static readonly Type[] Sources = { typeof(PlayerAudio), typeof(GunAudio), typeof(EnemyAudio), typeof(LevelAudio) };
    private static int started;

    /// <summary>Starts building every clip in the background, once per process; returns at once.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var thread = new Thread(BuildAll) { IsBackground = true, Name = "audio warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void BuildAll()
    {
        try
        {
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
        catch (Exception e)
        {
            // a clip that fails here fails again, with its own message, where the game first plays it
            Debug.LogWarning("Audio warm-up stopped early: " + e.GetType().Name + ": " + e.Message);
        }
    }
}
