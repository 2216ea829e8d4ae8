/*
 * Gives lifecycle tests a behaviour whose callbacks can be compared as one ordered list, across
 * objects and across the subclasses with other execution orders.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Tests;

/// <summary>Records its lifecycle calls into a shared journal as "name.Callback".</summary>
internal class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at each callback, so calls that come before a test sets it are recorded under "p".
    /// </summary>
    public string label = "p";
    public Action? onUpdate;

    protected internal override void Awake() => Journal.Add(label + ".Awake");
    protected internal override void OnEnable() => Journal.Add(label + ".OnEnable");
    protected internal override void Start() => Journal.Add(label + ".Start");
    protected internal override void Update()
    {
        Journal.Add(label + ".Update");
        // Runs after the entry is added, so anything the action journals follows this probe's own
        // Update.
        onUpdate?.Invoke();
    }
    protected internal override void OnDisable() => Journal.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(label + ".OnDestroy");
}

[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe;

[ExecutionOrder(100)]
internal sealed class LateProbe : Probe;
