using System.Collections;

namespace DeadshotOps.Game;

// In-level buttons, pause and navigation.
public sealed partial class GameManager
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>The name the level loads itself under for the next level.</summary>
    public const string NextLevelScene = "GamePlay";

    /// <summary>How long the first-level loading hint waits before it decides whether to show.</summary>
    public const float Level1HintDelay = 0.3f;

    private static readonly WaitForSeconds level1HintWait = new(Level1HintDelay);

    /// <summary>The progress value of the mode being played: the highest open level.</summary>
    public int progress => Prefs.GetInt(progressKey);

    private void RaiseProgress() => Prefs.SetInt(progressKey, progress + 1);

    /// <summary>The dispatcher most buttons call with their name.</summary>
    public void BtnAction(string name)
    {
        ClickEffect();
        switch (name)
        {
            case "restart":
                Time.timeScale = 1f;
                SceneManager.LoadScene(SceneManager.GetActiveScene().name);
                levelfailcheck = false;
                break;
            case "clearlevelrestart":
                Prefs.SetInt(progressKey, progress);
                SceneManager.LoadScene(SceneManager.GetActiveScene().name);
                break;
            case "pause":
                Time.timeScale = 0f;
                Show(PausePanel, true);
                break;
            case "resume":
                Time.timeScale = 1f;
                Show(PausePanel, false);
                break;
            case "home":
                Time.timeScale = 1f;
                SceneManager.LoadScene(MainMenuScene);
                LevelLinks.ScoreHome();
                break;
            case "next":
                Next();
                break;
            case "homenext":
                RaiseProgress();
                RaiseProgress();
                SceneManager.LoadScene(MainMenuScene);
                break;
            case "homeClearPanel":
                RaiseProgress();
                SceneManager.LoadScene(MainMenuScene);
                Prefs.SetInt(PrefKeys.FromGamePlayHome, 1);
                Debug.Log("Curnt level Gameplay...... : " + progress);
                break;
            case "rateus":
                Prefs.SetInt(PrefKeys.Rated, 1);
                break;
        }
    }

    private void Next()
    {
        // After the last level there is no next one to load: the mode is done and the player goes back to the
        // menu (which then opens on the mode list). Loading the level again as well would leave a second load
        // pending behind the menu's.
        var last = (LevelNoShow != null && LevelNoShow.text == "30") || levelNo >= LevelEnemies.Count - 1;
        if (last) Debug.Log("LoadMainMenu");
        Time.timeScale = 1f;
        if (levelNo == progress) RaiseProgress();
        levelNo += 1;
        Prefs.SetInt(PrefKeys.LevelNo, levelNo);
        if (levelNo == LevelEnemies.Count) levelNo = 0;
        LevelLinks.SetMenuFromGameplay(true);
        if (last)
        {
            SceneManager.LoadScene(1);
            LevelLinks.ScoreNext();
            return;
        }
        Show(LoadingPanel, true);
        var loader = FindObjectOfType<LoadingLevelController>();
        if (loader != null)
        {
            loader.LoadLevel(NextLevelScene);
        }
        else
        {
            Debug.LogError("GameManager: no LoadingLevelController in the scene; loading " + NextLevelScene + " directly.");
            SceneManager.LoadScene(NextLevelScene);
        }
        LevelLinks.ScoreNext();
    }

    /// <summary>The button click, on the second audio source, when sound is on.</summary>
    public void ClickEffect()
    {
        if (Click == null || thisSources.Length < 2 || Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) != 1) return;
        thisSources[1].PlayOneShot(Click);
    }

    public void ShootToggle(bool toggle) => Prefs.SetInt(PrefKeys.AutoShoot, toggle ? 1 : 0);

    /// <summary>Redraws the auto-shoot switch from the store.</summary>
    public void ChechShootToggle()
    {
        if (AutoShootToggle != null) AutoShootToggle.isOn = Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultAutoFire) == 1;
    }

    /// <summary>Shows the next in-level gun, back to the first after the last.</summary>
    public void GunsChange()
    {
        var n = Guns.Count;
        if (n == 0) return;
        if (gunsIndex < n - 1)
        {
            gunsIndex++;
            getgunIndex = gunsIndex;
            Debug.Log("Gun Index is : " + gunsIndex);
            ShowAll(Guns, false);
            ShowAll(GunsImage, false);
            ShowAt(Guns, gunsIndex);
            ShowAt(GunsImage, gunsIndex);
        }
        else
        {
            ShowAll(Guns, false);
            if ((uint)gunsIndex < (uint)GunsImage.Count) Show(GunsImage[gunsIndex], false);
            gunsIndex = 0;
            ShowAt(Guns, 0);
            ShowAt(GunsImage, 0);
        }
    }

    public void SetTimeScale() => Time.timeScale = 1f;

    public void interstitialads() => LevelLinks.ShowInterstitial();

    public void level1() => Prefs.SetInt(PrefKeys.Level1, 1);

    /// <summary>Shows the first-level loading hint until <see cref="level1"/> has run once.</summary>
    public IEnumerator WaitLoaing()
    {
        yield return level1HintWait;
        Show(Level1Loading, Prefs.GetInt(PrefKeys.Level1) != 1);
    }

    private static void ShowAll(List<GameObject> list, bool on)
    {
        foreach (var g in list) Show(g, on);
    }

    private static void ShowAt(List<GameObject> list, int index)
    {
        if ((uint)index < (uint)list.Count) Show(list[index], true);
    }
}
