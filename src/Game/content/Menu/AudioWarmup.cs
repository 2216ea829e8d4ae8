using System.Reflection;

namespace DeadshotOps.Game;

/// <summary>
/// Synthesises every sound of a level ahead of its use. The clips are built lazily on first play otherwise, and their
/// large sample arrays landing mid-fight cost a full collection and a visible hitch. The work runs on threads of its
/// own from the moment the scenes are registered, so it overlaps opening the window; a clip asked for before the
/// threads reach it is simply built by whoever asks first (each clip is a lazy value, built once).
/// </summary>
public static class AudioWarmup
{
    /// <summary>Threads the work is shared out to: the gameplay scene's build waits on the first jobs, so they go in parallel.</summary>
    public const int Threads = 3;

    private static readonly Type[] Sources = { typeof(PlayerAudio), typeof(GunAudio), typeof(EnemyAudio), typeof(LevelAudio) };
    private static int started;
    private static Action[] jobs = Array.Empty<Action>();
    private static int next;

    /// <summary>
    /// What is built, most urgent first: the gameplay scene's build asks for every map's music track and the fight
    /// feedback at once, before its first frame; the rest is asked for later, in play.
    /// </summary>
    internal static Action[] Jobs()
    {
        var list = new List<Action>();
        for (var mode = 0; mode < ChapterSelectionController.ModeCount; mode++)
        {
            var m = mode;
            list.Add(() => _ = LevelAudio.MusicFor(m));
        }
        list.Add(FeedbackAudio.Warm);
        foreach (var type in Sources)
        {
            foreach (var p in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (p.GetIndexParameters().Length == 0 && p.PropertyType == typeof(AudioClip)) list.Add(() => _ = p.GetValue(null));
            }
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetParameters().Length == 0 && m.ReturnType == typeof(AudioClip?[]) && !m.IsSpecialName) list.Add(() => _ = m.Invoke(null, null));
            }
        }
        return list.ToArray();
    }

    /// <summary>Starts building every clip in the background, once per process; returns at once.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var first = new Thread(StartAll) { IsBackground = true, Name = "audio warm-up" };
        first.Start();
    }

    // the job list is made off the caller's thread (its reflection costs a few milliseconds of start-up)
    private static void StartAll()
    {
        try { jobs = Jobs(); }
        catch (Exception e)
        {
            Debug.LogWarning("Audio warm-up stopped early: " + e.GetType().Name + ": " + e.Message);
            return;
        }
        for (var i = 1; i < Threads; i++)
        {
            new Thread(Work) { IsBackground = true, Name = "audio warm-up " + (i + 1) }.Start();
        }
        Work();
    }

    private static void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref next) - 1) < jobs.Length)
        {
            try { jobs[i](); }
            catch (Exception e)
            {
                // a clip that fails here fails again, with its own message, where the game first plays it
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Debug.LogWarning("Audio warm-up: a clip failed: " + inner.GetType().Name + ": " + inner.Message);
            }
        }
    }
}
