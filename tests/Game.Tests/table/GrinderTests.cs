/*
 * Checks the grinder's rise, speed curve, loop sound, stun, grinding of the ball and template
 * fallback. Each test spawns one grinder in a rig without a table and calls its Tick by hand, so
 * the time that passes is exactly the sum of the steps. A grinder first counts currentWait down,
 * then rises at a speed taken from its absolute height, while stunTime or grindingPlayer holds it
 * in place. Tests that need the rise at once set currentWait to zero.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

[Collection(EngineCollection.Name)]
public class GrinderTests
{
    /// <summary>
    /// Round values that allow the expected speeds to be worked out by hand: 300 + 350 × height /
    /// 800, with 650 as the limit. A height of 400 gives 475.
    /// </summary>
    static readonly GrinderSettings Quick = new() { startMoveDelay = 1f, minMoveSpeed = 300f, maxMoveSpeed = 650f, maxSpeedDist = 800f };

    static Grinder Spawn(TableRig rig, GrinderSettings s, float y = 0f) => Grinder.Spawn(s, new Vector2(0, y))!;

    /// <summary>
    /// The last two rows add up to absolute heights of 400 and 50800, giving the middle speed and
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f)]
    [InlineData(400f, 0f, 475f)]
    [InlineData(800f, 0f, 650f)]
    [InlineData(-49600f, 50000f, 475f)]    // the same absolute height after one snap
    [InlineData(-99200f, 150000f, 650f)]   // and far above endY after three
    public void SpeedFollowsTheAbsoluteHeightAcrossSnaps(float worldY, float snapOffset, float speed)
    {
        using var rig = new TableRig(buildTable: false);
        var g = Spawn(rig, Quick);
        Assert.Equal(speed, g.SpeedAt(worldY + snapOffset), 2);
    }

    [Fact]
    public void ARisingGrinderRampsUpAndStaysAtItsTopSpeedThroughASnap()
    {
        using var rig = new TableRig(buildTable: false);
        var g = Spawn(rig, Quick);
        // Sixty-one ticks are just over the one-second delay, so rounding cannot leave a sliver of
        // the wait.
        for (int i = 0; i < 61; i++) g.Tick(1f / 60f);
        Assert.True(g.currentWait <= 0f);
        Assert.Equal(Grinder.GRINDER_END_Y, g.gradient.localPosition.Y);

        float y0 = g.main.position.Y;
        g.Tick(0.1f);
        // The step uses the speed at the height before the move, and the zero factor leaves just
        // y0 in the lookup.
        Assert.Equal(y0 + 0.1f * g.SpeedAt(y0 + 0.1f * 0), g.main.position.Y, 1);
        while (g.main.position.Y < 900f) g.Tick(0.1f);
        Assert.Equal(650f, g.speed);

        // The offset is raised by hand because no table is there to do it. It makes up for the
        // drop in world height, so the speed stays at 650 and the next step is 650 × 0.1 = 65.
        currentSnapOffset = TABLE_SNAP_Y;
        g.Snap(-1);
        float y1 = g.main.position.Y;
        g.Tick(0.1f);
        Assert.Equal(650f, g.speed);
        Assert.Equal(y1 + 65f, g.main.position.Y, 1);
    }

    [Fact]
    public void TheLoopSoundStartsWithTheRiseAndLoopsItsClip()
    {
        using var rig = new TableRig(buildTable: false);
        var g = Spawn(rig, Quick);
        var loop = g.refs.Grinder_0_AudioSource!;
        Assert.Equal("GrinderLoop", loop.clip?.Name);
        Assert.True(loop.loop);
        // The sound must stay silent through the starting delay.
        Assert.False(loop.isPlaying);
        for (int i = 0; i < 61; i++) g.Tick(1f / 60f);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void TheLoopSoundComesBackWhenMusicIsSwitchedOffAndOnAgain()
    {
        using var rig = new TableRig(buildTable: false);
        rig.Game.SaveData = new SavedData();
        var g = Spawn(rig, Quick);
        var loop = g.refs.Grinder_0_AudioSource!;
        for (int i = 0; i < 61; i++) g.Tick(1f / 60f);
        Assert.True(loop.isPlaying);

        // One tick after each switch is enough, since the grinder looks at the setting while it
        // runs and not only when the rise begins.
        rig.Game.SaveData.musicDisabled = true;
        g.Tick(1f / 60f);
        Assert.False(loop.isPlaying);
        rig.Game.SaveData.musicDisabled = false;
        g.Tick(1f / 60f);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void WithMusicOffWhenTheRiseStartsTheLoopWaitsForMusicToComeOn()
    {
        using var rig = new TableRig(buildTable: false);
        rig.Game.SaveData = new SavedData { musicDisabled = true };
        var g = Spawn(rig, Quick);
        var loop = g.refs.Grinder_0_AudioSource!;
        for (int i = 0; i < 61; i++) g.Tick(1f / 60f);
        // The source itself is switched off here, so the later tick has to enable it as well as
        // play it.
        Assert.False(loop.enabled);
        Assert.False(loop.isPlaying);
        rig.Game.SaveData.musicDisabled = false;
        g.Tick(1f / 60f);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void AStunFreezesTheWaitAndTheRiseButNotTheGears()
    {
        using var rig = new TableRig(buildTable: false);
        var g = Spawn(rig, Quick);
        g.stunTime = 0.5f;
        var gear = g.g0.localEulerAngles.Z;
        // Twenty ticks are a third of a second, inside the stun of 0.5, so the wait must not have
        // moved at all.
        for (int i = 0; i < 20; i++) g.Tick(1f / 60f);
        Assert.Equal(1f, g.currentWait);
        Assert.NotEqual(gear, g.g0.localEulerAngles.Z);

        g.currentWait = 0f;
        g.stunTime = 0.5f;
        float y = g.main.position.Y;
        for (int i = 0; i < 20; i++) g.Tick(1f / 60f);
        Assert.Equal(y, g.main.position.Y);
        // The two batches together last 0.67 seconds, so the stun ends partway through this one
        // and the rise resumes.
        for (int i = 0; i < 20; i++) g.Tick(1f / 60f);
        Assert.True(g.main.position.Y > y);
    }

    [Fact]
    public void GrindingHoldsTheGrinderPullsTheBallOnlyWhileTimeIsLeftThenEndsTheRunWithoutAContinue()
    {
        using var rig = new TableRig(buildTable: false);
        var g = Spawn(rig, Quick);
        g.currentWait = 0f;
        // With no continue left, running out of grinding time has to end the run.
        rig.Game.continueOportunities = 0;
        var face = new GameObject("Face").transform;
        rig.Game.ball = new Ball { faceT = face };
        rig.Game.def.grindingBallSpeed = 100f;
        g.grindingPlayer = true;
        g.grindingTime = 0.25f;
        float y = g.main.position.Y;

        g.Tick(0.1f);
        // One tick of 0.1 pulls the ball down by 20, twice grindingBallSpeed times the step.
        Assert.Equal(-20f, face.position.Y, 3);
        // The time left goes 0.25, 0.15, 0.05 and then below zero, so only the first two ticks
        // pull and the ball stops at -40.
        g.Tick(0.1f);
        g.Tick(0.1f);                                  // the time runs out: no pull on this tick
        Assert.Equal(-40f, face.position.Y, 3);
        Assert.Equal(y, g.main.position.Y);
        Assert.True(g.dead);
        Assert.Equal(1, rig.Game.sessionDeaths);

        g.Tick(0.1f);                                  // dead: nothing more, no second death
        Assert.Equal(1, rig.Game.sessionDeaths);
        rig.Game.ball = null;
    }

    [Fact]
    public void AMissingTemplateNameFallsBackToTheDefaultGrinder()
    {
        using var rig = new TableRig(buildTable: false);
        // Captures the log so that the error naming the missing template can be checked alongside
        // the fallback.
        using var log = Log.Capture();
        var g = Grinder.Spawn(new GrinderSettings { prefabName = "Grinder_9" }, Vector2.Zero);
        Assert.NotNull(g);
        Assert.Equal("Grinder_0", g!.refs.gameObject.Name);
        Assert.Contains(log.Errors, e => e.Contains("Grinder_9"));
    }
}
