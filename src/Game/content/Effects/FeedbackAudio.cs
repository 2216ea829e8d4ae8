/*
 * Synthesises the feedback clips from noise, tones and sweeps, with no sound files involved. Each
 * recipe mixes decaying layers into a sample buffer, sets its level with Normalize and turns it
 * into a clip. Results are held in Lazy fields, so a clip or a whole per-surface set is built on
 * first use unless Warm has built it earlier. Callers usually turn a collider tag into a Surface
 * with SurfaceOf and use that to pick from a set, whose arrays are indexed by the enum's numeric
 * value.
 */
using static DeadshotOps.Engine.AudioSynth;

namespace DeadshotOps.Game;

/// <summary>Surfaces a step or a bullet can meet, from the collider tags of the maps.</summary>
public enum Surface { Concrete, Metal, Wood, Water, Glass }

/// <summary>
/// The fight feedback's sounds, synthesised once per run: the hit ticks, footstep loops for each surface and
/// stance, single enemy steps and bullet impacts by surface.
/// </summary>
public static class FeedbackAudio
{
    /// <summary>
    /// Must equal the number of Surface values, which count up from 0. A surface added without
    /// raising this would index past the end of each clip array.
    /// </summary>
    public const int SurfaceCount = 5;

    private static readonly Lazy<AudioClip> hitTick = new(() => Tick("hitTick", 2800f, 0.06f, 0.55f, 0f));
    /// <summary>
    /// A second value above 0 adds a later ping: the buffer grows to 0.165 seconds and a 5400 Hz
    /// tone starts at 0.045. The plain hit passes 0 and has one tick only.
    /// </summary>
    private static readonly Lazy<AudioClip> headTick = new(() => Tick("headTick", 3600f, 0.12f, 0.7f, 0.045f));
    private static readonly Lazy<AudioClip> killTick = new(BuildKillTick);
    /// <summary>
    /// Length of the loop, strength and noise seed. A loop holds two steps, so a shorter one means
    /// a faster pace: 0.5 seconds between steps for walking, 0.35 for running, 0.8 for crouching.
    /// </summary>
    private static readonly Lazy<AudioClip[]> walk = new(() => Loops("walk", 1.0f, 0.5f, 31));
    private static readonly Lazy<AudioClip[]> run = new(() => Loops("run", 0.7f, 0.8f, 37));
    private static readonly Lazy<AudioClip[]> crouch = new(() => Loops("crouch", 1.6f, 0.25f, 41));
    private static readonly Lazy<AudioClip[]> steps = new(() => Singles());
    private static readonly Lazy<AudioClip[]> impacts = new(() => Impacts());

    public static AudioClip HitTick => hitTick.Value;
    public static AudioClip HeadTick => headTick.Value;
    public static AudioClip KillTick => killTick.Value;

    /// <summary>
    /// Kinds other than Kill and Head get the plain hit tick.
    /// </summary>
    public static AudioClip Tick(HitKind kind) => kind switch
    {
        HitKind.Kill => KillTick,
        HitKind.Head => HeadTick,
        _ => HitTick,
    };

    /// <summary>The surface a collider tag stands for; untagged and unknown ground sounds like concrete.</summary>
    public static Surface SurfaceOf(string? tag) => tag switch
    {
        "metal" => Surface.Metal,
        "wood" => Surface.Wood,
        "water" => Surface.Water,
        "glass" => Surface.Glass,
        _ => Surface.Concrete,
    };

    /// <summary>
    /// The first call for one surface builds this stance's clips for all five.
    /// </summary>
    public static AudioClip WalkLoop(Surface s) => walk.Value[(int)s];
    public static AudioClip RunLoop(Surface s) => run.Value[(int)s];
    public static AudioClip CrouchLoop(Surface s) => crouch.Value[(int)s];

    /// <summary>One footstep on <paramref name="s"/> (an enemy's; the player's walk on loops).</summary>
    public static AudioClip Step(Surface s) => steps.Value[(int)s];

    /// <summary>A bullet meeting <paramref name="s"/>.</summary>
    public static AudioClip Impact(Surface s) => impacts.Value[(int)s];

    /// <summary>Builds every clip now (while the level loads, not in the fight).</summary>
    public static void Warm()
    {
        // Reading a value runs its Lazy factory, and the result is discarded because the field
        // keeps it. A new clip needs a line here too, or it is built at its first use.
        _ = HitTick;
        _ = HeadTick;
        _ = KillTick;
        _ = walk.Value;
        _ = run.Value;
        _ = crouch.Value;
        _ = steps.Value;
        _ = impacts.Value;
    }

    // ---- recipes ----

    private static AudioClip Tick(string name, float hz, float seconds, float gain, float second)
    {
        var s = Silence(seconds + second);
        // A very short click of high-passed noise gives the attack and a decaying sine gives the
        // pitch. The noise seed is fixed, so the hit and head ticks share the same click.
        var one = Mix(HighPass(ExpDecay(Noise(0.03f, 7, 0.5f), 0.004f), 2000f), ExpDecay(Tone(Waveform.Sine, hz, 0.05f, 1f), 0.012f));
        MixInto(s, one, 0f);
        if (second > 0f) MixInto(s, ExpDecay(Tone(Waveform.Sine, hz * 1.5f, 0.07f, 1f), 0.02f), second);
        return ToClip(name, Normalize(s, gain));
    }

    private static AudioClip BuildKillTick()
    {
        const float seconds = 0.25f;
        // A falling thump for weight under a two-tone ring; both last the full length and fade by
        // their own decay.
        var thump = ExpDecay(Sweep(Waveform.Sine, 220f, 90f, seconds, 1f), 0.05f);
        var ring = ExpDecay(Mix(Tone(Waveform.Sine, 2637f, seconds, 0.5f), Tone(Waveform.Sine, 1760f, seconds, 0.4f)), 0.06f);
        return ToClip("killTick", Normalize(Mix(thump, ring), 0.8f));
    }

    // How each surface colours a step: the scuff's brightness, a ring or splash on top.
    private static float[] StepOn(Surface s, int seed, float gain)
    {
        // The low-pass cut-off for the scuff: wood is the dullest at 900 Hz and glass the sharpest
        // at 4200. Concrete takes the default.
        var bright = s switch { Surface.Metal => 3200f, Surface.Glass => 4200f, Surface.Wood => 900f, Surface.Water => 2400f, _ => 1200f };
        var scuff = LowPass(ExpDecay(Noise(0.16f, seed, gain, s == Surface.Water ? NoiseColor.White : NoiseColor.Brown), s == Surface.Water ? 0.07f : 0.035f), bright);
        var heel = ExpDecay(Sweep(Waveform.Sine, s == Surface.Wood ? 180f : 120f, 60f, 0.1f, gain * 0.6f), s == Surface.Wood ? 0.035f : 0.02f);
        // The layer that tells surfaces apart. Its noise uses seed + 9 so that it does not repeat
        // the scuff's. Wood and concrete add nothing, and a short silence stands in so that the
        // mix has its third input.
        var extra = s switch
        {
            Surface.Metal => ExpDecay(Mix(Tone(Waveform.Sine, 610f, 0.16f, gain * 0.25f), Tone(Waveform.Sine, 1470f, 0.16f, gain * 0.15f)), 0.05f),
            Surface.Glass => HighPass(ExpDecay(Noise(0.16f, seed + 9, gain * 0.5f), 0.02f), 3500f),
            Surface.Water => HighPass(ExpDecay(Noise(0.16f, seed + 9, gain * 0.4f, NoiseColor.Pink), 0.06f), 700f),
            _ => Silence(0.01f),
        };
        return Mix(scuff, heel, extra);
    }

    private static AudioClip[] Loops(string stance, float seconds, float gain, int seed)
    {
        var clips = new AudioClip[SurfaceCount];
        for (var k = 0; k < SurfaceCount; k++)
        {
            var surface = (Surface)k;
            var s = Silence(seconds);
            // Places the steps at 0.02 seconds and half a loop later, so a 0.7 second run has them
            // at 0.02 and 0.37. A step lasts 0.16, so the last ends at 0.53 and the loop wraps in
            // silence, without a click. The second foot is softer, and the seeds differ by foot
            // and surface so the steps do not sound identical.
            for (var i = 0; i < 2; i++) MixInto(s, StepOn(surface, seed + i + 10 * k, gain * (i == 0 ? 1f : 0.85f)), seconds * i / 2f + 0.02f);
            // Louder stances keep a higher level after normalising: 0.525 for crouch, 0.6 for walk
            // and 0.69 for run.
            clips[k] = ToClip(stance + "Loop_" + surface, Normalize(s, 0.45f + 0.3f * gain));
        }
        return clips;
    }

    private static AudioClip[] Singles()
    {
        var clips = new AudioClip[SurfaceCount];
        for (var k = 0; k < SurfaceCount; k++)
        {
            var surface = (Surface)k;
            // The same step recipe as the loops, with one seed per surface and no pacing, since
            // the caller decides when each step sounds.
            clips[k] = ToClip("step_" + surface, Normalize(StepOn(surface, 91 + k, 0.7f), 0.7f));
        }
        return clips;
    }

    private static AudioClip[] Impacts()
    {
        var clips = new AudioClip[SurfaceCount];
        for (var k = 0; k < SurfaceCount; k++)
        {
            var surface = (Surface)k;
            var seed = 120 + k;
            // Each impact pairs a noise burst with a pitched layer of the same length. Metal and
            // glass are high-passed and ring on a steady tone; wood, water and concrete are
            // low-passed over a falling sweep.
            var hit = surface switch
            {
                Surface.Metal => Mix(HighPass(ExpDecay(Noise(0.3f, seed, 0.6f), 0.01f), 1500f),
                    ExpDecay(Mix(Tone(Waveform.Sine, 1850f, 0.3f, 0.5f), Tone(Waveform.Sine, 2930f, 0.3f, 0.3f)), 0.08f)),
                Surface.Wood => Mix(LowPass(ExpDecay(Noise(0.2f, seed, 0.9f), 0.02f), 1400f), ExpDecay(Sweep(Waveform.Sine, 260f, 140f, 0.2f, 0.5f), 0.03f)),
                Surface.Water => Mix(LowPass(ExpDecay(Noise(0.35f, seed, 0.8f, NoiseColor.Pink), 0.08f), 2200f),
                    ExpDecay(Sweep(Waveform.Sine, 900f, 300f, 0.35f, 0.3f), 0.05f)),
                Surface.Glass => Mix(HighPass(ExpDecay(Noise(0.4f, seed, 0.9f), 0.05f), 3000f), ExpDecay(Tone(Waveform.Sine, 4200f, 0.4f, 0.3f), 0.04f)),
                _ => Mix(LowPass(ExpDecay(Noise(0.2f, seed, 1f), 0.015f), 2600f), ExpDecay(Sweep(Waveform.Sine, 180f, 80f, 0.2f, 0.5f), 0.02f)),
            };
            clips[k] = ToClip("impact_" + surface, Normalize(hit, 0.75f));
        }
        return clips;
    }
}
