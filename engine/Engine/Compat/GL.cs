/*
 * Records vertices into batches through a static state machine: Begin opens a batch, Vertex
 * appends to it with the colour and texture coordinate set at that moment, and End files it in the
 * list that Batches exposes. Material, colour and coordinate are shared static state that carries
 * over from batch to batch until changed or reset.
 */
using System.Numerics;

namespace Engine.Compat;

/// <summary>
/// Immediate-mode lines and quads for developer views. Batches are recorded for the frame they are drawn in
/// (a new frame's first batch drops the last frame's), and line batches are also handed to <see cref="Gizmos"/>.
/// </summary>
public static class GL
{
    public const int LINES = 1;
    public const int QUADS = 7;

    public struct Point
    {
        public Vector3 position;
        public Vector3 uv;
        public Color color;
    }

    public sealed class Batch
    {
        public int mode;
        public Material? material;
        public readonly List<Point> vertices = new(4);
    }

    static readonly List<Batch> batches = new();
    static Batch? open;
    static int frame = -1;
    static Vector3 uv;
    static Color color = Engine.Core.Color.white;

    static GL() => EngineRuntime.Resetting += Reset;

    public static IReadOnlyList<Batch> Batches => batches;

    /// <summary>The material later batches are drawn with.</summary>
    public static Material? currentMaterial { get; private set; }

    public static void SetPass(Material material) => currentMaterial = material;

    public static void Begin(int mode)
    {
        // The list is cleared only here, so in a frame without a Begin, Batches still returns the
        // batches of the last frame that had one.
        if (frame != Time.frameCount)
        {
            frame = Time.frameCount;
            batches.Clear();
        }
        // The material is captured now; a SetPass before End affects only later batches. A batch
        // still open from an earlier Begin is dropped unlisted.
        open = new Batch { mode = mode, material = currentMaterial };
    }

    public static void Color(Color c) => color = c;

    public static void TexCoord(Vector3 coord) => uv = coord;

    public static void TexCoord2(float u, float v) => uv = new Vector3(u, v, 0f);

    public static void Vertex(Vector3 position)
    {
        if (open is null)
        {
            Log.Error("GL.Vertex outside Begin/End.");
            return;
        }
        open.vertices.Add(new Point { position = position, uv = uv, color = color });
    }

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public static void End()
    {
        if (open is null) return;
        batches.Add(open);
        if (open.mode == LINES)
        {
            var previous = Gizmos.color;
            // Vertices pair up as separate segments, not a strip: five give 0-1 and 2-3, and the
            // fifth draws nothing. Each line takes its first vertex's colour.
            for (int i = 0; i + 1 < open.vertices.Count; i += 2)
            {
                Gizmos.color = open.vertices[i].color;
                Gizmos.DrawLine(open.vertices[i].position, open.vertices[i + 1].position);
            }
            Gizmos.color = previous;
        }
        open = null;
    }

    static void Reset()
    {
        batches.Clear();
        open = null;
        frame = -1;
        uv = default;
        color = Engine.Core.Color.white;
        currentMaterial = null;
    }
}
