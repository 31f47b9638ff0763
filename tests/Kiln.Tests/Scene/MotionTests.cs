/*
 * Covers the coroutine helpers that move, scale and count over time. A routine is started on an
 * Owner behaviour and runs to its first yield inside StartRoutine; host.Frame() then advances it
 * by a fixed frame time. Several tests run one frame before starting, so that the first step
 * already has a frame's delta to work with. Frame times such as 0.0625 are exact in binary, which
 * keeps the expected steps exact.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class MotionTests
{
    sealed class Owner : Behaviour { }

    static Owner MakeOwner() => new GameObject("Owner").AddComponent<Owner>();

    [Fact]
    public void MoveOfZeroTimeLandsAtOnceAndEndsAFrameLater()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        var t = new GameObject("T").transform;
        int finished = 0;
        // With zero time the end position, the hiding and the callback are all done before
        // StartRoutine returns; the routine then still waits one frame before it finishes.
        var routine = owner.StartRoutine(t.Move(Vector3.One, new Vector3(5, 5, 5), 0f, hideWhenFinished: true, finishAction: () => finished++))!;
        Assert.Equal(new Vector3(5, 5, 5), t.localPosition);
        Assert.False(t.gameObject.activeSelf);
        Assert.Equal(1, finished);
        Assert.True(routine.IsRunning);
        host.Frame();
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void MoveFollowsTheCurveButEndsExactlyOnTheEnd()
    {
        using var host = new HeadlessHost(frameTime: 0.0625f);
        var owner = MakeOwner();
        var t = new GameObject("T").transform;
        // The curve stops at 0.5, so following it alone would leave x at 4. Reaching 8 shows that
        // the end is written separately.
        var halfway = AnimationCurve.Linear(0, 0, 1, 0.5f);
        host.Frame();
        owner.StartRoutine(t.Move(Vector3.Zero, new Vector3(8, 0, 0), 0.25f, halfway));
        Assert.Equal(1f, t.localPosition.X, 4);   // the first step is a frame in: a quarter of the way, 0.125 on the curve
        host.RunFrames(4);
        Assert.Equal(new Vector3(8, 0, 0), t.localPosition);
    }

    [Fact]
    public void MoveStillCallsFinishWhenTheTransformIsGone()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = MakeOwner();
        var t = new GameObject("T").transform;
        bool finished = false;
        owner.StartRoutine(t.Move(Vector3.Zero, Vector3.One, 0.3f, finishAction: () => finished = true));
        EngineObject.DestroyImmediate(t.gameObject);
        // Four frames of 0.1 seconds outlast the 0.3 second move, so the callback is due by then.
        host.RunFrames(4);
        Assert.True(finished);
    }

    [Fact]
    public void ScaleOvershootsOnceThenLandsOnTheEnd()
    {
        using var host = new HeadlessHost(frameTime: 0.0625f);
        var owner = MakeOwner();
        var t = new GameObject("T").transform;
        host.Frame();
        var routine = owner.StartRoutine(t.Scale(Vector3.Zero, Vector3.One, 0.05f))!;
        // Progress is not clamped, so a frame longer than the whole duration overshoots to 1.25
        // before the next one writes the end.
        Assert.Equal(1.25f, t.localScale.X, 4);   // progress 0.0625 / 0.05
        host.Frame();
        Assert.Equal(Vector3.One, t.localScale);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ScaleStopsWithoutAFinalWriteWhenDestroyed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = MakeOwner();
        var t = new GameObject("T").transform;
        // No frame has run yet, so the first step leaves the scale at zero; a final write after
        // the destruction would show as 10.
        owner.StartRoutine(t.Scale(Vector3.Zero, new Vector3(10), 1f));
        EngineObject.DestroyImmediate(t.gameObject);
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, t.localScale);
    }

    [Fact]
    public void IncrementNumberStepsByUnscaledTimeAndRepeatsTheEnd()
    {
        using var host = new HeadlessHost(frameTime: 0.0625f);
        var owner = MakeOwner();
        var values = new List<float>();
        host.Frame();
        Time.timeScale = 0f;   // paused game time does not stop it
        var routine = owner.StartRoutine(KilnUtils.IncrementNumber(0, 10, values.Add, 0.25f, null))!;
        // Each step adds 10 * 0.0625 / 0.25 = 2.5. The first value comes at the start, the next
        // three reach 10, and a closing call reports the end again.
        host.RunFrames(5);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 10f }, values);
        Assert.False(routine.IsRunning);

        values.Clear();
        // Zero duration skips the steps and reports the end once.
        owner.StartRoutine(KilnUtils.IncrementNumber(0, 10, values.Add, 0f, null));
        Assert.Equal(new[] { 10f }, values);
    }
}
