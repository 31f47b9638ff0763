using System.Numerics;

namespace Engine.UI;

/// <summary>Sprites that rich text places inline by index (&lt;sprite=N&gt;); they share one texture.</summary>
public sealed class UISpriteAsset
{
    public string name = "";
    public List<Sprite> sprites = new();

    public Texture? texture => sprites.Count > 0 ? sprites[0].texture : null;

    /// <summary>The sprite at an index, or null when the index is out of range.</summary>
    public Sprite? Get(int index) => (uint)index < (uint)sprites.Count ? sprites[index] : null;
}

/// <summary>
/// A rich-text label drawn from an SDF font atlas. It shares its font's material (or the one set in
/// <see cref="fontSharedMaterial"/>) until <see cref="fontMaterial"/> is read, which gives the label its own copy.
/// </summary>
public sealed class TextLabel : Graphic
{
    static readonly FontMaterial fallbackMaterial = new("Fallback");

    string textValue = "";
    FontAsset? fontValue;
    FontMaterial? sharedMaterial;
    FontMaterial? instanceMaterial;
    float fontSizeValue = 36;
    bool autoSizeValue;
    float fontSizeMinValue = 18, fontSizeMaxValue = 72;
    TextAlignment alignmentValue = TextAlignment.TopLeft;
    TextOverflow overflowValue = TextOverflow.Overflow;
    bool wrapValue = true;
    bool richTextValue = true;
    FontStyles styleValue;
    float lineSpacingValue, characterSpacingValue;
    UISpriteAsset? spriteAssetValue;

    readonly TextLayout layout = new();
    readonly UIMesh spriteMesh = new();
    TextLayoutResult lastResult;

    /// <summary>Fake metrics for labels without a font, so layout and measuring still run headless.</summary>
    public static IFontMetrics? DefaultMetrics { get; set; }

    [SerializeField]
    public string text
    {
        get => textValue;
        set { value ??= ""; if (textValue == value) return; textValue = value; Changed(); }
    }

    [SerializeField]
    public FontAsset? font
    {
        get => fontValue;
        set { if (ReferenceEquals(fontValue, value)) return; fontValue = value; Changed(); }
    }

    /// <summary>The shared material; setting it drops the label's own copy.</summary>
    [SerializeField]
    public FontMaterial? fontSharedMaterial
    {
        get => sharedMaterial ?? fontValue?.material;
        set { sharedMaterial = value; instanceMaterial = null; }
    }

    /// <summary>The label's own material, copied from the shared one on first use; changing it changes only this label.</summary>
    public FontMaterial fontMaterial
    {
        get => instanceMaterial ??= (fontSharedMaterial ?? fallbackMaterial).Clone((fontSharedMaterial ?? fallbackMaterial).name + " (Instance)");
        set => instanceMaterial = value;
    }

    internal FontMaterial DrawMaterial => instanceMaterial ?? fontSharedMaterial ?? fallbackMaterial;

    [SerializeField] public float fontSize { get => fontSizeValue; set { if (fontSizeValue == value) return; fontSizeValue = MathF.Max(0, value); Changed(); } }
    [SerializeField] public bool enableAutoSizing { get => autoSizeValue; set { autoSizeValue = value; Changed(); } }
    [SerializeField] public float fontSizeMin { get => fontSizeMinValue; set { fontSizeMinValue = value; Changed(); } }
    [SerializeField] public float fontSizeMax { get => fontSizeMaxValue; set { fontSizeMaxValue = value; Changed(); } }
    [SerializeField] public TextAlignment alignment { get => alignmentValue; set { alignmentValue = value; Changed(); } }
    [SerializeField] public TextOverflow overflowMode { get => overflowValue; set { overflowValue = value; Changed(); } }
    [SerializeField] public bool enableWordWrapping { get => wrapValue; set { wrapValue = value; Changed(); } }
    [SerializeField] public bool richText { get => richTextValue; set { richTextValue = value; Changed(); } }
    [SerializeField] public FontStyles fontStyle { get => styleValue; set { styleValue = value; Changed(); } }
    /// <summary>Extra space between lines, in hundredths of the font size.</summary>
    [SerializeField] public float lineSpacing { get => lineSpacingValue; set { lineSpacingValue = value; Changed(); } }
    [SerializeField] public float characterSpacing { get => characterSpacingValue; set { characterSpacingValue = value; Changed(); } }
    [SerializeField] public UISpriteAsset? spriteAsset { get => spriteAssetValue; set { spriteAssetValue = value; Changed(); } }

    public override Texture? mainTexture => fontValue?.atlas;

    IFontMetrics? Metrics => fontValue is { GlyphCount: > 0 } f ? f : DefaultMetrics ?? fontValue;

    void Changed()
    {
        SetVerticesDirty();
        // Only layouts read a label's preferred size; a score ticking elsewhere must not relayout the whole UI.
        if (IsAlive && GameObjectOrNull is { } go
            && (go.GetComponent<ContentSizeFitter>() is not null || go.transform.parent?.gameObject.GetComponent<LayoutGroup>() is not null))
            RectTransform.LayoutStamp++;
    }

    TextSettings Settings(Vector2 rectSize) => new()
    {
        fontSize = fontSizeValue,
        rectSize = rectSize,
        wrap = wrapValue,
        alignment = alignmentValue,
        overflow = overflowValue,
        autoSize = autoSizeValue,
        fontSizeMin = fontSizeMinValue,
        fontSizeMax = fontSizeMaxValue,
        lineSpacing = lineSpacingValue,
        characterSpacing = characterSpacingValue,
        richText = richTextValue,
        style = styleValue,
        color = Color.white,
    };

    /// <summary>The size the text takes unwrapped (width) and wrapped in the current width (height).</summary>
    public float preferredWidth => Metrics is { } m ? layout.MeasurePreferred(textValue, Settings(rectTransform.Size), m, float.PositiveInfinity).X : 0;

    public float preferredHeight => Metrics is { } m
        ? layout.MeasurePreferred(textValue, Settings(rectTransform.Size), m, wrapValue ? rectTransform.Size.X : float.PositiveInfinity).Y
        : 0;

    /// <summary>The size a text would take, wrapped at a width (infinity: one line per line break).</summary>
    public Vector2 GetPreferredValues(string? value, float width = float.PositiveInfinity) =>
        Metrics is { } m ? layout.MeasurePreferred(value, Settings(rectTransform.Size), m, wrapValue ? width : float.PositiveInfinity) : Vector2.Zero;

    /// <summary>The result of the last layout (size used by auto-size, lines, truncation).</summary>
    public TextLayoutResult layoutResult
    {
        get
        {
            GetMesh();
            return lastResult;
        }
    }

    public IReadOnlyList<LaidGlyph> laidGlyphs
    {
        get
        {
            GetMesh();
            return layout.Glyphs;
        }
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }

    internal UIMesh SpriteMesh
    {
        get
        {
            GetMesh();
            return spriteMesh;
        }
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        spriteMesh.Clear();
        var metrics = Metrics;
        if (metrics is null)
        {
            lastResult = default;
            return;
        }
        var r = rectTransform.rect;
        lastResult = layout.Layout(textValue, Settings(r.size), metrics);
        var offset = r.center;
        var atlas = fontValue?.atlas;
        float aw = atlas?.width ?? 1, ah = atlas?.height ?? 1;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var min = g.min + offset;
            var max = g.max + offset;
            if (g.sprite >= 0)
            {
                if (spriteAssetValue?.Get(g.sprite) is { texture: { } st } sp)
                {
                    var uvMin = new Vector2(sp.rect.xMin / st.width, sp.rect.yMin / st.height);
                    var uvMax = new Vector2(sp.rect.xMax / st.width, sp.rect.yMax / st.height);
                    spriteMesh.AddQuad(min, max, uvMin, uvMax, g.color);
                }
            }
            else if (g.sprite == -1)
            {
                var ar = g.glyph.atlasRect;
                var uv0 = new Vector2(ar.xMin / aw, ar.yMin / ah);
                var uv1 = new Vector2(ar.xMax / aw, ar.yMax / ah);
                float shear = g.italic ? (max.Y - min.Y) * 0.2f : 0f;
                AddGlyph(mesh, min, max, uv0, uv1, g.color, shear, 0);
                // SDF bold: a second pass a little to the right thickens vertical strokes.
                if (g.bold) AddGlyph(mesh, min, max, uv0, uv1, g.color, shear, g.size * 0.04f);
            }
            if (g.underline && fontValue is { atlas: not null } f)
            {
                var sr = f.solidRect;
                var u0 = new Vector2(sr.center.X / aw, sr.center.Y / ah);
                float thick = MathF.Max(1, g.size * 0.06f);
                float y = g.baseline + offset.Y - g.size * 0.1f;
                float x1 = g.sprite == -2 ? max.X : MathF.Max(max.X, min.X);
                mesh.AddQuad(new Vector2(min.X, y - thick), new Vector2(x1, y), u0, u0, g.color);
            }
        }
    }

    static void AddGlyph(UIMesh mesh, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color c, float shear, float dx)
    {
        mesh.AddQuad(
            new UIVertex(new Vector2(min.X + dx, min.Y), uv0, c),
            new UIVertex(new Vector2(min.X + dx + shear, max.Y), new Vector2(uv0.X, uv1.Y), c),
            new UIVertex(new Vector2(max.X + dx + shear, max.Y), uv1, c),
            new UIVertex(new Vector2(max.X + dx, min.Y), new Vector2(uv1.X, uv0.Y), c));
    }
}
