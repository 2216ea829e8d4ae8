using System.Collections;

namespace DeadshotOps.Engine;

/// <summary>
/// A component with an enable flag and the lifecycle callbacks. The contract, in frame order:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the component exists on an active object (inside a scene or template build:
/// after the whole build is wired). Other objects may not be awake yet: take references, do not use them.</item>
/// <item><c>OnEnable</c>/<c>OnDisable</c>: each time the component becomes enabled and active, or stops being so
/// (its flag, its object or any parent object).</item>
/// <item><c>Start</c>: once, before the first <c>FixedUpdate</c>/<c>Update</c> the component is enabled in; every
/// <c>Awake</c>/<c>OnEnable</c> of the same build has run by then, so other components are ready.</item>
/// <item>Each frame: input, a pending scene activation, the fixed steps (<c>FixedUpdate</c>, physics, trigger and
/// collision callbacks), <c>Start</c> of newly enabled components, <c>Update</c>, delayed calls and timed routines,
/// animation, <c>LateUpdate</c>, drawing (<c>OnGUI</c>), end-of-frame routines, then deferred destroys.</item>
/// <item><c>OnDestroy</c>: once, when the object or component is destroyed (after <c>OnDisable</c>).</item>
/// </list>
/// Types are ordered by <see cref="ExecutionOrderAttribute"/> (lower first), then by creation.
/// Timed routines stop when the object is deactivated or destroyed; disabling only the component does not stop them.
/// An exception in a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    internal readonly BehaviourTypeInfo info;
    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    internal bool enabledActive;
    internal int listedMask;
    private bool enabledSelf = true;

    protected Behaviour() => info = BehaviourTypeInfo.Get(GetType());

    /// <summary>The component's own switch; callbacks run only while it is on and its object is active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (destroyed || !awakened) return;
            var go = gameObject;
            if (value)
            {
                if (go.activeInHierarchy && !enabledActive) go.World.EnableBehaviour(this);
            }
            else if (enabledActive)
            {
                go.World.DisableBehaviour(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledActive && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- timed routines ----

    /// <summary>Runs the routine at once up to its first wait, then alongside the frame loop.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => gameObject.World.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => gameObject.World.Routines.Stop(routine);

    /// <summary>Stops the routine that is running this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => gameObject.World.Routines.Stop(this, routine);

    public void StopAllCoroutines() => gameObject.World.Routines.StopAll(this);

    // ---- delayed calls by name, on game time ----

    public void Invoke(string methodName, float delaySeconds) =>
        gameObject.World.Invokes.Add(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatRateSeconds) =>
        gameObject.World.Invokes.Add(this, methodName, delaySeconds, repeatRateSeconds);

    public void CancelInvoke() => gameObject.World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => gameObject.World.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => gameObject.World.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => gameObject.World.Invokes.IsInvoking(this, methodName);
}
