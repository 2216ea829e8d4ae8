#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The heavy torch, in the blaster's form: "Aim" raises it to the eye and throws its beam ahead; the trigger
/// clubs with it, a quick overhand blow.
/// </summary>
public class flashlight : MeleeFormGun
{
    /// <summary>The beam, drawn in the world in front of the player while the torch is up.</summary>
    public GameObject? beam;

    /// <summary>The lens, glowing while the beam is on.</summary>
    public GameObject? lensGlow;

    public AudioClip? switchSound;

    private bool lit;

    protected override void OnDisable()
    {
        base.OnDisable();
        SetBeam(false);
    }

    protected override void Update()
    {
        base.Update();
        var on = aiming && !retract;
        if (on != lit)
        {
            SetBeam(on);
            PlayOnce(myAudioSource, switchSound);
        }
        if (lit && beam != null && recoilCamera != null)
        {
            // the beam leaves where the main camera shows the lens, along the view
            var from = lensGlow != null ? MainViewPoint(lensGlow.transform) : recoilCamera.position;
            beam.transform.SetPositionAndRotation(from, recoilCamera.rotation);
        }
    }

    private void SetBeam(bool on)
    {
        lit = on;
        if (beam != null && beam.activeSelf != on) beam.SetActive(on);
        if (lensGlow != null && lensGlow.activeSelf != on) lensGlow.SetActive(on);
    }
}
