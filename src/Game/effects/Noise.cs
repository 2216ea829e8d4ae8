/*
 * Shuffles a permutation table once, then Perlin hashes the four corners of a point's unit cell
 * through it, takes a gradient product at each and blends them with eased weights, so equal inputs
 * give equal noise.
 */
namespace DeadshotOps.Game;

/// <summary>Classic 2-D gradient noise in [0, 1], for flickers.</summary>
internal static class Noise
{
    private static readonly byte[] perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // a fixed shuffle so every run flickers the same way
        var p = new byte[512];
        var basis = new byte[256];
        for (var i = 0; i < 256; i++) basis[i] = (byte)i;
        uint s = 0x2545F491;
        for (var i = 255; i > 0; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            var j = (int)(s % (uint)(i + 1));
            (basis[i], basis[j]) = (basis[j], basis[i]);
        }
        // The table is stored twice because Perlin's largest index is 255 + 255 + 1 = 511, which
        // then needs no wrapping.
        for (var i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // The mask repeats the pattern every 256 units and keeps negatives in range: -1 becomes
        // 255.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = perm[perm[xi] + yi];
        var ab = perm[perm[xi] + yi + 1];
        var ba = perm[perm[xi + 1] + yi];
        var bb = perm[perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // At whole coordinates the blend is 0, so the result is exactly 0.5.
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
