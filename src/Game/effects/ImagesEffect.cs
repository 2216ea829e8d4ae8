/*
 * While Fire1 is held, Update starts another 0.1-second scale shake each frame, on the y axis
 * alone; without AimEdges both methods leave the scale untouched.
 */
namespace DeadshotOps.Game;

/// <summary>Pulses the crosshair edges while the trigger is held.</summary>
public sealed class ImagesEffect : Behaviour
{
    public Image? AimEdges;
    private static readonly Vector3 shake = new(0f, 1f, 0f);

    protected override void Update()
    {
        if (AimEdges == null || !TouchInput.GetButton("Fire1")) return;
        Tween.ShakeScale(AimEdges.gameObject, shake, 0.1f);
    }

    public void ChangeBackSize()
    {
        Debug.Log("Oncomplete Calling");
        if (AimEdges != null) Tween.ScaleTo(AimEdges.gameObject, TweenArgs.Hash("x", 1f, "z", 1f, "default", 0.1f));
    }
}
