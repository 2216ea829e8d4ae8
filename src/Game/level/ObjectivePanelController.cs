using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// Types a message onto a panel one character a frame, then stops the game until the player confirms it.
/// </summary>
public sealed class ObjectivePanelController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static ObjectivePanelController? instance;

    public GameObject? ObjectivePanel;
    public GameObject? OkBtn;
    public Text? ObjText;
    public AudioClip? inPositionClip;
    public AudioSource? thisSource;

    private readonly System.Text.StringBuilder typed = new();

    protected override void OnEnable() => instance = this;

    public void ShowObjectivePanel(string Message)
    {
        if (ObjectivePanel != null) ObjectivePanel.SetActive(true);
        StartCoroutine(Typing(Message ?? ""));
    }

    // runs on frames, not game time: it types on while the game is paused and is what pauses it at the end
    private IEnumerator Typing(string message)
    {
        typed.Clear();
        if (ObjText != null) ObjText.text = "";
        foreach (var c in message)
        {
            typed.Append(c);
            if (ObjText != null) ObjText.text = typed.ToString();
            yield return null;
        }
        if (OkBtn != null) OkBtn.SetActive(true);
        Time.timeScale = 0f;
    }

    public void OK()
    {
        Time.timeScale = 1f;
        if (Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1 && thisSource != null && inPositionClip != null) thisSource.PlayOneShot(inPositionClip);
        if (OkBtn != null) OkBtn.SetActive(false);
        if (ObjectivePanel != null) ObjectivePanel.SetActive(false);
    }
}
