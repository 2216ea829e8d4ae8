using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>Clears the depth buffer only, leaving the colour drawn so far: how an overlay camera (the weapon's) starts.</summary>
public static class DepthClear
{
    public static void Now()
    {
        // whatever raylib still holds in its batch goes out first, then colour writes are off while clearing
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}
