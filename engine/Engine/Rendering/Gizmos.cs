using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Developer drawing: lines queued during a frame and drawn over the main camera's view, only while
/// <see cref="enabled"/> (developer builds switch it on). The queue empties at the start of each frame.
/// </summary>
public static class Gizmos
{
    public struct Line
    {
        public Vector2 from, to;
        public Color color;
    }

    const int CircleSegments = 24;
    static Line[] lines = new Line[256];
    static int count;
    // The frame the queued lines belong to. Contact handlers draw during the fixed steps, before any
    // per-frame hook, so the queue empties on the first line of a new frame rather than at a fixed point.
    static int frame = -1;

    public static bool enabled { get; set; }
    public static Color color { get; set; } = Color.white;

    public static ReadOnlySpan<Line> Lines => frame == Time.frameCount ? lines.AsSpan(0, count) : default;

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (!enabled) return;
        if (frame != Time.frameCount)
        {
            frame = Time.frameCount;
            count = 0;
        }
        if (count == lines.Length) Array.Resize(ref lines, count * 2);
        lines[count++] = new Line { from = new Vector2(from.X, from.Y), to = new Vector2(to.X, to.Y), color = color };
    }

    public static void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    public static void DrawWireCircle(Vector3 centre, float radius)
    {
        if (!enabled) return;
        var prev = centre + new Vector3(radius, 0, 0);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.PI * 2 / CircleSegments;
            var next = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            DrawLine(prev, next);
            prev = next;
        }
    }

    public static void DrawWireSphere(Vector3 centre, float radius) => DrawWireCircle(centre, radius);

    public static void DrawWireCube(Vector3 centre, Vector3 size)
    {
        if (!enabled) return;
        var h = size * 0.5f;
        var a = centre + new Vector3(-h.X, -h.Y, 0);
        var b = centre + new Vector3(h.X, -h.Y, 0);
        var c = centre + new Vector3(h.X, h.Y, 0);
        var d = centre + new Vector3(-h.X, h.Y, 0);
        DrawLine(a, b); DrawLine(b, c); DrawLine(c, d); DrawLine(d, a);
    }

    internal static void Reset()
    {
        count = 0;
        frame = -1;
        enabled = false;
        color = Color.white;
    }
}
