namespace DeadshotOps.Game;

/// <summary>Keys written as fractions of a clip's length, so a motion keeps its shape whatever its pace.</summary>
internal sealed class ClipKeys
{
    private readonly AnimationClip clip;
    private readonly float length;

    public ClipKeys(string name, float length)
    {
        clip = new AnimationClip(name);
        this.length = length;
    }

    /// <summary>A position key at fraction <paramref name="at"/> of the clip.</summary>
    public ClipKeys P(string path, float at, Vector3 position)
    {
        clip.AddPositionKey(path, at * length, position);
        return this;
    }

    /// <summary>A rotation key (Euler degrees) at fraction <paramref name="at"/> of the clip.</summary>
    public ClipKeys E(string path, float at, Vector3 euler)
    {
        clip.AddEulerKey(path, at * length, euler);
        return this;
    }

    /// <summary>Position keys at matching fractions.</summary>
    public ClipKeys Ps(string path, params (float at, Vector3 position)[] keys)
    {
        foreach (var (t, p) in keys) P(path, t, p);
        return this;
    }

    public ClipKeys Es(string path, params (float at, Vector3 euler)[] keys)
    {
        foreach (var (t, e) in keys) E(path, t, e);
        return this;
    }

    public AnimationClip Done()
    {
        clip.length = length;
        return clip;
    }
}
