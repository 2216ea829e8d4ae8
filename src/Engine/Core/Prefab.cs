namespace DeadshotOps.Engine;

/// <summary>
/// An object template: a named builder that makes a fresh object tree, plus the root's stored position
/// and rotation (used when it is instantiated without a placement).
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
        : this(name, build, Vector3.Zero, Quaternion.Identity)
    {
    }

    public Prefab(string name, Func<GameObject> build, Vector3 position, Quaternion rotation)
    {
        this.name = name;
        this.build = build;
        this.position = position;
        this.rotation = rotation;
    }

    public string name { get; }
    public Vector3 position { get; }
    public Quaternion rotation { get; }

    /// <summary>Builds the tree; the caller wakes it (see <see cref="World.Instantiate(Prefab, Vector3, Quaternion, Transform?)"/>).</summary>
    internal GameObject BuildTree() => build();

    public override string ToString() => name;
}
