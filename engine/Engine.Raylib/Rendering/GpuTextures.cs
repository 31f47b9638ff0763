using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

// The UI's Engine.UI.Image would otherwise hide Raylib's image type here.
using Image = Raylib_cs.Image;

/// <summary>
/// GPU copies of engine textures, made on first draw. CPU pixels go up bottom row first and
/// premultiplied, so every texture (render targets included) is sampled with v up.
/// </summary>
public static class GpuTextures
{
    sealed class Slot
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = -1;
        public int Width, Height;
        // A target whose last pass drew nothing holds only that pass's clear: this colour over this logical rectangle.
        public bool OnlyCleared;
        public Rect ClearedRect;
        public Engine.Core.Color ClearedColor;
        /// <summary>The texture this copy belongs to; a copy whose texture was collected is an orphan.</summary>
        public WeakReference<Texture>? Owner;
    }

    /// <summary>
    /// GPU pixels per logical pixel of render targets: the window host sets the canvas's, so a render texture as
    /// large as the logical canvas costs as many pixels as the canvas itself.
    /// </summary>
    public static System.Numerics.Vector2 TargetScale { get; set; } = System.Numerics.Vector2.One;

    static readonly List<Slot> live = new();

    /// <summary>Raylib's built-in 1×1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU texture for an engine texture (white for null or a destroyed one).</summary>
    public static Texture2D Get(Texture? texture)
    {
        if (texture is null || !texture.IsAlive) return White;
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        var slot = texture.BackendData as Slot;
        if (slot is null)
        {
            slot = new Slot { Owner = new WeakReference<Texture>(texture) };
            texture.BackendData = slot;
            live.Add(slot);
        }
        if (slot.Version != texture.Version) Upload(texture, slot);
        return slot.Texture;
    }

    /// <summary>The GPU size of a render texture's target: its logical size at <see cref="TargetScale"/>.</summary>
    public static (int Width, int Height) TargetSize(RenderTexture rt) =>
        (Math.Max(1, (int)MathF.Round(rt.width * TargetScale.X)), Math.Max(1, (int)MathF.Round(rt.height * TargetScale.Y)));

    /// <summary>The render target of a render texture, rebuilt when its size (or the target scale) changed.</summary>
    public static RenderTexture2D GetTarget(RenderTexture rt) => TargetSlot(rt).Target;

    static Slot TargetSlot(RenderTexture rt)
    {
        var slot = rt.BackendData as Slot;
        if (slot is null)
        {
            slot = new Slot { IsTarget = true, Owner = new WeakReference<Texture>(rt) };
            rt.BackendData = slot;
            live.Add(slot);
        }
        var (w, h) = TargetSize(rt);
        if (slot.Target.Id == 0 || slot.Width != w || slot.Height != h)
        {
            Free(slot);
            slot.Target = LoadRenderTexture(w, h);
            slot.Texture = slot.Target.Texture;
            slot.Width = w;
            slot.Height = h;
            SetTextureFilter(slot.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(slot.Texture, rt.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            rt.created = true;
        }
        return slot;
    }

    /// <summary>
    /// Whether a pass that clears to this colour over this rectangle (or, with no colour, does not clear) and draws
    /// nothing would leave the target as it is.
    /// </summary>
    internal static bool PassChangesNothing(RenderTexture rt, Engine.Core.Color? clear, Rect rect)
    {
        var slot = TargetSlot(rt);
        return clear is not { } c || slot.OnlyCleared && slot.ClearedRect == rect && slot.ClearedColor == c;
    }

    /// <summary>Records what a pass left: only its clear when it drew nothing, otherwise unknown content.</summary>
    internal static void NotePass(RenderTexture rt, Engine.Core.Color? clear, Rect rect, bool drew)
    {
        var slot = TargetSlot(rt);
        if (drew) slot.OnlyCleared = false;
        else if (clear is { } c)
        {
            slot.OnlyCleared = true;
            slot.ClearedRect = rect;
            slot.ClearedColor = c;
        }
    }

    /// <summary>
    /// True when the render texture's whole target is cleared to full transparency with nothing drawn since:
    /// drawing it with premultiplied blending changes no pixel.
    /// </summary>
    public static bool IsClearTransparent(RenderTexture rt)
    {
        if (rt.BackendData is not Slot { OnlyCleared: true, Target.Id: not 0 } slot) return false;
        var r = slot.ClearedRect;
        return slot.ClearedColor.a <= 0f && r.x <= 0 && r.y <= 0 && r.xMax >= rt.width && r.yMax >= rt.height;
    }

    // Rows bottom first, colours premultiplied. Megabytes of atlas at start-up, so compiled optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void FlipAndPremultiply(ReadOnlySpan<byte> src, Span<byte> data, int w, int h, int bpp)
    {
        int stride = w * bpp;
        for (int y = 0; y < h; y++)
        {
            var from = src.Slice((h - 1 - y) * stride, stride);
            var to = data.Slice(y * stride, stride);
            if (bpp == 1)
            {
                from.CopyTo(to);
                continue;
            }
            for (int i = 0; i + 3 < from.Length; i += 4)
            {
                int a = from[i + 3];
                if (a == 255)
                {
                    to[i] = from[i]; to[i + 1] = from[i + 1]; to[i + 2] = from[i + 2]; to[i + 3] = 255;
                    continue;
                }
                to[i] = (byte)((from[i] * a + 127) / 255);
                to[i + 1] = (byte)((from[i + 1] * a + 127) / 255);
                to[i + 2] = (byte)((from[i + 2] * a + 127) / 255);
                to[i + 3] = (byte)a;
            }
        }
    }

    static unsafe void Upload(Texture t, Slot slot)
    {
        int w = t.width, h = t.height, bpp = t.BytesPerPixel;
        var src = t.RawPixels;
        // The flipped, premultiplied copy lives only for the upload: native memory, freed at once, so a large
        // atlas leaves no garbage on the managed heap.
        nuint size = (nuint)w * (nuint)h * (nuint)bpp;
        byte* p = (byte*)NativeMemory.Alloc(size);
        try
        {
            FlipAndPremultiply(src, new Span<byte>(p, checked((int)size)), w, h, bpp);
            var format = bpp == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            if (slot.Texture.Id != 0 && slot.Width == w && slot.Height == h && slot.Texture.Format == format)
                UpdateTexture(slot.Texture, p);
            else
            {
                Free(slot);
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = format };
                slot.Texture = LoadTextureFromImage(image);
                slot.Width = w;
                slot.Height = h;
            }
        }
        finally
        {
            NativeMemory.Free(p);
        }
        SetTextureFilter(slot.Texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(slot.Texture, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        slot.Version = t.Version;
    }

    /// <summary>A destroyed texture's GPU copy goes for good; a live render texture's is rebuilt at its next draw.</summary>
    internal static void Release(Texture texture)
    {
        if (texture is RenderTexture { IsAlive: true } rt) ReleaseTarget(rt);
        else Forget(texture);
    }

    static void Forget(Texture asset)
    {
        if (asset is { BackendData: Slot slot } t)
        {
            Free(slot);
            live.Remove(slot);
            t.BackendData = null;
        }
    }

    internal static void ReleaseTarget(RenderTexture rt)
    {
        if (rt.BackendData is Slot slot) Free(slot);
    }

    static void Free(Slot slot)
    {
        if (slot.IsTarget)
        {
            if (slot.Target.Id != 0) UnloadRenderTexture(slot.Target);
            slot.Target = default;
        }
        else if (slot.Texture.Id != 0) UnloadTexture(slot.Texture);
        slot.Texture = default;
        slot.Version = -1;
        slot.OnlyCleared = false;
    }

    /// <summary>Frees the GPU copies of textures that were collected without being destroyed (released assets).</summary>
    public static int FreeOrphans()
    {
        int freed = 0;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var slot = live[i];
            if (slot.Owner is null || slot.Owner.TryGetTarget(out _)) continue;
            Free(slot);
            live.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every GPU copy (the window is closing); textures upload again if drawn later.</summary>
    internal static void ReleaseAll()
    {
        foreach (var s in live) Free(s);
    }
}
