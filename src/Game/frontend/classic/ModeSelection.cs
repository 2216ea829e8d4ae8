using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The classic mode list: every mode card's bar and percentage fill up from the mode's progress when the list
/// opens; a card stores the mode and moves on to the classic level list. No locks.
/// </summary>
public sealed class ModeSelection : Behaviour
{
    public GameObject? GunSelection;
    public GameObject? LevelSelection;
    public GameObject? cf_Canvas;
    public List<int> TotalLevelsinModes = new();
    public List<Image> ModesImageProgress = new();
    public List<Text> ModesTextProgress = new();

    public const int Modes = 4;

    protected override void OnEnable()
    {
        foreach (var t in ModesTextProgress)
        {
            if (t != null) t.text = "00%";
        }
        foreach (var i in ModesImageProgress)
        {
            if (i != null) i.fillAmount = 0f;
        }
        for (var m = 0; m < Modes; m++) StartCoroutine(ModesLevelsProgress(m));
        if (cf_Canvas != null) cf_Canvas.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (cf_Canvas == null || !cf_Canvas.activeInHierarchy) return;
        cf_Canvas.SetActive(false);
        Debug.Log("cf_Canvas Off");
    }

    /// <summary>The bar's target for a mode: (progress - 1) / its level count; an unset count fills nothing.</summary>
    public float Target(int mode)
    {
        var u = Prefs.GetInt(PrefKeys.LevelsUnlocked(mode), PrefKeys.LevelsUnlockedProgressBarDefault);
        var count = mode < TotalLevelsinModes.Count ? TotalLevelsinModes[mode] : 0;
        return count > 0 ? (u - 1) / (float)count : 0f;
    }

    /// <summary>The percentage label for a bar value: at least two digits, at most 100.</summary>
    public static string Percent(float j) => ((int)MathF.Min(j * 100f, 100f)).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "%";

    public IEnumerator ModesLevelsProgress(int mode)
    {
        var p = Target(mode);
        Debug.Log("percentage is:" + p);
        var j = 0f;
        while (j < p)
        {
            yield return null;
            if (mode < ModesTextProgress.Count && ModesTextProgress[mode] != null) ModesTextProgress[mode].text = Percent(j);
            if (mode < ModesImageProgress.Count && ModesImageProgress[mode] != null) ModesImageProgress[mode].fillAmount = j;
            j += Time.deltaTime;
        }
    }

    public void SelectMode(int mode)
    {
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        if (LevelSelection != null) LevelSelection.SetActive(true);
        gameObject.SetActive(false);
        ClassicLinks.CustomEvent("Mode No", "Mode Select by User", mode);
    }

    public void BackButton()
    {
        if (GunSelection != null) GunSelection.SetActive(true);
        gameObject.SetActive(false);
    }

    public void BtnSound() => ClassicLinks.MenuClick();
}
