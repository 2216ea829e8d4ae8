using System.Collections;

namespace DeadshotOps.Game;

/// <summary>The objective of one level: its texts and the objects it switches.</summary>
public sealed class ObjectiveAndDetails
{
    public string Objectives = "";
    public string ObjectivesDetail = "";
    public List<GameObject> ThingstoOn = new();
    public List<GameObject> ThingstoOff = new();
}

/// <summary>Fills the objective texts of the level in "Level_No" and switches that level's objects.</summary>
public sealed class GameObjective : Behaviour
{
    public Text? ObjectiveText;
    public Text? DetailText;
    public List<ObjectiveAndDetails> objective = new();

    protected override void Start()
    {
        var entry = Current();
        if (entry == null) return;
        if (ObjectiveText != null) ObjectiveText.text = entry.Objectives;
        if (DetailText != null) DetailText.text = entry.ObjectivesDetail;
    }

    public void ObjecttobeOn()
    {
        var entry = Current();
        if (entry == null) return;
        foreach (var g in entry.ThingstoOn)
        {
            if (g != null) g.SetActive(true);
        }
        foreach (var g in entry.ThingstoOff)
        {
            if (g != null) g.SetActive(false);
        }
    }

    private ObjectiveAndDetails? Current()
    {
        var n = Prefs.GetInt(PrefKeys.Level_No);
        if ((uint)n < (uint)objective.Count) return objective[n];
        Debug.LogWarning("GameObjective: no objective for level " + n + ".");
        return null;
    }
}

/// <summary>The objects that do not belong to one level.</summary>
public sealed class DestroyGameObjectData
{
    public List<GameObject> DestrObj = new();
}

/// <summary>Removes, on its first frame, the objects that do not belong to the level in "Level_No".</summary>
public sealed class ObectsToDestroy : Behaviour
{
    public List<DestroyGameObjectData> objectToDestry = new();

    protected override void Start()
    {
        var n = Prefs.GetInt(PrefKeys.Level_No);
        if ((uint)n >= (uint)objectToDestry.Count)
        {
            Debug.LogWarning("ObectsToDestroy: no entry for level " + n + ".");
            return;
        }
        foreach (var g in objectToDestry[n].DestrObj)
        {
            if (g != null) Destroy(g);
        }
    }
}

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

/// <summary>Fires a scene event when an object with the given tag walks into this trigger volume.</summary>
public sealed class GameObjectTrigger : Behaviour
{
    public string TagName = "Player";
    public UIEvent onTriggerEnter { get; } = new();

    /// <summary>Configured beside the first; never fired.</summary>
    public UIEvent onTriggerStay { get; } = new();

    /// <summary>Configured beside the first; never fired.</summary>
    public UIEvent onTriggerExit { get; } = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.CompareTag(TagName)) onTriggerEnter.Invoke();
    }
}
