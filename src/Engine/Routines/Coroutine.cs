using System.Collections;

namespace DeadshotOps.Engine;

/// <summary>A running timed routine: the handle <see cref="Behaviour.StartCoroutine"/> returns.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, GameTime, RealTime, EndOfFrame, FixedUpdate, Until, While, Custom, Routine, Operation }

    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal readonly List<IEnumerator> stack = new(2);
    internal Wait wait;
    internal double until;
    internal Func<bool>? predicate;
    internal CustomYieldInstruction? custom;
    internal Coroutine? other;
    internal AsyncOperation? operation;
    internal int lastStepFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
        stack.Add(routine);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool finished { get; internal set; }
}
