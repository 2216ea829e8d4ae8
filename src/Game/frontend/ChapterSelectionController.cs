using System.Collections;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// The mode list: one card per mode with a progress bar and percentage that fill up in a short animation,
/// later modes locked until an earlier one is cleared, two of them unlockable by a rewarded ad.
/// </summary>
public sealed class ChapterSelectionController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static ChapterSelectionController? instance;

    /// <summary>A mode counts as cleared past this progress value.</summary>
    public const int ClearedAbove = 28;

    public const int ModeCount = 4;

    public List<int> ChapterTotalEpisodes = new();
    public List<Image> ChapterImageProgress = new();
    public List<Text> ChapterTextProgress = new();
    public GameObject? ModeTwoLock;
    public GameObject? ModeThreeLock;
    public GameObject? ModeFourLock;
    public GameObject? ModeTwoBtn;
    public GameObject? ModeThreeBtn;
    public GameObject? ModeFourBtn;

    /// <summary>Element 0: the second mode's ad-unlock overlay; element 1: the third mode's.</summary>
    public List<GameObject> locked = new();

    public GameObject? reward;
    public GameObject? cf_Canvas;

    /// <summary>Configured but not driven here.</summary>
    public Text? ClearLEvels;

    /// <summary>Configured but not driven here.</summary>
    public GameObject? Character;

    // the percentages 0..100 pre-formatted, so the animation allocates nothing per frame
    private static readonly string[] Percent = BuildPercent();

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        Show(cf_Canvas, true);
        Debug.Log("cf_Canvas ON");
        UnlockByProgress();
        ResetAndAnimate();
    }

    protected override void Start() => ResetAndAnimate();

    protected override void OnDisable()
    {
        if (cf_Canvas != null && cf_Canvas.activeSelf)
        {
            cf_Canvas.SetActive(false);
            Debug.Log("cf_Canvas Off");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void UnlockByProgress()
    {
        if (Progress(0, 0) > ClearedAbove)
        {
            Debug.Log("Unlock Mode 2");
            Unlock(ModeTwoLock, ModeTwoBtn);
        }
        if (Progress(1, 0) > ClearedAbove)
        {
            Debug.Log("Unlock Mode 3");
            Unlock(ModeTwoLock, ModeTwoBtn);
            Unlock(ModeThreeLock, ModeThreeBtn);
        }
        if (Progress(2, 0) > ClearedAbove)
        {
            Debug.Log("Unlock Mode 4");
            Unlock(ModeTwoLock, ModeTwoBtn);
            Unlock(ModeThreeLock, ModeThreeBtn);
            Unlock(ModeFourLock, ModeFourBtn);
        }
    }

    private static void Unlock(GameObject? lockOverlay, GameObject? card)
    {
        Show(lockOverlay, false);
        var b = card != null ? card.GetComponent<Button>() : null;
        if (b != null) b.interactable = true;
    }

    private void ResetAndAnimate()
    {
        for (var i = 0; i < ChapterTextProgress.Count; i++) ChapterTextProgress[i].text = Percent[0];
        for (var i = 0; i < ChapterImageProgress.Count; i++) ChapterImageProgress[i].fillAmount = 0f;
        for (var i = 0; i < ModeCount; i++) StartCoroutine(ChapterProgressShower(i));
    }

    /// <summary>The progress animation of one mode: the bar fills at one full bar per second of game time.</summary>
    public IEnumerator ChapterProgressShower(int mode)
    {
        var total = mode < ChapterTotalEpisodes.Count ? ChapterTotalEpisodes[mode] : Levels.Count;
        var p = (Progress(mode, PrefKeys.LevelsUnlockedProgressBarDefault) - 1) / (float)total;
        Debug.Log("percentage is:" + p.ToString(CultureInfo.InvariantCulture));
        var j = 0f;
        while (j < p)
        {
            yield return null;
            if (mode < ChapterTextProgress.Count) ChapterTextProgress[mode].text = Label(j);
            if (mode < ChapterImageProgress.Count) ChapterImageProgress[mode].fillAmount = j;
            j += Time.deltaTime;
        }
    }

    /// <summary>"{00:00}%" of min(j × 100, 100), truncated.</summary>
    public static string Label(float j)
    {
        var t = (int)MathF.Min(j * 100f, 100f);
        return t >= 0 && t < Percent.Length ? Percent[t] : t.ToString("00", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A mode card: chooses that mode.</summary>
    public void ModeBtnAction(int index)
    {
        MainMenuController.instance?.ClickEffect();
        Prefs.SetInt(PrefKeys.ModeSelected, index);
        Debug.Log("Selected Mode is:" + index);
        Prefs.SetInt(PrefKeys.SelectedMode, index);
        Debug.Log("ModesBtnAction No" + Prefs.GetInt(PrefKeys.SelectedMode));
        MenuServices.ShowInterstitial();
        MenuServices.ModeScreen(index);
    }

    /// <summary>The rewarded ad on the second mode's card paid out.</summary>
    public void rewardbtnmode2()
    {
        Prefs.SetInt(PrefKeys.mode2free, 1);
        if (locked.Count > 0) Show(locked[0], false);
        Show(reward, true);
    }

    /// <summary>The rewarded ad on the third mode's card paid out.</summary>
    public void rewardbtnmode3()
    {
        Prefs.SetInt(PrefKeys.mode3free, 1);
        if (locked.Count > 1) Show(locked[1], false);
        Show(reward, false);
    }

    public void modelockedcontrol()
    {
    }

    private static int Progress(int mode, int absent) => Prefs.GetInt(PrefKeys.LevelsUnlocked(mode), absent);

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static string[] BuildPercent()
    {
        var a = new string[101];
        for (var i = 0; i < a.Length; i++) a[i] = i.ToString("00", CultureInfo.InvariantCulture) + "%";
        return a;
    }
}
