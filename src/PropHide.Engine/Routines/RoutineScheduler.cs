using System.Collections;

namespace PropHide.Engine;

/// <summary>Runs the scene's timed routines at the two resume points of a frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count { get { int n = 0; foreach (var r in _routines) if (r.running) n++; return n; } }

    internal Routine Start(Behaviour owner, IEnumerator body, Routine reuse = null)
    {
        // A finished handle of the same owner is started again rather than replaced, so a pooled
        // object that restarts its timer every time it is used makes no garbage.
        Routine r;
        if (reuse != null && reuse.owner == owner && !reuse.running && !reuse.stepping) { r = reuse; r.Unwind(); r.kind = Routine.WaitKind.None; }
        else r = new Routine { owner = owner };
        if (body == null) return r;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.gameObject?.name}' is inactive.");
            return r;
        }
        r.running = true;
        r.Push(body);
        // A handle started again joins the end of the list, as a new one would: routines that wake
        // in the same frame resume in the order they were started. Its old place is left empty.
        if (r.listed) _routines[r.slot] = Vacated;
        r.listed = true;
        r.slot = _routines.Count;
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.owner == owner && r.running) r.Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _routines)
            if (r.running && r.owner.gameObject == go) r.Stop();
    }

    /// <summary>Resumes routines waiting for the next frame, for time or for a condition.</summary>
    internal void ResumeTimed()
    {
        var clock = _scene.Clock;
        long frame = clock.frameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.running || r.yieldFrame >= frame) continue;
            bool ready = r.kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => clock.time >= r.wakeTime,
                Routine.WaitKind.RealTime => clock.realtimeSinceStartup >= r.wakeTime,
                Routine.WaitKind.Until => SafeCondition(r),
                Routine.WaitKind.Routine => !r.waitFor.running,
                _ => false,
            };
            if (ready) Step(r);
        }
    }

    internal void ResumeEndOfFrame()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.running && r.kind == Routine.WaitKind.EndOfFrame) Step(r);
        }
    }

    // Stands in the place a restarted handle left; never runs, dropped by the next compaction.
    private static readonly Routine Vacated = new();

    internal void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.running) { r.slot = w; _routines[w++] = r; }
            else if (r != Vacated) r.listed = false;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.until(); }
        catch (Exception e) { Fail(r, e); return false; }
    }

    private void Step(Routine r)
    {
        var clock = _scene.Clock;
        while (r.running)
        {
            var top = r.Top;
            bool more;
            r.stepping = true;
            try { more = top.MoveNext(); }
            catch (Exception e) { r.stepping = false; Fail(r, e); return; }
            r.stepping = false;
            if (!r.running) { r.Unwind(); return; }
            if (!more)
            {
                r.Pop();
                if (r.depth == 0) { r.running = false; return; }
                continue; // the parent resumes at once, as a nested call would
            }
            r.yieldFrame = clock.frameCount;
            r.until = null;
            r.waitFor = null;
            switch (top.Current)
            {
                case null: r.kind = Routine.WaitKind.NextFrame; return;
                case Wait.SecondsWait s: r.kind = Routine.WaitKind.GameTime; r.wakeTime = clock.time + s.seconds; return;
                case Wait.RealtimeWait s: r.kind = Routine.WaitKind.RealTime; r.wakeTime = clock.realtimeSinceStartup + s.seconds; return;
                case Wait.EndOfFrameWait: r.kind = Routine.WaitKind.EndOfFrame; return;
                case Wait.UntilWait u:
                    r.kind = Routine.WaitKind.Until; r.until = u.condition;
                    if (SafeCondition(r) && r.running) continue;
                    return;
                case IEnumerator nested: r.Push(nested); continue;
                case Routine other:
                    if (!other.running) continue;
                    r.kind = Routine.WaitKind.Routine; r.waitFor = other; return;
                default: r.kind = Routine.WaitKind.NextFrame; return;
            }
        }
    }

    private static void Fail(Routine r, Exception e)
    {
        Log.Error($"Routine on '{r.owner?.gameObject?.name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        r.Stop();
    }
}
