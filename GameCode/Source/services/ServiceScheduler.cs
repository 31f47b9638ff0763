using System.Collections;
using Engine;

namespace Glimmerun;

/// <summary>Handle of a routine on the <see cref="ServiceScheduler"/>; yielding it waits for the routine to end.</summary>
public sealed class ServiceRoutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal int ResumeAfterFrame = -1;

    internal ServiceRoutine(IEnumerator body) => Stack.Push(body);

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Stepwise routines and real-time delays of the platform services, resumed once per frame after the scene's own
/// routines. They belong to no scene object, so a scene reload does not stop them: an ad guard, the end of a watch or
/// a sign-in answer still arrives after a restart. Only an engine reset clears them.
/// </summary>
public static class ServiceScheduler
{
    static readonly List<ServiceRoutine> running = new(16);
    static bool hooked;

    static ServiceScheduler() => EngineRuntime.Resetting += ResetForTests;

    public static int Count => running.Count;

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public static ServiceRoutine Run(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Hook();
        var r = new ServiceRoutine(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Calls <paramref name="code"/> after <paramref name="realSeconds"/> of real (unscaled) time.</summary>
    public static ServiceRoutine After(float realSeconds, Action code)
    {
        ArgumentNullException.ThrowIfNull(code);
        return Run(DelayCR(realSeconds, code));
    }

    static IEnumerator DelayCR(float realSeconds, Action code)
    {
        yield return new WaitForSecondsRealtime(realSeconds);
        code();
    }

    /// <summary>Stops the routine the reference holds and clears the reference; an empty reference does nothing.</summary>
    public static void Stop(ref ServiceRoutine? routine)
    {
        routine?.Stop();
        routine = null;
    }

    static void Hook()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.LateUpdate += Tick;
    }

    static void Tick()
    {
        int frame = Time.frameCount;
        // Routines started by a step wait for the next pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.ResumeAfterFrame >= frame || IsStillWaiting(r.Waiting)) continue;
            r.Waiting = null;
            Advance(r);
        }
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].IsRunning) continue;
            Unwind(running[i]);
            running.RemoveAt(i);
        }
    }

    // A stopped or failed routine still runs its finally blocks, innermost first.
    static void Unwind(ServiceRoutine r)
    {
        while (r.Stack.Count > 0)
        {
            var e = r.Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Log.Error($"[Services] A service routine failed while stopping: {ex}"); }
        }
    }

    static bool IsStillWaiting(object? waiting) => waiting switch
    {
        null => false,
        YieldInstruction y => y.keepWaiting,
        ServiceRoutine other => other.IsRunning,
        Task t => !t.IsCompleted,
        _ => false,
    };

    static void Advance(ServiceRoutine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"[Services] A service routine failed: {e}");
                r.IsRunning = false;
                return;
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
                r.Stack.Push(nested);
                continue;
            }
            if (y is not null && IsStillWaiting(y)) r.Waiting = y;
            r.ResumeAfterFrame = Time.frameCount;
            return;
        }
        r.IsRunning = false;
    }

    static void ResetForTests()
    {
        foreach (var r in running)
        {
            r.IsRunning = false;
            r.Stack.Clear();
        }
        running.Clear();
        hooked = false;
    }
}
