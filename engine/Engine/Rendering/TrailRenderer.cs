using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: points are dropped every minVertexDistance and fade out after
/// <see cref="time"/> seconds. Width and colour run from the head (0) to the tail (1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public AnimationCurve widthCurve = AnimationCurve.Constant(0, 1, 1);
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public bool emitting = true;
    public bool useUnscaledTime;

    struct Point
    {
        public Vector2 position;
        public float birth;
    }

    // A ring of points, oldest first.
    Point[] points = new Point[32];
    int head, count;
    Vector2 current;
    bool hasCurrent;
    float clock;

    /// <summary>Points of the drawn line: the dropped ones and the object's own position when it has moved on.</summary>
    public int positionCount => count + (HeadIsExtra ? 1 : 0);

    bool HeadIsExtra => hasCurrent && emitting && (count == 0 || At(count - 1).position != current);

    public void Clear()
    {
        count = 0;
        head = 0;
        hasCurrent = false;
    }

    /// <summary>Follows a move of the whole world: every dropped point moves with it, so the jump draws no streak.</summary>
    public void Shift(Vector2 offset)
    {
        for (int i = 0; i < count; i++) At(i).position += offset;
        if (hasCurrent) current += offset;
    }

    /// <summary>Copies the dropped points, oldest first, into the buffer; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(count, positions.Length);
        for (int i = 0; i < n; i++) positions[i] = new Vector3(At(i).position, 0);
        return n;
    }

    ref Point At(int i) => ref points[(head + i) % points.Length];

    internal void Simulate()
    {
        clock += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var p = transform.position;
        current = new Vector2(p.X, p.Y);
        hasCurrent = true;
        while (count > 0 && clock - At(0).birth >= time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        if (count == 0 || Vector2.Distance(At(count - 1).position, current) >= minVertexDistance)
        {
            if (count == points.Length) Grow();
            ref var slot = ref At(count);
            slot.position = current;
            slot.birth = clock;
            count++;
        }
    }

    void Grow()
    {
        var next = new Point[points.Length * 2];
        for (int i = 0; i < count; i++) next[i] = At(i);
        points = next;
        head = 0;
    }

    internal override bool HasContent => positionCount >= 2;

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector2 mn = current, mx = current;
            for (int i = 0; i < count; i++)
            {
                mn = Vector2.Min(mn, At(i).position);
                mx = Vector2.Max(mx, At(i).position);
            }
            float w = widthMultiplier * 0.5f * MaxWidth();
            var b = new Bounds();
            b.SetMinMax(new Vector3(mn - new Vector2(w), 0), new Vector3(mx + new Vector2(w), 0));
            return b;
        }
    }

    float MaxWidth()
    {
        float m = 0;
        var keys = widthCurve?.keys;
        if (keys is null || keys.Length == 0) return 1;
        foreach (var k in keys) m = MathF.Max(m, MathF.Abs(k.value));
        return m;
    }

    // Point i of the drawn line, head first: the object's current position, then the dropped points newest first.
    Vector2 LinePoint(int i, bool withCurrent, out float age)
    {
        if (withCurrent)
        {
            if (i == 0) { age = 0; return current; }
            i--;
        }
        ref var pt = ref At(count - 1 - i);
        age = clock - pt.birth;
        return pt.position;
    }

    internal override void Emit(DrawList list)
    {
        bool withCurrent = HeadIsExtra;
        int n = count + (withCurrent ? 1 : 0);
        if (n < 2) return;
        var mat = EffectiveMaterial;
        var quads = list.AddQuads(this, mat, mat.mainTexture, DrawBlock, n - 1);
        float life = MathF.Max(time, 0.0001f);
        var prev = LinePoint(0, withCurrent, out float prevAge);
        for (int i = 1; i < n; i++)
        {
            var next = LinePoint(i, withCurrent, out float nextAge);
            float t0 = Mathf.Clamp01(prevAge / life), t1 = Mathf.Clamp01(nextAge / life);
            var dir = next - prev;
            float len = dir.Length();
            var normal = len > 0 ? new Vector2(-dir.Y, dir.X) / len : Vector2.UnitY;
            float w0 = widthCurve.Evaluate(t0) * widthMultiplier * 0.5f, w1 = widthCurve.Evaluate(t1) * widthMultiplier * 0.5f;
            var c0 = DrawList.Premultiply(colorGradient.Evaluate(t0) * mat.color, mat.blendMode);
            var c1 = DrawList.Premultiply(colorGradient.Evaluate(t1) * mat.color, mat.blendMode);
            var q = quads.Slice((i - 1) * 4, 4);
            float u0 = (i - 1) / (float)(n - 1), u1 = i / (float)(n - 1);
            q[0] = new DrawVertex { position = prev - normal * w0, uv = new Vector2(u0, 0), color = c0 };
            q[1] = new DrawVertex { position = next - normal * w1, uv = new Vector2(u1, 0), color = c1 };
            q[2] = new DrawVertex { position = next + normal * w1, uv = new Vector2(u1, 1), color = c1 };
            q[3] = new DrawVertex { position = prev + normal * w0, uv = new Vector2(u0, 1), color = c0 };
            prev = next;
            prevAge = nextAge;
        }
    }
}
