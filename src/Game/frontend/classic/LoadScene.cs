using System.Collections;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>The classic loading screen into the classic level: a bar and the load's raw progress as text.</summary>
public sealed class LoadScene : Behaviour
{
    public GameObject? LoadingScreen;
    public Slider? ProgressbarSlider;
    public Text? progressText;

    public void StartLoading() => StartCoroutine(Loading());

    /// <summary>The progress text: the fraction itself (0.5 for half done) and a percent sign.</summary>
    public static string ProgressText(float progress) => progress.ToString(CultureInfo.InvariantCulture) + "%";

    private IEnumerator Loading()
    {
        if (LoadingScreen != null) LoadingScreen.SetActive(true);
        var op = ClassicSceneIndex.LoadAsync(ClassicSceneIndex.Level);
        if (op == null) yield break;
        while (!op.isDone)
        {
            if (ProgressbarSlider != null) ProgressbarSlider.value = op.progress;
            if (progressText != null) progressText.text = ProgressText(op.progress);
            yield return null;
        }
    }
}

/// <summary>
/// The classic loader: on its first frame it loads the classic scene <see cref="scen_index"/>; <see cref="StartLoadin"/>
/// loads the one in "Mode_no" and holds it until <see cref="LoadScene"/>.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>The classic scene to load on the first frame; the classic level list sets it to 1.</summary>
    public int scen_index;

    public AsyncOperation? operation;

    /// <summary>Configured beside the others; not driven by code.</summary>
    public bool is_gamePlay;

    protected override void Start() => ClassicSceneIndex.LoadAsync(scen_index);

    public void StartLoadin()
    {
        operation = ClassicSceneIndex.LoadAsync(Prefs.GetInt(PrefKeys.Mode_no));
        if (operation != null) operation.allowSceneActivation = false;
    }

    public void LoadScene()
    {
        if (operation != null) operation.allowSceneActivation = true;
    }
}
