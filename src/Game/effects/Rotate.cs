namespace DeadshotOps.Game;

/// <summary>Turns by fixed angles every frame (per frame, not per second, as the props were tuned).</summary>
public sealed class Rotate : Behaviour
{
    public float yAngle;
    public float zAngle;
    public bool is_self = true;

    protected override void Update() => transform.Rotate(new Vector3(50f, yAngle, zAngle), is_self ? Space.Self : Space.World);
}
