namespace DeadshotOps.Game;

/// <summary>How one gun of the line-up handles: the values its gun component is given.</summary>
public sealed class GunTuning
{
    /// <summary>Damage per ray (per pellet for a shotgun, per strike for a melee weapon).</summary>
    public float damage = 50f;

    /// <summary>Ray length, or the reach a projectile is aimed over.</summary>
    public float range = 100f;

    public float force = 500f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;

    /// <summary>Rounds per clip; 1 for single-shot guns and melee weapons.</summary>
    public int clip = 20;

    /// <summary>Rounds in reserve; -1 for a weapon without ammunition (melee).</summary>
    public int reserve = 200;

    public float recoil = 5f;

    /// <summary>Main-camera field of view while aiming (the hip view is 65); equal to it for a gun without sights.</summary>
    public float aimFOV = 45f;

    /// <summary>Weapon-camera field of view while aiming (the hip view is 32).</summary>
    public float weaponAimFOV = 20f;

    /// <summary>Rays per shot.</summary>
    public int projectiles = 1;

    /// <summary>Length of the fire clip: the time between shots at speed 1.</summary>
    public float fireClip = 0.12f;

    /// <summary>Playback speed of the fire clip (the blaster's form plays it at its own pace, 1).</summary>
    public float fireAnimSpeed = 1.1f;

    /// <summary>Length of the reload clip (per round or stroke for the guns that load that way).</summary>
    public float reloadClip = 2f;

    /// <summary>Length of the pump or bolt clip that follows every shot; 0 without one.</summary>
    public float pumpClip;

    /// <summary>Rounds one pull of the trigger fires (a burst).</summary>
    public int burst = 1;

    /// <summary>Seconds between the rounds of a burst.</summary>
    public float burstGap;

    /// <summary>Damage of the blast a projectile makes (0 for none).</summary>
    public float splash;

    /// <summary>Blows a melee strike lands.</summary>
    public int blows = 1;

    public float shellDelay = 0.05f;

    public const float HipFOV = 65f;
    public const float WeaponHipFOV = 32f;

    public bool isMelee => reserve < 0;
}
