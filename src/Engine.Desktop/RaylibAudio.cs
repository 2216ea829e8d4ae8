using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; overlapping plays of one clip use sound
/// aliases (they share the samples) from a small pool per clip. Without a device every call is a quiet no-op,
/// said once in the log. Aliases are only ever made from a valid sound: raylib crashes on an invalid one.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Simultaneous plays of one clip; a further play is refused (handle 0) until one ends.</summary>
    public const int MaxVoicesPerClip = 12;

    private sealed class ClipEntry
    {
        public Sound main;
        public readonly List<Sound> aliases = new();
        public readonly List<bool> busy = new();
    }

    private readonly record struct Voice(int clip, int slot, bool loop, bool paused);

    private readonly Dictionary<int, ClipEntry> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> loopers = new();
    private int nextClip;
    private int nextVoice;
    private bool disposed;

    public RaylibAudioOutput()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Debug.LogWarning("No sound device: the game runs silent.");
    }

    public bool Ready { get; }

    public int LoadClip(AudioClip clip)
    {
        if (!Ready || disposed || clip == null || clip.samples == 0) return 0;
        var data = clip.Data;
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples,
            SampleRate = (uint)clip.frequency,
            SampleSize = 32,
            Channels = (uint)clip.channels,
        };
        Sound s;
        fixed (float* p = data)
        {
            wave.Data = p;
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(s))
        {
            Debug.LogWarning("Sound '" + clip.name + "' could not be loaded; it stays silent.");
            return 0;
        }
        var e = new ClipEntry { main = s };
        e.aliases.Add(s);
        e.busy.Add(false);
        clips[++nextClip] = e;
        return nextClip;
    }

    public void UnloadClip(int clipHandle)
    {
        if (!clips.Remove(clipHandle, out var e)) return;
        // voices of the clip end with it
        foreach (var (handle, v) in voices)
        {
            if (v.clip == clipHandle) voices.Remove(handle);
        }
        loopers.RemoveAll(h => !voices.ContainsKey(h));
        for (var i = 1; i < e.aliases.Count; i++)
        {
            Raylib.StopSound(e.aliases[i]);
            Raylib.UnloadSoundAlias(e.aliases[i]);
        }
        Raylib.StopSound(e.main);
        Raylib.UnloadSound(e.main);
    }

    public int StartVoice(int clipHandle, in VoiceSettings settings)
    {
        if (!clips.TryGetValue(clipHandle, out var e)) return 0;
        var slot = e.busy.IndexOf(false);
        if (slot < 0)
        {
            if (e.aliases.Count >= MaxVoicesPerClip) return 0;
            var alias = Raylib.LoadSoundAlias(e.main);
            if (!Raylib.IsSoundValid(alias)) return 0;
            e.aliases.Add(alias);
            e.busy.Add(false);
            slot = e.aliases.Count - 1;
        }
        e.busy[slot] = true;
        var s = e.aliases[slot];
        Apply(s, settings);
        Raylib.PlaySound(s);
        voices[++nextVoice] = new Voice(clipHandle, slot, settings.loop, false);
        if (settings.loop) loopers.Add(nextVoice);
        return nextVoice;
    }

    public void UpdateVoice(int voiceHandle, in VoiceSettings settings)
    {
        if (TryGet(voiceHandle, out var s, out _)) Apply(s, settings);
    }

    public void PauseVoice(int voiceHandle)
    {
        if (!TryGet(voiceHandle, out var s, out var v)) return;
        Raylib.PauseSound(s);
        voices[voiceHandle] = v with { paused = true };
    }

    public void ResumeVoice(int voiceHandle)
    {
        if (!TryGet(voiceHandle, out var s, out var v)) return;
        Raylib.ResumeSound(s);
        voices[voiceHandle] = v with { paused = false };
    }

    public void StopVoice(int voiceHandle)
    {
        if (!voices.Remove(voiceHandle, out var v)) return;
        if (v.loop) loopers.Remove(voiceHandle);
        if (!clips.TryGetValue(v.clip, out var e)) return;
        Raylib.StopSound(e.aliases[v.slot]);
        e.busy[v.slot] = false;
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: raylib sounds do not loop by themselves, so looping voices that ran out start again.</summary>
    public void Update()
    {
        for (var i = 0; i < loopers.Count; i++)
        {
            if (!TryGet(loopers[i], out var s, out var v) || v.paused) continue;
            if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
        }
    }

    private bool TryGet(int voiceHandle, out Sound s, out Voice v)
    {
        if (voices.TryGetValue(voiceHandle, out v) && clips.TryGetValue(v.clip, out var e))
        {
            s = e.aliases[v.slot];
            return true;
        }
        s = default;
        return false;
    }

    private static void Apply(Sound s, in VoiceSettings settings)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(settings.volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(settings.pitch, 0.05f, 4f));
        // raylib's pan is the left share: 1 left, 0.5 centre, 0 right
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(settings.pan, -1f, 1f) * 0.5f);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var h in clips.Keys.ToArray()) UnloadClip(h);
        if (Ready) Raylib.CloseAudioDevice();
    }
}

/// <summary>Runs the per-frame work of the world's sound service, when it is ours, after everything else in the frame.</summary>
internal sealed class AudioPump : WorldSystem
{
    public override int Order => 1000;

    protected override void OnEndOfFrame() => (world.GetService<IAudioOutput>() as RaylibAudioOutput)?.Update();
}
