using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

using Material = Engine.Rendering.Material;

/// <summary>
/// Draws quads through Raylib's batch with a material, its property block and premultiplied blending.
/// The batch is flushed only where the shader's values change. Cameras and the UI draw through it;
/// coordinates are whatever space the current projection maps (world for cameras, canvas pixels y up for
/// canvas passes).
/// </summary>
public static class Painter
{
    const int Quads = 7;
    const int Lines = 1;

    static Material? currentMaterial;
    static MaterialPropertyBlock? currentBlock;
    static int materialVersion = -1, blockVersion = -1;
    static bool extraTextures;
    static bool active;

    /// <summary>Forgets the applied state; the next draw applies its material afresh.</summary>
    public static void Invalidate()
    {
        currentMaterial = null;
        currentBlock = null;
        active = false;
    }

    /// <summary>Draws the batch so far.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Draws quads (four vertices each, corners anticlockwise from bottom-left).</summary>
    public static void DrawQuads(Material? material, Texture? texture, MaterialPropertyBlock? block, ReadOnlySpan<DrawVertex> vertices)
    {
        material ??= Material.DefaultSprite;
        Apply(material, block);
        uint id = GpuTextures.Get(texture).Id;
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            // A full batch flushes, and a flush drops the extra samplers; set them again.
            if (Rlgl.CheckRenderBatchLimit(4) && extraTextures) ApplyUniforms(material, block);
            Rlgl.SetTexture(id);
            Rlgl.Begin(Quads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[q + k];
                Rlgl.Color4ub(ToByte(v.color.r), ToByte(v.color.g), ToByte(v.color.b), ToByte(v.color.a));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>One textured quad from its lower-left corner and size, with a uv rectangle (v up) and a straight-alpha tint.</summary>
    public static void DrawRect(Material? material, Texture? texture, MaterialPropertyBlock? block, Rect rect, Rect uv, Engine.Core.Color tint)
    {
        Span<DrawVertex> quad = stackalloc DrawVertex[4];
        var c = DrawList.Premultiply(tint, (material ?? Material.DefaultSprite).blendMode);
        DrawList.WriteQuad(quad, new Vector2(rect.xMin, rect.yMin), new Vector2(rect.xMax, rect.yMin), new Vector2(rect.xMax, rect.yMax), new Vector2(rect.xMin, rect.yMax), uv, c);
        DrawQuads(material, texture, block, quad);
    }

    /// <summary>Lines in the current space, with straight-alpha colours.</summary>
    public static void DrawLines(ReadOnlySpan<Gizmos.Line> lines)
    {
        Apply(Material.DefaultSprite, null);
        for (int i = 0; i < lines.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(2);
            var c = DrawList.Premultiply(lines[i].color, Engine.Rendering.BlendMode.Premultiplied);
            Rlgl.Begin(Lines);
            Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            Rlgl.Vertex2f(lines[i].from.X, lines[i].from.Y);
            Rlgl.Vertex2f(lines[i].to.X, lines[i].to.Y);
            Rlgl.End();
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Apply(Material material, MaterialPropertyBlock? block)
    {
        if (active && ReferenceEquals(material, currentMaterial) && ReferenceEquals(block, currentBlock)
            && material.Properties.Version == materialVersion && (block?.Version ?? -1) == blockVersion && !extraTextures)
            return;
        // Uniforms are set at once, so what is queued must be drawn with the old values first.
        Flush();
        var program = ShaderLibrary.Get(material.shaderName);
        BeginShaderMode(program.Shader);
        BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        ApplyUniforms(material, block);
        currentMaterial = material;
        currentBlock = block;
        materialVersion = material.Properties.Version;
        blockVersion = block?.Version ?? -1;
        active = true;
    }

    static void ApplyUniforms(Material material, MaterialPropertyBlock? block)
    {
        var program = ShaderLibrary.Get(material.shaderName);
        extraTextures = false;
        for (int i = 0; i < program.Uniforms.Length; i++)
        {
            int loc = program.Locations[i];
            if (loc < 0) continue;
            var uniform = program.Uniforms[i];
            int id = program.PropertyIds[i];
            bool found = block is not null && block.TryGet(id, out var value) || material.Properties.TryGet(id, out value);
            switch (uniform.Kind)
            {
                case UniformKind.Float:
                    SetShaderValue(program.Shader, loc, found && value.Kind == PropertyKind.Float ? value.Float : uniform.DefaultFloat, ShaderUniformDataType.Float);
                    break;
                case UniformKind.Color:
                {
                    var c = found && value.Kind == PropertyKind.Color ? value.Color : uniform.DefaultColor;
                    SetShaderValue(program.Shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
                    break;
                }
                default:
                {
                    var tex = found && value.Kind == PropertyKind.Texture ? value.Texture : null;
                    var gpu = GpuTextures.Get(tex);
                    SetShaderValueTexture(program.Shader, loc, gpu);
                    extraTextures = true;
                    int sizeLoc = program.SizeLocations[i];
                    if (sizeLoc >= 0)
                        SetShaderValue(program.Shader, sizeLoc, tex is null ? Vector2.Zero : new Vector2(tex.width, tex.height), ShaderUniformDataType.Vec2);
                    break;
                }
            }
        }
    }

    /// <summary>Ends the painter's shader and blend state (before handing the target back to plain Raylib drawing).</summary>
    public static void End()
    {
        Flush();
        EndBlendMode();
        EndShaderMode();
        Invalidate();
    }

    /// <summary>
    /// Target pixels per logical pixel: the canvas target has the window's pixel size, while everything is laid out
    /// on the logical canvas. Render textures, whose sizes are logical pixels, get theirs from <see cref="GpuTextures.TargetScale"/>.
    /// </summary>
    public static Vector2 TargetScale { get; set; } = Vector2.One;

    /// <summary>Sets the viewport to a rectangle of logical pixels of the current target, y up from the bottom-left.</summary>
    public static void Viewport(Rect logical)
    {
        var s = TargetScale;
        int x0 = (int)MathF.Round(logical.x * s.X), y0 = (int)MathF.Round(logical.y * s.Y);
        int x1 = (int)MathF.Round(logical.xMax * s.X), y1 = (int)MathF.Round(logical.yMax * s.Y);
        Rlgl.Viewport(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>Clips drawing to a rectangle of the current target in logical pixels, y up from the bottom-left.</summary>
    public static void BeginScissor(Rect pixels)
    {
        Flush();
        Rlgl.EnableScissorTest();
        var s = TargetScale;
        int x0 = (int)MathF.Floor(pixels.x * s.X), y0 = (int)MathF.Floor(pixels.y * s.Y);
        int x1 = (int)MathF.Ceiling(pixels.xMax * s.X), y1 = (int)MathF.Ceiling(pixels.yMax * s.Y);
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
    }

    public static void EndScissor()
    {
        Flush();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Puts back Raylib's own mapping of a target (origin top-left, y down) for plain Raylib drawing.</summary>
    public static void RestoreRaylibSpace(int width, int height)
    {
        Flush();
        Viewport(new Rect(0, 0, width, height));
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Maps the current target so that (x, y) in [0, width] × [0, height] is its pixels, y up.</summary>
    public static void BeginPixelSpace(int width, int height)
    {
        Flush();
        Viewport(new Rect(0, 0, width, height));
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -1000, 1000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }
}
