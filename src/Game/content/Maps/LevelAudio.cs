namespace DeadshotOps.Game;

/// <summary>The level's own sounds, made in code: a looping battle track per map and the button click.</summary>
public static class LevelAudio
{
    private const float Bpm = 112f;
    private const int Bars = 4;

    // bass roots of each map's four bars (MIDI notes), so the maps do not all sound alike
    private static readonly int[][] Roots =
    {
        new[] { 45, 45, 41, 43 },
        new[] { 40, 40, 43, 38 },
        new[] { 43, 41, 39, 41 },
        new[] { 38, 38, 36, 41 },
    };

    private static readonly Lazy<AudioClip>[] Music =
    {
        new(() => Track(0)), new(() => Track(1)), new(() => Track(2)), new(() => Track(3)),
    };

    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>The looping track of a mode (clips are plain data, shared by every level that loads).</summary>
    public static AudioClip MusicFor(int mode) => Music[(uint)mode < (uint)Music.Length ? mode : 0].Value;

    public static AudioClip Click => ClickClip.Value;

    private static AudioClip Track(int mode)
    {
        var beat = 60f / Bpm;
        var length = beat * 4f * Bars;
        var mix = AudioSynth.Silence(length);
        var roots = Roots[mode];
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var b = 0; b < 8; b++)
            {
                var at = (bar * 4 + b * 0.5f) * beat;
                // driving eighth-note bass, an octave jump on the off-beats
                var note = roots[bar] + (b % 2 == 1 ? 12 : 0);
                var bass = AudioSynth.Tone(Waveform.Saw, AudioSynth.NoteToHz(note), beat * 0.45f, 0.16f);
                AudioSynth.LowPass(bass, 500f);
                AudioSynth.Adsr(bass, 0.005f, 0.08f, 0.6f, 0.05f);
                AudioSynth.MixInto(mix, bass, at);
                // hats on every eighth, kicks on the beat, a snare on two and four
                var hat = AudioSynth.Noise(0.04f, bar * 8 + b + mode * 97, 0.05f);
                AudioSynth.HighPass(hat, 6000f);
                AudioSynth.ExpDecay(hat, 0.012f);
                AudioSynth.MixInto(mix, hat, at);
                if (b % 2 == 0)
                {
                    var kick = AudioSynth.Sweep(Waveform.Sine, 140f, 45f, 0.22f, 0.5f);
                    AudioSynth.ExpDecay(kick, 0.07f);
                    AudioSynth.MixInto(mix, kick, at);
                }
                if (b == 2 || b == 6)
                {
                    var snare = AudioSynth.Noise(0.18f, 500 + bar * 8 + b, 0.22f, NoiseColor.Pink);
                    AudioSynth.ExpDecay(snare, 0.05f);
                    AudioSynth.MixInto(mix, snare, at);
                }
            }
            // a dark pad over the bar: root, minor third and fifth
            foreach (var interval in new[] { 12, 15, 19 })
            {
                var pad = AudioSynth.Tone(Waveform.Triangle, AudioSynth.NoteToHz(roots[bar] + interval), beat * 4f, 0.045f);
                AudioSynth.Adsr(pad, 0.3f, 0.5f, 0.8f, 0.4f);
                AudioSynth.MixInto(mix, pad, bar * 4 * beat);
            }
        }
        AudioSynth.SoftClip(mix, 1.4f);
        AudioSynth.Normalize(mix, 0.7f);
        return AudioSynth.ToClip("LevelMusic" + mode, mix);
    }

    private static AudioClip MakeClick()
    {
        var tick = AudioSynth.Mix(
            AudioSynth.Tone(Waveform.Square, 1800f, 0.045f, 0.25f),
            AudioSynth.Tone(Waveform.Sine, 900f, 0.045f, 0.3f));
        AudioSynth.ExpDecay(tick, 0.012f);
        return AudioSynth.ToClip("Click", tick);
    }
}
