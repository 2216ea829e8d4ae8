#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>Spins a medikit about world up, 100° a second.</summary>
public sealed class MediKitRotation : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 100f * Time.deltaTime, Space.World);
}

/// <summary>Spins a cash pickup about world up, 100° a second.</summary>
public sealed class CashRotating : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 100f * Time.deltaTime, Space.World);
}

/// <summary>Turns about its own up axis, 30° a second.</summary>
public sealed class LocalRotate : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 30f * Time.deltaTime, Space.Self);
}

/// <summary>Turns by fixed angles every frame (per frame, not per second, as the props were tuned).</summary>
public sealed class Rotate : Behaviour
{
    public float yAngle;
    public float zAngle;
    public bool is_self = true;

    protected override void Update() => transform.Rotate(new Vector3(50f, yAngle, zAngle), is_self ? Space.Self : Space.World);
}

/// <summary>Turns about its own z axis (a spinning fill ring).</summary>
public sealed class myfill : Behaviour
{
    public float degreesPerSecond = -20f;

    protected override void Update() => transform.Rotate(Vector3.UnitZ, degreesPerSecond * Time.deltaTime, Space.Self);
}

/// <summary>Flickers its light's intensity with smooth noise.</summary>
public sealed class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;
    private float randomizer;
    private Light? lamp;

    protected override void Start()
    {
        randomizer = Random.Range(0f, 6f);
        lamp = GetComponent<Light>();
    }

    protected override void Update()
    {
        if (lamp == null) return;
        lamp.intensity = minFlickerIntensity + (maxFlickerIntensity - minFlickerIntensity) * Noise.Perlin(randomizer, Time.time);
    }
}

/// <summary>Pulses the crosshair edges while the trigger is held.</summary>
public sealed class ImagesEffect : Behaviour
{
    public Image? AimEdges;
    private static readonly Vector3 shake = new(0f, 1f, 0f);

    protected override void Update()
    {
        if (AimEdges == null || !TouchInput.GetButton("Fire1")) return;
        Tween.ShakeScale(AimEdges.gameObject, shake, 0.1f);
    }

    public void ChangeBackSize()
    {
        Debug.Log("Oncomplete Calling");
        if (AimEdges != null) Tween.ScaleTo(AimEdges.gameObject, TweenArgs.Hash("x", 1f, "z", 1f, "default", 0.1f));
    }
}

/// <summary>Hides its own object when told (an animation event or a button).</summary>
public sealed class ImageSetActiveFalse : Behaviour
{
    public void ImageFalse() => gameObject.SetActive(false);
}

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
        for (var i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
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
