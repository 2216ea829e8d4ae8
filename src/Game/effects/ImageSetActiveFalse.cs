namespace DeadshotOps.Game;

/// <summary>Hides its own object when told (an animation event or a button).</summary>
public sealed class ImageSetActiveFalse : Behaviour
{
    public void ImageFalse() => gameObject.SetActive(false);
}
