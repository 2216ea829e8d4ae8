namespace DeadshotOps.Engine;

/// <summary>A small, fast, seedable generator (xoshiro128**); one per world so runs repeat from a seed.</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        var x = (uint)seed;
        s0 = Mix(ref x);
        s1 = Mix(ref x);
        s2 = Mix(ref x);
        s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The whole generator state (replays restore it so a level starts from the same numbers).</summary>
    public (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = value;
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    private static uint Mix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float NextFloatInclusive() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 8) / 16777216.0;

    /// <summary>Integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloatInclusive();
}

/// <summary>The game's random numbers, from the current world's seeded source.</summary>
public static class Random
{
    private static RandomSource Source => World.Current.Random;

    /// <summary>Integer in [min, max): the top is excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Float in [min, max]: both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    public static float value => Source.NextFloatInclusive();

    public static void InitState(int seed) => Source.Reseed(seed);

    public static Vector3 insideUnitSphere
    {
        get
        {
            var s = Source;
            while (true)
            {
                var p = new Vector3(s.Range(-1f, 1f), s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var s = Source;
            while (true)
            {
                var p = new Vector2(s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                var len = p.Length();
                if (len > 1e-4f) return p / len;
            }
        }
    }

    public static Quaternion rotation => Mathf.FromEuler(new Vector3(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f)));
}
