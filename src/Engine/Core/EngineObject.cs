namespace DeadshotOps.Engine;

/// <summary>
/// Base of everything that lives in a <see cref="World"/>. A destroyed object compares equal to null,
/// so "call it only when the live instance exists" is a plain null test, even on a stale reference.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame of its Destroy).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.destroyed;
        var bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
}
