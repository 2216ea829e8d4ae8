#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The bolt-action rifle, in the blaster's form: a shot, then the bolt (the pump step); the scope zooms the main
/// camera far in and drifts with the breath; the reload opens the bolt, presses rounds in from a stripper clip
/// (topping up, not dumping) and closes it. Its single aimed round may start the head-shot camera.
/// </summary>
public class sniper : BlasterFormGun
{
    /// <summary>Degrees the scope drifts up and down with the breath.</summary>
    public float breathSway = 0.35f;

    /// <summary>Breaths per second.</summary>
    public float breathRate = 0.3f;

    /// <summary>The scope's view: clear in a round middle, black around it (drawn over the screen while scoped).</summary>
    public Texture2D? scopeOverlay;

    /// <summary>The main camera's field of view below which the view is through the scope (the model hides).</summary>
    public float scopedBelow = 30f;

    private float swayPhase;
    private float lastSway;
    private GameObject? model;
    private bool scoped;

    public bool isScoped => scoped;

    protected override void Awake()
    {
        base.Awake();
        var m = transform.Find(GunModels.Model);
        model = m != null ? m.gameObject : null;
    }

    protected override void OnEnable() => SetHeadShot(true);

    protected override void OnDisable()
    {
        base.OnDisable();
        SetScoped(false);
    }

    private void SetScoped(bool on)
    {
        scoped = on;
        if (model != null && model.activeSelf == on) model.SetActive(!on);
    }

    protected override void OnGUI()
    {
        if (!scoped) return;
        var w = Screen.width;
        var h = Screen.height;
        var side = (float)h;
        var left = (w - side) * 0.5f;
        GUI.color = Color.black;
        if (left > 0f)
        {
            GUI.DrawRect(new Rect(0f, 0f, left + 1f, h));
            GUI.DrawRect(new Rect(left + side - 1f, 0f, w - left - side + 1f, h));
        }
        if (scopeOverlay != null)
        {
            GUI.color = Color.white;
            GUI.DrawTexture(new Rect(left, 0f, side, side), scopeOverlay);
        }
        // the reticle: fine lines through the middle, thick posts towards the rim
        GUI.color = new Color(0f, 0f, 0f, 0.9f);
        var cx = w * 0.5f;
        var cy = h * 0.5f;
        GUI.DrawRect(new Rect(left, cy - 0.5f, side, 1f));
        GUI.DrawRect(new Rect(cx - 0.5f, 0f, 1f, h));
        GUI.DrawRect(new Rect(left, cy - 2f, side * 0.3f, 4f));
        GUI.DrawRect(new Rect(left + side * 0.7f, cy - 2f, side * 0.3f, 4f));
        GUI.DrawRect(new Rect(cx - 2f, cy + side * 0.2f, 4f, side * 0.3f));
    }

    protected override void Update()
    {
        base.Update();
        var wantScoped = aiming && !retract && !isreloading && !busy && mainCamera != null && mainCamera.fieldOfView < scopedBelow;
        if (wantScoped != scoped) SetScoped(wantScoped);
        if (cameracontroller == null) return;
        // the drift is added as a difference, so it never walks the aim away
        var sway = 0f;
        if (aiming && !retract)
        {
            swayPhase += Time.deltaTime * breathRate * MathF.PI * 2f;
            sway = MathF.Sin(swayPhase) * breathSway;
        }
        cameracontroller.rotationY += sway - lastSway;
        lastSway = sway;
    }

    public override void reload()
    {
        if (animPlaying || busy || !canreload || isreloading) return;
        StartCoroutine(StripperClip());
    }

    private IEnumerator StripperClip()
    {
        var length = StartOwnReload(2.2f);
        yield return new WaitForSeconds(length * 0.6f);
        RefillClip(topUp: true);
        yield return new WaitForSeconds(length * 0.4f);
        FinishReload();
    }
}
