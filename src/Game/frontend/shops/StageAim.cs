namespace DeadshotOps.Game;

/// <summary>
/// Keeps a shop stand's camera aimed so its focus shows at a point of the menu's 1920×1080 layout, wherever that
/// layout lands in the window: the menus fit the reference area into what a banner leaves free, so the stand moves
/// and scales with them and stays clear of the swatches, bars and buttons around it.
/// </summary>
public sealed class StageAim : Behaviour
{
    public Vector3 target;
    public float distance = 3f;
    public float screenX = 960f, screenY = 540f;

    private Camera? cam;
    private int lastW, lastH;
    private float lastTop = -1f, lastBottom = -1f;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start() => Aim(true);

    protected override void LateUpdate() => Aim(false);

    private void Aim(bool force)
    {
        if (cam == null) return;
        int w = Screen.width, h = Screen.height;
        var ui = UISystem.Current;
        float top = ui.reservedTop, bottom = ui.reservedBottom;
        if (!force && w == lastW && h == lastH && top == lastTop && bottom == lastBottom) return;
        lastW = w;
        lastH = h;
        lastTop = top;
        lastBottom = bottom;
        if (w <= 0 || h <= 0) return;
        // the same fit as the menu's canvas
        top = Math.Clamp(float.IsFinite(top) ? top : 0f, 0f, h * 0.4f);
        bottom = Math.Clamp(float.IsFinite(bottom) ? bottom : 0f, 0f, h * 0.4f);
        var free = h - top - bottom;
        var scale = MathF.Min(w / 1920f, free / 1080f);
        var px = w * 0.5f + (screenX - 960f) * scale;
        var py = top + free * 0.5f + (screenY - 540f) * scale;
        // as large against the layout as on a 1920×1080 window without a banner
        var d = distance * h / MathF.Max(1f, scale * 1080f);
        var halfH = d * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var halfW = halfH * w / h;
        var dx = (px - w * 0.5f) / (w * 0.5f) * halfW;
        var dy = (h * 0.5f - py) / (h * 0.5f) * halfH;
        transform.position = target + new Vector3(-dx, -dy, -d);
    }
}
