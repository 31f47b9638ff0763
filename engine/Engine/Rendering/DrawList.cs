using System.Numerics;

namespace Engine.Rendering;

/// <summary>One corner of a quad: world position, texture coordinate (v up) and premultiplied colour.</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;
}

/// <summary>A run of quads sharing a renderer, material, texture and property block.</summary>
public struct DrawItem
{
    public Renderer renderer;
    public Material material;
    /// <summary>Null draws the backend's white texture.</summary>
    public Texture? texture;
    /// <summary>The renderer's values over the material; null when it has none.</summary>
    public MaterialPropertyBlock? block;
    public BlendMode blend;
    public int firstVertex;
    public int quadCount;
}

/// <summary>What one camera draws this frame, in draw order. Buffers are reused from frame to frame.</summary>
public sealed class DrawList
{
    DrawVertex[] vertices = new DrawVertex[1024];
    DrawItem[] items = new DrawItem[128];

    public int VertexCount { get; private set; }
    public int ItemCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, ItemCount);

    public void Clear()
    {
        // Drop references so destroyed renderers can be collected.
        Array.Clear(items, 0, ItemCount);
        VertexCount = 0;
        ItemCount = 0;
    }

    /// <summary>Reserves quads for a renderer and answers their vertices (four per quad) to fill.</summary>
    public Span<DrawVertex> AddQuads(Renderer renderer, Material material, Texture? texture, MaterialPropertyBlock? block, int quads)
    {
        if (quads <= 0) return Span<DrawVertex>.Empty;
        int need = VertexCount + quads * 4;
        if (need > vertices.Length) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        var blend = material.blendMode;
        ref var last = ref ItemCount > 0 ? ref items[ItemCount - 1] : ref dummy;
        if (ItemCount > 0 && ReferenceEquals(last.renderer, renderer) && ReferenceEquals(last.material, material)
            && ReferenceEquals(last.texture, texture) && ReferenceEquals(last.block, block) && last.firstVertex + last.quadCount * 4 == VertexCount)
        {
            last.quadCount += quads;
        }
        else
        {
            if (ItemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[ItemCount++] = new DrawItem
            {
                renderer = renderer, material = material, texture = texture, block = block, blend = blend,
                firstVertex = VertexCount, quadCount = quads,
            };
        }
        var span = vertices.AsSpan(VertexCount, quads * 4);
        VertexCount = need;
        return span;
    }

    static DrawItem dummy;

    /// <summary>Writes a quad from its centre, half axes and uv rectangle. Corners go bottom-left, bottom-right, top-right, top-left.</summary>
    public static void WriteQuad(Span<DrawVertex> quad, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Rect uv, Color premultiplied, bool flipX = false, bool flipY = false)
    {
        float u0 = uv.x, u1 = uv.x + uv.width, v0 = uv.y, v1 = uv.y + uv.height;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        quad[0] = new DrawVertex { position = bl, uv = new Vector2(u0, v0), color = premultiplied };
        quad[1] = new DrawVertex { position = br, uv = new Vector2(u1, v0), color = premultiplied };
        quad[2] = new DrawVertex { position = tr, uv = new Vector2(u1, v1), color = premultiplied };
        quad[3] = new DrawVertex { position = tl, uv = new Vector2(u0, v1), color = premultiplied };
    }

    /// <summary>Straight colour to premultiplied; additive blending keeps the colour and drops the alpha.</summary>
    public static Color Premultiply(Color c, BlendMode blend)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Color(c.r * a, c.g * a, c.b * a, blend == BlendMode.Additive ? 0f : a);
    }
}
