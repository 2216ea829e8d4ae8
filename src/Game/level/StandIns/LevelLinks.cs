using System.Reflection;

namespace DeadshotOps.Game;

/// <summary>
/// The level's calls into parts of the game that other subsystems own: the ad manager, analytics, the main menu,
/// the gun shop, the level list, the mode cards, and the player body. Each call goes to that component's live
/// instance and only when it exists; otherwise it is skipped. The menu and shop classes not written yet are found
/// by their class names until they land; the rest are typed calls.
/// Nothing here runs per frame: the calls happen on wins, losses and button presses.
/// </summary>
internal static class LevelLinks
{
    private const string Namespace = "DeadshotOps.Game.";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, MemberInfo?> Members = new();
    private static readonly HashSet<string> Warned = new();

    // ---- ads and analytics: typed calls on the live instances, skipped when there is none ----

    public static void ShowInterstitial() => AdsManager.Instance?.ShowInterstialAds();

    public static void ShowRewardedAd() => AdsManager.Instance?.ShowRewardedAds();

    public static void LevelCompleteEvent(int level) => events_manager.instance?.level_complete_event(level);

    public static void LevelUpEvent(int level) => events_manager.instance?.level_up_event(level);

    public static void LevelFailEvent(int level) => events_manager.instance?.level_fail_event(level);

    public static void ScoreHome() => events_manager.instance?.score_home();

    public static void ScoreNext() => events_manager.instance?.score_next();

    // ---- menus and shops ----

    public static void SetMenuFromGameplay(bool value) => MainMenuController.fromGameplay = value;

    public static void RefreshLevels() => EpisodeSelectionController.Instance?.refreshlevels();

    public static void ModeCardReward2() => ChapterSelectionController.instance?.rewardbtnmode2();

    public static void ModeCardReward3() => ChapterSelectionController.instance?.rewardbtnmode3();

    // ---- the player body ----

    /// <summary>The live player body (the real one, else the stand-in of the level's tests), or null.</summary>
    public static Behaviour? PlayerBody()
    {
        var real = playercontroller.instance;
        if (real != null) return real;
        var stand = PlayerStandIn.instance;
        return stand != null ? stand : null;
    }

    /// <summary>Lets the player's body take input again, or freezes it (a won level).</summary>
    public static void SetPlayerInput(bool on)
    {
        switch (PlayerBody())
        {
            case playercontroller p: p.respondstoInput = on; break;
            case PlayerStandIn s: s.respondstoInput = on; break;
        }
    }

    /// <summary>The continue reward: the player stands up with full health and may die again.</summary>
    public static void RevivePlayer()
    {
        switch (PlayerBody())
        {
            case playercontroller p:
                p.respondstoInput = true;
                p.checkR = true;
                p.hitpoints = 100f;
                break;
            case PlayerStandIn s:
                s.respondstoInput = true;
                s.checkR = true;
                s.hitpoints = 100f;
                break;
        }
    }

    // ---- plumbing ----

    /// <summary>Calls <paramref name="method"/> on the live instance; false when there is none to call.</summary>
    public static bool CallLive(string typeName, string instanceName, string method, params object?[] args)
    {
        var target = Live(typeName, instanceName);
        if (target == null) return false;
        var m = Find(target.GetType(), method, BindingFlags.Instance, args.Length) as MethodInfo;
        if (m == null)
        {
            WarnOnce(typeName + "." + method, typeName + " has no operation " + method + "; the call is skipped.");
            return false;
        }
        try { m.Invoke(target, args.Length == 0 ? null : args); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        return true;
    }

    /// <summary>The class's live instance (its static <paramref name="instanceName"/>), or null.</summary>
    public static object? Live(string typeName, string instanceName)
    {
        var type = typeof(LevelLinks).Assembly.GetType(Namespace + typeName);
        if (type == null) return null;
        object? value = Find(type, instanceName, BindingFlags.Static, -1) switch
        {
            FieldInfo f => f.GetValue(null),
            PropertyInfo p => p.GetValue(null),
            _ => null,
        };
        // a destroyed component is no live instance
        if (value is EngineObject eo && !eo) return null;
        return value;
    }

    private static void SetStatic<T>(string typeName, string member, T value)
    {
        var type = typeof(LevelLinks).Assembly.GetType(Namespace + typeName);
        if (type == null) return;
        switch (Find(type, member, BindingFlags.Static, -1))
        {
            case FieldInfo f: f.SetValue(null, value); break;
            case PropertyInfo p when p.CanWrite: p.SetValue(null, value); break;
            default: WarnOnce(typeName + "." + member, typeName + " has no class-wide " + member + "; not set."); break;
        }
    }

    // arity -1 looks for a field or property, otherwise for a method with that many parameters
    private static MemberInfo? Find(Type type, string name, BindingFlags scope, int arity)
    {
        var key = type.FullName + "|" + name + "|" + arity + "|" + (int)scope;
        lock (Gate)
        {
            if (Members.TryGetValue(key, out var cached)) return cached;
            var flags = scope | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
            MemberInfo? found = null;
            if (arity < 0)
            {
                found = (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
            }
            else
            {
                foreach (var m in type.GetMethods(flags))
                {
                    if (m.Name == name && m.GetParameters().Length == arity) { found = m; break; }
                }
            }
            Members[key] = found;
            return found;
        }
    }

    private static void WarnOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!Warned.Add(key)) return;
        }
        Debug.LogWarning(message);
    }
}
