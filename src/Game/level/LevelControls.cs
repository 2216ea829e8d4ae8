using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The level's desktop glue: Escape (or the pad's start button) pauses and resumes, losing the window's focus
/// pauses, the pointer is freed
/// whenever a panel waits for a click, the auto-shoot switch is drawn from the profile once the level starts,
/// and the controls hint shows on the first level ever played.
/// </summary>
public sealed class LevelControls : Behaviour
{
    /// <summary>Panels that take the pointer while they are up.</summary>
    public List<GameObject> panels = new();

    /// <summary>How long the first-level hint stays up, in game time.</summary>
    public float hintSeconds = 8f;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.ChechShootToggle();
        if (Prefs.GetInt(PrefKeys.Level1) != 1) StartCoroutine(FirstLevelHint(gm));
    }

    private IEnumerator FirstLevelHint(GameManager gm)
    {
        yield return gm.WaitLoaing();
        yield return new WaitForSeconds(hintSeconds);
        gm.level1();
        if (gm.Level1Loading != null) gm.Level1Loading.SetActive(false);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (Input.GetButtonDown("Pause") && !SettingsOverlay.TakesBack)
        {
            var pause = gm.PausePanel;
            if (pause != null && pause.activeSelf) gm.BtnAction("resume");
            else if (!AnyPanelUp()) gm.BtnAction("pause");
        }
        // Switching away from the window in the middle of a fight pauses it, as the pause button would. The window
        // is asked every frame rather than only told once: a focus change that came while a panel was up, during a
        // load, or in the bullet camera's slow motion still pauses the fight once it runs again.
        else if (!World.Current.HasFocus && !AnyPanelUp() && !gm.levelOver && Time.timeScale > 0f)
        {
            gm.BtnAction("pause");
        }
    }

    // after the player's look has set the pointer for the frame
    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        var panelUp = AnyPanelUp();
        // paused, a panel waiting, or the level over: nothing pressed now reaches the player, his guns or his body
        TouchInput.blocked = panelUp || Time.timeScale == 0f || (gm != null && gm.levelOver);
        if (!panelUp) return;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    protected override void OnDisable() => TouchInput.blocked = false;

    private bool AnyPanelUp()
    {
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p != null && p.activeInHierarchy) return true;
        }
        return false;
    }
}
