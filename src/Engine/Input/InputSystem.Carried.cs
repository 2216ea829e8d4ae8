namespace DeadshotOps.Engine;

// What the input remembers from one frame to the next: a level that starts after another begins with it (a key held
// through the load, a cursor still locked, a button held through the pause), so a replay of that level starts from it too.
public sealed partial class InputSystem
{
    private const byte CarriedFormat = 1;
    private const int MaxCarriedEntries = 4096;
    private Carried? carriedBeforeFrame;

    /// <summary>
    /// While on, every frame first keeps a copy of what the input carried into it (<see cref="WriteCarriedBeforeFrame"/>):
    /// a recorder turns it on, so a level loaded inside a frame knows the input it started from.
    /// </summary>
    public bool KeepCarried
    {
        get => carriedBeforeFrame != null;
        set => carriedBeforeFrame = value ? carriedBeforeFrame ?? new Carried() : null;
    }

    /// <summary>Writes what the input carried into the running frame (nothing unless <see cref="KeepCarried"/>).</summary>
    public void WriteCarriedBeforeFrame(ByteWriter w)
    {
        if (carriedBeforeFrame != null) carriedBeforeFrame.Write(w);
    }

    // a plain copy every frame (a few array copies); it is written out only when a level starts
    private void KeepCarriedState() => carriedBeforeFrame?.Take(this);

    /// <summary>Writes the state the next frame builds on, as it stands now.</summary>
    public void WriteCarried(ByteWriter w)
    {
        var now = new Carried();
        now.Take(this);
        now.Write(w);
    }

    /// <summary>A copy of what one frame hands the next.</summary>
    private sealed class Carried
    {
        private readonly bool[] keyPrev = new bool[InputCodes.KeyCount];
        private readonly bool[] keySwallowed = new bool[InputCodes.KeyCount];
        private readonly bool[] padPrev = new bool[InputCodes.PadButtonCount];
        private readonly bool[] padSwallowed = new bool[InputCodes.PadButtonCount];
        private readonly (int id, Vector2 position)[] touches = new (int, Vector2)[InputSample.MaxTouches];
        private int touchCount;
        private CursorLockMode lockState;
        private byte flags;
        private InputDevice device, lookDevice;
        private float look, aimLook, walk;
        private KeyCode run;
        private readonly List<(VirtualInput input, float smoothed, byte engine, byte game, bool through)> inputs = new();

        public void Take(InputSystem s)
        {
            Array.Copy(s.keyPrev, keyPrev, keyPrev.Length);
            Array.Copy(s.keySwallowed, keySwallowed, keySwallowed.Length);
            Array.Copy(s.padPrev, padPrev, padPrev.Length);
            Array.Copy(s.padSwallowed, padSwallowed, padSwallowed.Length);
            touchCount = s.lastTouchCount;
            Array.Copy(s.lastTouches, touches, touchCount);
            lockState = s.lockState;
            flags = (byte)((s.cursorVisible ? 1 : 0) | (s.aimHeldLastFrame ? 2 : 0) | (s.GameplayBlocked ? 4 : 0) | (s.InvertLookY ? 8 : 0));
            device = s.LastDevice;
            lookDevice = s.LastLookDevice;
            look = s.lookSensitivity;
            aimLook = s.aimLookSensitivity;
            walk = s.walkValue;
            run = s.RunKey;
            inputs.Clear();
            var entries = s.entries;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (Carries(e)) inputs.Add((e, e.keySmoothed, e.engine.Bits, e.game.Bits, e.heldThroughBlock));
            }
        }

        public void Write(ByteWriter w)
        {
            w.Byte(CarriedFormat);
            WriteBools(w, keyPrev);
            WriteBools(w, keySwallowed);
            WriteBools(w, padPrev);
            WriteBools(w, padSwallowed);
            w.VarUInt((uint)touchCount);
            for (var i = 0; i < touchCount; i++)
            {
                w.VarInt(touches[i].id);
                w.Float(touches[i].position.X);
                w.Float(touches[i].position.Y);
            }
            w.Byte((byte)lockState);
            w.Byte(flags);
            w.Byte((byte)device);
            w.Byte((byte)lookDevice);
            w.Float(look);
            w.Float(aimLook);
            w.Float(walk);
            w.VarUInt((uint)run);
            w.VarUInt((uint)inputs.Count);
            foreach (var (input, smoothed, engine, game, through) in inputs)
            {
                w.Text(input.def.name);
                w.Float(smoothed);
                w.Byte(engine);
                w.Byte(game);
                w.Byte((byte)(through ? 1 : 0));
            }
        }
    }

    private static bool Carries(VirtualInput e) => e.keySmoothed != 0f || e.engine.Bits != 0 || e.game.Bits != 0 || e.heldThroughBlock;

    /// <summary>
    /// Reads what <see cref="WriteCarried"/> wrote and, when <paramref name="apply"/>, starts from it; without, only checks
    /// it (a replay checks its file before it plays). Throws <see cref="BadBytesException"/> on bytes that are not one.
    /// </summary>
    public void ReadCarried(ReadOnlySpan<byte> bytes, bool apply)
    {
        var r = new ByteReader(bytes);
        if (r.Byte() != CarriedFormat) throw new BadBytesException("the input state at the start has an unknown layout", truncated: false);
        ReadBools(ref r, apply ? keyPrev : null, InputCodes.KeyCount);
        ReadBools(ref r, apply ? keySwallowed : null, InputCodes.KeyCount);
        ReadBools(ref r, apply ? padPrev : null, InputCodes.PadButtonCount);
        ReadBools(ref r, apply ? padSwallowed : null, InputCodes.PadButtonCount);
        var touches = r.Count(InputSample.MaxTouches);
        for (var i = 0; i < touches; i++)
        {
            var t = (r.VarInt(), new Vector2(r.FiniteFloat(), r.FiniteFloat()));
            if (apply) lastTouches[i] = t;
        }
        var locked = r.Byte();
        if (locked > (byte)CursorLockMode.Confined) throw new BadBytesException("an unknown cursor mode " + locked, truncated: false);
        var flags = r.Byte();
        var device = r.Byte();
        var lookDevice = r.Byte();
        if (device > (byte)InputDevice.Touch || lookDevice > (byte)InputDevice.Touch)
            throw new BadBytesException("an unknown input device", truncated: false);
        var look = r.FiniteFloat();
        var aimLook = r.FiniteFloat();
        var walk = r.FiniteFloat();
        var run = r.Count(InputCodes.KeyCount - 1);
        if (look <= 0f || aimLook <= 0f || walk is < 0f or > 1f) throw new BadBytesException("a look or walk setting out of range", truncated: false);
        if (apply)
        {
            lastTouchCount = touches;
            CursorLockState = (CursorLockMode)locked;
            CursorVisible = (flags & 1) != 0;
            aimHeldLastFrame = (flags & 2) != 0;
            GameplayBlocked = (flags & 4) != 0;
            InvertLookY = (flags & 8) != 0;
            LastDevice = (InputDevice)device;
            LastLookDevice = (InputDevice)lookDevice;
            lookSensitivity = Math.Clamp(look, 0.05f, 20f);
            aimLookSensitivity = Math.Clamp(aimLook, 0.05f, 20f);
            walkValue = walk;
            RunKey = (KeyCode)run;
        }
        var n = r.Count(MaxCarriedEntries);
        for (var i = 0; i < n; i++)
        {
            var name = r.Text(256);
            if (name.Length == 0) throw new BadBytesException("an input without a name", truncated: false);
            var smoothed = r.FiniteFloat();
            var engine = r.Byte();
            var game = r.Byte();
            var through = r.Byte();
            if (!apply) continue;
            var e = GetOrCreate(name, InputAxisKind.Button);
            e.keySmoothed = smoothed;
            e.engine.Bits = engine;
            e.game.Bits = game;
            e.heldThroughBlock = (through & 1) != 0;
        }
        if (r.Remaining != 0) throw new BadBytesException("the input state at the start has bytes left over", truncated: false);
    }

    private static void WriteBools(ByteWriter w, bool[] a)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i]) n++;
        }
        w.VarUInt((uint)n);
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i]) w.VarUInt((uint)i);
        }
    }

    private static void ReadBools(ref ByteReader r, bool[]? into, int length)
    {
        if (into != null) Array.Clear(into);
        var n = r.Count(length);
        for (var i = 0; i < n; i++)
        {
            var at = r.Count(length - 1);
            if (into != null) into[at] = true;
        }
    }
}
