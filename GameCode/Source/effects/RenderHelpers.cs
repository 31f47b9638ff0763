using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Recolours a sprite through a palette: the lookup texture's alpha holds each pixel's palette index / 255, and the
/// material's shader reads the colour at that index from row <see cref="PalleteRow"/> of <see cref="PalleteTex"/>.
/// The values go into the renderer's property block, so the material is shared.
/// </summary>
public class PalleteRenderer : KilnScript
{
    public bool UseDynamicLookup;
    public Texture? LookupTex;
    public Texture? PalleteTex;
    public Material? PalleteMat;
    public int PalleteRow;
    [NonSerialized] public MaterialPropertyBlock? MatBlock;
    public SpriteRenderer? R;

    public int RowCount => PalleteTex is { IsAlive: true } t ? t.height : 0;

    protected override void OnEnable() => ApplyProps();

    public void CheckRenderer()
    {
        if (R is not { IsAlive: true }) R = GetComponent<SpriteRenderer>();
    }

    public void SetRow(int Value)
    {
        PalleteRow = Math.Clamp(Value, 0, Math.Max(0, RowCount - 1));
        ApplyProps();
    }

    public void SetRandomRow() => SetRow(KilnRandom.Inclusive(0, Math.Max(0, RowCount - 1)));

    public void ApplyProps()
    {
        CheckRenderer();
        if (UseDynamicLookup && LookupTex is null) LookupTex = GenerateAlphaMap();
        if (LookupTex is not null && PalleteMat is not null && PalleteTex is not null) SetProps(PalleteRow);
    }

    public void SetProps(int row)
    {
        if (R is not { IsAlive: true } r) return;
        BeginMatBlock();
        r.sharedMaterial = PalleteMat;
        MatBlock!.SetTexture(ShaderProps.PalleteTex, PalleteTex);
        MatBlock.SetFloat(ShaderProps.PalleteRow, row);
        MatBlock.SetTexture(ShaderProps.AlphaTex, LookupTex);
        SetCustomProps();
        EndMatBlock();
    }

    public virtual void SetCustomProps() { }

    public void BeginMatBlock()
    {
        MatBlock ??= new MaterialPropertyBlock();
        R?.GetPropertyBlock(MatBlock);
    }

    public void EndMatBlock() => R?.SetPropertyBlock(MatBlock);

    public Texture? GenerateAlphaMap()
    {
        if (R is not { IsAlive: true } r || r.sprite?.texture is not { } tex || PalleteTex is null) return null;
        return PalleteHelper.GenerateLookupFromTexture(tex, PalleteTex);
    }
}

/// <summary>A palette renderer with three separately recoloured parts.</summary>
public class PlayerRenderer : PalleteRenderer
{
    public int TopRow, MidRow, LowRow;
    public int LocalTop, LocalMid, LocalLow;

    public void SetGearRows(int Top, int Mid, int Low)
    {
        LocalTop = Top;
        LocalMid = Mid;
        LocalLow = Low;
        ApplyProps();
    }

    public override void SetCustomProps()
    {
        MatBlock!.SetFloat(ShaderProps.TopRow, TopRow + LocalTop);
        MatBlock.SetFloat(ShaderProps.MidRow, MidRow + LocalMid);
        MatBlock.SetFloat(ShaderProps.LowRow, LowRow + LocalLow);
    }
}

/// <summary>Builds palette lookup textures: row 0 of the palette holds the sprite's own colours.</summary>
public static class PalleteHelper
{
    public static Texture? GenerateLookupFromTexture(Texture ColorTex, Texture PalleteTex)
    {
        if (!ColorTex.isReadable || !PalleteTex.isReadable || PalleteTex.height < 1) return null;
        var row = PalleteTex.GetRowColors(0);
        var src = ColorTex.GetPixels();
        var dst = new Color[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var c = new Color(0.01f, 0.01f, 0.01f, 1f);
            int index = FindColorIndex(src[i], row);
            if (index >= 0) c.a = index * 0.003921569f;
            dst[i] = c;
        }
        var lookup = new Texture(ColorTex.width, ColorTex.height, TextureFormat.Alpha8, ColorTex.Name + "_lookup")
        {
            filterMode = FilterMode.Point,
            wrapMode = TextureWrapMode.Clamp,
        };
        lookup.SetPixels(dst);
        lookup.Apply();
        return lookup;
    }

    /// <summary>The first index of the row holding the colour; -1 for none or a transparent source.</summary>
    public static int FindColorIndex(Color SourceColor, Color[] PalleteRow)
    {
        if (SourceColor.a <= 0f) return -1;
        for (int i = 0; i < PalleteRow.Length; i++)
            if (CompareColors(SourceColor, PalleteRow[i])) return i;
        return -1;
    }

    public static bool CompareColors(Color C1, Color C2) =>
        Approximately(C1.r, C2.r) && Approximately(C1.g, C2.g) && Approximately(C1.b, C2.b) && Approximately(C1.a, C2.a);

    static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

/// <summary>Three sprites that dress a template together.</summary>
[Serializable]
public class SpriteTrio
{
    public Sprite? sprite_0;
    public Sprite? sprite_1;
    public Sprite? sprite_2;
}

/// <summary>Dresses its object with one of several sprite sets, picked when it is made.</summary>
public class RandomSprite : KilnScript
{
    public SpriteTrio[] randomTrio = Array.Empty<SpriteTrio>();
    [NonSerialized] public SpriteRenderer[] r = Array.Empty<SpriteRenderer>();

    protected override void Awake()
    {
        r = GetComponentsInChildren<SpriteRenderer>(true);
        if (randomTrio is not { Length: > 0 } || r.Length == 0) return;
        var trio = randomTrio.RandomValue();
        if (trio is null) return;
        // With fewer renderers than sprites the last renderer takes the later ones.
        r.ClampedElement(0)!.sprite = trio.sprite_0;
        r.ClampedElement(1)!.sprite = trio.sprite_1;
        r.ClampedElement(2)!.sprite = trio.sprite_2;
    }
}

/// <summary>
/// A camera's full-screen transition image: its material and textures. The engine has no full-screen image effects,
/// so this holds the values for a pass that would draw the camera's image through <see cref="TransitionMat"/>.
/// </summary>
public class KilnTransition : KilnScript
{
    public Material? TransitionMat;
    public Texture[] TransitionTex = Array.Empty<Texture>();
    [NonSerialized] public RenderTexture? PrerenderTex;

    public void SetTexture(string Name)
    {
        if (TransitionMat is null) return;
        foreach (var t in TransitionTex)
            if (t is not null && t.Name == Name)
            {
                TransitionMat.SetTexture(ShaderProps.TransitionTex, t);
                return;
            }
    }

    public void SetTexture(int Index)
    {
        if (TransitionMat is null || Index < 0 || Index >= TransitionTex.Length || TransitionTex[Index] is null) return;
        TransitionMat.SetTexture(ShaderProps.TransitionTex, TransitionTex[Index]);
    }
}
