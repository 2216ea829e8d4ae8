/*
 * Turns noise, tones and clicks into finished clips without loading any sound file. Each public
 * member reads a Lazy field, and the first read runs one of the private recipes lower down. A
 * recipe makes float buffers, shapes them with decays and filters, layers them, sets the level
 * with Normalize and wraps the result with ToClip. Seeds are fixed numbers, offset by one or two
 * inside a recipe so that its noise layers differ from each other. Sounds with variants are cached
 * as arrays and handed out as clones.
 */
using static DeadshotOps.Engine.AudioSynth;
using static DeadshotOps.Game.Foley;

namespace DeadshotOps.Game;

/// <summary>
/// The player side's sounds, synthesised once per run on first use and shared (clips are read-only data).
/// Each is built from noise and tones so nothing has to be shipped.
/// </summary>
public static class PlayerAudio
{
    /// <summary>
    /// The rifle is longer and lower than the pistol: its thump falls from 171 to 57 Hz (95 times
    /// 1.8 and 0.6), the pistol's from 252 to 84 Hz. Gunshot also uses the next two seeds, so keep
    /// base seeds at least three apart.
    /// </summary>
    private static readonly Lazy<AudioClip> rifleShot = new(() => Gunshot("rifleShot", 11, 0.32f, 2600f, 95f, 0.05f));
    private static readonly Lazy<AudioClip> pistolShot = new(() => Gunshot("pistolShot", 23, 0.22f, 3400f, 140f, 0.035f));
    private static readonly Lazy<AudioClip> reload = new(() => Reload("reload", 2.0f));
    private static readonly Lazy<AudioClip> pistolReload = new(() => Reload("pistolReload", 1.4f));
    /// <summary>
    /// The trailing numbers are click times in seconds, so this has two clicks within 0.35 s, while
    /// the empty click has one at the very start.
    /// </summary>
    private static readonly Lazy<AudioClip> ready = new(() => Clicks("ready", 0.35f, 0.02f, 0.18f));
    private static readonly Lazy<AudioClip> empty = new(() => Clicks("emptyClick", 0.12f, 0.0f));
    /// <summary>
    /// Length divided by steps gives the pace: 0.5 s a step walking, 0.35 s running and 0.8 s
    /// crouching.
    /// </summary>
    private static readonly Lazy<AudioClip> walk = new(() => StepLoop("walkloop", 1.0f, 2, 0.5f, 31));
    private static readonly Lazy<AudioClip> run = new(() => StepLoop("runloop", 0.7f, 2, 0.8f, 37));
    private static readonly Lazy<AudioClip> crouch = new(() => StepLoop("crouchloop", 1.6f, 2, 0.25f, 41));
    private static readonly Lazy<AudioClip> climb = new(() => Ladder("climbloop"));
    private static readonly Lazy<AudioClip> jump = new(() => Whoosh("jumpclip", 0.25f, 300f, 900f, 0.35f, 5));
    private static readonly Lazy<AudioClip> land = new(() => Thud("landclip", 0.3f, 70f, 0.8f, 7));
    private static readonly Lazy<AudioClip[]> hurt = new(() => new[]
    {
        Grunt("hurt1", 190f, 120f, 0.32f, 3),
        Grunt("hurt2", 230f, 140f, 0.28f, 4),
        Grunt("hurt3", 170f, 100f, 0.38f, 6),
    });
    private static readonly Lazy<AudioClip[]> explosions = new(() => new[]
    {
        Explosion("explosion1", 1.6f, 101),
        Explosion("explosion2", 1.9f, 202),
        Explosion("explosion3", 1.4f, 303),
    });
    private static readonly Lazy<AudioClip[]> shells = new(() => new[]
    {
        Ping("shell1", 3900f, 0.09f),
        Ping("shell2", 4600f, 0.08f),
        Ping("shell3", 3400f, 0.1f),
    });
    private static readonly Lazy<AudioClip> pickup = new(() => Arpeggio("pickup", new[] { 72, 76, 79, 84 }, 0.07f));
    private static readonly Lazy<AudioClip> headShot = new(() => HeadShotSting("headShot"));
    private static readonly Lazy<AudioClip> throwSwish = new(() => Whoosh("throw", 0.35f, 200f, 1400f, 0.5f, 13));
    private static readonly Lazy<AudioClip> meleeSwish = new(() => Whoosh("melee", 0.25f, 500f, 2200f, 0.6f, 17));
    private static readonly Lazy<AudioClip> bulletFlyby = new(() => Whoosh("bulletFlyby", 1.2f, 180f, 420f, 0.35f, 19));

    /// <summary>
    /// Reading a property is what runs the recipe, so assigning clips while the rig is built moves
    /// that cost out of play. If a recipe throws, Lazy keeps the exception and throws it again on
    /// later reads.
    /// </summary>
    public static AudioClip RifleShot => rifleShot.Value;
    public static AudioClip PistolShot => pistolShot.Value;
    public static AudioClip RifleReload => reload.Value;
    public static AudioClip PistolReload => pistolReload.Value;
    public static AudioClip Ready => ready.Value;
    public static AudioClip EmptyClick => empty.Value;
    public static AudioClip WalkLoop => walk.Value;
    public static AudioClip RunLoop => run.Value;
    public static AudioClip CrouchLoop => crouch.Value;
    public static AudioClip ClimbLoop => climb.Value;
    public static AudioClip Jump => jump.Value;
    public static AudioClip Land => land.Value;

    /// <summary>Three hurt grunts (a fresh array each call: the body rotates its own copy).</summary>
    public static AudioClip?[] Hurt() => (AudioClip?[])hurt.Value.Clone();

    /// <summary>Three explosion variants (a fresh array each call: each explosion rotates its own copy).</summary>
    public static AudioClip?[] Explosions() => (AudioClip?[])explosions.Value.Clone();

    /// <summary>
    /// The clone is shallow: a caller may reorder or replace its slots without disturbing the
    /// cached set, but the clips inside are the same objects.
    /// </summary>
    public static AudioClip?[] ShellClinks() => (AudioClip?[])shells.Value.Clone();
    public static AudioClip Pickup => pickup.Value;
    public static AudioClip HeadShot => headShot.Value;
    public static AudioClip Throw => throwSwish.Value;
    public static AudioClip MeleeSwing => meleeSwish.Value;
    public static AudioClip BulletFlyby => bulletFlyby.Value;

    // ---- recipes ----

    // A crack of bright noise over a falling low thump, with a little room tail.
    private static AudioClip Gunshot(string name, int seed, float seconds, float crackHz, float thumpHz, float crack)
    {
        // The crack value times the four layers together: for the rifle's 0.05 the body decays
        // over 0.11, the snap over 0.025 and the thump over 0.125. Only the tail follows the clip
        // length instead, 0.128 for 0.32 s.
        var body = LowPass(ExpDecay(Noise(seconds, seed, 1f), crack * 2.2f), crackHz);
        var snap = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.8f), crack * 0.5f), 1800f);
        var thump = ExpDecay(Sweep(Waveform.Sine, thumpHz * 1.8f, thumpHz * 0.6f, seconds, 0.9f), crack * 2.5f);
        var tail = LowPass(ExpDecay(Noise(seconds, seed + 2, 0.25f, NoiseColor.Pink), seconds * 0.4f), 900f);
        var s = Mix(body, snap, thump, tail);
        // Soft clipping comes before Normalize, so the drive shapes the tone and the final level
        // is still set last.
        return ToClip(name, Normalize(SoftClip(s, 2.5f), 0.95f));
    }

    /// <summary>
    /// The Foley qualifier is needed because this method hides the statically imported one of the
    /// same name.
    /// </summary>
    private static AudioClip Clicks(string name, float seconds, params float[] at) =>
        Foley.Clicks(name, seconds, 2200f, 500f, 50, 0.8f, at);

    // Magazine out, a slide, magazine in, the bolt.
    private static AudioClip Reload(string name, float seconds)
    {
        // Start times are fractions of the length, so the 2 s reload clicks at 0.24, 1.1, 1.2 and
        // 1.7 s and the 1.4 s one at about 0.17, 0.77, 0.84 and 1.19 s. The parts themselves keep
        // their length; a much shorter reload would push the last 0.12 s click past the end.
        var s = Silence(seconds);
        MixInto(s, Click(0.1f, 1600f, 61, 0.9f), seconds * 0.12f);
        MixInto(s, LowPass(ExpDecay(Noise(0.25f, 62, 0.3f), 0.08f), 2500f), seconds * 0.2f);
        MixInto(s, Click(0.1f, 1900f, 63, 1f), seconds * 0.55f);
        MixInto(s, Click(0.08f, 2400f, 64, 0.8f), seconds * 0.6f);
        MixInto(s, Click(0.12f, 1300f, 65, 1f), seconds * 0.85f);
        return ToClip(name, Normalize(s, 0.8f));
    }

    /// <summary>
    /// One footfall: a dull scuff of 0.16 s over a shorter falling heel tone. The scuff's length
    /// limits how close to the end of a loop a step may start.
    /// </summary>
    private static float[] Step(int seed, float gain)
    {
        var scuff = LowPass(ExpDecay(Noise(0.16f, seed, gain, NoiseColor.Brown), 0.035f), 1200f);
        var heel = ExpDecay(Sweep(Waveform.Sine, 120f, 60f, 0.1f, gain * 0.6f), 0.02f);
        return Mix(scuff, heel);
    }

    private static AudioClip StepLoop(string name, float seconds, int steps, float gain, int seed)
    {
        var s = Silence(seconds);
        // Odd steps are slightly quieter, like the other foot, so an even count keeps the
        // alternation going across the loop's seam. Walking steps start at 0.02 and 0.52 s; the
        // last running step ends at 0.53 s, well inside its 0.7 s loop.
        for (var i = 0; i < steps; i++) MixInto(s, Step(seed + i, gain * (i % 2 == 0 ? 1f : 0.85f)), seconds * i / steps + 0.02f);
        // Normalize evens out the gain used in the mix, so gain enters the target level again: 0.6
        // for walking, 0.69 for running and 0.525 for crouching.
        return ToClip(name, Normalize(s, 0.45f + 0.3f * gain));
    }

    private static AudioClip Ladder(string name)
    {
        // The two rungs start 0.45 s apart, half the loop, so the rhythm stays even when the clip
        // repeats. Changing the length means moving the second start too.
        var s = Silence(0.9f);
        MixInto(s, Mix(Click(0.15f, 900f, 71, 0.7f), Step(72, 0.4f)), 0.02f);
        MixInto(s, Mix(Click(0.15f, 1050f, 73, 0.6f), Step(74, 0.35f)), 0.47f);
        return ToClip(name, Normalize(s, 0.55f));
    }

    // A short voiced "uh": a buzzy glide under a soft low-pass, like a throat behind closed lips.
    private static AudioClip Grunt(string name, float startHz, float endHz, float seconds, int seed)
    {
        var voice = LowPass(Sweep(Waveform.Saw, startHz, endHz, seconds, 0.8f), 900f);
        var breath = LowPass(Noise(seconds, seed, 0.15f, NoiseColor.Pink), 1500f);
        var s = Adsr(Mix(voice, breath), 0.02f, 0.08f, 0.7f, seconds * 0.5f);
        return ToClip(name, Normalize(SoftClip(s, 1.5f), 0.8f));
    }

    private static AudioClip Explosion(string name, float seconds, int seed)
    {
        // Boom, sub and debris decay in proportion to the length (0.48, 0.4 and 0.8 for 1.6 s),
        // while the crack stays at 0.04 so each variant opens equally sharply.
        var boom = LowPass(ExpDecay(Noise(seconds, seed, 1f, NoiseColor.Brown), seconds * 0.3f), 420f);
        var crack = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.6f), 0.04f), 900f);
        var sub = ExpDecay(Sweep(Waveform.Sine, 80f, 28f, seconds, 1f), seconds * 0.25f);
        var debris = LowPass(ExpDecay(Noise(seconds, seed + 2, 0.2f, NoiseColor.Pink), seconds * 0.5f), 2500f);
        return ToClip(name, Normalize(SoftClip(Mix(boom, crack, sub, debris), 2f), 0.95f));
    }

    private static AudioClip Ping(string name, float hz, float seconds)
    {
        // The overtone is not a whole multiple of the base, which makes the ring metallic rather
        // than a clear note, and it fades twice as fast.
        var ring = Mix(ExpDecay(Tone(Waveform.Sine, hz, seconds, 0.6f), seconds * 0.3f),
            ExpDecay(Tone(Waveform.Sine, hz * 2.76f, seconds, 0.25f), seconds * 0.15f));
        return ToClip(name, Normalize(ring, 0.4f));
    }

    private static AudioClip Arpeggio(string name, int[] notes, float each)
    {
        var parts = new float[notes.Length][];
        for (var i = 0; i < notes.Length; i++)
            parts[i] = Adsr(Tone(Waveform.Triangle, NoteToHz(notes[i]), each * 1.6f, 0.6f), 0.005f, each * 0.5f, 0.4f, each * 0.8f);
        // Notes last 1.6 spacings and so overlap the next one. At 0.07 s spacing, the fourth
        // starts at 0.21 s and ends at 0.322 s, inside the 0.35 s buffer; the one extra spacing is
        // what leaves room for it.
        var s = Silence(each * (notes.Length + 1));
        for (var i = 0; i < parts.Length; i++) MixInto(s, parts[i], each * i);
        return ToClip(name, Normalize(s, 0.6f));
    }

    // The head-shot: a deep impact, a bright ring and a falling metallic tail.
    private static AudioClip HeadShotSting(string name)
    {
        // All layers share this length and differ in decay, so they hand over in turn: the crack
        // goes first (0.03), then the impact (0.18), the ring (0.45) and the falling tail (0.6).
        const float seconds = 1.6f;
        var hitBody = ExpDecay(Sweep(Waveform.Sine, 160f, 45f, seconds, 1f), 0.18f);
        var crack = HighPass(ExpDecay(Noise(seconds, 404, 0.8f), 0.03f), 1200f);
        var ring = ExpDecay(Mix(Tone(Waveform.Sine, 1318f, seconds, 0.35f), Tone(Waveform.Sine, 1975f, seconds, 0.2f)), 0.45f);
        var fall = ExpDecay(Sweep(Waveform.Triangle, 880f, 220f, seconds, 0.2f), 0.6f);
        return ToClip(name, Normalize(SoftClip(Mix(hitBody, crack, ring, fall), 1.6f), 0.95f));
    }
}
