/*
 * Applies one level's entry in two steps: Start writes the texts, and the objects switch only when
 * ObjecttobeOn is called. Each step looks the entry up afresh through Current, so the stored level
 * number must not change between them if texts and objects are to match.
 */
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
    /// <summary>
    /// The position in the list is the level number, counted from zero, so reordering entries
    /// reassigns them.
    /// </summary>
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
        // Runs second, so an object in both lists ends up off.
        foreach (var g in entry.ThingstoOff)
        {
            if (g != null) g.SetActive(false);
        }
    }

    private ObjectiveAndDetails? Current()
    {
        var n = Prefs.GetInt(PrefKeys.Level_No);
        // The cast turns a negative number into a huge one, so one comparison checks both ends:
        // with 3 entries, 2 passes, while 3 and -1 (4294967295) reach the warning.
        if ((uint)n < (uint)objective.Count) return objective[n];
        Debug.LogWarning("GameObjective: no objective for level " + n + ".");
        return null;
    }
}
