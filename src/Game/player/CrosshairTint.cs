/*
 * Copies the root image's colour onto the images below it, once at start and then in LateUpdate
 * whenever the root's colour differs from the last one applied.
 */
namespace DeadshotOps.Game;

/// <summary>Gives a crosshair's pieces the colour of its root image (the shot code colours only the root).</summary>
public sealed class CrosshairTint : Behaviour
{
    private Image? root;
    private readonly List<Image> pieces = new(8);
    private Color shown;

    protected override void Start()
    {
        root = GetComponent<Image>();
        GetComponentsInChildren(pieces);
        pieces.Remove(root!);
        shown = root != null ? root.color : Color.white;
        Apply();
    }

    private void GetComponentsInChildren(List<Image> into) => gameObject.GetComponentsInChildren(into, true);

    protected override void LateUpdate()
    {
        if (root == null || root.color == shown) return;
        shown = root.color;
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Only red, green and blue are taken from the root; each piece keeps its own alpha, so
            // a faint piece stays faint.
            if (p != null) p.color = new Color(shown.r, shown.g, shown.b, p.color.a);
        }
    }
}
