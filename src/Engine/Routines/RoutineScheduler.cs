/*
 * Steps the enumerators that behaviours start, resuming each when the wait it last yielded is
 * over. Start runs a routine at once up to its first unmet wait; later the frame, fixed or
 * end-of-frame pass picks it up by its kind of wait, and Advance does the stepping for all of
 * them. Stopping only marks a routine finished, so routines may start and stop others during a
 * pass; Compact removes the marked ones after the loop.
 */
using System.Collections;

namespace DeadshotOps.Engine;

/// <summary>Runs the world's timed routines at their points of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = new();
    private bool dirty;

    public RoutineScheduler(World world) => this.world = world;

    /// <summary>
    /// Includes stopped routines until a pass compacts the list.
    /// </summary>
    public int Count => running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator? routine)
    {
        if (routine == null) return null;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning("Coroutine couldn't be started because the game object '" + owner.name + "' is inactive!");
            return null;
        }
        var co = new Coroutine(owner, routine);
        running.Add(co);
        // Stamped with this frame, so the frame pass after Update skips it and a yield null lasts
        // until the next frame.
        co.lastStepFrame = world.Time.frameCount;
        Advance(co);
        return co;
    }

    /// <summary>
    /// A routine that stops itself still runs on to its next yield, but is not resumed after it.
    /// </summary>
    public void Stop(Coroutine? co)
    {
        if (co == null || co.finished) return;
        co.finished = true;
        dirty = true;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in running)
        {
            if (!co.finished && co.owner == owner && ReferenceEquals(co.root, routine)) Stop(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
        {
            if (!co.finished && ReferenceEquals(co.owner, owner)) Stop(co);
        }
    }

    /// <summary>Stops every routine of the behaviours on this object (deactivation or destroy).</summary>
    public void StopAllOn(GameObject go)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.finished && ReferenceEquals(co.owner.gameObject, go)) Stop(co);
        }
    }

    /// <summary>The per-frame pass after Update: frame waits, game-time and real-time waits, conditions.</summary>
    public void RunFramePhase()
    {
        var frame = world.Time.frameCount;
        // routines started during this pass run their first part at once and are not resumed again this frame
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            // The stamp keeps a routine already stepped this frame, by Start or another pass, from
            // a second step here.
            if (co.finished || co.lastStepFrame == frame) continue;
            if (IsReady(co))
            {
                co.lastStepFrame = frame;
                Advance(co);
            }
        }
        if (dirty) Compact();
    }

    public void RunFixedPhase() => RunPhase(Coroutine.Wait.FixedUpdate);

    public void RunEndOfFramePhase() => RunPhase(Coroutine.Wait.EndOfFrame);

    private void RunPhase(Coroutine.Wait kind)
    {
        // A routine that yields the same kind of wait again is not revisited here; it resumes in
        // the next pass of that kind.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.finished || co.wait != kind) continue;
            co.wait = Coroutine.Wait.None;
            Advance(co);
            // a yield null after an end-of-frame wait resumes next frame, not in this frame's pass
            co.lastStepFrame = world.Time.frameCount;
        }
        if (dirty) Compact();
    }

    private bool IsReady(Coroutine co)
    {
        // End-of-frame and fixed waits fall to the default, since RunPhase alone resumes them.
        switch (co.wait)
        {
            case Coroutine.Wait.None: return true;
            case Coroutine.Wait.GameTime: return world.Time.timeD >= co.until;
            case Coroutine.Wait.RealTime: return world.Time.unscaledTimeD >= co.until;
            // A condition that throws ends the wait in both cases: Until takes the error as true,
            // While takes it as false and negates it.
            case Coroutine.Wait.Until: return SafeTest(co.predicate!, true);
            case Coroutine.Wait.While: return !SafeTest(co.predicate!, false);
            case Coroutine.Wait.Custom: return !co.custom!.keepWaiting;
            // Stop sets this flag too, so waiting on a stopped routine also ends.
            case Coroutine.Wait.Routine: return co.other!.finished;
            case Coroutine.Wait.Operation: return co.operation!.isDone;
            default: return false;
        }
    }

    private static bool SafeTest(Func<bool> p, bool onError)
    {
        try { return p(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return onError;
        }
    }

    // Moves a routine on until its next wait; nested enumerators run on the same stack.
    private void Advance(Coroutine co)
    {
        co.wait = Coroutine.Wait.None;
        while (!co.finished)
        {
            // Checked before each step, because the step before may have destroyed or deactivated
            // the owner's object.
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy)
            {
                Stop(co);
                return;
            }
            var top = co.stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw inside a nested enumerator ends the whole routine; its parents are not
                // resumed.
                Debug.LogException(e);
                Stop(co);
                return;
            }
            if (!moved)
            {
                // A nested enumerator that ends hands back to its parent within the same call; the
                // routine is over once the root is popped.
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.GameTime;
                    // The 1e-5 absorbs rounding: five frames of 0.02f fall just short of 0.1f, yet
                    // a wait of 0.1 ends on the fifth frame, not the sixth.
                    co.until = world.Time.timeD + w.seconds - 1e-5;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = Coroutine.Wait.RealTime;
                    // The unscaled clock takes a long frame in full: a 2-second stall uses up 2
                    // seconds of this wait, but at scale 1 only a third of a second of a game-time
                    // wait.
                    co.until = world.Time.unscaledTimeD + w.seconds - 1e-5;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedUpdate;
                    return;
                case WaitUntil w:
                    co.wait = Coroutine.Wait.Until;
                    co.predicate = w.Predicate;
                    // A condition that already holds costs no frame: the loop steps the routine
                    // again at once.
                    if (SafeTest(w.Predicate, true)) continue;
                    return;
                case WaitWhile w:
                    co.wait = Coroutine.Wait.While;
                    co.predicate = w.Predicate;
                    if (!SafeTest(w.Predicate, false)) continue;
                    return;
                case CustomYieldInstruction c:
                    co.wait = Coroutine.Wait.Custom;
                    co.custom = c;
                    if (!c.keepWaiting) continue;
                    return;
                case Coroutine other:
                    if (other.finished) continue;
                    co.wait = Coroutine.Wait.Routine;
                    co.other = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = Coroutine.Wait.Operation;
                    co.operation = op;
                    return;
                case IEnumerator nested:
                    co.stack.Add(nested);
                    continue;
                default:
                    // any other value waits one frame, as yield null does
                    return;
            }
        }
    }

    private void Compact()
    {
        // Run only after the pass loops, because removal shifts the indices they walk by.
        running.RemoveAll(static c => c.finished);
        dirty = false;
    }

    public void Clear()
    {
        // Marked as well as removed, so a handle kept elsewhere reads as finished.
        foreach (var co in running) co.finished = true;
        running.Clear();
        dirty = false;
    }
}
