namespace DeadshotOps.Game;

/// <summary>The menu's own sounds, made in code: a slow, moody loop and a softer click than the level's.</summary>
public static class MenuAudio
{
    private const float Bpm = 84f;

    // a minor progression over four bars (MIDI roots)
    private static readonly int[] Roots = { 45, 41, 48, 43 };

    private static readonly Lazy<AudioClip> MusicClip = new(MakeMusic);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>A menu's two sources (looping music, the button click) and the component that plays them.</summary>
    public static MainMenuSound AddMenuSound(GameObject host)
    {
        var music = host.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.clip = Music;
        var click = host.AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.clip = Click;
        var sound = host.AddComponent<MainMenuSound>();
        sound.music = music;
        sound.sound = click;
        return sound;
    }

    public static AudioClip Music => MusicClip.Value;

    public static AudioClip Click => ClickClip.Value;

    private static AudioClip MakeMusic()
    {
        var beat = 60f / Bpm;
        var mix = AudioSynth.Silence(beat * 4f * Roots.Length);
        for (var bar = 0; bar < Roots.Length; bar++)
        {
            var start = bar * 4f * beat;
            // a held pad: root, minor third, fifth, an octave up
            foreach (var interval in new[] { 0, 3, 7, 12 })
            {
                var pad = AudioSynth.Tone(Waveform.Triangle, AudioSynth.NoteToHz(Roots[bar] + 12 + interval), beat * 4f, 0.05f);
                AudioSynth.Adsr(pad, 0.6f, 0.8f, 0.7f, 0.8f);
                AudioSynth.MixInto(mix, pad, start);
            }
            // a low pulse on each beat and a soft tick on the off-beats
            for (var b = 0; b < 4; b++)
            {
                var bass = AudioSynth.Tone(Waveform.Sine, AudioSynth.NoteToHz(Roots[bar] - 12), beat * 0.8f, 0.22f);
                AudioSynth.Adsr(bass, 0.01f, 0.2f, 0.4f, 0.2f);
                AudioSynth.MixInto(mix, bass, start + b * beat);
                var tick = AudioSynth.Noise(0.03f, bar * 4 + b, 0.03f);
                AudioSynth.HighPass(tick, 7000f);
                AudioSynth.ExpDecay(tick, 0.01f);
                AudioSynth.MixInto(mix, tick, start + (b + 0.5f) * beat);
            }
            // a two-note figure at the end of the bar
            var lead = AudioSynth.Tone(Waveform.Square, AudioSynth.NoteToHz(Roots[bar] + 24 + (bar % 2 == 0 ? 7 : 3)), beat * 0.5f, 0.035f);
            AudioSynth.LowPass(lead, 2200f);
            AudioSynth.Adsr(lead, 0.01f, 0.1f, 0.5f, 0.15f);
            AudioSynth.MixInto(mix, lead, start + 3f * beat);
        }
        AudioSynth.LowPass(mix, 5000f);
        AudioSynth.Normalize(mix, 0.6f);
        return AudioSynth.ToClip("MenuMusic", mix);
    }

    private static AudioClip MakeClick()
    {
        var tick = AudioSynth.Mix(
            AudioSynth.Sweep(Waveform.Sine, 1400f, 700f, 0.06f, 0.35f),
            AudioSynth.Tone(Waveform.Triangle, 2800f, 0.02f, 0.12f));
        AudioSynth.ExpDecay(tick, 0.015f);
        return AudioSynth.ToClip("MenuClick", tick);
    }
}
