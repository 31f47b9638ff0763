using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A region of a texture: rectangle and pivot in texture pixels (y up from the bottom-left), pixels per
/// world unit, and a border (left, bottom, right, top) for nine-slicing.
/// </summary>
public sealed class Sprite : EngineAsset
{
    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top in pixels.</summary>
    public Vector4 border { get; }

    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(texture.width, texture.height) * 0.5f, pixelsPerUnit);

    /// <summary>Size in world units at scale one.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The local box of the sprite in world units, around its pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = worldSize;
            var c = new Vector2(rect.width * 0.5f - pivot.X, rect.height * 0.5f - pivot.Y) / pixelsPerUnit;
            return new Bounds(new Vector3(c, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Texture coordinates of the rectangle, 0..1 with v up.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
