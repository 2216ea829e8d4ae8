/*
 * Checks the sample buffers AudioSynth generates by measuring them, since comparing whole
 * waveforms would tie the tests to exact sample values. Three helpers do the measuring: upward
 * zero crossings give the cycle count, Peak gives the amplitude, and Rms gives the level over a
 * range. Envelopes are applied to a buffer of ones so that the result is the envelope itself. The
 * TestWorld is there to capture the log messages that the bad-input test reads.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class AudioSynthTests : IDisposable
{
    private const int Rate = AudioSynth.DefaultRate;
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Counts cycles by the steps from below zero to zero or above, so a sample of exactly zero is
    /// counted once. A tone that starts at zero has no crossing at its start, which is one reason
    /// callers allow a small margin.
    /// </summary>
    private static int ZeroCrossingsUp(float[] s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        }
        return n;
    }

    /// <summary>
    /// Max throws on an empty sequence, so an empty buffer is given a peak of 0.
    /// </summary>
    private static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    /// <summary>
    /// Covers from up to but not including to. An empty range divides by 1 and gives 0 instead of
    /// NaN.
    /// </summary>
    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void Tones_have_their_length_frequency_and_amplitude(Waveform wave, float hz)
    {
        var s = AudioSynth.Tone(wave, hz, 1f, 0.5f);
        Assert.Equal(Rate, s.Length);
        // The tone lasts one second, so the number of crossings is the frequency in Hz.
        Assert.InRange(ZeroCrossingsUp(s), hz - 2, hz + 2);
        Assert.InRange(Peak(s), 0.45f, 0.62f); // the anti-aliasing smoothing may ring a little over
    }

    [Fact]
    public void An_exponential_sweep_spends_equal_time_per_octave()
    {
        var s = AudioSynth.Sweep(Waveform.Sine, 200f, 800f, 2f);
        // Rate samples are one second, which splits the two-second sweep at its middle. An octave
        // starting at f has f / ln 2 cycles per second on average: 200 / 0.693 is about 289.
        var firstHalf = ZeroCrossingsUp(s[..Rate]);
        var secondHalf = ZeroCrossingsUp(s[Rate..]);
        // 200 to 400 Hz, then 400 to 800 Hz: about 289 and 577 cycles
        Assert.InRange(firstHalf, 280, 298);
        Assert.InRange(secondHalf, 568, 586);
    }

    [Fact]
    public void Noise_repeats_from_its_seed_and_differs_between_seeds()
    {
        var a = AudioSynth.Noise(0.1f, 7);
        var b = AudioSynth.Noise(0.1f, 7);
        var c = AudioSynth.Noise(0.1f, 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(Peak(a), 0.9f, 1f);
        Assert.InRange(a.Average(), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Coloured_noise_is_darker_than_white(NoiseColor color)
    {
        // Average jump between neighbouring samples, divided by the level. Without that division a
        // quieter buffer would pass as a darker one; the 1e-6 floor avoids dividing by zero on
        // silence.
        static float Roughness(float[] s)
        {
            double d = 0;
            for (var i = 1; i < s.Length; i++) d += Math.Abs(s[i] - s[i - 1]);
            return (float)(d / s.Length) / Math.Max(Rms(s, 0, s.Length), 1e-6f);
        }
        var white = AudioSynth.Noise(0.5f, 3);
        var dark = AudioSynth.Noise(0.5f, 3, 1f, color);
        Assert.True(Roughness(dark) < 0.6f * Roughness(white));
        Assert.InRange(Peak(dark), 0.05f, 1.5f);
    }

    [Fact]
    public void Adsr_rises_holds_and_falls_to_silence()
    {
        // Attack reaches 1 at 0.1 s, decay settles at 0.5 by 0.2 s, and the release fills the last
        // 0.2 s. At 0.9 s the release is half done, so 0.25 remains.
        var s = AudioSynth.Adsr(Enumerable.Repeat(1f, Rate).ToArray(), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(1f, s[(int)(0.1f * Rate)], 2);
        Assert.Equal(0.5f, s[(int)(0.5f * Rate)], 3);
        Assert.Equal(0.25f, s[(int)(0.9f * Rate)], 2);
        Assert.Equal(0f, s[^1], 5);
    }

    [Fact]
    public void Exponential_decay_falls_to_a_third_per_time_constant()
    {
        var s = AudioSynth.ExpDecay(Enumerable.Repeat(1f, Rate).ToArray(), 0.25f);
        // Rate / 4 samples are one time constant of 0.25 s, leaving about 0.368; twice that leaves
        // about 0.135.
        Assert.Equal(1f / MathF.E, s[Rate / 4], 3);
        Assert.Equal(MathF.Exp(-2f), s[Rate / 2], 3);
    }

    [Fact]
    public void Low_pass_keeps_lows_and_cuts_highs_and_high_pass_the_reverse()
    {
        // Returns the share of the level that survives the filter. The first tenth of a second is
        // skipped so the filter's settling does not count, and the level before is taken first in
        // case a filter writes into its input.
        float Kept(Func<float[], float[]> filter, float hz)
        {
            var tone = AudioSynth.Tone(Waveform.Sine, hz, 0.5f);
            var before = Rms(tone, Rate / 10, tone.Length);
            return Rms(filter(tone), Rate / 10, tone.Length) / before;
        }
        Assert.True(Kept(s => AudioSynth.LowPass(s, 500f), 100f) > 0.9f);
        Assert.True(Kept(s => AudioSynth.LowPass(s, 500f), 5000f) < 0.15f);
        Assert.True(Kept(s => AudioSynth.HighPass(s, 2000f), 100f) < 0.1f);
        Assert.True(Kept(s => AudioSynth.HighPass(s, 200f), 5000f) > 0.9f);
    }

    [Fact]
    public void Mixing_combining_and_normalising()
    {
        var a = new[] { 0.5f, 0.5f };
        var b = new[] { 0.25f, 0.25f, 0.25f };
        // The shorter buffer counts as silence past its end: Mix keeps the tail of the longer one,
        // and Interleave puts 0 in the missing slot.
        Assert.Equal(new[] { 0.75f, 0.75f, 0.25f }, AudioSynth.Mix(a, b));
        Assert.Equal(new[] { 0.5f, 0.5f, 0.25f, 0.25f, 0.25f }, AudioSynth.Concat(a, b));
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f, 0.25f, 0f, 0.25f }, AudioSynth.Interleave(a, b));

        var bed = new float[Rate];
        // The ones enter at 0.75 s with gain 0.5. They are longer than the space left, so what
        // runs past the end of the bed is dropped.
        AudioSynth.MixInto(bed, Enumerable.Repeat(1f, Rate).ToArray(), 0.75f, 0.5f);
        Assert.Equal(0f, bed[Rate / 2]);
        Assert.Equal(0.5f, bed[^1]);

        // The largest magnitude, 0.4, is scaled to 0.8, so the samples double and keep their sign.
        // A silent buffer has no peak to scale by and stays at zero.
        var loud = AudioSynth.Normalize(new[] { 0.1f, -0.4f, 0.2f }, 0.8f);
        Assert.Equal(-0.8f, loud[1], 5);
        Assert.Equal(new[] { 0f, 0f }, AudioSynth.Normalize(new[] { 0f, 0f }));
        var clipped = AudioSynth.SoftClip(new[] { 1f, -0.5f, 0.1f }, 3f);
        Assert.Equal(1f, clipped[0], 5); // full scale stays full scale
        Assert.True(clipped[1] < -0.5f && clipped[2] > 0.1f); // quieter parts are pushed up
    }

    [Fact]
    public void A_finished_buffer_becomes_a_clip_with_its_length()
    {
        // The gain of 4 pushes the noise well past full scale, yet the finished clip must stay
        // within 1.
        var clip = AudioSynth.ToClip("click", AudioSynth.Gain(AudioSynth.Noise(0.25f, 1), 4f));
        Assert.Equal(0.25f, clip.length, 4);
        Assert.Equal(Rate / 4, clip.samples);
        Assert.InRange(Peak(clip.Data.ToArray()), 0.99f, 1f);
        // Two channels of 100 values make 200 floats, and samples counts them per channel.
        var stereo = new AudioClip("wide", AudioSynth.Interleave(new float[100], new float[100]), 2, Rate);
        Assert.Equal(100, stereo.samples);
    }

    [Fact]
    public void Bad_input_gives_silence_or_leaves_the_buffer_and_says_why()
    {
        // An unusable duration gives an empty buffer, while an unusable frequency keeps the length
        // and fills it with zeros.
        Assert.Empty(AudioSynth.Tone(Waveform.Sine, 440f, float.NaN));
        Assert.Empty(AudioSynth.Noise(-1f, 1));
        Assert.All(AudioSynth.Tone(Waveform.Sine, float.NaN, 0.01f), v => Assert.Equal(0f, v));
        var buf = new[] { 1f, 1f };
        Assert.Equal(new[] { 1f, 1f }, AudioSynth.LowPass(buf, 20000f));
        // A negative rate falls back to the default, so 0.1 s is Rate / 10 samples.
        Assert.Equal(Rate / 10, AudioSynth.Silence(0.1f, -5).Length);
        // Five values hold two whole stereo frames, so the odd one is not counted. The rate of 0
        // is replaced by the default.
        var odd = new AudioClip("odd", new float[5], 2, 0);
        Assert.Equal(2, odd.samples);
        Assert.Equal(AudioSynth.DefaultRate, odd.frequency);
        Assert.True(tw.Logged("is not usable; using 0"));
        Assert.True(tw.Logged("cutoff 20000 Hz is outside"));
        Assert.True(tw.Logged("do not split into 2 channels"));
    }
}
