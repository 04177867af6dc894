using System.Collections;

namespace Velmora.Platform.Engine;

/// <summary>Suspends a routine for seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Suspends a routine for seconds of unscaled time (menus that move while paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Suspends a routine until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal float WakeScaled = float.NegativeInfinity;
    internal float WakeUnscaled = float.NegativeInfinity;
    internal Func<bool>? Until;
    internal AsyncOperation? WaitingFor;
    internal Coroutine? WaitingForRoutine;
    internal int ResumeFrame;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Delayed calls and timed routines, run on the main loop after the frame updates. Both use
/// scaled time, so a time scale of 0 holds them; a routine's first step runs at once, inside
/// the call that starts it. A routine stops when its component is destroyed or its object
/// deactivated; a delayed call is dropped when its component is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Time time;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Coroutine> routines = [];

    internal Scheduler(Time time) => this.time = time;

    private struct DelayedCall
    {
        public Component Owner;
        public Action Action;
        public float Due;
        public long Sequence;
    }

    private long sequence;

    public int PendingCalls => calls.Count;
    public int RunningRoutines => routines.Count;

    public void Invoke(Component owner, Action action, float seconds) =>
        calls.Add(new DelayedCall { Owner = owner, Action = action, Due = time.time + Math.Max(0f, seconds), Sequence = sequence++ });

    public void CancelInvokes(Component owner) => calls.RemoveAll(c => c.Owner == owner);

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        co.ResumeFrame = time.frameCount;
        if (Advance(co))
        {
            routines.Add(co);
        }
        return co;
    }

    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.gameObject == obj)
            {
                r.IsDone = true;
            }
        }
    }

    internal void Forget(Component c)
    {
        CancelInvokes(c);
        StopAll(c);
    }

    /// <summary>Runs every delayed call that is due, in due order, then resumes routines.</summary>
    internal void Run()
    {
        RunDueCalls();
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone || co.ResumeFrame >= time.frameCount || !Ready(co))
            {
                continue;
            }
            Advance(co);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    private void RunDueCalls()
    {
        // A call scheduled while calls run waits for the next frame, even with no delay, so a
        // call that re-schedules itself cannot hold the loop inside one frame.
        long cutoff = sequence;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.Sequence < cutoff && c.Due <= time.time + 1e-6f && (best < 0 || c.Due < calls[best].Due || (c.Due == calls[best].Due && c.Sequence < calls[best].Sequence)))
                {
                    best = i;
                }
            }
            if (best < 0)
            {
                return;
            }
            var call = calls[best];
            calls.RemoveAt(best);
            if (!call.Owner.destroyed)
            {
                call.Action();
            }
        }
    }

    private bool Ready(Coroutine co)
    {
        if (co.Owner.destroyed || !co.Owner.gameObject.activeInHierarchy)
        {
            co.IsDone = true;
            return false;
        }
        if (time.time < co.WakeScaled - 1e-6f || time.unscaledTime < co.WakeUnscaled - 1e-6f)
        {
            return false;
        }
        if (co.Until is not null && !co.Until())
        {
            return false;
        }
        if (co.WaitingFor is not null && !co.WaitingFor.isDone)
        {
            return false;
        }
        if (co.WaitingForRoutine is not null && !co.WaitingForRoutine.IsDone)
        {
            return false;
        }
        return true;
    }

    /// <summary>Runs the routine to its next yield; false once it has finished.</summary>
    private bool Advance(Coroutine co)
    {
        co.Until = null;
        co.WaitingFor = null;
        co.WaitingForRoutine = null;
        co.WakeScaled = co.WakeUnscaled = float.NegativeInfinity;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }
            co.ResumeFrame = time.frameCount;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    co.WakeScaled = time.time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    co.WakeUnscaled = time.unscaledTime + w.Seconds;
                    return true;
                case WaitUntil u:
                    co.Until = u.Condition;
                    return true;
                case AsyncOperation op:
                    co.WaitingFor = op;
                    return true;
                case Coroutine other:
                    co.WaitingForRoutine = other;
                    return true;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        co.IsDone = true;
        return false;
    }
}
