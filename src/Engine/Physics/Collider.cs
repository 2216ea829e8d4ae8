namespace DeadshotOps.Engine;

/// <summary>Base of every collider.</summary>
public abstract partial class Collider : Behaviour
{
}

/// <summary>What a collision callback receives.</summary>
public sealed partial class Collision
{
}
