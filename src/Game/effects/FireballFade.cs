/*
 * Grows and fades one object over its duration, then deactivates it rather than destroying it; age
 * is not reset here.
 */
namespace DeadshotOps.Game;

/// <summary>An expanding glow that fades out (the explosion's fireball).</summary>
public sealed class FireballFade : Behaviour
{
    public float startSize = 0.5f;
    public float endSize = 4f;
    public float duration = 0.45f;
    public Color startTint = new(1f, 0.85f, 0.45f, 1f);

    private float age;
    private MeshRenderer? look;

    protected override void Start()
    {
        look = GetComponent<MeshRenderer>();
        transform.localScale = new Vector3(startSize);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        var t = Mathf.Clamp01(age / duration);
        // Ease-out: growth is fast first, then slows. Halfway, eased is 0.75, so the default size
        // is 3.125 while alpha, fading linearly, is at half.
        var eased = 1f - (1f - t) * (1f - t);
        transform.localScale = new Vector3(Mathf.LerpUnclamped(startSize, endSize, eased));
        if (look != null) look.color = startTint.WithAlpha(startTint.a * (1f - t));
        if (t >= 1f) gameObject.SetActive(false);
    }
}
