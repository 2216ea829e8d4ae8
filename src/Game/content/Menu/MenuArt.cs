namespace DeadshotOps.Game;

/// <summary>The menu's small pictures, drawn in code: a ring, a star, a padlock and an arrow, white on clear so images tint them.</summary>
internal static class MenuArt
{
    public const string Ring = "MenuRing";
    public const string Star = "MenuStar";
    public const string Padlock = "MenuPadlock";
    public const string Arrow = "MenuArrow";

    private const int Size = 64;

    // sky top, sky bottom, ground, skyline of each map's card picture
    private static readonly Color[][] MapPalettes =
    {
        new[] { new Color(0.35f, 0.55f, 0.8f), new Color(0.85f, 0.8f, 0.7f), new Color(0.2f, 0.32f, 0.42f), new Color(0.25f, 0.22f, 0.2f) },
        new[] { new Color(0.7f, 0.55f, 0.35f), new Color(0.95f, 0.8f, 0.55f), new Color(0.55f, 0.45f, 0.3f), new Color(0.35f, 0.27f, 0.18f) },
        new[] { new Color(0.3f, 0.4f, 0.5f), new Color(0.7f, 0.72f, 0.74f), new Color(0.3f, 0.3f, 0.3f), new Color(0.6f, 0.2f, 0.15f) },
        new[] { new Color(0.05f, 0.06f, 0.12f), new Color(0.2f, 0.18f, 0.3f), new Color(0.08f, 0.09f, 0.1f), new Color(0.02f, 0.02f, 0.03f) },
    };

    /// <summary>The name of a mode card's picture: a little skyline of the map (made on first use).</summary>
    public static string MapPicture(int mode)
    {
        var name = "MenuMap" + mode;
        var reg = RenderRegistry.Current;
        if (reg.FindTexture(name) != null) return name;
        var pal = MapPalettes[(uint)mode < (uint)MapPalettes.Length ? mode : 0];
        const int w = 96, h = 80;
        var t = new Texture2D(w, h, name);
        var rng = new RandomSource(17 + mode * 31);
        var skyline = new int[w];
        var x = 0;
        while (x < w)
        {
            // blocks of buildings, cranes or containers: a width and a height
            var bw = rng.Range(4, 14);
            var bh = mode == 2 ? rng.Range(8, 22) : rng.Range(10, 40);
            for (var i = x; i < x + bw && i < w; i++) skyline[i] = bh;
            if (mode == 0 && rng.Range(0, 4) == 0 && x + 2 < w) skyline[x + 1] = 60;
            x += bw + rng.Range(0, 4);
        }
        const int horizon = 22;
        for (var py = 0; py < h; py++)
        {
            for (var px = 0; px < w; px++)
            {
                Color c;
                if (py < horizon) c = pal[2];
                else if (py < horizon + skyline[px]) c = pal[3];
                else c = Color.Lerp(pal[1], pal[0], (py - horizon) / (float)(h - horizon));
                t.SetPixel(px, py, c);
            }
        }
        t.Apply();
        reg.AddTexture(t);
        return name;
    }

    /// <summary>Makes the pictures findable by the names above in this world's renderer.</summary>
    public static void Register()
    {
        var reg = RenderRegistry.Current;
        reg.AddTexture(Draw(Ring, (x, y) => Band(Math.Sqrt(x * x + y * y), 0.72, 0.95)
            * (Math.Atan2(y, x) % (Math.PI / 3) < Math.PI / 4.2 ? 1.0 : 0.25)));
        reg.AddTexture(Draw(Star, StarShape));
        reg.AddTexture(Draw(Padlock, (x, y) =>
        {
            var body = x > -0.6 && x < 0.6 && y > -0.85 && y < 0.15 ? 1.0 : 0.0;
            var r = Math.Sqrt(x * x + (y - 0.15) * (y - 0.15));
            var shackle = y > 0.15 && r > 0.3 && r < 0.48 ? 1.0 : 0.0;
            var hole = Math.Abs(x) < 0.08 && y > -0.5 && y < -0.2 ? 0.0 : 1.0;
            return Math.Max(body * hole, shackle);
        }));
        reg.AddTexture(Draw(Arrow, (x, y) => y < 0.9 && y > -0.9 && Math.Abs(x) < (0.9 - y) * 0.55 && !(y > 0.1 && Math.Abs(x) > 0.28) ? 1.0 : 0.0));
    }

    private static double Band(double r, double inner, double outer) => r > inner && r < outer ? 1.0 : 0.0;

    private static double StarShape(double x, double y)
    {
        var r = Math.Sqrt(x * x + y * y);
        var a = Math.Atan2(x, y);
        // five points: the edge swings between the inner and outer radius
        var k = Math.Abs(((a / (2 * Math.PI / 5)) % 1 + 1) % 1 - 0.5) * 2;
        var edge = 0.42 + 0.5 * k;
        return r < edge ? 1.0 : 0.0;
    }

    private static Texture2D Draw(string name, Func<double, double, double> coverage)
    {
        var t = new Texture2D(Size, Size, name);
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                // 2×2 samples per pixel for soft edges
                var sum = 0.0;
                for (var s = 0; s < 4; s++)
                {
                    var x = (px + 0.25 + 0.5 * (s % 2)) / Size * 2 - 1;
                    var y = (py + 0.25 + 0.5 * (s / 2)) / Size * 2 - 1;
                    sum += coverage(x, y);
                }
                t.SetPixel(px, py, new Color(1f, 1f, 1f, (float)(sum / 4)));
            }
        }
        t.Apply();
        return t;
    }
}
