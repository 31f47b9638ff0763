/*
 * Steps particle systems and trails through frames of a chosen length and checks particle counts,
 * trail points, bounds and drawn vertices. Emitter builds a system that emits nothing by itself,
 * and a test then turns on the bursts, rates or Emit calls it needs. Because particles live 100
 * seconds unless a test shortens that, particleCount usually equals the total emitted so far.
 * Expected counts follow from rate, time and frame length, so changing the host's step can change
 * them. The last tests read the camera's draw list and check that steady frames allocate no
 * managed memory.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class ParticleAndTrailTests
{
    static ParticleSystem Emitter(Action<ParticleSystem> setup, string name = "fx")
    {
        // Created inactive so that all settings are in place before activation, which is when a
        // system with playOnAwake starts.
        var go = new GameObject(name, active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        ps.loop = false;
        ps.duration = 1f;
        // Runs after the defaults above, so a test can override any of them.
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstsFireOncePerCycleWithTheirRepeats()
    {
        using var host = new HeadlessHost(0.02f);
        // Expected total: 30 at time 0, then 10 at 0.5 s and 10 more at 0.6 s. The checks at 0.3 s
        // and 0.65 s fall either side of the second burst.
        var ps = Emitter(p => p.bursts = [new ParticleBurst(0, 30), new ParticleBurst(0.5f, 10, cycles: 2, interval: 0.1f)]);
        host.RunSeconds(0.3f);
        Assert.Equal(30, ps.particleCount);
        host.RunSeconds(0.35f);
        Assert.Equal(50, ps.particleCount);
        host.RunSeconds(2f);
        Assert.Equal(50, ps.particleCount);
        Assert.False(ps.isEmitting);

        // A looping system fires its bursts again each cycle.
        var looping = Emitter(p => { p.loop = true; p.bursts = [new ParticleBurst(0, 5)]; });
        // Cycles of one second start at 0, 1 and 2 s within 2.5 s, so 3 × 5 particles.
        host.RunSeconds(2.5f);
        Assert.Equal(15, looping.particleCount);
    }

    [Fact]
    public void PlayRestartsASystemThatStoppedEmittingWhileItsParticlesLive()
    {
        using var host = new HeadlessHost(0.02f);
        var ps = Emitter(p => p.bursts = [new ParticleBurst(0, 5)]);
        // Past the one second duration emission has ended, but the five particles are still alive.
        // Play must rewind the system so its burst at time 0 fires again and adds five.
        host.RunSeconds(1.5f);
        Assert.False(ps.isEmitting);
        ps.Play();
        host.Frame();
        Assert.Equal(10, ps.particleCount);

        var looping = Emitter(p => { p.loop = true; p.bursts = [new ParticleBurst(0, 5)]; });
        host.RunSeconds(0.5f);
        // Stopped halfway through a cycle. If Play resumed at 0.5 s the burst would not be due
        // until the next cycle, so reaching 10 after one frame proves a restart.
        looping.Stop();
        looping.Play();
        host.Frame();
        Assert.Equal(10, looping.particleCount);
    }

    [Theory]
    [InlineData(0.03f, 0.05f)]  // a cycle ends inside most frames
    [InlineData(0.05f, 0.02f)]  // frames longer than a cycle
    public void ShortLoopsKeepTheirRateAcrossCycleEnds(float frame, float duration)
    {
        using var host = new HeadlessHost(frame);
        var ps = Emitter(p => { p.loop = true; p.duration = duration; p.rateOverTime = 100; });
        host.RunFrames(40);
        // Expected totals are 40 × 0.03 × 100 = 120 and 40 × 0.05 × 100 = 200. The narrow range
        // catches a loss of part of a frame or a fractional particle at a cycle end, since that
        // would add up over many cycles.
        Assert.InRange(ps.particleCount, 40 * frame * 100 - 2, 40 * frame * 100 + 1);
    }

    [Fact]
    public void RateOverDistanceCountsHowFarTheEmitterMoved()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.loop = true; p.rateOverDistance = 0.5f; p.simulationSpace = ParticleSimulationSpace.World; });
        // One frame at the origin first, so that the distance is counted from a known place. Then
        // 100 steps of 1 unit at 0.5 per unit give 50.
        host.Frame();
        for (int i = 1; i <= 100; i++)
        {
            ps.transform.position = new Vector3(0, i, 0);
            host.Frame();
        }
        Assert.Equal(50, ps.particleCount);

        // Switching the rate off stops it, however far the emitter goes.
        ps.rateOverDistance = 0;
        // This move covers 400 units, which would have made 200 particles at the old rate.
        ps.transform.position = new Vector3(0, 500, 0);
        host.Frame();
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void WorldShiftMovesTrailsAndEmittersWithoutAStreakOrABurst()
    {
        using var host = new HeadlessHost(0.02f);
        var mover = new GameObject("Ball");
        var trail = mover.AddComponent<TrailRenderer>();
        // Longer than the whole run, so no point expires and the trails before and after can be
        // compared one to one.
        trail.time = 10f;
        trail.minVertexDistance = 1f;
        var ps = Emitter(p => { p.rateOverDistance = 0.05f; p.simulationSpace = ParticleSimulationSpace.World; p.loop = true; });
        // The emitter keeps its local pose and rides along with the mover, so it too sees the
        // 50,000 unit jump.
        ps.transform.SetParent(mover.transform, false);
        // A control on layer 5, not parented to the mover, whose particle must stay where it is.
        var ui = Emitter(p => p.simulationSpace = ParticleSimulationSpace.World, "uiFx");
        ui.gameObject.layer = 5;
        ui.Emit(1);
        for (int i = 0; i < 30; i++)
        {
            mover.transform.position += new Vector3(0, 10, 0);
            host.Frame();
        }
        int particles = ps.particleCount;
        var before = new Vector3[64];
        int points = trail.GetPositions(before);
        var uiBounds = ui.bounds.center;
        var psBounds = ps.bounds.center;

        var offset = new Vector2(0, -50_000);
        mover.transform.position += new Vector3(offset, 0);
        // The mask covers every layer except 5. The call comes after the transform moved and
        // before the next frame; without it, that frame would read the jump as travel, emitting
        // about 50,000 × 0.05 = 2,500 particles and stretching the trail across the gap.
        Renderer.ShiftEffects(offset, ~(1 << 5));
        host.Frame();

        Assert.Equal(particles, ps.particleCount);
        var after = new Vector3[64];
        Assert.Equal(points, trail.GetPositions(after));
        for (int i = 0; i < points; i++) Assert.Equal(before[i].Y - 50_000, after[i].Y, 0.01f);
        Assert.Equal(psBounds.Y - 50_000, ps.bounds.center.Y, 0.5f);
        Assert.Equal(uiBounds, ui.bounds.center);   // masked out: not part of the world
        // The mover climbed 300 units, so one point left at the old height would push the span far
        // past 400.
        Assert.True(trail.bounds.size.Y < 400f, $"trail spans {trail.bounds.size.Y}");
    }

    [Fact]
    public void RateOverTimeStopsAtTheDurationAndParticlesDieAtTheirLifetime()
    {
        using var host = new HeadlessHost(0.05f);
        var ps = Emitter(p => { p.rateOverTime = 20; p.startLifetime = 0.5f; });
        host.RunSeconds(0.5f);
        // 20 per second for 0.5 s is 10, with one either way for frame rounding; the first
        // particles are only now reaching the end of their lifetime.
        Assert.InRange(ps.particleCount, 9, 11);
        // Now at 2 s: emission ended at 1 s and the last particles died by about 1.5 s.
        host.RunSeconds(1.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopClearAndPlayOnAwake()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.loop = true; p.rateOverTime = 60; });
        host.RunFrames(30);
        int before = ps.particleCount;
        Assert.True(before > 20);
        // A plain Stop only ends emission. The live particles stay, and none are added in the next
        // 30 frames.
        ps.Stop();
        host.RunFrames(30);
        Assert.Equal(before, ps.particleCount);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);

        var idle = Emitter(p => { p.playOnAwake = false; p.rateOverTime = 60; });
        host.RunFrames(10);
        Assert.Equal(0, idle.particleCount);
        // Emit works on a system that is not playing and counts at once, without a frame.
        idle.Emit(3);
        Assert.Equal(3, idle.particleCount);

        // A pooled effect switched off and on starts over.
        ps.Play();
        host.RunFrames(10);
        // Read straight after reactivation, with no frame in between: the old particles must be
        // gone while the system is already playing again.
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 100f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStayBehind(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var cam = SceneDrawingTests.MakeCamera();
        // One particle with no speed, born at the emitter's own position, so any movement seen
        // later comes from the simulation space alone.
        var ps = Emitter(p => { p.simulationSpace = space; p.shape = ParticleShape.Point; p.bursts = [new ParticleBurst(0, 1)]; p.startSize = 2f; });
        host.Frame();
        ps.transform.position = new Vector3(100, 0, 0);
        host.Frame();
        var quad = cam.CollectDrawList().Vertices;
        Assert.Equal(4, quad.Length);
        // Vertices 0 and 2 are taken as opposite corners, so their mean is the quad's centre
        // whatever the particle size.
        Assert.Equal(expectedX, (quad[0].position.X + quad[2].position.X) / 2, 3);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => { p.maxParticles = 25; p.bursts = [new ParticleBurst(0, 100)]; });
        host.RunFrames(3);
        // The burst of 100 is cut to the cap of 25, and the later frames must not make up the
        // rest.
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void TrailPointsExpireAfterTheTrailTimeAndClear()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // Each step below is 10 units, well over this spacing, so every frame of movement lays a
        // point.
        trail.minVertexDistance = 1;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 10, 0, 0);
            host.Frame();
        }
        // Five points live for half a second at ten frames a second (the oldest has just gone).
        Assert.InRange(trail.positionCount, 5, 6);
        for (int i = 0; i < 10; i++) host.Frame();
        // Standing still, only the object's own point is left.
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        // Clear removes even the object's own point, and the count is read before another frame
        // can add it back.
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void TrailAlphaKeysRewrittenInPlaceReachTheDrawnColours()
    {
        using var host = new HeadlessHost(0.1f);
        var cam = SceneDrawingTests.MakeCamera(halfHeight: 100);
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 5; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            host.Frame();
        }
        // The elements are changed without assigning the array back, so alphaKeys must hand out
        // the gradient's live keys and drawing must not use colours cached from earlier.
        var keys = trail.colorGradient.alphaKeys;
        keys[0].alpha = 0.25f;
        keys[1].alpha = 0.25f;
        var v = cam.CollectDrawList().Vertices;
        Assert.True(v.Length >= 4);
        Assert.Equal(0.25f, v[0].color.a, 3);
        // Red reads 0.25 as well: vertex colours are expected with alpha already multiplied in.
        Assert.Equal(0.25f, v[0].color.r, 3);
    }

    [Fact]
    public void SteadyFramesWithParticlesTrailsAndCamerasAllocateNothing()
    {
        using var host = new HeadlessHost();
        var cam = SceneDrawingTests.MakeCamera();
        for (int i = 0; i < 5; i++)
            Emitter(p =>
            {
                p.loop = true;
                p.rateOverTime = 200;
                p.startLifetime = 1f;
                p.startSpeed = new MinMax(50, 100);
                // 200 per second living one second would sit around this cap, so the live count
                // levels off and the particle storage has no reason to keep growing.
                p.maxParticles = 200;
                p.colorOverLifetimeEnabled = true;
                p.sizeOverLifetimeEnabled = true;
                p.bursts = [new ParticleBurst(0, 20)];
            });
        for (int i = 0; i < 200; i++)
        {
            var r = new GameObject("s" + i).AddComponent<SpriteRenderer>();
            r.sprite = SceneDrawingTests.Square();
            r.sortingOrder = i % 7;
        }
        var mover = new GameObject("mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // Created once and reused, since a new block per frame would itself count as an
        // allocation.
        var block = new MaterialPropertyBlock();

        void Frame(int i)
        {
            // The sine and the sawtooth, which drops from 490 to 0 every 50 frames, keep the trail
            // gaining and losing points throughout the measurement.
            mover.transform.position = new Vector3(MathF.Sin(i * 0.1f) * 300, i % 50 * 10, 0);
            trail.GetPropertyBlock(block);
            block.SetFloat(Shaders.HighlightMultId, i % 3);
            trail.SetPropertyBlock(block);
            host.Frame();
            cam.CollectDrawList();
        }

        // Warm-up: 180 frames let lists, pools and draw buffers reach their working size, so that
        // only repeated per-frame allocations show below.
        for (int i = 0; i < 180; i++) Frame(i);
        // This counter covers the current thread only, so allocations made on other threads would
        // not be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 180; i < 300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
