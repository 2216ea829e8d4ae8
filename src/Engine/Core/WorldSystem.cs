namespace DeadshotOps.Engine;

/// <summary>
/// A world service (physics, navigation, animation, audio, input, ...) with hooks at fixed points of the frame.
/// Created on first use through <see cref="World.GetSystem{T}"/>; hooks run in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    protected internal World world { get; internal set; } = null!;

    /// <summary>Lower runs first at every hook.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before anything else (input sampling).</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>After the FixedUpdate callbacks of one fixed step (the physics step and its callbacks).</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>After Update, delayed calls and routines; before LateUpdate (animation, audio clocks).</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>After the frame is drawn and deferred destroys are done.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>The scene's objects have been built but not yet woken (baking from static geometry).</summary>
    protected internal virtual void OnSceneBuilt() { }

    /// <summary>Just before the current scene's objects are destroyed.</summary>
    protected internal virtual void OnSceneUnloading() { }

    protected internal virtual void OnWorldDisposed() { }
}
