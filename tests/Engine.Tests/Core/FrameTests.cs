/*
 * Pins down the frame loop: the order of its phases, when destruction takes effect, how routines
 * resume, how scaled and real time differ, and when lifecycle hooks fire. The tests drive a
 * HeadlessHost frame by frame, often with a chosen frame length, and check what was recorded on
 * the way. Recorder logs its own hooks and lets a test run code inside Update, while Plain is a
 * bare behaviour to own routines or be destroyed. Time, EngineLoop and Scene.Current are static,
 * so the class joins the engine's xUnit collection and does not run in parallel with others in it.
 */
using System.Collections;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class FrameTests
{
    /// <summary>
    /// Events fills in call order, so a test can check both which hooks ran and their sequence.
    /// OnUpdate runs after the entry is added and may stay null.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public Action? OnUpdate;
        protected override void Awake() => Events.Add("Awake");
        protected override void OnEnable() => Events.Add("OnEnable");
        protected override void OnDisable() => Events.Add("OnDisable");
        protected override void Start() => Events.Add("Start");
        protected override void Update() { Events.Add("Update"); OnUpdate?.Invoke(); }
        protected override void OnDestroy() => Events.Add("OnDestroy");
    }

    sealed class Plain : Behaviour { }

    [Fact]
    public void FrameRunsPhysicsThenUpdateThenRoutinesThenDestruction()
    {
        // A frame as long as one fixed step gives one physics step per frame, so physics appears
        // once in the expected list.
        using var host = new HeadlessHost(Time.DefaultFixedStep);
        var order = new List<string>();
        EngineLoop.FixedStep += _ => order.Add("physics");
        var go = new GameObject("A");
        var rec = go.AddComponent<Recorder>();
        rec.OnUpdate = () => order.Add("update");
        // The first step runs here and stops at the yield before adding anything, so an entry
        // appears only when the frame resumes the routine.
        rec.StartRoutine(Loop());
        var doomed = new GameObject("Doomed");
        var doomedRec = doomed.AddComponent<Recorder>();
        doomedRec.OnUpdate = () =>
        {
            order.Add("doomed-update");
            EngineObject.Destroy(doomed);
            Assert.True(doomed.IsAlive);   // destruction waits for the end of the frame
        };
        order.Clear();

        host.Frame();

        Assert.Equal(new[] { "physics", "update", "doomed-update", "routine" }, order);
        Assert.False(doomed.IsAlive);
        Assert.Equal("OnDestroy", doomedRec.Events[^1]);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                order.Add("routine");
            }
        }
    }

    [Fact]
    public void FrameRunsItsNamedPhasesInTheWrittenOrderWithTheirWorkInside()
    {
        using var host = new HeadlessHost(Time.DefaultFixedStep);
        var order = new List<string>();
        // Phase names go in bare and the work inside a phase goes in parentheses, so one list
        // shows both and the last assertion can filter them apart.
        EngineLoop.PhaseStarting += p => order.Add(p.ToString());
        EngineLoop.FixedStep += _ => order.Add("(physics)");
        EngineLoop.EarlyUpdate += () => order.Add("(early)");
        EngineLoop.LateUpdate += () => order.Add("(late)");
        EngineLoop.Draw = () => order.Add("(draw)");
        var rec = new GameObject("A").AddComponent<Recorder>();
        rec.OnUpdate = () => order.Add("(update)");
        rec.StartRoutine(Loop());
        var doomed = new GameObject("Doomed").AddComponent<Recorder>();
        EngineObject.Destroy(doomed.gameObject);
        var posted = false;
        // The count is 1 only after Input has been recorded and before UIEvents has, which fixes
        // the moment the callback runs.
        MainThread.Post(() => posted = order.Count == 1);
        order.Clear();

        host.Frame();

        Assert.True(posted);   // posted callbacks run inside the input phase
        Assert.Equal(new[]
        {
            "Input", "UIEvents", "FixedSteps", "(physics)", "EarlyUpdate", "(early)", "Update", "(update)", "Routines", "(routine)",
            "Destruction", "LateUpdate", "(late)", "ParticlesAndTrails", "UILayout", "Audio", "Draw", "(draw)",
        }, order);
        Assert.False(doomed.IsAlive);
        // Enum.GetNames sorts by value, so phases must start in that order. A phase added to the
        // enum but not run by the loop, or run twice, fails here.
        Assert.Equal(Enum.GetNames<FramePhase>(), order.Where(e => !e.StartsWith('(')));

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                order.Add("(routine)");
            }
        }
    }

    [Fact]
    public void TimedDestroyCountsScaledSecondsAndReachesInactiveObjects()
    {
        using var host = new HeadlessHost(0.1f);
        var effect = new GameObject("Effect");
        var rec = effect.AddComponent<Recorder>();
        var gone = new GameObject("GoneEarly");
        EngineObject.Destroy(effect, 0.5f);
        EngineObject.Destroy(gone, 0.5f);
        effect.SetActive(false);          // a routine on it would never finish; the scene's queue still does
        // This leaves a timed request whose target is already dead; the queue must still come out
        // empty below.
        EngineObject.DestroyImmediate(gone);
        // Half speed turns each 0.1 s frame into 0.05 scaled seconds, so the 0.5 s delay falls due
        // on the tenth frame.
        Time.timeScale = 0.5f;

        host.RunFrames(9);                // 0.45 scaled seconds
        Assert.True(effect.IsAlive);
        Assert.False(effect.IsMarkedForDestroy);

        host.Frame();
        Assert.False(effect.IsAlive);
        Assert.Equal("OnDestroy", rec.Events[^1]);
        Assert.Equal(0, Scene.Current.TimedDestroyCount);

        // Paused time holds a timed destroy; zero seconds is the plain end-of-frame destroy.
        var held = new GameObject("Held");
        var now = new GameObject("Now");
        Time.timeScale = 0f;
        EngineObject.Destroy(held, 0.05f);
        EngineObject.Destroy(now, 0f);
        host.RunFrames(5);
        Assert.True(held.IsAlive);
        Assert.False(now.IsAlive);
    }

    [Fact]
    public void RoutineFirstStepRunsInsideStartAndYieldNullResumesNextFrame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Plain>();
        var steps = new List<int>();

        owner.StartRoutine(Body());
        Assert.Equal(new[] { 0 }, steps);      // before any frame
        host.Frame();
        Assert.Equal(new[] { 0, 1 }, steps);
        host.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, steps);

        IEnumerator Body()
        {
            steps.Add(0);
            yield return null;
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }
    }

    [Fact]
    public void RoutineStartedDuringUpdateDoesNotResumeInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("A").AddComponent<Recorder>();
        int resumed = 0;
        bool started = false;
        // Update comes before the routine phase, so a routine started here could be resumed in the
        // same frame. The engine must hold it back, or yield return null would not wait a frame.
        // The flag keeps the test to one routine.
        rec.OnUpdate = () =>
        {
            if (started) return;
            started = true;
            rec.StartRoutine(Body());
        };
        host.Frame();
        Assert.Equal(0, resumed);
        host.Frame();
        Assert.Equal(1, resumed);

        IEnumerator Body()
        {
            yield return null;
            resumed++;
        }
    }

    [Fact]
    public void RealTimeWaitsRunAtTimeScaleZeroAndScaledWaitsDoNot()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new GameObject("Owner").AddComponent<Plain>();
        Time.timeScale = 0f;
        bool realDone = false, scaledDone = false;
        owner.StartRoutine(Real());
        owner.StartRoutine(Scaled());

        // Nine frames of 0.1 s leave the one-second wait unfinished; three more bring it to 1.2 s,
        // past the limit with room for rounding.
        host.RunSeconds(0.9f);
        Assert.False(realDone);
        host.RunSeconds(0.3f);
        Assert.True(realDone);
        Assert.False(scaledDone);

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }
    }

    [Fact]
    public void NestedRoutinesTasksAndStopping()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Plain>();
        var log = new List<string>();
        var tcs = new TaskCompletionSource();

        var handle = owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);   // a nested routine starts at once
        host.RunFrames(3);
        Assert.Equal(new[] { "outer", "inner", "inner-done" }, log);
        tcs.SetResult();
        host.RunFrames(2);
        Assert.Equal("after-task", log[^1]);
        Assert.NotNull(handle);
        Assert.True(handle!.IsRunning);

        owner.StopRoutine(handle);
        host.RunFrames(2);
        Assert.DoesNotContain("never", log);

        var second = owner.StartRoutine(Forever());
        EngineObject.Destroy(owner.gameObject);
        host.RunFrames(2);
        Assert.False(second!.IsRunning);   // stopped with its owner

        IEnumerator Outer()
        {
            log.Add("outer");
            // A yielded IEnumerator runs as a nested routine, and Outer goes on only after Inner
            // has finished.
            yield return Inner();
            yield return tcs.Task;
            log.Add("after-task");
            // A condition that is never true keeps the routine running, so the test has something
            // to stop.
            yield return new WaitUntil(() => false);
            log.Add("never");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }

        IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void FixedStepsRunFiftyTimesPerRealSecondAtAnyScale(float scale)
    {
        // The step length follows the time scale and the step rate does not. At scale 0.5, ten
        // real seconds are 5 scaled seconds in steps of 0.01; at scale 2 they are 20 in steps of
        // 0.04. Both give 500, and the range allows one step of rounding.
        using var host = new HeadlessHost();
        int steps = 0;
        float stepLength = 0;
        EngineLoop.FixedStep += dt => { steps++; stepLength = dt; };
        Time.timeScale = scale;
        host.RunFrames(600);   // ten real seconds
        Assert.InRange(steps, 499, 501);
        Assert.Equal(0.02f * scale, stepLength, 5);
    }

    [Fact]
    public void NoFixedStepsAtScaleZeroAndACapAfterAHitch()
    {
        using var host = new HeadlessHost();
        int steps = 0;
        EngineLoop.FixedStep += _ => steps++;
        Time.timeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(0, steps);

        Time.timeScale = 1f;
        host.Frame(2f);   // a two-second stall counts as 0.1 s
        // The capped 0.1 s holds 0.1 / 0.02 = 5 steps; uncapped, the stall would ask for 100.
        Assert.Equal(5, steps);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void ActivationNoticesOnlyOnRealChanges()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.transform, active: false);
        var rec = child.AddComponent<Recorder>();
        Assert.Empty(rec.Events);                  // inactive: no Awake yet

        child.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Events);
        parent.SetActive(true);                    // no change
        rec.enabled = true;                        // no change
        Assert.Equal(2, rec.Events.Count);

        // Switching the parent off raises OnDisable on the child's behaviour; the next two calls
        // add nothing, because it is already inactive.
        parent.SetActive(false);
        child.SetActive(false);                    // already inactive in hierarchy
        rec.enabled = false;
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, rec.Events);
        child.SetActive(true);
        parent.SetActive(true);                    // behaviour disabled: still no OnEnable
        Assert.Equal(3, rec.Events.Count);
        rec.enabled = true;
        Assert.Equal("OnEnable", rec.Events[^1]);

        host.Frame();
        // The first four entries came from activation changes, which raise their hooks at once.
        // Start waits for a frame in which the behaviour is active and enabled.
        Assert.Equal(new[] { "Start", "Update" }, rec.Events.Skip(4));
    }

    [Fact]
    public void DestroyedObjectsEqualNull()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("A");
        var c = go.AddComponent<Plain>();
        var t = go.transform;
        int id = c.InstanceId;
        Assert.False(go.Equals(null));

        EngineObject.DestroyImmediate(go);

        Assert.False(go.IsAlive);
        Assert.True(go.Equals(null));
        Assert.True(c.Equals(null));
        Assert.True(t.Equals(null));
        Assert.Equal(id, c!.GetInstanceID());      // the reference stays and ids are stable
        Assert.Null(GameObject.Find("A"));
    }

    /// <summary>
    /// Spawns an object from its own OnDestroy, the awkward case for a reload: the debris appears
    /// while the old scene is being torn down and must not slip into the new one.
    /// </summary>
    sealed class LeavesDebris : Behaviour
    {
        public static int Built;
        protected override void OnDestroy() => new GameObject("Debris").AddComponent<Recorder>();
    }

    [Fact]
    public void ReloadLeavesOnlyTheNewSceneAlive()
    {
        using var host = new HeadlessHost();
        LeavesDebris.Built = 0;
        GameObject? hostObject = null;
        // The callback has run by the time SetStart returns, as the use of hostObject below relies
        // on, and it runs again on reload, which brings Built to 2.
        Scene.Current.SetStart(() =>
        {
            LeavesDebris.Built++;
            hostObject = new GameObject("Host");
            hostObject.AddComponent<LeavesDebris>();
            new GameObject("Child", hostObject.transform).AddComponent<Recorder>();
        });
        // Kept apart because the callback overwrites hostObject when the reload runs it again.
        var first = hostObject!;
        host.Frame();

        Scene.Current.Reload();
        Assert.True(first.IsAlive);                // the reload waits for the end of the frame
        host.Frame();

        Assert.False(first.IsAlive);
        Assert.Equal(2, LeavesDebris.Built);       // statics survive the reload
        // What the old scene's teardown spawned goes with it: only the new host and its child remain.
        Assert.Equal(new[] { "Host" }, Scene.Current.RootObjects.Select(r => r.Name));
        // LeavesDebris on the host and Recorder on its child; surviving debris would make it
        // three.
        Assert.Equal(2, Scene.Current.BehaviourCount);
    }
}
