using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The per-frame preference reads ("Gernade", "TotalCash", "AutoShoot", "Sound") on a profile of a
/// realistic size. Each should cost a dictionary look-up and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private PreferenceStore store = null!;
    private LogSink log = null!;

    [GlobalSetup]
    public void Setup()
    {
        log = new LogSink { EchoToConsole = false };
        store = new PreferenceStore(null, log);
        for (var i = 0; i < 16; i++)
        {
            store.SetInt("GunUnlocked" + i, 1);
            store.SetInt("Gun" + i + "Purchased", 1);
            store.SetInt("PlayerUnlocked" + i, 1);
        }
        for (var mode = 0; mode < 4; mode++) store.SetInt("LevelsUnlocked" + mode, 10 + mode);
        store.SetInt("TotalCash", 12_300);
        store.SetInt("Gernade", 1);
        store.SetInt("AutoShoot", 1);
        store.SetInt("Sound", 1);
        store.SetInt("Music", 1);
        store.SetFloat("musicSlider", 0.6f);
        store.SetFloat("soundSlider", 0.5f);
        store.SetString("sysString", "-8584989467214525808");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        log.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int GetIntPresent() => store.GetInt("TotalCash");

    /// <summary>A key the profile does not hold yet, read with its default (as on a fresh install).</summary>
    [Benchmark]
    public int GetIntAbsent() => store.GetInt("ShowModePanel", 1);

    [Benchmark]
    public float GetFloatPresent() => store.GetFloat("musicSlider");
}
