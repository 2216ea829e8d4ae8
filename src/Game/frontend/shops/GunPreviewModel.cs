namespace DeadshotOps.Game;

/// <summary>
/// One gun's place on the gun shop's stand. The gun's own view model is built into it the first time it is shown
/// (so opening the shop does not build all of them at once), without its hands, with its gun component switched off,
/// centred on the stand and scaled to a common size; its painted parts join the shop's <c>PainPArts</c>.
/// </summary>
public sealed class GunPreviewModel : Behaviour
{
    /// <summary>The gun of the line-up shown here.</summary>
    public int gunIndex;

    /// <summary>Length of the diagonal of every gun's box on the stand.</summary>
    public float displaySize = 1.2f;

    /// <summary>The most height any gun takes on the stand.</summary>
    public float displayHeight = 0.5f;

    /// <summary>The shop whose paint parts the model joins.</summary>
    public GunSelectionController? shop;

    private GameObject? model;

    /// <summary>The built view model, or null before it was first shown.</summary>
    public GameObject? Model => model;

    protected override void OnEnable()
    {
        if (model == null) Build();
    }

    private void Build()
    {
        // the view model's hands are built in looks of our own, so they can be left out of the picture
        var hands = new Material("ShopHands", Color.white);
        var sleeves = new Material("ShopSleeves", Color.white);
        var entry = GunLineup.Get(gunIndex);
        var built = entry.build(entry, hands, sleeves);
        built.shooter.enabled = false;
        var anim = built.root.GetComponent<Animation>();
        if (anim != null) anim.enabled = false;

        var root = built.root;
        root.transform.SetParent(transform, false);
        root.transform.localPosition = Vector3.Zero;
        root.transform.localRotation = Quaternion.Identity;
        root.transform.localScale = Vector3.One;
        SetLayer(root, gameObject.layer);

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        var shown = new List<(MeshRenderer r, Bounds b)>();
        var body = default(Bounds);
        var hasBody = false;
        foreach (var r in renderers)
        {
            if (ReferenceEquals(r.sharedMaterial, hands) || ReferenceEquals(r.sharedMaterial, sleeves))
            {
                r.enabled = false;
                continue;
            }
            if (!ActiveUnder(r.gameObject, root) || r.sharedMesh == null) continue;
            var b = LocalBounds(r, transform);
            shown.Add((r, b));
            if (r.gameObject.name != GunModels.Model) continue;
            if (!hasBody) body = b;
            else body.Encapsulate(b);
            hasBody = true;
        }

        var paint = new List<GameObject>();
        var box = default(Bounds);
        var any = false;
        foreach (var (r, b) in shown)
        {
            // parts that wait out of the first-person view until a reload brings them in (a stripper clip) would
            // float beside the gun on the stand
            if (hasBody && !Near(body, b))
            {
                r.enabled = false;
                continue;
            }
            if (ReferenceEquals(r.sharedMaterial, GunLooks.Paint)) paint.Add(r.gameObject);
            if (!any) box = b;
            else box.Encapsulate(b);
            any = true;
        }
        if (any)
        {
            // by the diagonal, and no taller than a set height, so a stubby pistol does not tower over a rifle
            var diagonal = box.size.Length();
            var scale = diagonal > 1e-4f ? displaySize / diagonal : 1f;
            if (box.size.Y * scale > displayHeight) scale = displayHeight / box.size.Y;
            root.transform.localScale = new Vector3(scale);
            root.transform.localPosition = -box.center * scale;
        }
        model = root;
        if (shop != null) shop.AddPaintParts(paint);
    }

    // the renderer's mesh box as seen from the stand, before any scaling of the model
    private static Bounds LocalBounds(MeshRenderer r, Transform space)
    {
        var mb = r.sharedMesh!.bounds;
        var toSpace = r.transform.localToWorldMatrix * space.worldToLocalMatrix;
        var min = mb.min;
        var max = mb.max;
        var result = default(Bounds);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, toSpace);
            if (i == 0) result = new Bounds(p, Vector3.Zero);
            else result.Encapsulate(p);
        }
        return result;
    }

    // touching the body's box, with a margin of a fifth of its size
    private static bool Near(Bounds body, Bounds part)
    {
        var grown = new Bounds(body.center, body.size * 1.2f + new Vector3(0.02f));
        return grown.Intersects(part);
    }

    // the muzzle flash and the like are hidden parts: they do not count towards the gun's size
    private static bool ActiveUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (ReferenceEquals(t.gameObject, root)) return true;
        }
        return true;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }
}
