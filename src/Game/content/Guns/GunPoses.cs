namespace DeadshotOps.Game;

/// <summary>Where a view model sits in the weapon camera's view in each pose, and its tilt while running.</summary>
internal readonly record struct GunPoses(Vector3 normal, Vector3 aim, Vector3 run, Vector3 retract, float runX = 20f, float runY = -30f)
{
    /// <summary>Poses for a gun held at the right hip whose sight line is <paramref name="sightHeight"/> above the model's origin.</summary>
    public static GunPoses Rifle(float sightHeight, float hipZ = 0.62f, float aimZ = 0.3f) => new(
        new Vector3(0.13f, -0.13f, hipZ),
        new Vector3(0f, -sightHeight, aimZ),
        new Vector3(0.08f, -0.2f, hipZ - 0.12f),
        new Vector3(0.13f, -0.5f, hipZ - 0.17f));

    public static GunPoses Handgun(float sightHeight) => new(
        new Vector3(0.11f, -0.1f, 0.42f),
        new Vector3(0f, -sightHeight, 0.3f),
        new Vector3(0.08f, -0.17f, 0.34f),
        new Vector3(0.11f, -0.4f, 0.3f),
        30f, -10f);
}
