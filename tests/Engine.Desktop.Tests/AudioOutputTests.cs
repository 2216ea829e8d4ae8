/*
 * Checks RaylibAudioOutput against the machine's own sound device, so the first test follows one
 * of two paths depending on audio.Ready. The handle from LoadClip feeds StartVoice, whose result
 * in turn is what StopVoice takes, and 0 stands for failure at both steps. Both tests create the
 * TestWorld first, so it outlives the output and its log can be searched for the missing-device
 * message.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The raylib sound output on whatever device this machine has: silent and harmless without one.</summary>
public sealed class AudioOutputTests
{
    [Fact]
    public void Plays_overlap_up_to_the_pool_or_everything_is_a_quiet_no_op()
    {
        using var tw = new TestWorld();
        using var audio = new RaylibAudioOutput();
        var samples = new float[4410];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.06f) * 0.2f;
        var clip = new AudioClip("beep", samples, 1, 44100);
        var handle = audio.LoadClip(clip);
        var settings = new VoiceSettings(0.5f, 1.2f, -0.5f, false);

        if (!audio.Ready)
        {
            Assert.Equal(0, handle);
            Assert.Equal(0, audio.StartVoice(handle, settings));
            // Voice 7 was never started, so these calls pass simply by not throwing.
            audio.UpdateVoice(7, settings);
            audio.PauseVoice(7);
            audio.StopVoice(7);
            audio.Update();
            Assert.Equal(1, tw.CountLogged("No sound device"));
            return;
        }

        Assert.True(handle > 0);
        var voices = new List<int>();
        // Filling the pool exactly makes the next start fail; stopping one voice then leaves room
        // for one more.
        for (var i = 0; i < RaylibAudioOutput.MaxVoicesPerClip; i++) voices.Add(audio.StartVoice(handle, settings));
        Assert.DoesNotContain(0, voices);
        Assert.Equal(voices.Count, voices.Distinct().Count());
        Assert.Equal(0, audio.StartVoice(handle, settings)); // the pool is full
        audio.StopVoice(voices[3]);
        Assert.True(audio.StartVoice(handle, settings) > 0); // and a stopped voice frees its place
        audio.UnloadClip(handle);
        Assert.Equal(0, audio.StartVoice(handle, settings));
    }

    [Fact]
    public void An_empty_clip_is_refused_without_touching_the_device()
    {
        using var tw = new TestWorld();
        using var audio = new RaylibAudioOutput();
        Assert.Equal(0, audio.LoadClip(new AudioClip("nothing", Array.Empty<float>(), 1, 44100)));
    }
}
