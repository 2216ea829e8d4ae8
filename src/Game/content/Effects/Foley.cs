using static DeadshotOps.Engine.AudioSynth;

namespace DeadshotOps.Game;

/// <summary>The small handling sounds the player's and the guns' sounds are made of: clicks, whooshes, thuds.</summary>
internal static class Foley
{
    /// <summary>A mechanical click: a short bright tick over a quickly fading ring at <paramref name="hz"/>.</summary>
    public static float[] Click(float seconds, float hz, int seed, float gain)
    {
        var tick = HighPass(ExpDecay(Noise(seconds, seed, gain), 0.006f), 1500f);
        var ring = ExpDecay(Tone(Waveform.Triangle, hz, seconds, gain * 0.4f), 0.015f);
        return Mix(tick, ring);
    }

    /// <summary>Clicks at the given times, each one <paramref name="stepHz"/> above the one before.</summary>
    public static AudioClip Clicks(string name, float seconds, float baseHz, float stepHz, int seed, float gain, float[] at)
    {
        var s = Silence(seconds);
        for (var i = 0; i < at.Length; i++) MixInto(s, Click(0.08f, baseHz + stepHz * i, seed + i, gain), at[i]);
        return ToClip(name, Normalize(s, 0.7f));
    }

    /// <summary>Air swept from <paramref name="fromHz"/> to <paramref name="toHz"/>: a swing, a throw, a jump.</summary>
    public static AudioClip Whoosh(string name, float seconds, float fromHz, float toHz, float gain, int seed)
    {
        var n = Noise(seconds, seed, gain, NoiseColor.Pink);
        var swept = Mix(LowPass(n, Math.Max(fromHz, toHz)), Sweep(Waveform.Sine, fromHz, toHz, seconds, 0.05f));
        return ToClip(name, Normalize(Adsr(swept, seconds * 0.3f, seconds * 0.3f, 0.6f, seconds * 0.35f), gain + 0.2f));
    }

    /// <summary>A low falling thump with grit (a landing, a bash); <paramref name="metal"/> adds a ring.</summary>
    public static AudioClip Thud(string name, float seconds, float hz, float gain, int seed, bool metal = false)
    {
        var low = ExpDecay(Sweep(Waveform.Sine, hz * 1.6f, hz * 0.7f, seconds, gain), 0.06f);
        var grit = LowPass(ExpDecay(Noise(seconds, seed, gain * 0.6f, NoiseColor.Brown), 0.05f), 600f);
        var parts = metal
            ? Mix(low, grit, ExpDecay(Mix(Tone(Waveform.Sine, 620f, seconds, 0.2f), Tone(Waveform.Sine, 1430f, seconds, 0.12f)), 0.12f))
            : Mix(low, grit);
        return ToClip(name, Normalize(parts, 0.85f));
    }
}
