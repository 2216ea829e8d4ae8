using System.Buffers.Binary;
using System.Text;

namespace DeadshotOps.Engine;

/// <summary>A growable byte buffer that is reused: <see cref="Clear"/> keeps its memory, so a writer allocates nothing once warm.</summary>
public sealed class ByteWriter
{
    private byte[] data;

    public ByteWriter(int capacity = 4096) => data = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => data.AsSpan(0, Length);

    public void Clear() => Length = 0;

    private Span<byte> Grab(int n)
    {
        if (Length + n > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, Length + n));
        var s = data.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Byte(byte b) => Grab(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Grab(b.Length));

    public void UInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grab(4), v);

    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), v);

    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), v);

    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Grab(8), v);

    public void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    public void Text(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Grab(n));
    }
}

/// <summary>Thrown by <see cref="ByteReader"/> when the bytes end early or hold a value out of range.</summary>
public sealed class BadBytesException : Exception
{
    public BadBytesException(string message, bool truncated) : base(message) => Truncated = truncated;

    /// <summary>The bytes ran out (rather than holding nonsense).</summary>
    public bool Truncated { get; }
}

/// <summary>Reads what a <see cref="ByteWriter"/> wrote, checking every length and bound against the bytes there are.</summary>
public ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> data;

    public ByteReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly int Remaining => data.Length - Position;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining) throw new BadBytesException("the data ends early", truncated: true);
        var s = data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double FiniteDouble()
    {
        var d = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        if (!double.IsFinite(d)) throw new BadBytesException("a number is not finite", truncated: false);
        return d;
    }

    /// <summary>A float that must be a real number (no NaN or infinity).</summary>
    public float FiniteFloat()
    {
        var f = Float();
        if (!float.IsFinite(f)) throw new BadBytesException("a number is not finite", truncated: false);
        return f;
    }

    public uint VarUInt()
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new BadBytesException("a number is too long", truncated: false);
    }

    public int VarInt()
    {
        var u = VarUInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    /// <summary>A count or length no larger than <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        var n = VarUInt();
        if (n > (uint)max) throw new BadBytesException("a count of " + n + " is over the limit of " + max, truncated: false);
        return (int)n;
    }

    public string Text(int maxBytes)
    {
        var n = Count(maxBytes);
        try { return new UTF8Encoding(false, true).GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new BadBytesException("a text is not UTF-8", truncated: false); }
    }
}

/// <summary>
/// Names of the named axes and buttons in a recording, each given a small number the first time it is seen, so a
/// frame holds numbers and the names are written once.
/// </summary>
public sealed class InputNameTable
{
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public int Count => names.Count;

    public string this[int id] => names[id];

    /// <summary>The number of a name; <paramref name="added"/> when it is new (the writer then records the name).</summary>
    public int IdOf(string name, out bool added)
    {
        added = false;
        if (ids.TryGetValue(name, out var id)) return id;
        id = names.Count;
        ids[name] = id;
        names.Add(name);
        added = true;
        return id;
    }

    public void Add(string name) => IdOf(name, out _);
}

/// <summary>
/// Turns one frame of device input (<see cref="InputSample"/>) into a few bytes and back: keys and buttons as
/// (index, edges), the pointer, wheel, pad, touches and the named inputs the game's own code drove. Reading checks
/// every index and value, so a damaged recording cannot reach past an array.
/// </summary>
public static class InputSampleCodec
{
    private const byte HasKeys = 1, HasPad = 2, HasPointer = 4, HasMouseDelta = 8, HasScroll = 16, HasTouches = 32, HasNamed = 64;

    /// <summary>Names used by <paramref name="sample"/> that <paramref name="names"/> has not seen yet are added first;
    /// the caller records them (<see cref="InputNameTable.Count"/> before and after) before this frame.</summary>
    public static void AddNames(InputSample sample, InputNameTable names)
    {
        var named = sample.named;
        for (var i = 0; i < named.Count; i++) names.Add(named[i].name);
    }

    public static void Write(InputSample s, InputNameTable names, ByteWriter w)
    {
        var keyCount = CountSet(s.keys);
        var padCount = s.GamepadConnected ? 1 : 0;
        var mask = (byte)((keyCount > 0 ? HasKeys : 0) | (padCount > 0 ? HasPad : 0) | (s.PointerPresent ? HasPointer : 0)
            | (s.MouseDelta != Vector2.Zero ? HasMouseDelta : 0) | (s.ScrollDelta != Vector2.Zero ? HasScroll : 0)
            | (s.touchCount > 0 ? HasTouches : 0) | (s.named.Count > 0 ? HasNamed : 0));
        w.Byte(mask);
        if (keyCount > 0) WriteFlags(s.keys, keyCount, w);
        if (padCount > 0)
        {
            WriteFlags(s.padButtons, CountSet(s.padButtons), w);
            var axes = 0;
            for (var i = 0; i < s.padAxes.Length; i++) if (s.padAxes[i] != 0f) axes++;
            w.VarUInt((uint)axes);
            for (var i = 0; i < s.padAxes.Length; i++)
            {
                if (s.padAxes[i] == 0f) continue;
                w.VarUInt((uint)i);
                w.Float(s.padAxes[i]);
            }
        }
        if (s.PointerPresent) Vec(w, s.PointerPosition);
        if (s.MouseDelta != Vector2.Zero) Vec(w, s.MouseDelta);
        if (s.ScrollDelta != Vector2.Zero) Vec(w, s.ScrollDelta);
        if (s.touchCount > 0)
        {
            w.VarUInt((uint)s.touchCount);
            for (var i = 0; i < s.touchCount; i++)
            {
                var t = s.touches[i];
                w.VarInt(t.id);
                Vec(w, t.position);
                w.Byte((byte)((t.began ? 1 : 0) | (t.ended ? 2 : 0)));
            }
        }
        if (s.named.Count > 0)
        {
            w.VarUInt((uint)s.named.Count);
            for (var i = 0; i < s.named.Count; i++)
            {
                var r = s.named[i];
                w.VarUInt((uint)names.IdOf(r.name, out _));
                w.Float(r.axis);
                w.Byte(r.flags);
            }
        }
    }

    /// <summary>Reads one frame into a cleared sample; throws <see cref="BadBytesException"/> on anything out of range.</summary>
    public static void Read(ref ByteReader r, InputNameTable names, InputSample s)
    {
        s.Clear();
        var mask = r.Byte();
        if ((mask & 0x80) != 0) throw new BadBytesException("unknown input fields", truncated: false);
        if ((mask & HasKeys) != 0) ReadFlags(ref r, s.keys);
        if ((mask & HasPad) != 0)
        {
            s.GamepadConnected = true;
            ReadFlags(ref r, s.padButtons);
            var axes = r.Count(s.padAxes.Length);
            for (var i = 0; i < axes; i++)
            {
                var a = r.Count(s.padAxes.Length - 1);
                s.padAxes[a] = Math.Clamp(r.FiniteFloat(), -1f, 1f);
            }
        }
        if ((mask & HasPointer) != 0)
        {
            s.PointerPresent = true;
            s.PointerPosition = Vec(ref r);
        }
        if ((mask & HasMouseDelta) != 0) s.MouseDelta = Vec(ref r);
        if ((mask & HasScroll) != 0) s.ScrollDelta = Vec(ref r);
        if ((mask & HasTouches) != 0)
        {
            var n = r.Count(InputSample.MaxTouches);
            for (var i = 0; i < n; i++)
            {
                var id = r.VarInt();
                var p = Vec(ref r);
                var f = r.Byte();
                s.touches[s.touchCount++] = new InputSample.TouchRecord(id, p, (f & 1) != 0, (f & 2) != 0);
            }
        }
        if ((mask & HasNamed) != 0)
        {
            var n = r.Count(1024);
            for (var i = 0; i < n; i++)
            {
                var id = r.VarUInt();
                if (id >= (uint)names.Count) throw new BadBytesException("an input name number " + id + " was never defined", truncated: false);
                var axis = r.FiniteFloat();
                var flags = (byte)(r.Byte() & 7);
                s.named.Add(new InputSample.NamedRecord(names[(int)id], axis, flags));
            }
        }
    }

    private static int CountSet(byte[] a)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++) if (a[i] != 0) n++;
        return n;
    }

    private static void WriteFlags(byte[] a, int count, ByteWriter w)
    {
        w.VarUInt((uint)count);
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] == 0) continue;
            w.VarUInt((uint)i);
            w.Byte(a[i]);
        }
    }

    private static void ReadFlags(ref ByteReader r, byte[] a)
    {
        var n = r.Count(a.Length);
        for (var i = 0; i < n; i++)
        {
            var at = r.Count(a.Length - 1);
            a[at] = (byte)(r.Byte() & 7);
        }
    }

    private static void Vec(ByteWriter w, Vector2 v)
    {
        w.Float(v.X);
        w.Float(v.Y);
    }

    private static Vector2 Vec(ref ByteReader r) => new(r.FiniteFloat(), r.FiniteFloat());
}

/// <summary>
/// A device that plays recorded frames back (a replay): each frame it reports exactly what the recorded one did.
/// The frames are checked when the recording is read, so playing them cannot fail.
/// </summary>
public sealed class RecordedInputSource : IInputSource
{
    private readonly IReadOnlyList<byte[]> frames;
    private readonly InputNameTable names;

    public RecordedInputSource(IReadOnlyList<byte[]> frames, InputNameTable names)
    {
        this.frames = frames;
        this.names = names;
    }

    /// <summary>The frame the next <see cref="Sample"/> reports (0-based).</summary>
    public int Next { get; private set; }

    public void Sample(InputSample sample)
    {
        if (Next >= frames.Count) return;
        var r = new ByteReader(frames[Next++]);
        InputSampleCodec.Read(ref r, names, sample);
    }
}
