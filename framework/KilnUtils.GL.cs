using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Immediate-mode lines and quads for developer views; valid while a camera draws.</summary>
public static partial class KilnUtils
{
    public static void GLVertex(Vector3 Vertex) => GL.Vertex(Vertex);

    public static void GLTexCoord(float U, float V) => GL.TexCoord(new Vector3(U, V, 0f));

    /// <summary>One segment in a line batch of its own; the material is not applied.</summary>
    public static void GLLine(Vector3 From, Vector3 To, Material? RenderMaterial)
    {
        GL.Begin(GL.LINES);
        GL.Vertex(From);
        GL.Vertex(To);
        GL.End();
    }

    /// <summary>A band of the given thickness; a vertical line has no width (the band's normal is found against the up axis).</summary>
    public static void GLLine(Vector3 From, Vector3 To, float Thickness, Material RenderMaterial)
    {
        var l = From.X <= To.X ? From : To;
        var r = From.X <= To.X ? To : From;
        var d = r - l;
        var n = Vector3.Cross(Vector3.Cross(d, Vector3.UnitY), d);
        n = n == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(n);
        var h = n * Thickness / 2f;
        GLQuadFilled(l - h, l + h, r + h, r - h, RenderMaterial);
    }

    public static void GLQuadFilled(Vector3 TopLeft, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Material RenderMaterial)
    {
        GL.SetPass(RenderMaterial);
        GL.Begin(GL.QUADS);
        GL.Color(Color.white);
        GL.TexCoord2(0, 1);
        GL.Vertex(TopLeft);
        GL.TexCoord2(0, 0);
        GL.Vertex(BottomLeft);
        GL.TexCoord2(1, 0);
        GL.Vertex(BottomRight);
        GL.TexCoord2(1, 1);
        GL.Vertex(TopRight);
        GL.End();
    }

    public static void GLQuadFilled(Vector3 Center, float Size, Material RenderMaterial) => GLQuadFilled(Center, Size, Size, RenderMaterial);

    /// <summary>The axis-aligned rectangle in the drawing plane; the centre's z is not used.</summary>
    public static void GLQuadFilled(Vector3 Center, float Width, float Height, Material RenderMaterial)
    {
        float hw = Width / 2f, hh = Height / 2f;
        GLQuadFilled(new Vector3(Center.X - hw, Center.Y + hh, 0), new Vector3(Center.X - hw, Center.Y - hh, 0),
            new Vector3(Center.X + hw, Center.Y - hh, 0), new Vector3(Center.X + hw, Center.Y + hh, 0), RenderMaterial);
    }

    public static void GLQuadEmpty(Vector3 TopLeft, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Material RenderMaterial)
    {
        GL.SetPass(RenderMaterial);
        GL.Color(RenderMaterial.color);
        GLLine(TopLeft, TopRight, RenderMaterial);
        GLLine(TopRight, BottomRight, RenderMaterial);
        GLLine(BottomRight, BottomLeft, RenderMaterial);
        GLLine(BottomLeft, TopLeft, RenderMaterial);
    }
}
