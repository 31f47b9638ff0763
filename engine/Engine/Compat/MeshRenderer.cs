/*
 * Gives mesh data a place on game objects: MeshFilter holds the mesh, MeshRenderer derives world
 * bounds from it, and Primitives builds ready-made objects from both. The renderer reports no
 * content and emits nothing, so a mesh matters here through its bounds and data.
 */
using System.Numerics;

namespace Engine.Compat;

public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>
/// A renderer over a <see cref="MeshFilter"/>'s mesh. The game draws sprites only, so meshes report their
/// world bounds but are not drawn.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GameObjectOrNull?.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            // The reversed extremes make the first vertex set both corners; the early return above
            // keeps an empty mesh from leaving them reversed.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.vertices)
            {
                // Each vertex is transformed before the comparison, so the box stays aligned to
                // the world axes and fits a rotated mesh. The whole mesh is walked on every read.
                var w = transform.TransformPoint(v);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    internal override bool HasContent => false;

    internal override void Emit(DrawList list) { }
}

public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

/// <summary>Objects of a basic shape: a mesh filter, a mesh renderer and, but for the quad, a 3D box collider.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var mesh = type == PrimitiveType.Quad ? QuadMesh(0.5f) : BoxMesh(Extent(type));
        mesh.name = type.ToString();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        // Extent gives half sizes, hence the doubling: a capsule gets a 1 by 2 by 1 box.
        if (type != PrimitiveType.Quad)
            go.AddComponent<BoxCollider>().size = Extent(type) * 2f;
        return go;
    }

    /// <summary>
    /// Half size per axis; sphere and cube share the default, and round shapes are approximated by
    /// boxes.
    /// </summary>
    static Vector3 Extent(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };

    static Mesh QuadMesh(float h) => new()
    {
        vertices = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0) },
        uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        triangles = new[] { 0, 3, 1, 3, 0, 2 },
    };

    static Mesh BoxMesh(Vector3 e)
    {
        var v = new Vector3[8];
        // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z: corner 5 (binary 101) is
        // (+X, -Y, +Z). The triangle indices below depend on this numbering.
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
        return new Mesh
        {
            vertices = v,
            uv = new Vector2[8],
            triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 },
        };
    }
}
