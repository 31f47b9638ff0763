/*
 * Builds small scenes on a headless host and asserts on what Camera.CollectDrawList returns: which
 * renderers, in what order, with which vertices, materials and property blocks. Camera coordinate
 * conversions, gizmo line queuing and nine-slice sprites are covered too. The static helpers
 * create the objects, and DrawOrder reduces a draw list to names that can be compared. A host is
 * made first in each test, and the classes share one xUnit collection because they change static
 * engine state such as sorting layers and gizmo switches, which parallel tests would disturb.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Sorting, culling, cameras and property blocks, read from what a camera collects to draw.</summary>
[Collection(EngineCollection.Name)]
public class SceneDrawingTests
{
    /// <summary>
    /// The side in world units is pixels / ppu, so the defaults give a 1-unit square and 100 pixels
    /// at ppu 1 give 100 units.
    /// </summary>
    internal static Engine.Rendering.Sprite Square(float pixels = 100, float ppu = 100) =>
        Engine.Rendering.Sprite.Create(new Texture((int)pixels, (int)pixels, TextureFormat.RGBA32, "sq"), ppu);

    /// <summary>
    /// On the 1080 × 1920 canvas the default half-height of 960 gives a half-width of 540, so one
    /// world unit is one canvas pixel. The camera sits at z = -10 unless told otherwise, which puts
    /// sprites at z = 0 ten units in front of it.
    /// </summary>
    internal static Camera MakeCamera(float halfHeight = 960, Vector3? at = null, string name = "Cam")
    {
        var go = new GameObject(name);
        go.transform.position = at ?? new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = halfHeight;
        return cam;
    }

    /// <summary>
    /// At ppu 1 the size is in world units. Creation order matters to callers, since it breaks ties
    /// between equal layers and orders.
    /// </summary>
    static SpriteRenderer Sprite(string name, string layer, int order, Vector3 at = default, float size = 100)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Square(size, ppu: 1);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Each call collects afresh, so a change made to a renderer, camera or layer table between two
    /// calls shows in the second result.
    /// </summary>
    static List<string> DrawOrder(Camera cam)
    {
        var names = new List<string>();
        foreach (var item in cam.CollectDrawList().Items) names.Add(item.renderer.gameObject.Name);
        return names;
    }

    [Fact]
    public void DrawOrderIsLayerThenOrderThenCreation()
    {
        using var host = new HeadlessHost();
        SortingLayers.Set(["Sky", "Default", "Front"]);
        var cam = MakeCamera();
        Sprite("front-low", "Front", -5);
        Sprite("default-2", "Default", 2);
        Sprite("sky-high", "Sky", 100);
        Sprite("default-0-a", "Default", 0);
        // A layer name missing from the table sorts as Default: with order 1 this renderer lands
        // between the Default sprites of order 0 and 2.
        Sprite("unknown-layer", "NoSuchLayer", 1);
        Sprite("default-0-b", "Default", 0);

        // The layer outranks the order: sky-high has order 100 yet draws first, and front-low has
        // order -5 yet draws last. The two default-0 sprites tie and keep their creation order.
        Assert.Equal(["sky-high", "default-0-a", "default-0-b", "unknown-layer", "default-2", "front-low"], DrawOrder(cam));

        // Reordering the table re-sorts renderers already made.
        SortingLayers.Set(["Front", "Default", "Sky"]);
        Assert.Equal("front-low", DrawOrder(cam)[0]);
        Assert.Equal("sky-high", DrawOrder(cam)[^1]);
    }

    [Fact]
    public void CullingDropsMaskedLayersOffscreenAndDisabledRenderers()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        Sprite("seen", "Default", 0);
        // The view ends at x = 540 and the sprite reaches 50 units to each side. At 589 its left
        // edge is 539, one unit inside; the next sprite, at 591, starts at 541 and is culled.
        Sprite("edge", "Default", 0, new Vector3(540 + 49, 0, 0));
        Sprite("beyond", "Default", 0, new Vector3(540 + 51, 0, 0));
        var raw = Sprite("raw", "Default", 0);
        raw.gameObject.layer = 8;
        Sprite("off", "Default", 0).enabled = false;
        var inactive = Sprite("inactive", "Default", 0);
        inactive.gameObject.SetActive(false);

        Assert.Equal(["seen", "edge", "raw"], DrawOrder(cam));
        // Bit n of the mask stands for game object layer n, so this clears layer 8 alone and drops
        // raw. This layer is separate from the sorting layer, which is Default for raw as well.
        cam.cullingMask = ~(1 << 8);
        Assert.Equal(["seen", "edge"], DrawOrder(cam));
        cam.cullingMask = 1 << 8;
        Assert.Equal(["raw"], DrawOrder(cam));
    }

    [Fact]
    public void TopRightOfAPortraitViewMapsToTheLastCanvasPixelAndBack()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(halfHeight: 540, at: new Vector3(0, 1000, -10));
        // 1080 × 1920 canvas: aspect 9:16, so the view is 607.5 × 1080 units around (0, 1000).
        Assert.Equal(303.75f, cam.HalfWidth, 3);
        // The corner is the camera centre plus the half extents: 0 + 303.75 and 1000 + 540. The
        // viewport z checked below is the distance from the camera, 0 - (-10) = 10.
        var topRight = new Vector3(303.75f, 1540, 0);
        var vp = cam.WorldToViewportPoint(topRight);
        Assert.Equal(1f, vp.X, 4);
        Assert.Equal(1f, vp.Y, 4);
        Assert.Equal(10f, vp.Z, 4);
        var screen = cam.WorldToScreenPoint(topRight);
        Assert.Equal(1080f, screen.X, 2);
        Assert.Equal(1920f, screen.Y, 2);
        // The z passed in is a distance in front of the camera, so 10 from z = -10 comes back as
        // world z = 0.
        var back = cam.ScreenToWorldPoint(new Vector3(1080, 1920, 10));
        Assert.Equal(topRight.X, back.X, 2);
        Assert.Equal(topRight.Y, back.Y, 2);
        Assert.Equal(0f, back.Z, 4);
        var centre = cam.ScreenToWorldPoint(new Vector3(540, 960, 0));
        Assert.Equal(new Vector2(0, 1000), new Vector2(centre.X, centre.Y));

        // A camera drawing into the lower half of the canvas maps screen pixels inside that rectangle.
        cam.pixelRect = new Rect(0, 0, 1080, 960);
        // The camera's own centre must land in the middle of the 1080 × 960 rectangle, at (540,
        // 480).
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(0, 1000, 0)).X, 2);
        Assert.Equal(480f, cam.WorldToScreenPoint(new Vector3(0, 1000, 0)).Y, 2);

        // With a render texture, screen points are the texture's pixels.
        cam.targetTexture = new RenderTexture(200, 100);
        // The full rect replaces the lower-half rectangle set above. The aspect is then 200 / 100
        // = 2 and the half-width 540 × 2 = 1080, which is why the view's top right corner is now
        // (1080, 1540).
        cam.rect = new Rect(0, 0, 1, 1);
        Assert.Equal(2f, cam.aspect);
        var corner = cam.WorldToScreenPoint(new Vector3(1080, 1540, 0));
        Assert.Equal(new Vector2(200, 100), new Vector2(MathF.Round(corner.X, 2), MathF.Round(corner.Y, 2)));
    }

    [Fact]
    public void ShakingTheChildCameraMovesTheViewNotTheRig()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(0, 5000, 0);
        var camGo = new GameObject("MainCamera", rig.transform);
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        camGo.tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 540;
        Assert.Same(cam, Camera.main);

        // The offset is local to the rig, so the view centre becomes (0 + 12, 5000 - 8), while the
        // rig itself must stay at 5000.
        camGo.transform.localPosition = new Vector3(12, -8, -10);
        var centre = cam.ScreenToWorldPoint(new Vector3(540, 960, 0));
        Assert.Equal(new Vector2(12, 4992), new Vector2(centre.X, centre.Y));
        Assert.Equal(new Vector3(0, 5000, 0), rig.transform.position);

        // A rotated view turns points with it: the view's right edge is now straight up from the centre.
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        camGo.transform.localRotation = Rotation.AboutZ(90);
        var right = cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 10));
        // Unrotated, this viewport point is 303.75 units (540 × 9 / 16) to the right of the
        // centre. A quarter turn moves that offset from x to y.
        Assert.Equal(0f, right.X, 2);
        Assert.Equal(5000f + 303.75f, right.Y, 2);
    }

    [Fact]
    public void PropertyBlocksKeepValuesOthersSetAndSplitBatches()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var a = Sprite("a", "Default", 0);
        var b = Sprite("b", "Default", 1);
        var shared = new Material(Shaders.Palette, "pal");
        a.sharedMaterial = b.sharedMaterial = shared;

        // Two owners write their own values through read-modify-write.
        var palette = new MaterialPropertyBlock();
        a.GetPropertyBlock(palette);
        palette.SetFloat(Shaders.PaletteRowId, 4);
        a.SetPropertyBlock(palette);

        // Reading the renderer's current values first carries the palette row into this second
        // block, so writing it back keeps the row beside the highlight values.
        var highlight = new MaterialPropertyBlock();
        a.GetPropertyBlock(highlight);
        highlight.SetColor(Shaders.HighlightColorId, Color.red);
        highlight.SetFloat(Shaders.HighlightMultId, 2);
        a.SetPropertyBlock(highlight);

        var check = new MaterialPropertyBlock();
        a.GetPropertyBlock(check);
        Assert.Equal(4f, check.GetFloat(Shaders.PaletteRowId));
        Assert.Equal(2f, check.GetFloat(Shaders.HighlightMultId));
        Assert.Equal(Color.red, check.GetColor(Shaders.HighlightColorId));
        // The overrides belong to renderer a alone: neither the shared material nor b, which uses
        // the same material, may pick them up.
        Assert.False(shared.HasProperty("highlightMult"));
        Assert.False(b.HasPropertyBlock());

        var items = cam.CollectDrawList().Items.ToArray();
        Assert.Equal(2, items.Length);
        // Order 0 puts a first and order 1 puts b second, so only the first item carries a block.
        Assert.Equal(4f, items[0].block!.GetFloat(Shaders.PaletteRowId));
        Assert.Null(items[1].block);
        Assert.Same(shared, items[1].material);
    }

    [Fact]
    public void SpritesEmitPremultipliedCornersAroundTheirPivotAndMirrorWhenFlipped()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var tex = new Texture(40, 20);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        // The pivot is in pixels and 10 pixels make a unit. Measured from the pivot, the 40 × 20
        // rect spans x from -1 to 3 and y from 0 to 2; the x scale of 2 widens that to -2 to 6.
        r.sprite = new Engine.Rendering.Sprite("s", tex, new Rect(0, 0, 40, 20), new Vector2(10, 0), 10);
        r.color = new Color(1, 0.5f, 0, 0.5f);
        r.transform.localScale = new Vector3(2, 1, 1);

        var v = cam.CollectDrawList().Vertices.ToArray();
        // Vertex 0 is the bottom-left corner and vertex 2 the top-right one.
        Assert.Equal(new Vector2(-2, 0), v[0].position);
        Assert.Equal(new Vector2(6, 2), v[2].position);
        // Colour channels are multiplied by alpha: (1, 0.5, 0) × 0.5, with alpha itself left at
        // 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), v[0].color);
        Assert.Equal(new Vector2(0, 0), v[0].uv);

        r.flipX = true;
        v = cam.CollectDrawList().Vertices.ToArray();
        // Flipping mirrors around the pivot, so x from -2 to 6 becomes -6 to 2. Vertex 0 stays at
        // the bottom left and takes the u of the opposite side; the bounds centre moves to (-6 +
        // 2) / 2 = -2.
        Assert.Equal(new Vector2(-6, 0), v[0].position);
        Assert.Equal(new Vector2(1, 0), v[0].uv);
        Assert.Equal(new Vector3(-2, 1, 0), r.bounds.center);
    }
}

[Collection(EngineCollection.Name)]
public class GizmoAndSliceTests
{
    [Fact]
    public void GizmosQueueOnlyInDeveloperBuildsAndLastOneFrame()
    {
        using var host = new HeadlessHost();
        // Nothing has switched gizmos on yet, so the call must leave the queue empty.
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Assert.Equal(0, Gizmos.Lines.Length);

        Gizmos.enabled = true;
        Gizmos.color = Color.green;
        Gizmos.DrawWireCircle(new Vector3(10, 0, 0), 5);
        Gizmos.DrawWireCube(Vector3.Zero, new Vector3(2, 4, 0));
        // A circle is queued as 24 segments and this cube as 4. The circle starts at angle zero,
        // so its first point is 10 + 5 = 15 on x.
        Assert.Equal(24 + 4, Gizmos.Lines.Length);
        Assert.Equal(new Vector2(15, 0), Gizmos.Lines[0].from);
        Assert.Equal(Color.green, Gizmos.Lines[^1].color);
        host.Frame();
        Assert.Equal(0, Gizmos.Lines.Length);
    }

    [Fact]
    public void GizmosDrawnInAPhysicsStepReachThatFramesDraw()
    {
        using var host = new HeadlessHost(0.02f);   // one fixed step per frame
        Gizmos.enabled = true;
        // -1 can't be a line count, so a Draw that never ran can't pass for an empty queue.
        int drawn = -1;
        EngineLoop.FixedStep += _ => Gizmos.DrawWireSphere(Vector3.Zero, 20);   // as a contact handler does
        EngineLoop.Draw = () => drawn = Gizmos.Lines.Length;
        // The frame has to run the fixed step before Draw and clear the lines only after it.
        // Clearing between the two would give 0 here, and not clearing at all would give 48 on the
        // second frame.
        host.Frame();
        Assert.Equal(24, drawn);
        host.Frame();
        Assert.Equal(24, drawn);   // the next frame's lines only, not both frames'
    }

    [Fact]
    public void SlicedSpritesKeepTheirBordersAndStretchTheMiddle()
    {
        using var host = new HeadlessHost();
        var cam = SceneDrawingTests.MakeCamera();
        var tex = new Texture(30, 30);
        var r = new GameObject("panel").AddComponent<SpriteRenderer>();
        r.sprite = new Engine.Rendering.Sprite("panel", tex, new Rect(0, 0, 30, 30), new Vector2(15, 15), 1, new Vector4(10, 10, 10, 10));
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(100, 40);

        var v = cam.CollectDrawList().Vertices.ToArray();
        // Nine cells of four corners each. Cells run in rows from the bottom left, so index 4 is
        // the middle cell and 4 * 4 + 2 its top-right corner.
        Assert.Equal(36, v.Length);
        // Bottom-left cell: the 10-unit border, uv up to a third of the texture.
        Assert.Equal(new Vector2(-50, -20), v[0].position);
        Assert.Equal(new Vector2(-40, -10), v[2].position);
        Assert.Equal(1 / 3f, v[2].uv.X, 4);
        // The middle cell stretches to fill what the borders leave.
        Assert.Equal(new Vector2(40, 10), v[4 * 4 + 2].position);
    }
}
