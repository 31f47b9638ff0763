using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI as a canvas pass after the world cameras: batches of triangles per texture, material and clip, text
/// through the SDF shader with face, outline and underlay. Textures come from the renderer's GPU copies.
/// </summary>
public static class UIRenderer
{
    static readonly UIDrawList drawList = new();
    static readonly CanvasPass pass = new();
    static Shader sdf;
    static bool sdfTried, resetHooked;
    static int locFace, locOutline, locOutlineWidth, locDilate, locUnderlay, locUnderlayOffset, locSoftness;

    /// <summary>Where the UI sits among the canvas passes: after the world cameras, over anything below 100.</summary>
    public const int PassOrder = 100;

    sealed class CanvasPass : ICanvasPass
    {
        public int Order => PassOrder;
        public void DrawCanvas(int canvasWidth, int canvasHeight) => Draw();
    }

    /// <summary>Adds the UI to the canvas passes and installs the font rasteriser.</summary>
    public static void Install()
    {
        SdfFontRasterizer.Install();
        SceneRenderer.AddCanvasPass(pass);
        if (!resetHooked)
        {
            resetHooked = true;
            EngineRuntime.Resetting += Forget;
        }
    }

    /// <summary>
    /// Drops the shader handle without GL calls, on every engine reset: the window, and its context, may be gone,
    /// and a new window compiles afresh. Drawing stays installed.
    /// </summary>
    public static void Forget()
    {
        sdfTried = false;
        sdf = default;
    }

    /// <summary>
    /// Draws every canvas. Runs as a canvas pass: the target is mapped in canvas pixels, y up from the bottom-left.
    /// Colours go out premultiplied, as the rest of the frame's drawing.
    /// </summary>
    public static void Draw()
    {
        drawList.Build();
        var batches = drawList.Batches;
        if (batches.Count == 0) return;
        var verts = drawList.Vertices;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        bool scissor = false;
        Rect currentClip = default;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            // A render texture holding only a transparent clear (an empty effect layer) would change no pixel.
            if (batch.texture is RenderTexture rt && GpuTextures.IsClearTransparent(rt))
            {
                SceneRenderer.EmptyTargetImagesSkippedLastFrame++;
                continue;
            }
            if (batch.clipped != scissor || batch.clipped && batch.clip != currentClip)
            {
                if (scissor) Painter.EndScissor();
                scissor = batch.clipped;
                currentClip = batch.clip;
                if (scissor) Painter.BeginScissor(batch.clip);
            }
            bool shader = batch.material is not null && EnsureShader();
            if (shader) BeginText(batch.material!, batch.texture, batch.emPixels);
            uint texId = GpuTextures.Get(batch.texture).Id;
            // A texture change inside an open batch starts a draw that keeps the slot's stale mode (quads), which
            // draws these triangles from the wrong vertices; each batch therefore starts on an empty one.
            Rlgl.DrawRenderBatchActive();
            // Begin resets the draw's texture when the mode changes, so the texture is set after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texId);
            int end = batch.start + batch.count;
            for (int i = batch.start; i < end; i++)
            {
                if ((i - batch.start) % 3 == 0) Rlgl.CheckRenderBatchLimit(3);
                var v = verts[i];
                var c = v.color;
                // The text shader premultiplies what it works out; everything else is premultiplied here.
                if (shader) Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                else
                {
                    float a = Math.Clamp(c.a, 0f, 1f);
                    Rlgl.Color4ub(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
                }
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (shader)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.EndShaderMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor) Painter.EndScissor();
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Painter.Invalidate();
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static bool EnsureShader()
    {
        if (sdfTried) return sdf.Id != 0 && Raylib_cs.Raylib.IsShaderValid(sdf);
        sdfTried = true;
        unsafe
        {
            var source = System.Text.Encoding.UTF8.GetBytes(SdfFragment + "\0");
            // No vertex source: Raylib's default vertex shader feeds fragTexCoord and fragColor.
            fixed (byte* fs = source) sdf = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
        if (!Raylib_cs.Raylib.IsShaderValid(sdf))
        {
            Log.Error("[UI] The SDF text shader did not compile; text draws as plain atlas.");
            sdf = default;
            return false;
        }
        locFace = Raylib_cs.Raylib.GetShaderLocation(sdf, "faceColor");
        locOutline = Raylib_cs.Raylib.GetShaderLocation(sdf, "outlineColor");
        locOutlineWidth = Raylib_cs.Raylib.GetShaderLocation(sdf, "outlineWidth");
        locDilate = Raylib_cs.Raylib.GetShaderLocation(sdf, "faceDilate");
        locUnderlay = Raylib_cs.Raylib.GetShaderLocation(sdf, "underlayColor");
        locUnderlayOffset = Raylib_cs.Raylib.GetShaderLocation(sdf, "underlayOffset");
        locSoftness = Raylib_cs.Raylib.GetShaderLocation(sdf, "underlaySoftness");
        return true;
    }

    static void BeginText(FontMaterial m, Texture? atlas, float em)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(sdf);
        Raylib_cs.Raylib.SetShaderValue(sdf, locFace, ToVec4(m.faceColor), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(sdf, locOutline, ToVec4(m.outlineColor), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(sdf, locOutlineWidth, Math.Clamp(m.outlineWidth, 0f, 1f), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sdf, locDilate, Math.Clamp(m.faceDilate, -1f, 1f), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sdf, locUnderlay, ToVec4(m.underlayColor), ShaderUniformDataType.Vec4);
        // Em fractions to atlas texture units (the atlas was rasterised at its point size).
        var off = atlas is { width: > 0, height: > 0 } a ? new Vector2(m.underlayOffset.X * em / a.width, -m.underlayOffset.Y * em / a.height) : Vector2.Zero;
        Raylib_cs.Raylib.SetShaderValue(sdf, locUnderlayOffset, off, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(sdf, locSoftness, Math.Clamp(m.underlaySoftness, 0f, 1f), ShaderUniformDataType.Float);
    }

    static Vector4 ToVec4(Engine.Core.Color c) => new(c.r, c.g, c.b, c.a);

    // The atlas puts the edge at 0.5 and spans the glyph padding (eight atlas pixels) on either side, so an outline
    // width of 1 reaches the padding's end. The underlay offset is in texture units, y up like the atlas rows. The
    // vertex colour comes in straight and the result goes out premultiplied.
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
            finalColor = vec4(rgb * a, a);
        }
        """;
}
