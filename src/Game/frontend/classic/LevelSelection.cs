namespace DeadshotOps.Game;

/// <summary>
/// The classic level list: a level above the stored "Levels" shows its lock (which also takes the press); choosing
/// a level shows the loading screen, whose loader then takes the player into the classic level.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const string LockName = "Lock";

    /// <summary>The classic level scene.</summary>
    public const int LevelScene = 1;

    public List<GameObject> Levels = new();
    public GameObject? LoadingScreen;

    protected override void OnEnable()
    {
        var open = Prefs.GetInt(PrefKeys.Levels);
        for (var i = 0; i < Levels.Count; i++)
        {
            if (Levels[i] == null) continue;
            var locked = open < i;
            var lockMark = Levels[i].transform.Find(LockName);
            if (lockMark != null) lockMark.gameObject.SetActive(locked);
            // the lock takes the pointer's press; the keys and the pad must not reach a locked level either
            var button = Levels[i].GetComponent<Button>();
            if (button != null) button.interactable = !locked;
        }
    }

    public void SelectLevels(int level)
    {
        ClassicLinks.MenuClick();
        if (LoadingScreen != null) LoadingScreen.SetActive(true);
        var loader = FindObjectOfType<Loading>(true);
        if (loader != null) loader.scen_index = LevelScene;
        Prefs.SetInt(PrefKeys.Level_No, level);
        ClassicLinks.CustomEvent("GamePlay", "Level Select by User", level);
    }

    public void BtnSound() => ClassicLinks.MenuClick();
}
