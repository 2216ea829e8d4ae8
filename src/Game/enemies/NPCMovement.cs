using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// A scripted walker: on its cue it fires a named animation trigger and walks to one of its targets. Enabling it
/// is cue 0 (trigger 0, walk to target 0); <see cref="SetTargets"/> with 1 plays trigger 1 and, <see cref="TargetTime"/>
/// seconds later, walks to target 1 with trigger 2.
/// </summary>
public sealed class NPCMovement : Behaviour
{
    /// <summary>Walk targets; entries 0 and 1 are used.</summary>
    public List<Transform?> target = new();

    /// <summary>Animation trigger names; entries 0, 1 and 2 are used.</summary>
    public List<string> AnimName = new();

    /// <summary>Seconds of game time between cue 1 and the walk to target 1.</summary>
    public float TargetTime;

    internal NavMeshAgent? agent;
    internal Animator? anim;

    protected override void OnEnable()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        StartCoroutine(Starter(0));
    }

    /// <summary>Bound to scene cues: the walker's next step.</summary>
    public void SetTargets(int num)
    {
        Debug.Log("New Target");
        StartCoroutine(Starter(num));
    }

    /// <summary>The cue: a short real-time pause, the trigger, then the walk (cue 0) or the timed walk to target 1.</summary>
    public IEnumerator Starter(int num)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        FireTrigger(num);
        if (num <= 0 && TargetAt(num) is { } first)
        {
            WalkTo(first);
            yield break;
        }
        Invoke(nameof(Target), TargetTime);
    }

    /// <summary>The walk to target 1, with trigger 2.</summary>
    public void Target()
    {
        if (TargetAt(1) is { } second) WalkTo(second);
        else Debug.LogWarning("NPCMovement on '" + name + "' has no target 1 to walk to.");
        FireTrigger(2);
    }

    private Transform? TargetAt(int index) => (uint)index < (uint)target.Count ? target[index] : null;

    private void WalkTo(Transform destination)
    {
        if (agent != null) agent.SetDestination(destination.position);
        else Debug.LogWarning("NPCMovement on '" + name + "' has no NavMeshAgent to walk with.");
    }

    private void FireTrigger(int index)
    {
        if ((uint)index >= (uint)AnimName.Count || string.IsNullOrEmpty(AnimName[index]))
        {
            Debug.LogWarning("NPCMovement on '" + name + "' has no animation trigger " + index + ".");
            return;
        }
        if (anim != null) anim.SetTrigger(AnimName[index]);
    }
}
