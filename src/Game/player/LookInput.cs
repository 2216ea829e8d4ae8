namespace DeadshotOps.Game;

/// <summary>Shared bits of the two look components.</summary>
internal static class LookInput
{
    /// <summary>"Aim" counts as held when its button is down or its axis passes 0.1.</summary>
    public static bool AimHeld() => TouchInput.GetButton("Aim") || TouchInput.GetAxis("Aim") > 0.1f;

    public static float WrapAndClamp(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
