namespace DeadshotOps.Game;

// The shops' 3-D stands: each high above the menu's map with its own camera, which draws over the menu's view
// only while its panel is shown (the panel switches the stage on and off).
public static partial class ShopPanels
{
    public static readonly Vector3 GunStagePoint = new(0f, 400f, 0f);
    public static readonly Vector3 CharacterStagePoint = new(30f, 400f, 0f);

    private static readonly Color StageBack = new(0.1f, 0.12f, 0.15f);

    private static readonly Lazy<Material> pedestal = new(() => new Material("ShopPedestal", new Color(0.22f, 0.24f, 0.27f))
    {
        pattern = SurfacePattern.Stripes,
        patternScale = 6f,
        patternColor = new Color(0.18f, 0.19f, 0.22f),
    });

    private static readonly Lazy<Material> rim = new(() => new Material("ShopPedestalRim", new Color(1f, 0.62f, 0.1f), MaterialMode.Unlit)
    {
        emission = new Color(1f, 0.55f, 0.1f),
    });

    /// <summary>
    /// A stage: a camera aimed so that <paramref name="focus"/> shows at the screen point (x, y) in 1920×1080
    /// reference pixels from the top-left, at <paramref name="distance"/>, and a key light.
    /// </summary>
    private static GameObject Stage(string name, Vector3 at, Vector3 focus, float distance, float fov, float screenX, float screenY)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        var camGo = new GameObject(name + "Camera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 30f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = StageBack;
        cam.depth = 20f;
        // shift the camera so the focus lands on the wanted screen point rather than the middle
        var halfH = distance * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var halfW = halfH * (1920f / 1080f);
        var dx = (screenX - 960f) / 960f * halfW;
        var dy = (540f - screenY) / 540f * halfH;
        camGo.transform.position = at + focus + new Vector3(-dx, -dy, -distance);
        camGo.transform.rotation = Quaternion.Identity;
        // and kept there as the menu's layout moves (a banner, another window shape)
        var aim = camGo.AddComponent<StageAim>();
        aim.target = at + focus;
        aim.distance = distance;
        aim.screenX = screenX;
        aim.screenY = screenY;

        var lightGo = new GameObject(name + "Light", root.transform);
        lightGo.transform.rotation = Mathf.Euler(35f, -40f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.15f;
        return root;
    }

    private static void Pedestal(Transform parent, Vector3 at, float radius)
    {
        var top = Humanoid.Look(parent, Mesh.Cylinder, pedestal.Value, at + new Vector3(0f, -0.06f, 0f), new Vector3(radius * 2f, 0.06f, radius * 2f));
        top.gameObject.name = "Pedestal";
        Humanoid.Look(parent, Mesh.Cylinder, rim.Value, at + new Vector3(0f, -0.02f, 0f), new Vector3(radius * 2.06f, 0.006f, radius * 2.06f)).gameObject.name = "PedestalRim";
    }

    /// <summary>The gun stand: a turning holder with one place per gun of the line-up (the shop's <c>Guns</c>).</summary>
    private static GameObject GunStage(GunSelectionController shop)
    {
        var focus = new Vector3(0f, 0.32f, 0f);
        // high enough that the stand's disc clears the paint swatches under it
        var stage = Stage("GunShopStage", GunStagePoint, focus, 3.3f, 24f, 570f, 320f);
        Pedestal(stage.transform, Vector3.Zero, 0.4f);
        var holder = new GameObject("GunDisplay", stage.transform);
        holder.transform.localPosition = focus;
        holder.AddComponent<Turntable>();
        var count = GunLineup.Count;
        for (var i = 0; i < count; i++)
        {
            var place = new GameObject("GunModel" + i, holder.transform);
            var preview = place.AddComponent<GunPreviewModel>();
            preview.gunIndex = i;
            preview.shop = shop;
            place.SetActive(false);
            shop.Guns.Add(place);
        }
        return stage;
    }

    /// <summary>The character stand: every character's model and highlight (the shop's <c>Players</c> and <c>HighLighters</c>).</summary>
    private static GameObject CharacterStage(PlayerSelectionController shop)
    {
        var stage = Stage("CharacterShopStage", CharacterStagePoint, new Vector3(0f, 0.95f, 0f), 6.8f, 34f, 560f, 450f);
        Pedestal(stage.transform, Vector3.Zero, 0.7f);
        var holder = new GameObject("PlayersDisplay", stage.transform);
        // facing the camera, turned a little for depth
        holder.transform.localRotation = Mathf.Euler(0f, 160f, 0f);
        for (var i = 0; i < Characters.Count; i++)
        {
            var model = Characters.Build(i);
            model.transform.SetParent(holder.transform, false);
            model.SetActive(false);
            shop.Players.Add(model);
            var glow = Characters.BuildHighlight("HighLighter" + i);
            glow.transform.SetParent(holder.transform, false);
            glow.SetActive(false);
            shop.HighLighters.Add(glow);
        }
        return stage;
    }
}
