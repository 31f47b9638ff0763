using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Something drawn into the canvas after the world cameras, in canvas pixels (y up from the bottom-left),
/// lowest order first. The UI registers here.
/// </summary>
public interface ICanvasPass
{
    int Order { get; }
    void DrawCanvas(int canvasWidth, int canvasHeight);
}

/// <summary>
/// Draws the frame: cameras with a render-texture target first (before the canvas is bound), then the
/// canvas cameras in depth order, the canvas passes, and last the developer gizmos over the main camera.
/// </summary>
public static class SceneRenderer
{
    static readonly List<ICanvasPass> passes = new();
    static readonly List<Camera> cameras = new(8);

    public static IReadOnlyList<ICanvasPass> CanvasPasses => passes;

    /// <summary>Passes drawn into render textures in the last frame.</summary>
    public static int TargetPassesLastFrame { get; private set; }

    /// <summary>UI images of render textures left out of the last frame because they held only a transparent clear.</summary>
    public static int EmptyTargetImagesSkippedLastFrame { get; internal set; }

    /// <summary>Adds a pass; equal orders keep the order they were added in.</summary>
    public static void AddCanvasPass(ICanvasPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (passes.Contains(pass)) return;
        int i = passes.Count;
        while (i > 0 && passes[i - 1].Order > pass.Order) i--;
        passes.Insert(i, pass);
    }

    public static bool RemoveCanvasPass(ICanvasPass pass) => passes.Remove(pass);

    /// <summary>
    /// Cameras that draw into render textures. Runs outside the canvas's texture mode. A pass that would draw
    /// nothing over a target that holds only the same clear is skipped: an empty effect layer costs no pixels.
    /// </summary>
    internal static void RenderOffscreen()
    {
        var canvasScale = Painter.TargetScale;
        TargetPassesLastFrame = 0;
        EmptyTargetImagesSkippedLastFrame = 0;
        Camera.GetCamerasInDrawOrder(cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.targetTexture is not { IsAlive: true } rt) continue;
            var list = cam.CollectDrawList();
            var pr = cam.pixelRect;
            Engine.Core.Color? clear = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : null;
            bool drawsNothing = list.ItemCount == 0 || !CanDraw(cam, pr);
            if (drawsNothing && GpuTextures.PassChangesNothing(rt, clear, pr)) continue;
            var target = GpuTextures.GetTarget(rt);
            var (w, h) = GpuTextures.TargetSize(rt);
            Painter.TargetScale = new System.Numerics.Vector2(w / (float)rt.width, h / (float)rt.height);
            BeginTextureMode(target);
            Painter.Invalidate();
            RenderCamera(cam, list);
            Painter.End();
            Painter.RestoreRaylibSpace(rt.width, rt.height);
            EndTextureMode();
            GpuTextures.NotePass(rt, clear, pr, drew: !drawsNothing);
            TargetPassesLastFrame++;
        }
        Painter.TargetScale = canvasScale;
    }

    /// <summary>The canvas cameras, the passes and the gizmos. Runs inside the canvas's texture mode.</summary>
    internal static void RenderCanvas()
    {
        Painter.Invalidate();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].targetTexture is not { IsAlive: true }) RenderCamera(cameras[i], cameras[i].CollectDrawList());
        for (int i = 0; i < passes.Count; i++)
        {
            // A pass starts on Raylib's plain shader: the last camera's program still holds its last sprite's values.
            Painter.End();
            Painter.BeginPixelSpace(Screen.width, Screen.height);
            passes[i].DrawCanvas(Screen.width, Screen.height);
            Painter.Flush();
        }
        if (Gizmos.enabled && Gizmos.Lines.Length > 0 && Camera.main is { targetTexture: null } main)
        {
            SetCameraSpace(main);
            Painter.DrawLines(Gizmos.Lines);
        }
        Painter.End();
        // What draws after this (the window's raw canvas hook) expects Raylib's mapping.
        Painter.RestoreRaylibSpace(Screen.width, Screen.height);
        cameras.Clear();
    }

    static void SetCameraSpace(Camera cam)
    {
        Painter.Flush();
        // Mirrored objects (negative scale, such as right flippers) wind their quads the other way; 2D has no back faces.
        Rlgl.DisableBackfaceCulling();
        var pr = cam.pixelRect;
        Painter.Viewport(new Rect(MathF.Floor(pr.x), MathF.Floor(pr.y), MathF.Floor(pr.width), MathF.Floor(pr.height)));
        float hh = cam.orthographicSize, hw = cam.HalfWidth;
        cam.GetView(out var centre, out float angle);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-hw, hw, -hh, hh, -1000, 1000));
        Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(Raymath.MatrixTranslate(-centre.X, -centre.Y, 0), Raymath.MatrixRotateZ(-angle)));
    }

    // A zero-sized view or viewport has nothing to show (and would make a singular projection).
    static bool CanDraw(Camera cam, Rect pr) => cam.orthographicSize > 0 && pr.width >= 1 && pr.height >= 1;

    static void RenderCamera(Camera cam, DrawList list)
    {
        var pr = cam.pixelRect;
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Painter.BeginScissor(pr);
            var bg = DrawList.Premultiply(cam.backgroundColor, Engine.Rendering.BlendMode.Premultiplied);
            ClearBackground(new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, bg.A8));
            Painter.EndScissor();
        }
        if (!CanDraw(cam, pr)) return;
        SetCameraSpace(cam);
        var vertices = list.Vertices;
        foreach (ref readonly var item in list.Items)
            Painter.DrawQuads(item.material, item.texture, item.block, vertices.Slice(item.firstVertex, item.quadCount * 4));
        Painter.Flush();
    }
}
