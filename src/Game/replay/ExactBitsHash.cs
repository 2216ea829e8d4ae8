using System.Numerics;

namespace DeadshotOps.Game;

/// <summary>FNV-1a over the exact bits of the values added, so the smallest drift between two runs shows.</summary>
public static class ExactBitsHash
{
    public const uint Start = 2166136261u;

    public static uint Add(uint h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * 16777619u;
            v >>= 8;
        }
        return h;
    }

    public static uint Add(uint h, float f) => Add(h, BitConverter.SingleToUInt32Bits(f));

    public static uint Add(uint h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

    public static uint Add(uint h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
}
