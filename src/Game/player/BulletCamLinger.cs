namespace DeadshotOps.Game;

/// <summary>
/// The bullet camera once it has let its bullet go: it holds its place while the bullet strikes and a moment
/// longer (real time, the flight's slow motion may already be over), then removes itself.
/// </summary>
public sealed class BulletCamLinger : Behaviour
{
    public GameObject? bullet;
    public float linger = 0.6f;
    public float longest = 3f;
    private float after;
    private float age;

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        age += dt;
        if (bullet == null) after += dt;
        if (after >= linger || age >= longest) Destroy(gameObject);
    }
}
