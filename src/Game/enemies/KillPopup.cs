namespace DeadshotOps.Game;

/// <summary>
/// The "+1" that pops over a kill: it punches in, drifts up and fades. Its object is removed by whoever made it
/// (the damage model, a second later); the animation only needs to be done by then. A pooled pop-up plays again
/// from the start each time it is reused.
/// </summary>
public sealed class KillPopup : Behaviour, IPooledEffect
{
    public Text? label;

    /// <summary>Seconds the animation runs.</summary>
    public float life = 1f;

    /// <summary>How far the label rises, in canvas units.</summary>
    public float rise = 90f;

    private RectTransform? rect;
    private Vector2 start;
    private Color baseColor;
    private float age;
    private bool started;

    protected override void Start()
    {
        if (label == null) return;
        rect = label.GetComponent<RectTransform>();
        if (rect != null) start = rect.anchoredPosition;
        baseColor = label.color;
        started = true;
        Apply();
    }

    void IPooledEffect.OnReuse()
    {
        age = 0f;
        if (started) Apply();
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (label == null) return;
        var t = life > 0f ? Mathf.Clamp01(age / life) : 1f;
        // punch past full size, then settle
        var punch = t < 0.15f ? Mathf.Lerp(0.5f, 1.2f, t / 0.15f) : Mathf.Lerp(1.2f, 1f, (t - 0.15f) / 0.2f);
        label.transform.localScale = new Vector3(punch, punch, 1f);
        if (rect != null) rect.anchoredPosition = start + new Vector2(0f, rise * Mathf.SmoothStep(0f, 1f, t));
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        label.color = baseColor.WithAlpha(baseColor.a * Mathf.Clamp01(fade));
    }
}
