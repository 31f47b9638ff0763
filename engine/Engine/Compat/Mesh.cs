using System.Numerics;

namespace Engine.Compat;

/// <summary>Vertices, texture coordinates and triangles of a small mesh; the sprite renderer draws quads of its own, so meshes are data here.</summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Vector3[] normals = Array.Empty<Vector3>();

    /// <summary>Each vertex's normal is the normalised sum of the faces it belongs to.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (int i = 0; i < sums.Length; i++)
            sums[i] = sums[i] == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(sums[i]);
        normals = sums;
    }
}
