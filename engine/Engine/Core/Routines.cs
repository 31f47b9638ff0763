using System.Collections;

namespace Engine.Core;

/// <summary>Something a routine can yield that the scheduler polls once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool keepWaiting { get; }
}

/// <summary>Base for waits written by game code (polled once per frame through keepWaiting).</summary>
public abstract class CustomYieldInstruction : YieldInstruction { }

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float seconds;
    float endTime = float.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            // The clock starts at the first poll, so one instance can be yielded again and again.
            if (float.IsNaN(endTime)) endTime = Time.time + seconds;
            if (Time.time < endTime) return true;
            endTime = float.NaN;
            return false;
        }
    }
}

/// <summary>Waits a number of real seconds; runs at time scale 0.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float seconds;
    double endTime = double.NaN;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (double.IsNaN(endTime)) endTime = Time.realtimeSinceStartup + seconds;
            if (Time.realtimeSinceStartup < endTime) return true;
            endTime = double.NaN;
            return false;
        }
    }
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool keepWaiting => !condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool keepWaiting => condition();
}

/// <summary>Handle of a running routine. Yielding a handle waits for that routine to end.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal IEnumerator Root;
    internal object? Waiting;
    internal int ResumeAfterFrame = -1;

    internal Routine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs stepwise routines once per frame, after the behaviours' Update.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new(32);

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>One pass: resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        int frame = Time.frameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive) { r.IsRunning = false; continue; }
            if (r.ResumeAfterFrame >= frame) continue;
            if (IsStillWaiting(r.Waiting)) continue;
            r.Waiting = null;
            Advance(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    static bool IsStillWaiting(object? waiting) => waiting switch
    {
        null => false,
        YieldInstruction y => y.keepWaiting,
        Routine other => other.IsRunning,
        Task t => !t.IsCompleted,
        _ => false,
    };

    // Steps the routine until it yields something to wait on, or ends.
    void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (GameCodeErrors.Caught(r.Owner, "Routine", e))
            {
                r.IsRunning = false;
                return;
            }
            catch
            {
                r.IsRunning = false;
                throw;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // A nested routine starts at once, in the same frame.
                r.Stack.Push(nested);
                continue;
            }
            if (y is null)
            {
                r.ResumeAfterFrame = Time.frameCount;
                return;
            }
            if (IsStillWaiting(y))
            {
                r.Waiting = y;
                r.ResumeAfterFrame = Time.frameCount;
                return;
            }
            // A wait that is already over (a finished task, a zero wait) still yields the frame.
            r.ResumeAfterFrame = Time.frameCount;
            return;
        }
        r.IsRunning = false;
    }

    internal void StopOwnedBy(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].Owner, owner)) running[i].IsRunning = false;
    }

    internal void StopByEnumerator(Behaviour owner, IEnumerator body)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].Owner, owner) && ReferenceEquals(running[i].Root, body)) running[i].IsRunning = false;
    }

    internal void Clear()
    {
        foreach (var r in running) r.IsRunning = false;
        running.Clear();
    }
}
