#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>A spent case: rattles on what it hits, then goes away (back to its pool when it came from one).</summary>
public sealed class shell : Behaviour, IPooledEffect
{
    public float waitTime = 2f;
    public AudioSource? myAudioSource;
    public AudioClip?[] shellsounds = Array.Empty<AudioClip?>();
    public int desiredmask;

    protected override void Start() => Begin();

    void IPooledEffect.OnReuse() => Begin();

    private void Begin()
    {
        myAudioSource ??= GetComponent<AudioSource>();
        if (myAudioSource != null && !PlayerSfx.On) myAudioSource.Stop();
        EffectPool.Release(gameObject, waitTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var wanted = LayerOf(desiredmask);
        if (wanted >= 0 && gameObject.layer != wanted) gameObject.layer = wanted;
        if (myAudioSource == null || myAudioSource.isPlaying || shellsounds.Length == 0) return;
        var clip = shellsounds[Random.Range(0, shellsounds.Length)];
        if (clip == null || !PlayerSfx.On) return;
        myAudioSource.clip = clip;
        myAudioSource.Play();
    }

    /// <summary>The single layer a one-layer mask names, or -1.</summary>
    private static int LayerOf(int mask)
    {
        if (mask == 0) return -1;
        return System.Numerics.BitOperations.TrailingZeroCount((uint)mask);
    }
}
