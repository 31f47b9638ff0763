using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>A GPU texture the UI can draw directly (textures and render textures of the backend).</summary>
public interface IBackendTexture
{
    Texture2D Texture { get; }
    /// <summary>True for images loaded top row first (files); render textures and engine pixel buffers are bottom-up.</summary>
    bool TopRowFirst { get; }
}

/// <summary>Wraps a Raylib texture or render texture for images and raw images.</summary>
public sealed class RaylibUITexture : IUITexture, IBackendTexture
{
    public Texture2D Texture { get; }
    public bool TopRowFirst { get; }
    public int width => Texture.Width;
    public int height => Texture.Height;

    public RaylibUITexture(Texture2D texture, bool topRowFirst = true)
    {
        Texture = texture;
        TopRowFirst = topRowFirst;
    }

    public static RaylibUITexture FromRenderTexture(RenderTexture2D target) => new(target.Texture, topRowFirst: false);
}

/// <summary>
/// Draws the UI into the window's canvas after the world: batches of triangles per texture, material and clip,
/// text through the SDF shader with face, outline and underlay. Engine-side textures upload on first use.
/// </summary>
public static class UIRenderer
{
    static readonly UIDrawList drawList = new();
    static readonly Dictionary<IUITexture, (Texture2D tex, int version)> uploads = new(ReferenceEqualityComparer.Instance);
    static Shader sdf;
    static bool sdfTried, installed;
    static int locFace, locOutline, locOutlineWidth, locDilate, locUnderlay, locUnderlayOffset, locSoftness;

    /// <summary>Adds UI drawing to the window's canvas and installs the font rasteriser.</summary>
    public static void Install()
    {
        SdfFontRasterizer.Install();
        if (installed) return;
        installed = true;
        WindowHost.DrawCanvas += Draw;
        if (!resetHooked)
        {
            resetHooked = true;
            EngineRuntime.Resetting += Forget;
        }
    }

    static bool resetHooked;

    /// <summary>
    /// Drops GPU handles without GL calls, on every engine reset: the window, and its context, may be gone, and a
    /// new window uploads afresh. Drawing stays hooked.
    /// </summary>
    public static void Forget()
    {
        uploads.Clear();
        sdfTried = false;
        sdf = default;
    }

    /// <summary>Frees GPU resources; the window host calls this before closing.</summary>
    public static void Unload()
    {
        foreach (var (_, (tex, _)) in uploads) Raylib.UnloadTexture(tex);
        uploads.Clear();
        if (sdfTried && sdf.Id != 0) Raylib.UnloadShader(sdf);
        sdfTried = false;
        sdf = default;
        if (installed) WindowHost.DrawCanvas -= Draw;
        installed = false;
    }

    /// <summary>Draws every canvas; call inside the canvas render texture with Raylib's mapping (origin top-left).</summary>
    public static void Draw() => Draw(yUp: false);

    /// <summary>
    /// Draws every canvas into the canvas render texture. With <paramref name="yUp"/> the current projection maps
    /// canvas pixels y-up from the bottom-left; otherwise Raylib's top-left mapping is in force. Clips are set in
    /// framebuffer terms and come out the same either way.
    /// </summary>
    public static void Draw(bool yUp)
    {
        drawList.Build();
        var batches = drawList.Batches;
        if (batches.Count == 0) return;
        var verts = drawList.Vertices;
        float height = Screen.height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Rect currentClip = default;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.clipped != scissor || batch.clipped && batch.clip != currentClip)
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = batch.clipped;
                currentClip = batch.clip;
                if (scissor)
                {
                    var c = batch.clip;
                    Raylib.BeginScissorMode((int)MathF.Floor(c.xMin), (int)MathF.Floor(height - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                }
            }
            bool shader = batch.material is not null && EnsureShader();
            if (shader) BeginText(batch.material!, batch.texture);
            var (texId, flip) = Bind(batch.texture);
            // Begin resets the draw's texture when the mode changes, so the texture is set after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texId);
            int end = batch.start + batch.count;
            for (int i = batch.start; i < end; i++)
            {
                if ((i - batch.start) % 3 == 0) Rlgl.CheckRenderBatchLimit(3);
                var v = verts[i];
                Rlgl.Color4ub(v.color.R8, v.color.G8, v.color.B8, v.color.A8);
                Rlgl.TexCoord2f(v.uv.X, flip ? 1 - v.uv.Y : v.uv.Y);
                Rlgl.Vertex2f(v.position.X, yUp ? v.position.Y : height - v.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (shader)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    static (uint id, bool flip) Bind(IUITexture? texture)
    {
        switch (texture)
        {
            case null:
                return (Rlgl.GetTextureIdDefault(), false);
            case IBackendTexture bt:
                return (bt.Texture.Id, bt.TopRowFirst);
            case UIPixelTexture pt:
                return (Upload(pt, pt.Version, PixelFormat.UncompressedR8G8B8A8, pt.Pixels, pt.width, pt.height), false);
            case UIAlphaTexture at:
                return (Upload(at, 0, PixelFormat.UncompressedGrayscale, at.Pixels, at.width, at.height), false);
            default:
                return (Rlgl.GetTextureIdDefault(), false);
        }
    }

    static unsafe uint Upload(IUITexture key, int version, PixelFormat format, byte[] pixels, int w, int h)
    {
        if (uploads.TryGetValue(key, out var entry))
        {
            if (entry.version == version) return entry.tex.Id;
            fixed (byte* p = pixels) Raylib.UpdateTexture(entry.tex, p);
            uploads[key] = (entry.tex, version);
            return entry.tex.Id;
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = format };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        uploads[key] = (tex, version);
        return tex.Id;
    }

    static bool EnsureShader()
    {
        if (sdfTried) return sdf.Id != 0 && Raylib.IsShaderValid(sdf);
        sdfTried = true;
        unsafe
        {
            var source = System.Text.Encoding.UTF8.GetBytes(SdfFragment + "\0");
            // No vertex source: Raylib's default vertex shader feeds fragTexCoord and fragColor.
            fixed (byte* fs = source) sdf = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
        if (!Raylib.IsShaderValid(sdf))
        {
            Log.Error("[UI] The SDF text shader did not compile; text draws as plain atlas.");
            sdf = default;
            return false;
        }
        locFace = Raylib.GetShaderLocation(sdf, "faceColor");
        locOutline = Raylib.GetShaderLocation(sdf, "outlineColor");
        locOutlineWidth = Raylib.GetShaderLocation(sdf, "outlineWidth");
        locDilate = Raylib.GetShaderLocation(sdf, "faceDilate");
        locUnderlay = Raylib.GetShaderLocation(sdf, "underlayColor");
        locUnderlayOffset = Raylib.GetShaderLocation(sdf, "underlayOffset");
        locSoftness = Raylib.GetShaderLocation(sdf, "underlaySoftness");
        return true;
    }

    static void BeginText(FontMaterial m, IUITexture? atlas)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(sdf);
        Raylib.SetShaderValue(sdf, locFace, ToVec4(m.faceColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sdf, locOutline, ToVec4(m.outlineColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sdf, locOutlineWidth, Math.Clamp(m.outlineWidth, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sdf, locDilate, Math.Clamp(m.faceDilate, -1f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sdf, locUnderlay, ToVec4(m.underlayColor), ShaderUniformDataType.Vec4);
        // Em fractions to atlas texture units (the atlas was rasterised at its point size).
        float em = atlas is UIAlphaTexture sdfAtlas ? sdfAtlas.PointSize : 48f;
        var off = atlas is { width: > 0, height: > 0 } a ? new Vector2(m.underlayOffset.X * em / a.width, -m.underlayOffset.Y * em / a.height) : Vector2.Zero;
        Raylib.SetShaderValue(sdf, locUnderlayOffset, off, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sdf, locSoftness, Math.Clamp(m.underlaySoftness, 0f, 1f), ShaderUniformDataType.Float);
    }

    static Vector4 ToVec4(Engine.Color c) => new(c.r, c.g, c.b, c.a);

    // The atlas puts the edge at 0.5 and spans the glyph padding (eight atlas pixels) on either side, so an outline
    // width of 1 reaches the padding's end. The underlay offset is in texture units, y up like the atlas rows.
    const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 faceColor;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        uniform float faceDilate;
        uniform vec4 underlayColor;
        uniform vec2 underlayOffset;
        uniform float underlaySoftness;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            float aa = max(fwidth(d) * 0.7, 0.004);
            float edge = 0.5 - faceDilate * 0.25;
            float outer = edge - outlineWidth * 0.5;
            float face = smoothstep(edge - aa, edge + aa, d);
            float shape = outlineWidth > 0.0 ? smoothstep(outer - aa, outer + aa, d) : face;
            vec4 fc = faceColor * fragColor;
            vec4 oc = vec4(outlineColor.rgb, outlineColor.a * fragColor.a);
            vec4 col = mix(oc, fc, face);
            col.a *= shape;
            float du = texture(texture0, fragTexCoord - underlayOffset).r;
            float soft = max(underlaySoftness * 0.5, aa);
            float ua = smoothstep(outer - soft, outer + soft, du) * underlayColor.a * fragColor.a;
            float a = col.a + ua * (1.0 - col.a);
            vec3 rgb = (col.rgb * col.a + underlayColor.rgb * ua * (1.0 - col.a)) / max(a, 0.0001);
            finalColor = vec4(rgb, a);
        }
        """;
}
