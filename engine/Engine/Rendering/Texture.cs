using System.Numerics;

namespace Engine.Rendering;

public enum TextureFormat { RGBA32, Alpha8 }
public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// A texture with a CPU copy of its pixels (straight alpha, rows stored top first as in image files).
/// Pixel coordinates in the API count rows from the bottom. The backend uploads it on first draw,
/// premultiplied, and again after <see cref="Apply"/>.
/// </summary>
public class Texture : EngineAsset
{
    byte[] pixels;

    public int width { get; private set; }
    public int height { get; private set; }
    public TextureFormat format { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the backend keeps for this texture (its GPU copy).</summary>
    internal object? BackendData;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, string name = "") : base(name)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.format = format;
        pixels = new byte[this.width * this.height * BytesPerPixel];
    }

    // A decoded image becomes the CPU copy as it is, without a blank one made first.
    Texture(int width, int height, TextureFormat format, string name, byte[] pixels) : base(name)
    {
        this.width = width;
        this.height = height;
        this.format = format;
        this.pixels = pixels;
    }

    /// <summary>Constructor for textures without a CPU copy (render textures).</summary>
    private protected Texture(string name, int width, int height) : base(name)
    {
        this.width = width;
        this.height = height;
        format = TextureFormat.RGBA32;
        pixels = Array.Empty<byte>();
    }

    public int BytesPerPixel => format == TextureFormat.Alpha8 ? 1 : 4;

    public virtual bool isReadable => true;

    /// <summary>The raw CPU copy: RGBA (or one byte for Alpha8), rows top first.</summary>
    public ReadOnlySpan<byte> RawPixels => pixels;

    public Vector2 texelSize => new(1f / width, 1f / height);

    /// <summary>Decodes PNG bytes. A file that cannot be read logs why and answers null.</summary>
    public static Texture? FromPng(byte[] png, string name = "") => FromDecoded(DecodedImage.Of(png, alphaOnly: false), name);

    /// <summary>A PNG decoded ahead of its texture: pure work on the bytes, safe on any thread.</summary>
    public sealed class DecodedImage
    {
        public int Width { get; private init; }
        public int Height { get; private init; }
        public byte[] Pixels { get; private init; } = Array.Empty<byte>();
        /// <summary>One byte a pixel, the alpha channel (a font atlas), instead of RGBA.</summary>
        public bool AlphaOnly { get; private init; }
        /// <summary>Why the bytes are no readable PNG; null when they are.</summary>
        public string? Error { get; private init; }

        public static DecodedImage Of(byte[] png, bool alphaOnly)
        {
            bool ok = alphaOnly
                ? PngCodec.TryDecodeAlpha(png, out int w, out int h, out var pixels, out var error)
                : PngCodec.TryDecode(png, out w, out h, out pixels, out error);
            return ok ? new DecodedImage { Width = w, Height = h, Pixels = pixels, AlphaOnly = alphaOnly }
                : new DecodedImage { AlphaOnly = alphaOnly, Error = error };
        }
    }

    /// <summary>The texture of a decoded image (RGBA32, or Alpha8 for an alpha-only one); null, logged, when it did not decode.</summary>
    public static Texture? FromDecoded(DecodedImage image, string name = "")
    {
        if (image.Error is { } error)
        {
            Log.Error($"[Texture] Could not read PNG '{name}': {error}.");
            return null;
        }
        return new Texture(image.Width, image.Height, image.AlphaOnly ? TextureFormat.Alpha8 : TextureFormat.RGBA32, name, image.Pixels);
    }

    /// <summary>An Alpha8 texture from a PNG's alpha channel (what <see cref="EncodeToPng"/> writes for Alpha8); null when unreadable.</summary>
    public static Texture? FromAlphaPng(byte[] png, string name = "") => FromDecoded(DecodedImage.Of(png, alphaOnly: true), name);

    /// <summary>The CPU copy as PNG (Alpha8 is written as white with that alpha).</summary>
    public byte[] EncodeToPng()
    {
        if (format == TextureFormat.RGBA32) return PngCodec.EncodeRgba(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = pixels[i];
        }
        return PngCodec.EncodeRgba(width, height, rgba);
    }

    int Offset(int x, int yFromBottom) => ((height - 1 - yFromBottom) * width + x) * BytesPerPixel;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        if (pixels.Length == 0) return Color.clear;
        int o = Offset(x, y);
        if (format == TextureFormat.Alpha8) return new Color(1, 1, 1, pixels[o] / 255f);
        return Color.FromBytes(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || pixels.Length == 0) return;
        int o = Offset(x, y);
        if (format == TextureFormat.Alpha8)
        {
            pixels[o] = c.A8;
            return;
        }
        pixels[o] = c.R8; pixels[o + 1] = c.G8; pixels[o + 2] = c.B8; pixels[o + 3] = c.A8;
    }

    /// <summary>Every pixel, rows from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[y * width + x] = GetPixel(x, y);
        return result;
    }

    /// <summary>Sets every pixel from an array with rows from the bottom.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length < width * height) throw new ArgumentException("too few colours for the texture", nameof(colors));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, colors[y * width + x]);
    }

    /// <summary>Marks the CPU copy as changed so the GPU copy follows.</summary>
    public void Apply() => Version++;

    protected override void OnReleased() => pixels = Array.Empty<byte>();

    private protected void SetSize(int w, int h)
    {
        width = w;
        height = h;
        Version++;
    }
}

/// <summary>
/// A GPU-only texture that cameras draw into. Sizes are in logical canvas pixels; the backend may keep it at another
/// pixel density (the window's) and maps drawing onto it.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "") : base(name, Math.Max(1, width), Math.Max(1, height)) { }

    /// <summary>A new texture with the same settings as another.</summary>
    public RenderTexture(RenderTexture settings) : this(settings.width, settings.height, settings.Name)
    {
        filterMode = settings.filterMode;
        wrapMode = settings.wrapMode;
    }

    public override bool isReadable => false;

    public bool IsCreated { get; private set; }

    /// <summary>Set when the texture is drawn into (headless hosts never draw).</summary>
    internal bool created { set => IsCreated = value; }

    public void Create() => IsCreated = true;

    /// <summary>Changes the size; the GPU copy is rebuilt at the next draw.</summary>
    public void Resize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        SetSize(w, h);
    }

    /// <summary>Frees the GPU copy; the texture can be drawn into again later.</summary>
    public void Release()
    {
        IsCreated = false;
        ReleaseRequested?.Invoke(this);
    }

    /// <summary>Set by the backend, which frees the GPU target.</summary>
    internal static Action<RenderTexture>? ReleaseRequested;
}
