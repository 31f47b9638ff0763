using System.Numerics;

namespace Engine;

/// <summary>
/// Anything the UI can draw pixels from: a loaded texture, a render texture, a font atlas. The backend knows how
/// to bind each kind; the UI only needs its size.
/// </summary>
public interface IUITexture
{
    int width { get; }
    int height { get; }
}

/// <summary>A region of a texture with its pixels per unit and nine-slice border, as images draw it.</summary>
public interface IUISprite
{
    string name { get; }
    IUITexture? texture { get; }
    /// <summary>Pixel rectangle inside the texture, origin bottom-left.</summary>
    Rect rect { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    Vector4 border { get; }
    float pixelsPerUnit { get; }
}

/// <summary>A plain sprite record for the UI (atlases, tests, generated art).</summary>
public sealed class UISprite : IUISprite
{
    public string name { get; set; } = "";
    public IUITexture? texture { get; set; }
    public Rect rect { get; set; }
    public Vector4 border { get; set; }
    public float pixelsPerUnit { get; set; } = 100;

    public UISprite() { }

    public UISprite(string name, IUITexture? texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static UISprite Whole(string name, IUITexture texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.width, texture.height), border);
}

/// <summary>A texture in CPU memory (RGBA, rows bottom-up); the backend uploads it on first draw.</summary>
public sealed class UIPixelTexture : IUITexture
{
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA bytes, four per pixel, first row at the bottom.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public UIPixelTexture(int width, int height, byte[]? pixels = null)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        Pixels = pixels is { } p && p.Length == this.width * this.height * 4 ? p : new byte[this.width * this.height * 4];
    }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
