namespace DeadshotOps.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

public enum NoiseColor
{
    White,
    /// <summary>Softer, -3 dB per octave: rain, hiss, distant rumble.</summary>
    Pink,
    /// <summary>Deep, -6 dB per octave: explosions, thumps, footsteps on dirt.</summary>
    Brown,
}

/// <summary>
/// Small building blocks for the game's synthesised sounds (gunshots, clicks, footsteps, explosions, music loops):
/// generators that return new mono buffers, and shapers that change a buffer in place and return it, so calls nest.
/// Everything is deterministic: noise comes from its own seed, never from the world's random source.
/// </summary>
public static class AudioSynth
{
    /// <summary>Sample rate of the game's clips: plenty for effects, and cheap to make and mix.</summary>
    public const int DefaultRate = 22050;

    // ---- generators ----

    public static int SampleCount(float seconds, int rate = DefaultRate)
    {
        rate = Rate(rate);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Debug.LogWarning("AudioSynth: a length of " + seconds + " s is not usable; using 0.");
            return 0;
        }
        return (int)MathF.Round(seconds * rate);
    }

    public static float[] Silence(float seconds, int rate = DefaultRate) => new float[SampleCount(seconds, rate)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f, int rate = DefaultRate) =>
        Sweep(wave, frequency, frequency, seconds, amplitude, false, rate);

    /// <summary>
    /// A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/>; exponential glides sound even
    /// (the same musical interval per second), linear ones speed up at the top.
    /// </summary>
    public static float[] Sweep(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 1f,
        bool exponential = true, int rate = DefaultRate)
    {
        rate = Rate(rate);
        var n = SampleCount(seconds, rate);
        var s = new float[n];
        if (!Frequency(ref startHz) | !Frequency(ref endHz) || n == 0) return s;
        var logRatio = exponential && startHz > 0f && endHz > 0f ? MathF.Log(endHz / startHz) : 0f;
        var useExp = exponential && logRatio != 0f;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var u = n > 1 ? (float)i / (n - 1) : 0f;
            var f = useExp ? startHz * MathF.Exp(logRatio * u) : startHz + (endHz - startHz) * u;
            var inc = f / rate;
            s[i] = amplitude * Oscillator(wave, (float)phase, inc);
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>One cycle value at <paramref name="phase"/> (0..1); square and saw are smoothed at their jumps against aliasing.</summary>
    private static float Oscillator(Waveform wave, float phase, float inc)
    {
        switch (wave)
        {
            case Waveform.Square:
                {
                    var v = phase < 0.5f ? 1f : -1f;
                    v += PolyBlep(phase, inc);
                    var shifted = phase + 0.5f;
                    if (shifted >= 1f) shifted -= 1f;
                    return v - PolyBlep(shifted, inc);
                }
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, inc);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            default:
                return MathF.Sin(2f * MathF.PI * phase);
        }
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Noise from a seed: the same seed always gives the same buffer.</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 1f, NoiseColor color = NoiseColor.White,
        int rate = DefaultRate)
    {
        var n = SampleCount(seconds, rate);
        var s = new float[n];
        var state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 1;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state >> 8) * (2f / 16777215f) - 1f;
            switch (color)
            {
                case NoiseColor.Pink:
                    // three-pole approximation of a -3 dB/octave slope
                    b0 = 0.99765f * b0 + white * 0.0990460f;
                    b1 = 0.96300f * b1 + white * 0.2965164f;
                    b2 = 0.57000f * b2 + white * 1.0526913f;
                    s[i] = amplitude * 0.25f * (b0 + b1 + b2 + white * 0.1848f);
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * white) / 1.02f;
                    s[i] = amplitude * 3.5f * brown;
                    break;
                default:
                    s[i] = amplitude * white;
                    break;
            }
        }
        return s;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteToHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    // ---- envelopes (in place) ----

    /// <summary>
    /// Attack, decay to <paramref name="sustainLevel"/>, hold, and release over the buffer's last
    /// <paramref name="release"/> seconds. Stages longer than the buffer are cut short.
    /// </summary>
    public static float[] Adsr(float[] samples, float attack, float decay, float sustainLevel, float release,
        int rate = DefaultRate)
    {
        rate = Rate(rate);
        var n = samples.Length;
        var a = Count(attack, rate);
        var d = Count(decay, rate);
        var r = Math.Min(Count(release, rate), n);
        var releaseStart = n - r;
        sustainLevel = Mathf.Clamp01(sustainLevel);
        var levelAtRelease = 1f;
        for (var i = 0; i < n; i++)
        {
            float env;
            if (i < a) env = (float)i / a;
            else if (i < a + d) env = 1f + (sustainLevel - 1f) * ((float)(i - a) / d);
            else env = sustainLevel;
            if (i == releaseStart) levelAtRelease = env;
            if (i >= releaseStart && r > 0) env = MathF.Min(env, levelAtRelease) * (1f - (float)(i - releaseStart + 1) / r);
            samples[i] *= env;
        }
        return samples;
    }

    /// <summary>Exponential fade: the level falls to about 37 % every <paramref name="timeConstant"/> seconds.</summary>
    public static float[] ExpDecay(float[] samples, float timeConstant, int rate = DefaultRate)
    {
        rate = Rate(rate);
        if (!(timeConstant > 0f))
        {
            Debug.LogWarning("AudioSynth.ExpDecay: time constant " + timeConstant + " is not usable; buffer left as is.");
            return samples;
        }
        var k = MathF.Exp(-1f / (timeConstant * rate));
        var env = 1f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= env;
            env *= k;
        }
        return samples;
    }

    public static float[] FadeIn(float[] samples, float seconds, int rate = DefaultRate)
    {
        var n = Math.Min(Count(seconds, Rate(rate)), samples.Length);
        for (var i = 0; i < n; i++) samples[i] *= (float)i / n;
        return samples;
    }

    public static float[] FadeOut(float[] samples, float seconds, int rate = DefaultRate)
    {
        var n = Math.Min(Count(seconds, Rate(rate)), samples.Length);
        var start = samples.Length - n;
        for (var i = 0; i < n; i++) samples[start + i] *= 1f - (float)(i + 1) / n;
        return samples;
    }

    // ---- filters and shaping (in place) ----

    /// <summary>One-pole low-pass: keeps what is below <paramref name="cutoffHz"/>, dulls what is above.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int rate = DefaultRate)
    {
        rate = Rate(rate);
        if (!Cutoff(cutoffHz, rate, "LowPass")) return samples;
        var alpha = Alpha(cutoffHz, rate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>One-pole high-pass: removes rumble below <paramref name="cutoffHz"/>.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz, int rate = DefaultRate)
    {
        rate = Rate(rate);
        if (!Cutoff(cutoffHz, rate, "HighPass")) return samples;
        var alpha = Alpha(cutoffHz, rate);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            low += alpha * (samples[i] - low);
            samples[i] -= low;
        }
        return samples;
    }

    private static float Alpha(float cutoffHz, int rate)
    {
        var x = 2f * MathF.PI * cutoffHz / rate;
        return x / (x + 1f);
    }

    private static bool Cutoff(float hz, int rate, string what)
    {
        if (float.IsFinite(hz) && hz > 0f && hz < rate * 0.5f) return true;
        Debug.LogWarning("AudioSynth." + what + ": cutoff " + hz + " Hz is outside 0.." + rate / 2 + "; buffer left as is.");
        return false;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Soft saturation (tanh); a higher drive gives a harder, louder crack.</summary>
    public static float[] SoftClip(float[] samples, float drive = 2f)
    {
        if (!(drive > 0f)) drive = 1f;
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * drive) * norm;
        return samples;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        if (max < 1e-9f) return samples;
        return Gain(samples, peak / max);
    }

    // ---- combining ----

    /// <summary>Sums buffers sample by sample into a new buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts) n = Math.Max(n, p?.Length ?? 0);
        var s = new float[n];
        foreach (var p in parts)
        {
            if (p == null) continue;
            for (var i = 0; i < p.Length; i++) s[i] += p[i];
        }
        return s;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="atSeconds"/> on; what falls past the end is dropped.</summary>
    public static float[] MixInto(float[] target, float[] source, float atSeconds, float gain = 1f, int rate = DefaultRate)
    {
        var start = Count(atSeconds, Rate(rate));
        var n = Math.Min(source.Length, target.Length - start);
        for (var i = 0; i < n; i++) target[start + i] += source[i] * gain;
        return target;
    }

    public static float[] Concat(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts) n += p?.Length ?? 0;
        var s = new float[n];
        var at = 0;
        foreach (var p in parts)
        {
            if (p == null) continue;
            Array.Copy(p, 0, s, at, p.Length);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Two mono buffers as one interleaved stereo buffer (the shorter is padded with silence).</summary>
    public static float[] Interleave(float[] left, float[] right)
    {
        var n = Math.Max(left.Length, right.Length);
        var s = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            s[2 * i] = i < left.Length ? left[i] : 0f;
            s[2 * i + 1] = i < right.Length ? right[i] : 0f;
        }
        return s;
    }

    /// <summary>A mono clip from a finished buffer, clamped to [-1, 1].</summary>
    public static AudioClip ToClip(string name, float[] mono, int rate = DefaultRate)
    {
        for (var i = 0; i < mono.Length; i++) mono[i] = Mathf.Clamp(mono[i], -1f, 1f);
        return new AudioClip(name, mono, 1, Rate(rate));
    }

    // ---- input checks ----

    private static int Rate(int rate)
    {
        if (rate > 0 && rate <= 384_000) return rate;
        Debug.LogWarning("AudioSynth: sample rate " + rate + " is not usable; using " + DefaultRate + ".");
        return DefaultRate;
    }

    private static int Count(float seconds, int rate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * rate) : 0;

    private static bool Frequency(ref float hz)
    {
        if (float.IsFinite(hz) && hz >= 0f) return true;
        Debug.LogWarning("AudioSynth: frequency " + hz + " Hz is not usable; using silence.");
        hz = 0f;
        return false;
    }
}
