/*
 * Turns game moments into analytics events: callers reach the component through instance, and each
 * method passes a fixed or level-based name to the service taken in Awake. The object survives
 * scene changes, so one reporter can serve the whole session. Calls before Awake would find no
 * service.
 */
namespace DeadshotOps.Game;

/// <summary>
/// The game's one way of reporting to analytics: one operation per event, each sending one named event with at most
/// one integer parameter, most of them followed by a fixed log line. Names are sent exactly as they stand.
/// </summary>
public sealed class events_manager : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static events_manager? instance;

    /// <summary>
    /// Upper bound for events that carry the level in their name; raising it makes both the
    /// completed and the failed event cover more levels.
    /// </summary>
    public const int LastNumberedLevel = 18;

    private IAnalyticsService analytics = null!;

    protected override void Awake()
    {
        instance = this;
        // Fetched once, so a service put in place later is not picked up by this object.
        analytics = Analytics.Service;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A newer reporter may have replaced this one in instance; its reference must survive this
        // object's end.
        if (instance == this) instance = null;
    }

    public void level_up_event(int levelNo)
    {
        // Event and parameter names come from the service itself here, unlike the literal names
        // used below.
        analytics.LogEvent(analytics.LevelUpEventName, analytics.LevelParameterName, (long)levelNo);
        Debug.Log("lvlUp_Quillon");
    }

    public void level_complete_event(int levelNo)
    {
        // The level is part of the name: 7 sends "Level_7_completed_succefully", while 0 or 19
        // sends nothing. The log line is written either way.
        if (levelNo is >= 1 and <= LastNumberedLevel) analytics.LogEvent("Level_" + levelNo + "_completed_succefully");
        Debug.Log("completeScreen_Quillon");
    }

    public void level_fail_event(int levelNo)
    {
        // Same range as completion: 18 sends "Level_18_failed", 19 only logs.
        if (levelNo is >= 1 and <= LastNumberedLevel) analytics.LogEvent("Level_" + levelNo + "_failed");
        Debug.Log("failedScreen_Quillon");
    }

    public void mode_screen_event(int levelNo)
    {
        analytics.LogEvent("Mode_Secreen", "Level_NO", levelNo);
        Debug.Log("selectedLvl_Quillon");
    }

    public void level_selected_event(int levelNo)
    {
        analytics.LogEvent("Level_Selection", "Level_NO", levelNo);
        // mode_screen_event writes this same log line, so only the event name tells the two apart.
        Debug.Log("selectedLvl_Quillon");
    }

    public void play_btn_event() => analytics.LogEvent("Play_button");

    public void gun_selected_event(int gunNm) => analytics.LogEvent("Gun_selecion", "Gun_NO", gunNm);

    public void score_home()
    {
        analytics.LogEvent("score_screen_home_btn");
        Debug.Log("returnHome_Quillon");
    }

    public void score_next()
    {
        analytics.LogEvent("score_screen_next_btn");
        Debug.Log("winNextButton_Quillon");
    }

    public void marlo_int_event()
    {
        analytics.LogEvent("Marlo_intersitial_Shown");
        Debug.Log("marloIntEvent_Quillon");
    }

    public void zorby_rew_shown_evnt()
    {
        analytics.LogEvent("zorby_rewarded_1");
        Debug.Log("zorbyReward_Quillon");
    }

    public void marlo_reward_fail()
    {
        analytics.LogEvent("marlo_rewarded_fail_2");
        Debug.Log("rewardfail_Quillon");
    }

    public void marlo_reward_shown()
    {
        analytics.LogEvent("marlo_rewarded_shown_1");
        Debug.Log("rewardShown_Quillon");
    }

    public void zorby_int_shown()
    {
        analytics.LogEvent("zorby_intersitial_Shown");
        Debug.Log("zorbyshown_Quillon");
    }
}
