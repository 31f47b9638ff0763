using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything cameras draw. Sorted by sorting layer, then order, then creation (a stable tie-break).
/// Per-renderer values live in a property block over the shared material.
/// </summary>
public abstract class Renderer : Behaviour
{
    public Material? sharedMaterial;
    public string sortingLayerName = SortingLayers.DefaultName;
    public int sortingOrder;

    MaterialPropertyBlock? block;
    Material? instance;
    int layerIdCache = -1, layerIdVersion = -1;
    string? layerIdName;
    internal int registryIndex = -1;
    internal int kindIndex = -1;

    /// <summary>
    /// Moves the world-space state of every particle system and trail on the masked layers with a move of
    /// the whole world (the caller moves the objects themselves in the same frame).
    /// </summary>
    public static void ShiftEffects(System.Numerics.Vector2 offset, int layerMask = -1) => RenderWorld.ShiftEffects(offset, layerMask);

    public int sortingLayerID
    {
        get
        {
            if (layerIdVersion != SortingLayers.Version || !ReferenceEquals(layerIdName, sortingLayerName))
            {
                layerIdCache = SortingLayers.NameToID(sortingLayerName);
                layerIdName = sortingLayerName;
                layerIdVersion = SortingLayers.Version;
            }
            return layerIdCache;
        }
        set => sortingLayerName = SortingLayers.IDToName(value);
    }

    /// <summary>A material of this renderer's own, copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = new Material(sharedMaterial ?? Material.DefaultSprite) { Name = (sharedMaterial?.Name ?? "Default") + " (Instance)" };
            sharedMaterial = instance;
            return instance;
        }
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>The material drawn with.</summary>
    public Material EffectiveMaterial => sharedMaterial is { IsAlive: true } m ? m : Material.DefaultSprite;

    public bool HasPropertyBlock() => block is { isEmpty: false };

    /// <summary>Copies this renderer's values into the given block (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null) dest.Clear();
        else dest.CopyFrom(block);
    }

    /// <summary>Replaces this renderer's values with a copy of the block's; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source is null || source.isEmpty)
        {
            block?.Clear();
            return;
        }
        (block ??= new MaterialPropertyBlock()).CopyFrom(source);
    }

    /// <summary>The block drawn with, or null when empty.</summary>
    internal MaterialPropertyBlock? DrawBlock => block is { isEmpty: false } ? block : null;

    /// <summary>World box of what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether there is anything to draw at all (a sprite, live particles, trail points).</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Appends this renderer's quads.</summary>
    internal abstract void Emit(DrawList list);

    public bool isVisible => isActiveAndEnabled && HasContent;

    internal override void OnAttached()
    {
        base.OnAttached();
        RenderWorld.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        RenderWorld.Remove(this);
    }

    /// <summary>World corners of a local rectangle through this object's transform.</summary>
    protected static void TransformRect(in Matrix3x2 m, float x0, float y0, float x1, float y1,
        out Vector2 bl, out Vector2 br, out Vector2 tr, out Vector2 tl)
    {
        bl = Vector2.Transform(new Vector2(x0, y0), m);
        br = Vector2.Transform(new Vector2(x1, y0), m);
        tr = Vector2.Transform(new Vector2(x1, y1), m);
        tl = Vector2.Transform(new Vector2(x0, y1), m);
    }

    protected static Bounds BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        var mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var bb = new Bounds();
        bb.SetMinMax(new Vector3(mn, z), new Vector3(mx, z));
        return bb;
    }
}

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Draws a sprite with a colour, flips and an optional nine-slice size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    /// <summary>World size when sliced.</summary>
    public Vector2 size = Vector2.One;

    internal override bool HasContent => sprite is { IsAlive: true };

    // The local rectangle around the pivot, mirrored by the flips.
    void LocalRect(Sprite s, out float x0, out float y0, out float x1, out float y1)
    {
        float ppu = s.pixelsPerUnit;
        if (drawMode == SpriteDrawMode.Sliced)
        {
            var piv = new Vector2(s.pivot.X / s.rect.width, s.pivot.Y / s.rect.height);
            x0 = -piv.X * size.X; x1 = x0 + size.X;
            y0 = -piv.Y * size.Y; y1 = y0 + size.Y;
        }
        else
        {
            x0 = -s.pivot.X / ppu; x1 = (s.rect.width - s.pivot.X) / ppu;
            y0 = -s.pivot.Y / ppu; y1 = (s.rect.height - s.pivot.Y) / ppu;
        }
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
    }

    public override Bounds bounds
    {
        get
        {
            if (sprite is not { IsAlive: true } s) return new Bounds(transform.position, Vector3.Zero);
            LocalRect(s, out float x0, out float y0, out float x1, out float y1);
            var m = transform.localToWorld2D;
            TransformRect(m, x0, y0, x1, y1, out var bl, out var br, out var tr, out var tl);
            return BoundsOf(bl, br, tr, tl, transform.position.Z);
        }
    }

    internal override void Emit(DrawList list)
    {
        if (sprite is not { IsAlive: true } s) return;
        var mat = EffectiveMaterial;
        var tint = DrawList.Premultiply(color * mat.color, mat.blendMode);
        LocalRect(s, out float x0, out float y0, out float x1, out float y1);
        var m = transform.localToWorld2D;
        var uv = s.uvRect;
        var b = s.border;
        bool sliced = drawMode == SpriteDrawMode.Sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0);
        if (!sliced)
        {
            var quad = list.AddQuads(this, mat, s.texture, DrawBlock, 1);
            TransformRect(m, x0, y0, x1, y1, out var bl, out var br, out var tr, out var tl);
            // The flips already mirrored the rectangle; mirror the texture with it.
            DrawList.WriteQuad(quad, bl, br, tr, tl, uv, tint, flipX, flipY);
            return;
        }
        // Nine slices: borders keep their world size (pixels / ppu), the middle stretches.
        float ppu = s.pixelsPerUnit;
        float w = MathF.Abs(x1 - x0), h = MathF.Abs(y1 - y0);
        float l = MathF.Min(b.X / ppu, w * 0.5f), r = MathF.Min(b.Z / ppu, w * 0.5f);
        float bo = MathF.Min(b.Y / ppu, h * 0.5f), t = MathF.Min(b.W / ppu, h * 0.5f);
        if (flipX) (l, r) = (r, l);
        if (flipY) (bo, t) = (t, bo);
        float ax0 = MathF.Min(x0, x1), ay0 = MathF.Min(y0, y1);
        Span<float> xs = [ax0, ax0 + l, ax0 + w - r, ax0 + w];
        Span<float> ys = [ay0, ay0 + bo, ay0 + h - t, ay0 + h];
        var tex = s.texture;
        Span<float> us = [uv.x, (s.rect.x + b.X) / tex.width, (s.rect.xMax - b.Z) / tex.width, uv.x + uv.width];
        Span<float> vs = [uv.y, (s.rect.y + b.Y) / tex.height, (s.rect.yMax - b.W) / tex.height, uv.y + uv.height];
        if (flipX) { us.Reverse(); }
        if (flipY) { vs.Reverse(); }
        var quads = list.AddQuads(this, mat, tex, DrawBlock, 9);
        int q = 0;
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                TransformRect(m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], out var bl, out var br, out var tr, out var tl);
                var cell = GeometryExtensions.RectFromMinMax(us[xi], vs[yi], us[xi + 1], vs[yi + 1]);
                DrawList.WriteQuad(quads.Slice(q * 4, 4), bl, br, tr, tl, cell, tint);
                q++;
            }
    }
}
