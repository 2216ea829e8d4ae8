namespace DeadshotOps.Game;

/// <summary>
/// The junction prompt: when the train (tagged "Player") reaches it, the game stops (time scale 0) and the
/// direction prompt of this junction shows; the switch buttons of the junction wait until a direction is chosen.
/// </summary>
public sealed class TrainIndicator : Behaviour
{
    /// <summary>The prompts, one per junction; each button's object is the prompt shown.</summary>
    public List<Button> arrowImage = new();

    /// <summary>The switch buttons, one per junction.</summary>
    public List<Button> LeftRightButtons = new();

    /// <summary>This junction's entry in both lists.</summary>
    public int value;

    /// <summary>The prompt that is up and waits for a direction; null when none is.</summary>
    [ResetOnNewWorld, ThreadStatic] public static TrainIndicator? waiting;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.gameObject.CompareTag(Tags.Player)) return;
        Time.timeScale = 0f;
        if (Entry(arrowImage, value) is { } prompt) prompt.gameObject.SetActive(true);
        if (Entry(LeftRightButtons, value) is { } pad) pad.interactable = false;
        waiting = this;
    }

    /// <summary>The prompt's direction buttons: 0 for left, 1 for right.</summary>
    public void ArrowButton(int Value)
    {
        RailRouteLinks.ButtonSound();
        Time.timeScale = 1f;
        if (Entry(LeftRightButtons, value) is { } pad) pad.interactable = true;
        SwtichController.instance?.Left_Right_Switching(Value);
        // this junction's prompt goes, whichever way was chosen (indexing by the direction would leave the
        // prompts of the third and later junctions up and take down another junction's)
        if (Entry(arrowImage, value) is { } prompt) prompt.gameObject.SetActive(false);
        if (ReferenceEquals(waiting, this)) waiting = null;
    }

    private Button? Entry(List<Button> list, int index)
    {
        if ((uint)index < (uint)list.Count) return list[index];
        Debug.LogWarning("TrainIndicator '" + name + "': no entry " + index + " (the list holds " + list.Count + ").");
        return null;
    }
}
