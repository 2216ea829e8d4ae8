using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

/// <summary>
/// Where a view model lands in the weapon camera's picture: every vertex of every shown part of the model (the
/// muzzle flash and anything drawn by the main camera left out) projected into the view, on a 16:9 screen.
/// </summary>
internal readonly record struct ViewModelFrame(int vertices, float inFrame, float overHud, float minX, float maxX, float minY, float maxY)
{
    /// <summary>The screen areas the HUD's panels cover, in viewport units (x right, y up, 0..1).</summary>
    public static readonly (float x0, float y0, float x1, float y1)[] HudPanels =
    {
        (0f, 0.83f, 0.33f, 1f),      // health, mode and level
        (0.42f, 0.88f, 0.58f, 1f),   // the clock
        (0.675f, 0.87f, 1f, 1f),     // kills, head-shots and pause
        (0.79f, 0.71f, 1f, 1f),      // auto fire and next gun
    };

    public const float Aspect = 16f / 9f;

    public static ViewModelFrame Of(genericShooter gun, Camera weaponCamera)
    {
        weaponCamera.aspect = Aspect;
        var total = 0;
        var inside = 0;
        var hud = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var muzzles = new List<Transform>();
        if (gun.muzzle != null) muzzles.Add(gun.muzzle);
        if (gun is akimboShooter a && a.leftmuzzle != null) muzzles.Add(a.leftmuzzle);
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.gameObject.activeInHierarchy || !r.enabled || r.mesh == null) continue;
            if (r.gameObject.layer != PlayerBuild.WeaponLayer) continue;
            if (muzzles.Exists(m => r.transform.IsChildOf(m))) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh.vertices)
            {
                var p = weaponCamera.WorldToViewportPoint(Vector3.Transform(v, m));
                total++;
                if (p.Z <= weaponCamera.nearClipPlane || p.Z >= weaponCamera.farClipPlane) continue;
                if (p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f) continue;
                inside++;
                minX = Math.Min(minX, p.X);
                maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
                foreach (var (x0, y0, x1, y1) in HudPanels)
                {
                    if (p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1)
                    {
                        hud++;
                        break;
                    }
                }
            }
        }
        return new ViewModelFrame(total, total > 0 ? (float)inside / total : 0f, total > 0 ? (float)hud / total : 0f, minX, maxX, minY, maxY);
    }

    public override string ToString() =>
        $"{vertices} verts, {inFrame:P0} in frame, {overHud:P0} over the HUD, x {minX:F2}..{maxX:F2}, y {minY:F2}..{maxY:F2}";
}
