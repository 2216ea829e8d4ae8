using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// A loading screen: a bar that fills while a scene loads behind it, and a gate that lets the new scene take
/// over a fixed time of game time after the load is ready.
/// </summary>
public abstract class SceneLoadingScreen : Behaviour
{
    /// <summary>A bar value at or above this makes the load ready.</summary>
    public const float ReadyValue = 0.95f;

    public GameObject? LoadingImage;
    public Slider? LoadingSlider;
    public GameObject? TabToContinueBtn;

    /// <summary>The pending load.</summary>
    public AsyncOperation? operations;

    private bool gateStarted;

    /// <summary>The bar's value for a load's progress: held loads stop at 0.9, which fills the bar.</summary>
    public static float BarValue(float progress) => Mathf.Clamp01(progress / 0.9f);

    // 0.95 × 0.9 / 0.9 can land a hair below 0.95 in floats
    public static bool IsReady(float barValue) => barValue >= ReadyValue - 1e-5f;

    /// <summary>Loads <paramref name="sceneName"/> with activation held, fills the bar, and opens the gate once ready.</summary>
    protected IEnumerator Loading(string sceneName, string loggedName, bool showImage, float gateSeconds)
    {
        if (showImage && LoadingImage != null) LoadingImage.SetActive(true);
        Debug.Log("Scene Name is : " + loggedName);
        operations = SceneManager.LoadSceneAsync(sceneName);
        // an unknown scene was logged by the loader; the screen stays up, as with a load that never gets ready
        if (operations == null) yield break;
        operations.allowSceneActivation = false;
        gateStarted = false;
        while (!operations.isDone)
        {
            var v = BarValue(operations.progress);
            if (LoadingSlider != null) LoadingSlider.value = v;
            if (IsReady(v))
            {
                if (TabToContinueBtn != null) TabToContinueBtn.SetActive(true);
                // later frames would only start more gates that open the same load
                if (!gateStarted)
                {
                    gateStarted = true;
                    StartCoroutine(Gate(operations, gateSeconds));
                }
            }
            yield return null;
        }
    }

    private static IEnumerator Gate(AsyncOperation op, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        op.allowSceneActivation = true;
    }

    protected void HideContinue()
    {
        if (TabToContinueBtn != null) TabToContinueBtn.SetActive(false);
    }
}

/// <summary>The loading screen from level selection into a level; its gate holds the new scene back 5 s.</summary>
public sealed class LoadingLevelToGameplay : SceneLoadingScreen
{
    [ResetOnNewWorld, ThreadStatic] public static LoadingLevelToGameplay? instance;

    public const float GateSeconds = 5f;

    protected override void Start()
    {
        instance = this;
        HideContinue();
    }

    public void LoadLevel(string name) => StartCoroutine(Loading(name, name, true, GateSeconds));
}

/// <summary>The loading screen from a level into the next; its gate opens 1 s after the load is ready.</summary>
public sealed class LoadingLevelController : SceneLoadingScreen
{
    [ResetOnNewWorld, ThreadStatic] public static LoadingLevelController? instance;

    public const float GateSeconds = 1f;

    protected override void Start()
    {
        instance = this;
        HideContinue();
    }

    public void LoadLevel(string name) => StartCoroutine(WaitLoaing(name));

    /// <summary>The loading routine itself.</summary>
    public IEnumerator WaitLoaing(string name) => Loading(name, name, true, GateSeconds);
}

/// <summary>
/// The last-level hand-over, on the level-complete panel: once the 30th level of a mode is won, the mode's
/// progress jumps past its levels and the menu will open on the mode list.
/// </summary>
public sealed class LoadMainMenu : Behaviour
{
    public GameObject? NewNext;

    /// <summary>Configured beside <see cref="NewNext"/>; the code does not drive it.</summary>
    public GameObject? ButtonAllReadyNext;

    /// <summary>The 30th level, counted from 0.</summary>
    public const int LastLevel = 29;

    protected override void OnEnable()
    {
        var levelNo = Prefs.GetInt(PrefKeys.LevelNo);
        Debug.Log("LevelNo:" + levelNo);
        if (levelNo != LastLevel)
        {
            if (NewNext != null) NewNext.SetActive(false);
            return;
        }
        if (NewNext != null) NewNext.SetActive(true);
        var key = PrefKeys.LevelsUnlocked(Prefs.GetInt(PrefKeys.ModeSelected));
        Prefs.SetInt(key, Prefs.GetInt(key) + LastLevel);
        Prefs.SetInt(PrefKeys.ShowModePanel, 1);
    }
}
