namespace DeadshotOps.Engine;

/// <summary>Orders Start/Update/LateUpdate/FixedUpdate across types: lower runs first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Marks a static field that carries game state across scene loads within one run. Every new
/// <see cref="World"/> sets such fields back to their type's default, so one test never sees another's state.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResetOnNewWorldAttribute : Attribute;
