namespace DeadshotOps.Game;

/// <summary>
/// The members built in the blaster's form (toggled sights, main-camera zoom, no ammunition labels, no auto-shoot,
/// a kick that aiming does not halve), each with firing and reload sequences of its own. Two things differ from the
/// blaster itself, for every one of them: the sights flip once per press of "Aim" (holding it would flicker them with
/// a mouse button or a key), and their sounds obey the effects setting like every other sound of the game.
/// </summary>
public abstract class BlasterFormGun : blaster
{
    protected override bool soundOn => PlayerSfx.On;

    protected override bool AimFlipWanted() => TouchInput.GetButtonDown("Aim");

    /// <summary>One round, with the shared design's kick, camera kick, flash, rays, sound and fire clip.</summary>
    protected void PlainShot(float clipSpeed = 1f, bool withCase = true)
    {
        Shot(muzzle, muzzlesmoke, fireAudioSource, fireAnim, clipSpeed);
        if (withCase) StartCoroutine(shellroutine(shellejectdelay, shellPos));
    }
}
