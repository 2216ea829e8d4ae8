namespace DeadshotOps.Game;

/// <summary>
/// Keeps a panel's buttons from taking a click the player meant for the fight: the fire button held as the player
/// died, or the reflex click of the same moment, would otherwise land on whatever button the freed pointer sits
/// on (CONTINUE at the centre), and the pad's jump button is also its press button. While the panel is fresh, a
/// clear shield over it swallows pointer presses and its key and pad focus is off; both come back once every mouse
/// button, finger, Enter and the pad's press button have been let go since the panel appeared and
/// <see cref="armSeconds"/> of real time have passed.
/// </summary>
public sealed class PanelArming : Behaviour
{
    /// <summary>Real seconds a fresh panel ignores presses, whatever the buttons do.</summary>
    public float armSeconds = 0.35f;

    private GameObject? shield;
    private FocusScope? focus;
    private float shownAt;
    private bool released;

    /// <summary>True once the panel's buttons take presses.</summary>
    public bool armed => shield == null || !shield.activeSelf;

    protected override void OnEnable()
    {
        if (shield == null)
        {
            var img = HudKit.Image(transform, "ArmingShield", HudKit.Center, Vector2.Zero, Vector2.Zero, Color.clear, true);
            img.rectTransform.Stretch();
            shield = img.gameObject;
        }
        // on top of everything the panel holds
        shield.transform.SetAsLastSibling();
        shield.SetActive(true);
        focus ??= GetComponent<FocusScope>();
        if (focus != null) focus.enabled = false;
        shownAt = Time.unscaledTime;
        released = false;
    }

    protected override void Update()
    {
        if (shield == null || !shield.activeSelf) return;
        if (!released)
        {
            released = !Input.GetMouseButton(0) && !Input.GetMouseButton(1) && Input.touchCount == 0
                && !Input.GetKey(KeyCode.Return) && !Input.GetGamepadButton(GamepadButton.South);
        }
        if (!released || Time.unscaledTime - shownAt < armSeconds) return;
        shield.SetActive(false);
        if (focus != null) focus.enabled = true;
    }
}
