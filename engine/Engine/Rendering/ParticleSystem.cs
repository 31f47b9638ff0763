using System.Numerics;

namespace Engine.Rendering;

/// <summary>A constant (min == max) or a random value between two constants. JSON: a number or {"min", "max"}.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(MinMaxJson))]
public struct MinMax
{
    public float min, max;

    public MinMax(float constant) { min = max = constant; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly float Evaluate(float random01) => min + (max - min) * random01;
}

/// <summary>A constant colour (min == max) or a random blend between two. JSON: a colour or {"min", "max"}.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(ColorRangeJson))]
public struct ColorRange
{
    public Color min, max;

    public ColorRange(Color constant) { min = max = constant; }
    public ColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ColorRange(Color constant) => new(constant);

    public readonly Color Evaluate(float random01) => Color.LerpUnclamped(min, max, random01);
}

public struct ParticleBurst
{
    /// <summary>Seconds into each cycle of the system.</summary>
    public float time;
    public int minCount, maxCount;
    /// <summary>How often the burst repeats within one cycle (at least once).</summary>
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time; minCount = maxCount = count; this.cycles = cycles; this.interval = interval;
    }
}

public enum ParticleShape { Point, Circle, Cone, Box }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>
/// A pooled particle emitter: particles live in one array sized by maxParticles on first play, so
/// emitting allocates nothing after that. Particles travel along the emitter's up axis (cone, box),
/// outwards (circle) or in any direction (point). Sizes and speeds are world units.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    /// <summary>Degrees.</summary>
    public MinMax startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax rotationSpeed = 0f;
    public ColorRange startColor = Color.white;
    /// <summary>World units per second squared.</summary>
    public Vector2 gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public float rateOverTime = 10f;
    /// <summary>Particles per world unit the emitter moves.</summary>
    public float rateOverDistance;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>Arc of the circle shape, degrees, centred on the up axis.</summary>
    public float shapeArc = 360f;
    public Vector2 shapeBoxSize = Vector2.One;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool colorOverLifetimeEnabled;
    public Gradient colorOverLifetime = new();
    public bool sizeOverLifetimeEnabled;
    public AnimationCurve sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
    public int maxParticles = 1000;
    public Sprite? sprite;
    public BlendMode blendMode;
    public bool useUnscaledTime;
    /// <summary>0 seeds from a process-wide counter.</summary>
    public uint randomSeed;

    struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, angularVelocity;
        public Color color;
    }

    Particle[] particles = Array.Empty<Particle>();
    int count;
    int[] burstDone = Array.Empty<int>();
    float systemTime;
    float emitCarry;
    float distanceCarry;
    Vector2 lastEmitterPos;
    bool hasLastPos;
    bool playing, emitting, paused;
    uint rng;
    static uint seedCounter = 0x9E3779B9u;
    static readonly List<ParticleSystem> familyBuffer = new();

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting;
    public bool isPaused => paused;
    public bool isStopped => !playing;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => systemTime;

    protected override void OnEnable()
    {
        if (playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        // A pooled effect that is switched off comes back empty.
        playing = false;
        count = 0;
    }

    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Play(false)); return; }
        EnsurePool();
        // A system that stopped emitting starts a new cycle, even while its last particles still fly.
        if (!playing || !emitting)
        {
            systemTime = -Math.Max(0, startDelay);
            emitCarry = 0;
            distanceCarry = 0;
            hasLastPos = false;
            Array.Clear(burstDone);
        }
        playing = true;
        emitting = true;
        paused = false;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Pause(false)); return; }
        if (playing) paused = true;
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmitting) ForFamily(static p => p.Stop(false));
            else ForFamily(static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            return;
        }
        emitting = false;
        paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
            playing = false;
        }
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Clear(false)); return; }
        count = 0;
    }

    /// <summary>Emits at once, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var world = transform.localToWorld2D;
        for (int i = 0; i < n; i++) Spawn(world, 0f);
        // Emitted particles age even when the system is not emitting on its own.
        if (count > 0 && !playing)
        {
            playing = true;
            emitting = false;
        }
    }

    /// <summary>
    /// Follows a move of the whole world by <paramref name="offset"/>: world-space particles and the last
    /// emitter position move with it, so the jump neither emits along its length nor leaves particles behind.
    /// Call it in the same frame as the move of the emitter's object.
    /// </summary>
    public void Shift(Vector2 offset)
    {
        if (hasLastPos) lastEmitterPos += offset;
        if (simulationSpace != ParticleSimulationSpace.World) return;
        for (int i = 0; i < count; i++) particles[i].position += offset;
    }

    void ForFamily(Action<ParticleSystem> action)
    {
        // Children's systems follow the parent's play, pause, stop and clear.
        familyBuffer.Clear();
        gameObject.GetComponentsInChildren(true, familyBuffer);
        for (int i = 0; i < familyBuffer.Count; i++) action(familyBuffer[i]);
        familyBuffer.Clear();
    }

    void EnsurePool()
    {
        int cap = Math.Clamp(maxParticles, 0, 100_000);
        if (particles.Length != cap)
        {
            var next = new Particle[cap];
            count = Math.Min(count, cap);
            Array.Copy(particles, next, count);
            particles = next;
        }
        if (burstDone.Length != (bursts?.Length ?? 0)) burstDone = new int[bursts?.Length ?? 0];
        if (rng == 0)
        {
            rng = randomSeed != 0 ? randomSeed : (seedCounter += 0x6D2B79F5u);
            if (rng == 0) rng = 1;
        }
    }

    float Random01()
    {
        // xorshift32: particles draw from their own stream so they never disturb the game's random sequence.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) / 16777215f;
    }

    internal void Simulate()
    {
        if (!playing || paused) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0) return;
        var world = transform.localToWorld2D;
        var emitterPos = new Vector2(world.M31, world.M32);

        // Age and move what lives.
        float damp = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        // Gravity is a world direction; local particles feel it turned into the emitter's frame.
        var g = gravity;
        if (simulationSpace == ParticleSimulationSpace.Local && g != Vector2.Zero && Matrix3x2.Invert(world, out var inv))
            g = Vector2.TransformNormal(g, inv);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }

        if (emitting)
        {
            float before = systemTime;
            systemTime += dt;
            if (systemTime >= 0)
            {
                float from = MathF.Max(before, 0f);
                EmitOverTime(world, from, systemTime);
                if (rateOverDistance > 0 && hasLastPos)
                {
                    distanceCarry += Vector2.Distance(emitterPos, lastEmitterPos) * rateOverDistance;
                    int n = (int)distanceCarry;
                    distanceCarry -= n;
                    for (int i = 0; i < n; i++) Spawn(world, 0f);
                }
            }
            if (systemTime >= duration)
            {
                if (loop && duration > 0)
                {
                    // Bursts and the rate restart with each cycle; one frame may end several short cycles.
                    for (int guard = 0; systemTime >= duration && guard < 64; guard++)
                    {
                        systemTime -= duration;
                        Array.Clear(burstDone);
                        EmitOverTime(world, 0f, systemTime);
                    }
                    if (systemTime >= duration) systemTime %= duration;
                }
                else emitting = false;
            }
        }
        lastEmitterPos = emitterPos;
        hasLastPos = true;
        if (!emitting && count == 0) playing = false;
    }

    void EmitOverTime(in Matrix3x2 world, float from, float to)
    {
        float end = MathF.Min(to, duration);
        if (end > from && rateOverTime > 0)
        {
            emitCarry += (end - from) * rateOverTime;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn(world, (n - 1 - i) / (float)Math.Max(1, n) * (end - from));
        }
        EmitBursts(world, from, to);
    }

    void EmitBursts(in Matrix3x2 world, float from, float to)
    {
        var list = bursts;
        if (list is null) return;
        for (int b = 0; b < list.Length && b < burstDone.Length; b++)
        {
            ref readonly var burst = ref list[b];
            int cycles = Math.Max(1, burst.cycles);
            while (burstDone[b] < cycles)
            {
                float at = burst.time + burstDone[b] * MathF.Max(0, burst.interval);
                if (at > to) break;
                burstDone[b]++;
                int lo = Math.Min(burst.minCount, burst.maxCount), hi = Math.Max(burst.minCount, burst.maxCount);
                int n = lo + (int)MathF.Round(Random01() * (hi - lo));
                for (int i = 0; i < n; i++) Spawn(world, 0f);
            }
        }
    }

    // preAge spreads particles of one frame along the frame so a fast rate does not clump.
    void Spawn(in Matrix3x2 world, float preAge)
    {
        if (count >= particles.Length) return;
        Vector2 pos, dir;
        switch (shape)
        {
            case ParticleShape.Circle:
            {
                float arc = Math.Clamp(shapeArc, 0, 360) * Mathf.Deg2Rad;
                float a = MathF.PI * 0.5f + (Random01() - 0.5f) * arc;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * (shapeRadius * MathF.Sqrt(Random01()));
                break;
            }
            case ParticleShape.Cone:
            {
                float a = MathF.PI * 0.5f + (Random01() * 2 - 1) * Math.Clamp(shapeAngle, 0, 90) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = new Vector2((Random01() * 2 - 1) * shapeRadius, 0);
                break;
            }
            case ParticleShape.Box:
                dir = Vector2.UnitY;
                pos = new Vector2((Random01() - 0.5f) * shapeBoxSize.X, (Random01() - 0.5f) * shapeBoxSize.Y);
                break;
            default:
            {
                float a = Random01() * MathF.PI * 2;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = Vector2.Zero;
                break;
            }
        }
        var velocity = dir * startSpeed.Evaluate(Random01());
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector2.Transform(pos, world);
            var n = Vector2.TransformNormal(velocity, world);
            // Keep the speed: the emitter's scale shapes the cone, not how fast particles fly.
            float len = n.Length();
            velocity = len > 0 ? n / len * velocity.Length() : n;
        }
        ref var p = ref particles[count++];
        p.lifetime = MathF.Max(0.0001f, startLifetime.Evaluate(Random01()));
        p.age = MathF.Min(preAge, p.lifetime * 0.5f);
        p.velocity = velocity;
        p.position = pos + velocity * p.age;
        p.size = startSize.Evaluate(Random01());
        p.rotation = startRotation.Evaluate(Random01()) * Mathf.Deg2Rad;
        p.angularVelocity = rotationSpeed.Evaluate(Random01()) * Mathf.Deg2Rad;
        p.color = startColor.Evaluate(Random01());
    }

    internal override bool HasContent => count > 0;

    public override Bounds bounds
    {
        get
        {
            var world = transform.localToWorld2D;
            if (count == 0) return new Bounds(new Vector3(world.M31, world.M32, 0), Vector3.Zero);
            Vector2 mn = new(float.MaxValue), mx = new(float.MinValue);
            float maxSize = 0;
            bool local = simulationSpace == ParticleSimulationSpace.Local;
            for (int i = 0; i < count; i++)
            {
                var p = local ? Vector2.Transform(particles[i].position, world) : particles[i].position;
                mn = Vector2.Min(mn, p);
                mx = Vector2.Max(mx, p);
                maxSize = MathF.Max(maxSize, particles[i].size);
            }
            if (local) maxSize *= MathF.Max(new Vector2(world.M11, world.M12).Length(), new Vector2(world.M21, world.M22).Length());
            var b = new Bounds();
            b.SetMinMax(new Vector3(mn - new Vector2(maxSize), 0), new Vector3(mx + new Vector2(maxSize), 0));
            return b;
        }
    }

    internal override void Emit(DrawList list)
    {
        if (count == 0) return;
        var mat = EffectiveMaterial;
        var s = sprite is { IsAlive: true } sp ? sp : null;
        var uv = s?.uvRect ?? new Rect(0, 0, 1, 1);
        float aspect = s is not null && s.rect.width > 0 ? s.rect.height / s.rect.width : 1f;
        var quads = list.AddQuads(this, mat, s?.texture ?? mat.mainTexture, DrawBlock, count);
        var world = transform.localToWorld2D;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var blend = blendMode == BlendMode.Additive || mat.blendMode == BlendMode.Additive ? BlendMode.Additive : BlendMode.Premultiplied;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.age / p.lifetime;
            float size = p.size * (sizeOverLifetimeEnabled && sizeOverLifetime is not null ? sizeOverLifetime.Evaluate(t) : 1f);
            var c = p.color * mat.color;
            if (colorOverLifetimeEnabled && colorOverLifetime is not null) c *= colorOverLifetime.Evaluate(t);
            var tint = DrawList.Premultiply(c, blend);
            float hx = size * 0.5f, hy = size * 0.5f * aspect;
            float cos = MathF.Cos(p.rotation), sin = MathF.Sin(p.rotation);
            var ax = new Vector2(cos, sin) * hx;
            var ay = new Vector2(-sin, cos) * hy;
            Vector2 bl = p.position - ax - ay, br = p.position + ax - ay, tr = p.position + ax + ay, tl = p.position - ax + ay;
            if (local)
            {
                bl = Vector2.Transform(bl, world); br = Vector2.Transform(br, world);
                tr = Vector2.Transform(tr, world); tl = Vector2.Transform(tl, world);
            }
            DrawList.WriteQuad(quads.Slice(i * 4, 4), bl, br, tr, tl, uv, tint);
        }
    }
}
