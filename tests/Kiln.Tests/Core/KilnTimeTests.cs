/*
 * Checks the time scales, the physics step derived from them and the wait that runs on real time.
 * The tests move the clock through host.Frame and host.RunSeconds instead of sleeping, then read
 * KilnTime or the engine's Time. Scales are process-wide and outlive a test, so each one begins
 * with KilnStatics.Reset.
 */
using System.Collections;
using Engine;

namespace Kiln.Tests.Core;

[Collection(KilnStatics.Name)]
public class KilnTimeTests
{
    /// <summary>
    /// The scale is held within 0 to 100 and the step is 0.02 times the result: 150 becomes 100,
    /// giving 2. NaN passes through ordinary comparisons, so it needs its own path to 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(150f, 100f, 2f)]
    [InlineData(0.5f, 0.5f, 0.01f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void GlobalScaleClampsAndSetsTheFixedStep(float set, float scale, float step)
    {
        using var host = KilnStatics.Reset();
        KilnTime.GlobalScale = set;
        Assert.Equal(scale, KilnTime.GlobalScale);
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(step, Time.fixedDeltaTime, 6);
    }

    /// <summary>
    /// Step and game time shrink together: at scale 0.5, one real second is 0.5 game seconds in
    /// steps of 0.01, which is 50 again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 50)]
    [InlineData(2f, 50)]
    [InlineData(0f, 0)]
    public void PhysicsRunsFiftyStepsPerRealSecondAtAnyScale(float scale, int expected)
    {
        using var host = KilnStatics.Reset();
        KilnTime.GlobalScale = scale;
        int steps = 0;
        EngineLoop.FixedStep += _ => steps++;
        host.RunSeconds(1f);
        // One step fewer is accepted, since summed float times can fall just short of the last
        // step.
        Assert.InRange(steps, expected - 1, expected);
    }

    [Fact]
    public void FrameTimesFollowTheScale()
    {
        using var host = KilnStatics.Reset();
        KilnTime.GlobalScale = 0.5f;
        host.Frame(0.02f);
        Assert.Equal(0.01f, KilnTime.dt, 6);
        Assert.Equal(0.02f, KilnTime.dtUnscaled, 6);
        Assert.Equal(0.02f, KilnTime.GetDt(IgnoreTimescale: true), 6);
        Assert.Equal(0.01f, KilnTime.GetDt(IgnoreTimescale: false), 6);
        Assert.Equal(0.01f, KilnTime.FrameTime, 6);

        host.Frame(5f);   // a stall counts as at most 0.1 s
        Assert.Equal(0.1f, KilnTime.dtUnscaled, 6);
        Assert.Equal(1f, KilnTime.GameScale);
    }

    [Fact]
    public void AnEngineResetRestoresTheGameScale()
    {
        // The second host is made without KilnTime.ResetForTests, so the 1 must come from the
        // engine's own reset.
        using (KilnStatics.Reset())
            KilnTime.GameScale = 0.25f;
        // A plain engine reset, as other test assemblies and hosts make it, must not leave bullet time behind.
        using var host = new HeadlessHost();
        Assert.Equal(1f, KilnTime.GameScale);
    }

    /// <summary>
    /// Null in doneAt means the routine is still waiting; afterwards it holds the real time at
    /// which it resumed.
    /// </summary>
    sealed class Waiter : KilnScript
    {
        public float? doneAt;
        public void Wait(float seconds) => StartRoutine(WaitCR(seconds));

        IEnumerator WaitCR(float seconds)
        {
            yield return new KilnTime.WaitForRealSeconds(seconds);
            doneAt = Time.realtimeSinceStartup;
        }
    }

    [Fact]
    public void RealSecondsPassWhileTheGameIsFrozen()
    {
        using var host = KilnStatics.Reset();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        // At scale 0 game time stands still, so a wait counted in scaled seconds would never end.
        KilnTime.GlobalScale = 0f;
        waiter.Wait(1f);
        host.RunSeconds(0.9f);
        Assert.Null(waiter.doneAt);
        host.RunSeconds(0.2f);
        Assert.NotNull(waiter.doneAt);
        Assert.InRange(waiter.doneAt!.Value, 1f, 1f + 2 * host.FrameTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ANonPositiveWaitEndsAtItsFirstPoll(float seconds)
    {
        using var host = KilnStatics.Reset();
        Assert.False(new KilnTime.WaitForRealSeconds(seconds).keepWaiting);
    }
}
