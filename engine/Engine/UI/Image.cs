/*
 * Turns sprites and textures into UI quads and triangles. Property setters store a value and call
 * SetVerticesDirty; OnPopulateMesh reads the stored fields with the current rect and fills the
 * mesh it is handed. Image takes its UVs from the sprite's pixel rect, may narrow the rect to the
 * sprite's aspect, then branches to a plain quad, a nine-slice grid or a partial fill. RawImage
 * draws one quad through its UV rectangle. Vertices are written white here, and sizes are in the
 * rect's local units.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a sprite: whole, nine-sliced, or filled part-way.</summary>
public class Image : Graphic
{
    /// <summary>
    /// The numbers are explicit and skip 2; a value with no case in OnPopulateMesh draws as one
    /// plain quad.
    /// </summary>
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

    Sprite? spriteValue;
    Type typeValue;
    FillMethod fillMethodValue;
    int fillOriginValue;
    float fillAmountValue = 1f;
    bool fillClockwiseValue = true;
    bool preserveAspectValue;
    bool fillCenterValue = true;

    [SerializeField]
    public Sprite? sprite
    {
        get => spriteValue;
        // Compared by reference, so assigning the sprite already held does not mark the mesh
        // dirty.
        set { if (!ReferenceEquals(spriteValue, value)) { spriteValue = value; SetVerticesDirty(); } }
    }

    /// <summary>A sprite that overrides <see cref="sprite"/> while set (the buttons' sprite swap).</summary>
    public Sprite? overrideSprite
    {
        get => overrideValue ?? spriteValue;
        // Null drops the override and brings the underlying sprite back.
        set { overrideValue = value; SetVerticesDirty(); }
    }
    Sprite? overrideValue;

    [SerializeField] public Type type { get => typeValue; set { typeValue = value; SetVerticesDirty(); } }
    [SerializeField] public FillMethod fillMethod { get => fillMethodValue; set { fillMethodValue = value; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    [SerializeField] public int fillOrigin { get => fillOriginValue; set { fillOriginValue = value; SetVerticesDirty(); } }
    /// <summary>
    /// AddFilled relies on the 0 to 1 range for its cuts, sweep and step count: 1.4 is stored as 1,
    /// -0.2 as 0.
    /// </summary>
    [SerializeField] public float fillAmount { get => fillAmountValue; set { fillAmountValue = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }
    [SerializeField] public bool fillClockwise { get => fillClockwiseValue; set { fillClockwiseValue = value; SetVerticesDirty(); } }
    [SerializeField] public bool preserveAspect { get => preserveAspectValue; set { preserveAspectValue = value; SetVerticesDirty(); } }
    [SerializeField] public bool fillCenter { get => fillCenterValue; set { fillCenterValue = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => overrideSprite?.texture;

    /// <summary>Sprite pixels turned into UI units: pixels ÷ pixels per unit × the canvas's reference pixels per unit.</summary>
    public float pixelsPerUnitScale
    {
        get
        {
            var s = overrideSprite;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            // A missing sprite or a non-positive density counts as 100, which keeps the division
            // valid. With a reference of 100 and a sprite of 200 pixels per unit the scale is 0.5,
            // so 64 pixels become 32 units.
            float ppu = s is { pixelsPerUnit: > 0 } ? s.pixelsPerUnit : 100f;
            return refPpu / ppu;
        }
    }

    public Vector2 nativeSize => overrideSprite is { } s ? s.rect.size * pixelsPerUnitScale : Vector2.Zero;

    public override void SetNativeSize()
    {
        // Without this return the zero nativeSize would collapse the rect.
        if (overrideSprite is null) return;
        var size = nativeSize;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var s = overrideSprite;
        // With no texture these full-range UVs stay in use and a mesh is still built.
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (s?.texture is { } tex)
        {
            // Pixel edges become fractions of the texture: a sprite from x 64 to 128 in a 256-wide
            // texture gets U 0.25 to 0.5.
            uvMin = new Vector2(s.rect.xMin / tex.width, s.rect.yMin / tex.height);
            uvMax = new Vector2(s.rect.xMax / tex.width, s.rect.yMax / tex.height);
        }
        // FitAspect divides by the aspect, hence the positive sizes. Sliced images keep the full
        // rect, even when they have no border and end up as a plain quad.
        if (preserveAspectValue && s is { rect.width: > 0, rect.height: > 0 } && typeValue != Type.Sliced)
            r = FitAspect(r, s.rect.width / s.rect.height);

        switch (typeValue)
        {
            case Type.Sliced when s is not null && s.border != Vector4.Zero:
                AddSliced(mesh, r, s, uvMin, uvMax);
                break;
            case Type.Filled:
                AddFilled(mesh, r, uvMin, uvMax);
                break;
            default:
                mesh.AddQuad(r.position, r.position + r.size, uvMin, uvMax, Color.white);
                break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        // The limiting side stays and the other shrinks around the middle. A 200 by 100 rect with
        // aspect 1 becomes 100 by 100, moved right by 50.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    void AddSliced(UIMesh mesh, Rect r, Sprite s, Vector2 uvMin, Vector2 uvMax)
    {
        var tex = s.texture;
        // Without a texture the UVs span 0 to 1 over the sprite itself, so its own rect is the
        // right divisor for the borders.
        float texW = tex?.width ?? s.rect.width, texH = tex?.height ?? s.rect.height;
        var b = s.border;   // left, bottom, right, top in pixels
        float scale = pixelsPerUnitScale;
        float l = b.X * scale, bo = b.Y * scale, ri = b.Z * scale, t = b.W * scale;
        // A rect smaller than its borders shrinks them in proportion rather than folding over.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        // Width and height shrink independently. Borders of 30 and 30 in a height of 40 give k =
        // 2/3, so both become 20 and the middle row has no height. The UV cuts below keep the full
        // border, so the corners are squeezed, not cropped.
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }

        // Four cuts per axis bound three cells; cell x runs from xs[x] to xs[x + 1], and the UV
        // cuts use the same indices.
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + b.X / texW, uvMax.X - b.Z / texW, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + b.Y / texH, uvMax.Y - b.W / texH, uvMax.Y };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenterValue) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color.white);
            }
    }

    void AddFilled(UIMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float f = fillAmountValue;
        if (f <= 0) return;
        if (fillMethodValue == FillMethod.Horizontal || fillMethodValue == FillMethod.Vertical)
        {
            Vector2 min = r.position, max = r.position + r.size, tmin = uvMin, tmax = uvMax;
            int axis = fillMethodValue == FillMethod.Horizontal ? 0 : 1;
            // Origin 1 fills from the right or top; other values fill from the left or bottom.
            bool fromMax = fillOriginValue == 1;
            if (axis == 0)
            {
                // Position and UV are cut by the same fraction, so the picture is uncovered rather
                // than squashed. At 0.25 from the left, a 200-wide rect draws 50 units with the
                // first quarter of the U span.
                if (fromMax) { min.X = max.X - r.width * f; tmin.X = tmax.X - (uvMax.X - uvMin.X) * f; }
                else { max.X = min.X + r.width * f; tmax.X = tmin.X + (uvMax.X - uvMin.X) * f; }
            }
            else
            {
                if (fromMax) { min.Y = max.Y - r.height * f; tmin.Y = tmax.Y - (uvMax.Y - uvMin.Y) * f; }
                else { max.Y = min.Y + r.height * f; tmax.Y = tmin.Y + (uvMax.Y - uvMin.Y) * f; }
            }
            mesh.AddQuad(min, max, tmin, tmax, Color.white);
            return;
        }

        // Radial: a fan from the centre out to the rect's edge, swept from the origin side.
        const int Steps = 48;
        var c = r.center;
        // Angles run counter-clockwise from the right with y up. The mask wraps the origin into 0
        // to 3, so 4 acts as 0.
        float start = (fillOriginValue & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = MathF.Tau * f * (fillClockwiseValue ? -1 : 1);
        // The step count follows the amount, with one step at least: 0.25 gives 12 triangles and
        // 0.01 gives 1.
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        var centre = Vertex(c, r, uvMin, uvMax);
        var prev = Vertex(EdgePoint(r, start), r, uvMin, uvMax);
        for (int i = 1; i <= n; i++)
        {
            // Computing the angle from i instead of adding up steps makes the last point land on
            // start + sweep without accumulated rounding.
            var next = Vertex(EdgePoint(r, start + sweep * i / n), r, uvMin, uvMax);
            mesh.AddTriangle(centre, prev, next);
            prev = next;
        }
    }

    /// <summary>
    /// Casts a ray from the centre and stops at the nearer of the side and top or bottom distances.
    /// In a 200 by 100 rect at angle 0, tx is 100 and ty is the huge fallback, so the point lies
    /// 100 right of the centre.
    /// </summary>
    static Vector2 EdgePoint(Rect r, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return r.center + d * MathF.Min(tx, ty);
    }

    static UIVertex Vertex(Vector2 p, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        // UVs come from the point's fraction of the rect, so the fan shows the same picture a full
        // quad would.
        var t = new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        return new UIVertex(p, uvMin + (uvMax - uvMin) * t, Color.white);
    }
}

/// <summary>Draws any texture (a render texture included) through a UV rectangle.</summary>
public class RawImage : Graphic
{
    Texture? textureValue;
    Rect uvRectValue = new(0, 0, 1, 1);

    [SerializeField]
    public Texture? texture
    {
        get => textureValue;
        set { textureValue = value; SetVerticesDirty(); }
    }

    [SerializeField]
    public Rect uvRect
    {
        get => uvRectValue;
        set { uvRectValue = value; SetVerticesDirty(); }
    }

    public override Texture? mainTexture => textureValue;

    public override void SetNativeSize()
    {
        if (textureValue is null) return;
        var rt = rectTransform;
        // The size covers just the part shown: a 512-wide texture with a UV width of 0.5 becomes
        // 256 units wide, with no pixels-per-unit scaling.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, textureValue.width * uvRectValue.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, textureValue.height * uvRectValue.height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.position, r.position + r.size, uvRectValue.position, uvRectValue.position + uvRectValue.size, Color.white);
    }
}
