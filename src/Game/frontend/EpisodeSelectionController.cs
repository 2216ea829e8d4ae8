using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The level grid of the chosen mode: levels up to the mode's progress are open, the current one spins its
/// ring and arrow, the next locked one offers a rewarded unlock, the rest are locked.
/// </summary>
public sealed class EpisodeSelectionController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static EpisodeSelectionController? Instance;

    public const string GameplayScene = "Gameplay";
    public const string LevelSelectionFlag = "FPS_level_selection_inter_ad_active_KRM";

    /// <summary>Game time between choosing a level and the start of its load.</summary>
    public const float LoadDelaySeconds = 0.5f;

    /// <summary>Stars are kept for levels 0 to 28.</summary>
    public const int StarCount = 29;

    public List<Button> LevelBtns = new();
    public List<GameObject> Locked = new();
    public List<GameObject> LockRing = new();
    public List<GameObject> LevelArrow = new();
    public List<GameObject> rwdBtn = new();
    public List<GameObject> gainedStars = new();
    public GameObject? cf_Canvas;

    /// <summary>Configured but not driven here.</summary>
    public List<Text> LevelsText = new();

    protected override void OnEnable()
    {
        Instance = this;
        if (cf_Canvas != null) cf_Canvas.SetActive(true);
        refreshlevels();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Redraws every level button from the chosen mode's progress.</summary>
    public void refreshlevels()
    {
        var u = MenuProgress.Progress(MenuProgress.Mode());
        for (var i = 0; i < LevelBtns.Count; i++)
        {
            if (i <= u)
            {
                Show(At(Locked, i), false);
                LevelBtns[i].interactable = true;
                if (i == u)
                {
                    SetSpin(At(LockRing, i), true);
                    SetSpin(At(LevelArrow, i), true);
                }
                else
                {
                    SetSpin(At(LockRing, i), false);
                }
            }
            else
            {
                Show(At(Locked, i), true);
                LevelBtns[i].interactable = false;
                var ring = At(LockRing, i);
                var anim = ring != null ? ring.GetComponent<Animation>() : null;
                if (anim != null) anim.enabled = false;
                Show(At(rwdBtn, i), i == u + 1);
            }
        }
        for (var i = 0; i < StarCount && i < gainedStars.Count; i++) Show(gainedStars[i], i <= u);
        // the keys start on the level to play next
        var scope = GetComponent<FocusScope>();
        if (scope != null && LevelBtns.Count > 0) scope.firstSelected = LevelBtns[Math.Clamp(u, 0, LevelBtns.Count - 1)];
    }

    /// <summary>A level button: stores the level and starts its load half a second later.</summary>
    public void EpisodeSelect(int index)
    {
        MainMenuController.instance?.ClickEffect();
        Prefs.SetInt(PrefKeys.LevelNo, index);
        StartCoroutine(wait());
        MenuServices.InterstitialIf(LevelSelectionFlag);
        MenuServices.LevelSelected(index);
    }

    public IEnumerator wait()
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        var loader = LoadingLevelToGameplay.instance;
        if (loader != null) loader.LoadLevel(GameplayScene);
        else
        {
            Debug.LogWarning("No level loading screen in this scene; loading " + GameplayScene + " directly.");
            SceneManager.LoadScene(GameplayScene);
        }
    }

    private static GameObject? At(List<GameObject> list, int i) => i < list.Count ? list[i] : null;

    private static void SetSpin(GameObject? go, bool on)
    {
        var r = go != null ? go.GetComponent<rotating>() : null;
        if (r != null) r.enabled = on;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
