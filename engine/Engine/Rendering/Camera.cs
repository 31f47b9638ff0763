using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera: size is half the view height in world units. It views from its world
/// position and z rotation (scale is ignored), into its target texture or the canvas, inside its
/// pixel rectangle. Screen points are target pixels, y up from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Layers drawn, one bit per layer; -1 draws all.</summary>
    public int cullingMask = -1;
    public RenderTexture? targetTexture;
    /// <summary>The viewport as fractions of the target (0..1).</summary>
    public Rect rect = new(0, 0, 1, 1);

    readonly DrawList drawList = new();
    SortEntry[] sortBuffer = new SortEntry[256];
    int registration;
    internal int registryIndex = -1;
    static int nextRegistration;

    public bool orthographic
    {
        get => true;
        set { if (!value) Log.Error("[Camera] Only orthographic cameras exist; the camera stays orthographic."); }
    }

    int TargetWidth => targetTexture is { IsAlive: true } t ? t.width : Screen.width;
    int TargetHeight => targetTexture is { IsAlive: true } t ? t.height : Screen.height;

    /// <summary>The viewport in target pixels.</summary>
    public Rect pixelRect
    {
        get => new(rect.x * TargetWidth, rect.y * TargetHeight, rect.width * TargetWidth, rect.height * TargetHeight);
        set => rect = new Rect(value.x / TargetWidth, value.y / TargetHeight, value.width / TargetWidth, value.height / TargetHeight);
    }

    public int pixelWidth => (int)MathF.Round(rect.width * TargetWidth);
    public int pixelHeight => (int)MathF.Round(rect.height * TargetHeight);

    public float aspect
    {
        get
        {
            var pr = pixelRect;
            return pr.height > 0 ? pr.width / pr.height : 1f;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" that came first, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var list = RenderWorld.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i]!;
                if (!c.isActiveAndEnabled || !c.CompareTag(MainCameraTag)) continue;
                if (best is null || c.registration < best.registration) best = c;
            }
            return best;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            var list = RenderWorld.Cameras;
            for (int i = 0; i < list.Count; i++) if (list[i]!.isActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Fills the list with the enabled cameras in draw order (depth, then creation).</summary>
    public static void GetCamerasInDrawOrder(List<Camera> result)
    {
        result.Clear();
        var list = RenderWorld.Cameras;
        for (int i = 0; i < list.Count; i++)
            if (list[i]!.isActiveAndEnabled) result.Add(list[i]!);
        // Insertion sort: few cameras, no allocation, stable.
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && Compare(result[j], c) > 0)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = c;
        }
    }

    static int Compare(Camera a, Camera b)
    {
        int d = a.depth.CompareTo(b.depth);
        return d != 0 ? d : a.registration.CompareTo(b.registration);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        registration = ++nextRegistration;
        RenderWorld.Cameras.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        RenderWorld.Cameras.Remove(this);
    }

    // View: the camera's world position and z angle.
    void View(out Vector2 centre, out float cos, out float sin, out float z)
    {
        var t = transform;
        var p = t.position;
        centre = new Vector2(p.X, p.Y);
        z = p.Z;
        float angle = Rotation.PlanarAngle(t.rotation);
        cos = MathF.Cos(angle);
        sin = MathF.Sin(angle);
    }

    public float HalfWidth => orthographicSize * aspect;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        View(out var c, out float cos, out float sin, out float z);
        float dx = world.X - c.X, dy = world.Y - c.Y;
        // Into the camera's frame: rotate by minus its angle.
        float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
        float hh = orthographicSize, hw = HalfWidth;
        return new Vector3(hw > 0 ? lx / (2 * hw) + 0.5f : 0.5f, hh > 0 ? ly / (2 * hh) + 0.5f : 0.5f, world.Z - z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        View(out var c, out float cos, out float sin, out float z);
        float lx = (viewport.X - 0.5f) * 2 * HalfWidth, ly = (viewport.Y - 0.5f) * 2 * orthographicSize;
        return new Vector3(c.X + lx * cos - ly * sin, c.Y + lx * sin + ly * cos, z + viewport.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var pr = pixelRect;
        return new Vector3(pr.width > 0 ? (s.X - pr.x) / pr.width : 0, pr.height > 0 ? (s.Y - pr.y) / pr.height : 0, s.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world box the camera sees (of its rotated view rectangle).</summary>
    public Bounds ViewBounds
    {
        get
        {
            View(out var c, out float cos, out float sin, out float z);
            float hw = HalfWidth, hh = orthographicSize;
            float ex = MathF.Abs(hw * cos) + MathF.Abs(hh * sin), ey = MathF.Abs(hw * sin) + MathF.Abs(hh * cos);
            return new Bounds(new Vector3(c, z), new Vector3(ex * 2, ey * 2, 0));
        }
    }

    /// <summary>The rotation angle of the view in radians and its centre, for backends.</summary>
    public void GetView(out Vector2 centre, out float angleRadians)
    {
        var p = transform.position;
        centre = new Vector2(p.X, p.Y);
        angleRadians = Rotation.PlanarAngle(transform.rotation);
    }

    struct SortEntry
    {
        public int layer, order, tie;
        public Renderer renderer;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    static readonly Comparison<SortEntry> SortOrder = static (a, b) =>
    {
        if (a.layer != b.layer) return a.layer < b.layer ? -1 : 1;
        if (a.order != b.order) return a.order < b.order ? -1 : 1;
        return a.tie.CompareTo(b.tie);
    };

    /// <summary>Whether this camera, enabled, would draw the renderer this frame (its layer mask and view box).</summary>
    public bool Sees(Renderer? renderer) =>
        renderer is { IsAlive: true } && isActiveAndEnabled && Draws(renderer, ViewBounds);

    bool Draws(Renderer r, in Bounds view) =>
        r.isActiveAndEnabled && r.HasContent && (cullingMask & (1 << r.gameObject.layer)) != 0 && r.bounds.Intersects2D(view);

    /// <summary>
    /// Culls (layer mask and view box), sorts and emits what this camera draws this frame. The list is
    /// reused and stays valid until the next call.
    /// </summary>
    public DrawList CollectDrawList()
    {
        drawList.Clear();
        var view = ViewBounds;
        var renderers = RenderWorld.Renderers;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            if (!Draws(r, view)) continue;
            if (n == sortBuffer.Length) Array.Resize(ref sortBuffer, n * 2);
            sortBuffer[n++] = new SortEntry
            {
                layer = SortingLayers.GetLayerValue(r.sortingLayerID),
                order = r.sortingOrder,
                tie = r.InstanceId,
                renderer = r,
            };
        }
        sortBuffer.AsSpan(0, n).Sort(SortOrder);
        for (int i = 0; i < n; i++)
        {
            sortBuffer[i].renderer.Emit(drawList);
            sortBuffer[i].renderer = null!;
        }
        return drawList;
    }

    internal static void ResetStatics() => nextRegistration = 0;
}
