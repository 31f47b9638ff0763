using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Meshes and developer-overlay text styles.</summary>
public static partial class KilnUtils
{
    /// <summary>A 2·width × 2·height quad centred on the origin, facing −z.</summary>
    public static Mesh CreateQuad(float width, float height)
    {
        var mesh = new Mesh
        {
            name = "Quad",
            vertices = new[]
            {
                new Vector3(-width, -height, 0),
                new Vector3(width, height, 0),
                new Vector3(width, -height, 0),
                new Vector3(-width, height, 0),
            },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1) },
            triangles = new[] { 0, 1, 2, 1, 0, 3 },
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    public static GUIStyle GetTextStyle(int Size, Color C, bool Bold) => new(GUI.skin.label)
    {
        fontSize = Size,
        normal = new GUIStyleState { textColor = C },
        fontStyle = Bold ? FontStyle.Bold : FontStyle.Normal,
    };

    /// <summary>Point filtering for the font's atlas; our textures have no anisotropic filtering to switch off.</summary>
    public static void MakeFontCrispy(FontAsset? It)
    {
        if (It?.atlas is { } atlas) atlas.filterMode = FilterMode.Point;
    }
}
