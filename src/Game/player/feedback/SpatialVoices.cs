namespace DeadshotOps.Game;

/// <summary>
/// A few positioned one-shot voices under one parent, taken in turn: a sound played at a point in the world is
/// heard from there (panned and fading with distance) without an object made per sound.
/// </summary>
public sealed class SpatialVoices
{
    private readonly AudioSource[] voices;
    private int next;

    public SpatialVoices(Transform parent, string name, int count, float volume)
    {
        voices = new AudioSource[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject(name + i, parent);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.minDistance = 2f;
            s.maxDistance = 60f;
            s.volume = volume;
            voices[i] = s;
        }
    }

    public void Play(AudioClip clip, Vector3 at, float volumeScale = 1f)
    {
        var v = voices[next];
        next = (next + 1) % voices.Length;
        v.transform.position = at;
        v.PlayOneShot(clip, volumeScale);
    }
}
