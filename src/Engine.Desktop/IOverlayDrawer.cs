namespace DeadshotOps.Engine.Desktop;

/// <summary>A 2-D layer the renderer draws after the 3-D pass and before the immediate-mode pass (the UI model).</summary>
public interface IOverlayDrawer
{
    /// <summary>
    /// Builds the frame's UI before the 3-D pass and returns the plain full-window tint it starts with (a damage
    /// flash), or a colour with zero alpha when it starts with none.
    /// </summary>
    Color Prepare(FrameView frame);

    /// <summary>Draws the UI prepared this frame; <paramref name="tintApplied"/>: the 3-D pass already folded the tint in.</summary>
    void Draw(FrameView frame, bool tintApplied);
}
