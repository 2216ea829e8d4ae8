/*
 * Turns the remote-flag service into yes/no answers for the menus and logs how the values arrive.
 * Start checks dependencies, then registers defaults and enables quilLonSetup, which runs the
 * check again on its own. FetchDataAsync is a separate path: its outcome goes to FetchComplete,
 * which activates the new values, and only then can Flag and GatedInterstitial see them. Those two
 * are static and ask RemoteFlags.Service directly, while the instance methods need Awake to have
 * set the service field.
 */
using System.Collections;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>What the remote-flag service says about a change pushed to it.</summary>
public sealed class ConfigUpdateEventArgs : EventArgs
{
    /// <summary>
    /// Null means the push succeeded; any text makes the handler stop before it activates anything.
    /// </summary>
    public string? Error { get; init; }
    public IReadOnlyList<string> UpdatedKeys { get; init; } = Array.Empty<string>();
}

/// <summary>
/// Prepares the remote flags (dependency check, defaults), fetches and activates them when the main menu starts, and
/// logs what happened. Menus read a flag straight from the service at the moment of their action.
/// </summary>
public sealed class RemoteConfig : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static RemoteConfig? instance;

    public const string ModesBackKey = "FPS_Modes_back_inter_ad_active_KRM";
    public const string LevelsBackKey = "FPS_Levels_back_inter_ad_active_KRM";
    public const string GunSelectionBackKey = "FPS_Gun_selection_back_inter_ad_active_KRM";
    public const string ExitKey = "FPS_exit_inter_ad_active_KRM";
    public const string LevelSelectionKey = "FPS_level_selection_inter_ad_active_KRM";
    public const string ShowBannerKey = "show_banner";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Turns true once the defaults are registered; it does not tell whether a fetch has finished.
    /// </summary>
    public bool isQuillonInitialized;

    private RemoteFlags service = null!;

    protected override void Awake()
    {
        instance = this;
        service = RemoteFlags.Service;
    }

    protected override void OnDestroy()
    {
        // Awake gives the slot to the newest component, so an older one destroyed later must leave
        // it alone.
        if (instance == this) instance = null;
    }

    /// <summary>A flag as the menus read it: the active value, else the default, else false.</summary>
    public static bool Flag(string key) => RemoteFlags.Service.GetValue(key).BooleanValue;

    /// <summary>The gated menu move's second half: when the flag is on, "Show Ads" and an interstitial.</summary>
    public static void GatedInterstitial(string key)
    {
        if (!Flag(key)) return;
        Debug.Log("Show Ads");
        AdsManager.Instance?.ShowInterstialAds();
    }

    protected override void Start()
    {
        service.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // Started before the status is looked at, so quilLonSetup is enabled after 2 s even
            // when the check fails. On success EnableSetup has already run by then and the second
            // call changes nothing.
            StartCoroutine(Wait());
            // Result would throw on a faulted or cancelled task, so those count as
            // UnavailableOther.
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus != DependencyStatus.Available)
            {
                Debug.LogError("Could not resolve all Quillon dependencies: " + dependencyStatus);
                return;
            }
            InitializeQuillon();
            EnableSetup();
        });
    }

    private void EnableSetup()
    {
        var setup = GetComponent<quilLonSetup>();
        if (setup != null) setup.enabled = true;
    }

    public void InitializeQuillon()
    {
        // The service stores these as the text "False", which BooleanValue reads as false.
        // LevelSelectionKey and ShowBannerKey have no entry, but with no active value they read
        // false too, since ConfigValue takes missing text as false.
        var defaults = new Dictionary<string, object>
        {
            [ModesBackKey] = false,
            [LevelsBackKey] = false,
            [GunSelectionBackKey] = false,
            [ExitKey] = false,
        };
        service.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
        {
            Debug.Log("RemoteConfig configured and ready!");
            isQuillonInitialized = true;
        });
    }

    public IEnumerator Wait()
    {
        // Real time, so a paused or slowed game clock does not hold this back.
        yield return new WaitForSecondsRealtime(2f);
        EnableSetup();
    }

    public Task FetchDataAsync()
    {
        Debug.Log("Fetching data...");
        // Zero does not lift the service's 5 s minimum between fetches: a call 3 s after the last
        // start returns an already faulted task, with ThrottledEndTime 2 s ahead.
        var fetch = service.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWithOnMainThread(FetchComplete);
        // This is the fetch itself, not its continuation, so a caller awaiting it sees the failure
        // but may resume before FetchComplete has activated the values.
        return fetch;
    }

    private void FetchComplete(Task fetchTask)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so it has to be tested last.
        if (fetchTask.IsCanceled) Debug.Log("Fetch canceled.");
        else if (fetchTask.IsFaulted) Debug.Log("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Debug.Log("Fetch completed successfully!");
        // A snapshot of the service's latest state, which can already describe a newer fetch than
        // fetchTask; that is how Pending can turn up here.
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync().ContinueWithOnMainThread(_ =>
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", service.Info.FetchTime)));
                break;
            case LastFetchStatus.Failure:
                // A failed FetchAsync sets Throttled or Error; Invalid is just the service's
                // starting value. For Error, the service posts its own warning with the actual
                // cause.
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Error:
                        Debug.Log("Fetch failed for unknown reason");
                        break;
                    case FetchFailureReason.Throttled:
                        Debug.Log("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
        }
    }

    public void ConfigUpdateListenerEventHandler(object? sender, ConfigUpdateEventArgs args)
    {
        if (args.Error != null)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Error occurred while listening: {0}", args.Error));
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Auto-fetch has received a new config. Updated keys: {0}", string.Join(", ", args.UpdatedKeys)));
        var info = service.Info;
        // Activation fetches nothing: it applies values an earlier fetch left waiting, and with
        // none waiting the active flags stay as they are.
        service.ActivateAsync().ContinueWithOnMainThread(_ =>
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime)));
    }

    public void GetCondition()
    {
        var value = Flag(ShowBannerKey);
        Debug.Log(value ? "Show Ads" : "Not Show Ads");
        Debug.Log("show_banner: " + (value ? "True" : "False"));
    }
}

/// <summary>Runs the remote-flag service's dependency check once more and keeps its handle.</summary>
public sealed class quilLonSetup : Behaviour
{
    public RemoteFlags? app;

    private bool setUp;

    protected override void Start()
    {
        if (setUp) return;
        setUp = true;
        var service = RemoteFlags.Service;
        // Taken here because the continuation runs on a pool thread, from where the error line has
        // to be posted back to the main thread.
        var queue = World.Current.MainThread;
        // the check's own continuation only stores the handle or logs
        service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) app = service;
            else queue.Post(() => Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Quillon dependencies: {0}", status)));
        }, TaskScheduler.Default);
    }
}
