using System.Diagnostics.CodeAnalysis;

namespace DeadshotOps.Engine;

/// <summary>
/// A sound in memory: 32-bit float PCM in [-1, 1], channels interleaved. The game's clips are synthesised in code
/// (<see cref="AudioSynth"/>); the audio output receives each clip once and keeps its own copy.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    /// <summary>A clip over <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2 or more).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = AudioSynth.DefaultRate)
    {
        this.name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (samples == null)
        {
            Debug.LogWarning("AudioClip '" + this.name + "' was given no samples; it is silent and empty.");
            samples = Array.Empty<float>();
        }
        if (channels < 1 || channels > 8)
        {
            Debug.LogWarning("AudioClip '" + this.name + "': " + channels + " channels is not usable; taken as mono.");
            channels = 1;
        }
        if (frequency <= 0 || frequency > 384_000)
        {
            Debug.LogWarning("AudioClip '" + this.name + "': sample rate " + frequency + " is not usable; taken as " +
                             AudioSynth.DefaultRate + ".");
            frequency = AudioSynth.DefaultRate;
        }
        if (samples.Length % channels != 0)
        {
            Debug.LogWarning("AudioClip '" + this.name + "': " + samples.Length + " values do not split into " + channels +
                             " channels; the last partial frame is dropped.");
            Array.Resize(ref samples, samples.Length - samples.Length % channels);
        }
        data = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) lengthSamples = 0;
        if (channels < 1) channels = 1;
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    public string name { get; set; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>The interleaved samples, for outputs that copy them.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Bumped by <see cref="SetData"/>, so outputs upload the clip again.</summary>
    internal int version;

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        if (!InClip(destination, offsetSamples, "GetData")) return false;
        var start = offsetSamples * channels;
        var n = Math.Min(destination.Length, data.Length - start);
        Array.Copy(data, start, destination, 0, n);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/>; the clip keeps its size.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        if (!InClip(source, offsetSamples, "SetData")) return false;
        var start = offsetSamples * channels;
        var n = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, n);
        version++;
        return true;
    }

    // a buffer and a starting frame inside the clip; anything else is warned about by the call's name
    private bool InClip([NotNullWhen(true)] float[]? buffer, int offsetSamples, string call)
    {
        if (buffer != null && offsetSamples >= 0 && offsetSamples <= samples) return true;
        Debug.LogWarning("AudioClip '" + name + "': " + call + " at frame " + offsetSamples + " is outside the clip.");
        return false;
    }

    public override string ToString() => name;
}
