using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic in drawing order, with what its ancestors decided for it.</summary>
public struct UIGraphicEntry
{
    public Graphic graphic;
    /// <summary>Product of the canvas groups' alpha above it.</summary>
    public float groupAlpha;
    public bool blocksRaycasts;
    /// <summary>Screen-space clip (logical pixels, y up); valid when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;
    public Canvas canvas;
}

/// <summary>A run of screen-space triangles that share a texture, a material and a clip.</summary>
public struct UIDrawBatch
{
    public int start;
    public int count;
    public Texture? texture;
    public FontMaterial? material;
    /// <summary>Pixels per em of the font atlas, for text batches (underlay offsets are in em).</summary>
    public float emPixels;
    public Rect clip;
    public bool clipped;
}

/// <summary>
/// The UI in drawing order: canvases by sorting order (then scene order), graphics in hierarchy order inside each.
/// The backend draws <see cref="Vertices"/> batch by batch; raycasts walk <see cref="Entries"/> from the top.
/// Buffers are kept between frames.
/// </summary>
public sealed class UIDrawList
{
    readonly List<UIGraphicEntry> entries = new(256);
    readonly List<Canvas> drawRoots = new(16);
    readonly List<int> drawRootOrder = new(16);
    readonly List<UIVertex> vertices = new(4096);
    readonly List<UIDrawBatch> batches = new(256);

    public IReadOnlyList<UIGraphicEntry> Entries => entries;
    public IReadOnlyList<UIVertex> Vertices => vertices;
    public IReadOnlyList<UIDrawBatch> Batches => batches;

    /// <summary>Collects every visible graphic in drawing order (no geometry).</summary>
    public void CollectEntries()
    {
        entries.Clear();
        drawRoots.Clear();
        drawRootOrder.Clear();
        var canvases = Canvas.Enabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            bool root = c.isRootCanvas;
            if (root) c.SyncRootSize();
            if (root || c.overrideSorting && !c.HiddenByAncestor)
                drawRoots.Add(c);
        }
        // Sort by sorting order, ties by scene order (stable insertion sort; the list is short). The scene order
        // walks the whole scene, so it is worked out only for canvases that tie.
        var scene = Scene.Current;
        for (int i = 0; i < drawRoots.Count; i++) drawRootOrder.Add(-1);
        for (int i = 1; i < drawRoots.Count; i++)
        {
            var c = drawRoots[i];
            int o = drawRootOrder[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(j, c, ref o, scene))
            {
                drawRoots[j + 1] = drawRoots[j];
                drawRootOrder[j + 1] = drawRootOrder[j];
                j--;
            }
            drawRoots[j + 1] = c;
            drawRootOrder[j + 1] = o;
        }
        for (int i = 0; i < drawRoots.Count; i++)
        {
            var c = drawRoots[i];
            InheritedState(c.transform.parent, out float alpha, out bool blocks, out Rect clip, out bool clipped);
            Walk(c.transform, c, alpha, blocks, clip, clipped, isDrawRoot: true);
        }
    }

    // Whether the draw root at index j goes after canvas c (whose scene order, once needed, is kept in o).
    bool DrawsAfter(int j, Canvas c, ref int o, Scene scene)
    {
        var other = drawRoots[j];
        if (other.sortingOrder != c.sortingOrder) return other.sortingOrder > c.sortingOrder;
        if (o < 0) o = SceneOrder(c, scene);
        if (drawRootOrder[j] < 0) drawRootOrder[j] = SceneOrder(other, scene);
        return drawRootOrder[j] > o;
    }

    // Position of a canvas in a depth-first walk of the scene, for stable ties.
    static int SceneOrder(Canvas c, Scene scene)
    {
        int order = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (Find(roots[i].transform, c.transform, ref order)) return order;
        return order;
    }

    static bool Find(Transform t, Transform target, ref int order)
    {
        if (ReferenceEquals(t, target)) return true;
        order++;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), target, ref order)) return true;
        return false;
    }

    static void InheritedState(Transform? from, out float alpha, out bool blocks, out Rect clip, out bool clipped)
    {
        alpha = 1;
        blocks = true;
        clip = default;
        clipped = false;
        if (from is null) return;
        CanvasGroup.GetEffective(from, out alpha, out _, out blocks);
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask>() is { enabled: true } m && t is RectTransform)
            {
                var r = ScreenRect(m.rectTransform);
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }
    }

    void Walk(Transform t, Canvas canvas, float alpha, bool blocks, Rect clip, bool clipped, bool isDrawRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        Graphic? graphic = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isDrawRoot && c.IsAlive:
                    if (!c.enabled) return;   // a disabled canvas hides its subtree
                    if (c.overrideSorting) return;   // drawn in its own turn
                    canvas = c;
                    break;
                case CanvasGroup g when g.IsAlive && g.enabled:
                    alpha = g.ignoreParentGroups ? Math.Clamp(g.alpha, 0, 1) : alpha * Math.Clamp(g.alpha, 0, 1);
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Graphic gr when gr.IsAlive && gr.enabled && graphic is null:
                    graphic = gr;
                    break;
                case RectMask m when m.IsAlive && m.enabled:
                    mask = m;
                    break;
            }
        }
        if (graphic is not null && t is RectTransform)
            entries.Add(new UIGraphicEntry { graphic = graphic, groupAlpha = alpha, blocksRaycasts = blocks, clip = clip, clipped = clipped, canvas = canvas });
        if (mask is not null && t is RectTransform mrt)
        {
            var r = ScreenRect(mrt, canvas);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), canvas, alpha, blocks, clip, clipped, isDrawRoot: false);
    }

    static Rect ScreenRect(RectTransform rt, Canvas? canvas = null)
    {
        canvas ??= rt.gameObject.GetComponentInParent<Canvas>();
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        if (canvas is not null)
            for (int i = 0; i < 4; i++) c[i] = canvas.WorldToScreen(c[i]);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Collects the entries and builds screen-space geometry, batched by texture, material and clip.</summary>
    public void Build()
    {
        CollectEntries();
        vertices.Clear();
        batches.Clear();
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var g = entry.graphic;
            var tint = g.color * g.stateTint;
            tint.a *= entry.groupAlpha;
            if (tint.a <= 0f) continue;
            if (entry.clipped && (entry.clip.width <= 0 || entry.clip.height <= 0)) continue;
            var mat = g is TextLabel label ? label.DrawMaterial : null;
            Append(g.GetMesh(), g, entry, tint, g.mainTexture, mat);
            if (g is TextLabel withSprites && withSprites.SpriteMesh.Count > 0)
                Append(withSprites.SpriteMesh, g, entry, tint, withSprites.spriteAsset?.texture, null);
        }
    }

    void Append(UIMesh mesh, Graphic g, in UIGraphicEntry entry, Color tint, Texture? tex, FontMaterial? mat)
    {
        if (mesh.Count == 0) return;
        var m = g.rectTransform.localToWorld2D * entry.canvas.WorldToScreenMatrix;
        int start = vertices.Count;
        for (int i = 0; i < mesh.Count; i++)
        {
            var v = mesh[i];
            v.position = Vector2.Transform(v.position, m);
            v.color = v.color * tint;
            vertices.Add(v);
        }
        int n = vertices.Count - start;
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (ReferenceEquals(last.texture, tex) && ReferenceEquals(last.material, mat) && last.clipped == entry.clipped
                && (!entry.clipped || last.clip == entry.clip) && last.start + last.count == start)
            {
                last.count += n;
                batches[^1] = last;
                return;
            }
        }
        float em = g is TextLabel { font: { } f } ? f.PointSize : 48f;
        batches.Add(new UIDrawBatch { start = start, count = n, texture = tex, material = mat, emPixels = em, clip = entry.clip, clipped = entry.clipped });
    }

    /// <summary>The topmost raycast target under a screen point, or null. Masks and canvas groups are respected.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.graphic.raycastTarget || !e.blocksRaycasts) continue;
            if (e.clipped && !Inside(e.clip, screen)) continue;
            var world = e.canvas.ScreenToWorld(screen);
            if (e.graphic.IsRaycastLocationValid(world)) return e.graphic;
        }
        return null;
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
