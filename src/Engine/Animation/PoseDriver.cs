namespace DeadshotOps.Engine;

/// <summary>
/// Procedural animation: code that poses a rig from an <see cref="Animator"/>'s parameters. The
/// <see cref="AnimationSystem"/> calls <see cref="Pose"/> once per frame, after Update, delayed calls and routines and
/// before LateUpdate, while this driver is enabled and active and its animator is too. The frame time it gets is game
/// time (the time scale applies) multiplied by the animator's <see cref="Animator.speed"/>.
/// <para>The animator is <see cref="animator"/> when set, otherwise the first one on this object or its parents.</para>
/// <para>OnEnable/OnDisable register the driver and are sealed; override <see cref="OnDriverEnable"/> and
/// <see cref="OnDriverDisable"/> instead.</para>
/// </summary>
public abstract class PoseDriver : Behaviour
{
    internal int registryIndex = -1;
    private bool missingWarned;

    /// <summary>The animator to read; found on enable when left empty.</summary>
    public Animator? animator { get; set; }

    protected abstract void Pose(Animator animator, float deltaTime);

    protected virtual void OnDriverEnable() { }

    protected virtual void OnDriverDisable() { }

    protected internal sealed override void OnEnable()
    {
        if (animator == null) animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        gameObject.World.GetSystem<AnimationSystem>().Register(this);
        OnDriverEnable();
    }

    protected internal sealed override void OnDisable()
    {
        gameObject.World.FindSystem<AnimationSystem>()?.Unregister(this);
        OnDriverDisable();
    }

    internal void Run(float frameTime)
    {
        var a = animator;
        if (a is null || a.IsDestroyed)
        {
            a = animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
            if (a == null)
            {
                if (!missingWarned)
                {
                    missingWarned = true;
                    Debug.LogWarning(GetType().Name + " on '" + name + "' has no Animator to read; it does not pose.");
                }
                return;
            }
        }
        if (!a.isActiveAndEnabled) return;
        Pose(a, frameTime * a.speed);
    }
}
