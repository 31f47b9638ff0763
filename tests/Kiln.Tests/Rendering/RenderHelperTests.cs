/*
 * Exercises the rendering helpers: visibility, bounds, colours, sorting order, immediate-mode
 * quads, small textures, pointer picking and primitives. Each test opens a HeadlessHost before it
 * touches the engine, because the scene, the GL batches and the screen size are reached through
 * static members. The xUnit collection on the class stops its tests from running in parallel with
 * others of the same collection, which use the same statics. Two small factories supply sprites
 * one world unit wide, so expected bounds are a position plus or minus half a unit.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class RenderHelperTests
{
    /// <summary>
    /// The defaults give 100 pixels / 100 pixels per unit = 1 world unit, centred on the object.
    /// </summary>
    static Sprite Square(int pixels = 100, float ppu = 100f) => Sprite.Create(new Texture(pixels, pixels), ppu);

    /// <summary>
    /// The world position is set after parenting, so a sprite lands at the given point wherever its
    /// parent stands; the bounds test relies on this with a root at (50, 50, 0).
    /// </summary>
    static SpriteRenderer SpriteAt(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Square();
        return r;
    }

    [Fact]
    public void ASpriteIsVisibleOnlyWhereAnEnabledCameraDrawsIt()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Cam");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // An orthographic size of 5 is half the view height, so this camera sees y from -5 to 5
        // and the sprite at y = 40 falls outside it.
        cam.orthographicSize = 5;
        var inView = SpriteAt("In", new Vector3(1, 1, 0));
        var offScreen = SpriteAt("Off", new Vector3(0, 40, 0));
        var masked = SpriteAt("Masked", new Vector3(-1, 0, 0));
        masked.gameObject.layer = 3;
        // Clears bit 3 and leaves the other bits set, so the sprite on layer 3 is inside the view
        // but not drawn.
        cam.cullingMask = ~(1 << 3);

        Assert.True(inView.IsVisible(null));
        Assert.False(offScreen.IsVisible(cam));                    // the camera argument does not make it seen
        Assert.False(masked.IsVisible(cam));

        var high = new GameObject("High");
        high.transform.position = new Vector3(0, 40, -10);
        high.AddComponent<Camera>().orthographicSize = 5;
        Assert.True(offScreen.IsVisible(cam));                     // any camera will do

        cam.enabled = false;
        Assert.False(inView.IsVisible(cam));
        // The renderer goes off before the camera comes back on, so the last assertion fails
        // visibility because of the renderer alone.
        inView.enabled = false;
        cam.enabled = true;
        Assert.False(inView.IsVisible(cam));
    }

    [Fact]
    public void WorldBoundsEncloseEverySpriteIncludingInactiveOnes()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        // Placed away from the origin so that an empty result at zero can be told apart from the
        // root's own position.
        root.position = new Vector3(50, 50, 0);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), root.GetWorldBounds());   // no renderer: the origin, not the object

        SpriteAt("A", new Vector3(0, 0, 0), root);
        var b = SpriteAt("B", new Vector3(3, 2, 0), root);
        b.gameObject.SetActive(false);
        // A covers -0.5 to 0.5 on both axes; B covers 2.5 to 3.5 in x and 1.5 to 2.5 in y. Their
        // union runs from (-0.5, -0.5) to (3.5, 2.5), which holds only if the inactive B is
        // counted.
        var bounds = root.GetWorldBounds();
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), bounds.min);
        Assert.Equal(new Vector3(3.5f, 2.5f, 0), bounds.max);
        Assert.Equal(bounds, root.GetCombinedAllBounds());

        // The world centre (1.5, 1) minus the root position (50, 50) gives (-48.5, -49). The root
        // is neither scaled nor rotated, so the extents stay equal, and TransformBounds leads back
        // to the world centre.
        var local = root.GetLocalBounds();
        Assert.Equal(new Vector3(-48.5f, -49f, 0), local.center);
        Assert.Equal(bounds.extents, local.extents);
        Assert.Equal(bounds.center, root.TransformBounds(local).center);
    }

    [Fact]
    public void ColourSettersKeepWhatTheyDoNotName()
    {
        using var host = new HeadlessHost();
        var r = SpriteAt("R", Vector3.Zero);
        r.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        r.SetAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), r.color);
        // The argument has alpha 0 on purpose: SetRGB must ignore it and leave the 0.5 set just
        // before.
        r.SetRGB(new Color(1, 1, 1, 0));
        Assert.Equal(new Color(1, 1, 1, 0.5f), r.color);
        // The factor multiplies red, green and blue without clamping, so blue becomes 1 * 2 = 2.
        // Alpha is taken from the given colour unscaled, replacing the 0.5.
        r.SetBrightness(new Color(0.5f, 0.5f, 1f, 1f), 2f);
        Assert.Equal(new Color(1, 1, 2, 1), r.color);

        // Setters called on a destroyed or null renderer must return without throwing, and the
        // last colour written must still be readable.
        EngineObject.DestroyImmediate(r);
        r.SetAlpha(0f);
        r.SetRGB(Color.black);
        ((SpriteRenderer?)null).SetBrightness(Color.black, 1f);
        Assert.Equal(new Color(1, 1, 2, 1), r.color);
    }

    [Fact]
    public void SortingOrderChanges()
    {
        using var host = new HeadlessHost();
        var root = SpriteAt("Root", Vector3.Zero);
        var child = SpriteAt("Child", Vector3.Zero, root.transform);
        var grandchild = SpriteAt("Grand", Vector3.Zero, child.transform);
        // A child without a renderer, which the order helpers have to pass over.
        new GameObject("Empty", root.transform);
        grandchild.gameObject.SetActive(false);
        root.sortingOrder = 1;
        child.sortingOrder = 2;
        grandchild.sortingOrder = 3;

        // Touches the direct children only: 2 + 5 = 7, while the root and the grandchild keep
        // their orders.
        KilnUtils.ModOrderNonRecursive(root.gameObject, 5);
        Assert.Equal((1, 7, 3), (root.sortingOrder, child.sortingOrder, grandchild.sortingOrder));
        // Covers the root and the whole tree, including the inactive grandchild: 1, 7, 3 become 0,
        // 6, 2.
        KilnUtils.ModOrderRecursive(root.gameObject, -1);
        Assert.Equal((0, 6, 2), (root.sortingOrder, child.sortingOrder, grandchild.sortingOrder));
        // With Set given, the old orders 0 and 6 are dropped and both become 10 + 2 = 12.
        KilnUtils.ModOrder(new[] { root, child }, 2, Set: 10);
        Assert.Equal((12, 12), (root.sortingOrder, child.sortingOrder));

        Assert.Same(root, root.transform.GetRenderer());
        Assert.Equal(new[] { root, child }, root.GetRenderers());   // active ones only
    }

    [Fact]
    public void QuadCornersAndBands()
    {
        using var host = new HeadlessHost();
        host.Frame();
        var material = new Material(Shaders.Sprite);
        // The point is the centre: x runs 1 ± 1 and y runs 1 ± 2, and the depth of 5 is flattened
        // to 0. Corners go top left, bottom left, bottom right, top right, with matching uvs.
        KilnUtils.GLQuadFilled(new Vector3(1, 1, 5), 2, 4, material);
        var quad = GL.Batches[^1];
        Assert.Same(material, quad.material);
        Assert.Equal(new[] { new Vector3(0, 3, 0), new Vector3(0, -1, 0), new Vector3(2, -1, 0), new Vector3(2, 3, 0) },
            quad.vertices.Select(v => v.position));
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) },
            quad.vertices.Select(v => v.uv));

        // Half the width, 1, is added and subtracted along y. The corners begin at x = 0 although
        // the line is given from x = 4.
        KilnUtils.GLLine(new Vector3(4, 0, 0), new Vector3(0, 0, 0), 2f, material);
        Assert.Equal(new[] { new Vector3(0, -1, 0), new Vector3(0, 1, 0), new Vector3(4, 1, 0), new Vector3(4, -1, 0) },
            GL.Batches[^1].vertices.Select(v => v.position));
        KilnUtils.GLLine(new Vector3(0, 0, 0), new Vector3(0, 4, 0), 2f, material);
        Assert.All(GL.Batches[^1].vertices, v => Assert.Equal(0f, v.position.X));   // vertical: no width

        KilnUtils.GLQuadEmpty(Vector3.UnitY, Vector3.Zero, Vector3.UnitX, Vector3.One, material);
        Assert.Equal(GL.LINES, GL.Batches[^1].mode);
        // Seven fits one batch for the filled quad, one for each of the two lines and four for the
        // empty quad, one per edge.
        Assert.Equal(7, GL.Batches.Count);
        host.Frame();
        KilnUtils.GLLine(Vector3.Zero, Vector3.One, material);
        Assert.Single(GL.Batches);   // a new frame starts afresh
    }

    [Fact]
    public void OnePixelTextures()
    {
        using var host = new HeadlessHost();
        var tex = KilnUtils.GetTexture(255, 128, 0, 255, HideFlags.DontSave);
        Assert.Equal((1, 1), (tex.width, tex.height));
        Assert.Equal(Color.FromBytes(255, 128, 0, 255), tex.GetPixel(0, 0));
        Assert.Equal(HideFlags.DontSave, tex.hideFlags);
        Assert.Equal(Color.FromBytes(1, 2, 3, 4), KilnUtils.GetTexture(new Color32(1, 2, 3, 4)).GetPixel(0, 0));

        Screen.SetCanvasSize(4, 2);
        var screen = KilnUtils.ReadScreenPixels();   // headless: no canvas to read
        Assert.Equal((4, 2), (screen.width, screen.height));
        Assert.Equal(Color.clear, screen.GetPixel(0, 0));
    }

    [Fact]
    public void PaletteRowsCountFromTheTop()
    {
        using var host = new HeadlessHost();
        var tex = new Texture(4, 2);
        for (int x = 0; x < 4; x++)
        {
            // Red carries the column and green marks the row, so a single colour tells which pixel
            // was read.
            tex.SetPixel(x, 0, Color.FromBytes((byte)x, 0, 0, 255));     // the bottom row
            tex.SetPixel(x, 1, Color.FromBytes((byte)x, 200, 0, 255));   // the top row
        }
        // Texture y grows upwards while palette rows count downwards: in this two-row texture row
        // 0 reads y = 1 and row 1 reads y = 0.
        var top = tex.GetRowColors(0);
        Assert.Equal(4, top.Length);
        Assert.Equal(Color.FromBytes(3, 200, 0, 255), top[3]);
        Assert.Equal(Color.FromBytes(0, 0, 0, 255), tex.GetRowColors(1)[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetRowColors(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetRowColors(-1));
    }

    [Fact]
    public void PointerPickingThroughTheMainCamera()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 960;
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.transform.localScale = new Vector3(100, 100, 1);

        // This pointer position lies on the camera's axis, so the ray meets the front face of the
        // one-unit-deep box at z = -0.5.
        var hit = KilnUtils.ConvertMouseTouchToWorld(new Vector2(540, 960));
        Assert.Equal(new Vector3(0, 0, -0.5f), hit);
        // Far outside the box's half width of 50, so nothing is hit and the result is the zero
        // vector.
        Assert.Equal(Vector3.Zero, KilnUtils.ConvertMouseTouchToWorld(new Vector2(0, 0)));
    }

    [Fact]
    public void PrimitivesCarryAMeshAndReportItsBounds()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        // The new cube keeps its world position at the origin, hence the local x of 0 - 10 = -10
        // and bounds centred on zero.
        var cube = KilnUtils.NewTransform("Crate", PrimitiveType.Cube, parent);
        Assert.Equal("Crate", cube.gameObject.Name);
        Assert.Same(parent, cube.parent);
        Assert.Equal(new Vector3(-10, 0, 0), cube.localPosition);
        var bounds = parent.GetCombinedMeshRendererBounds();
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), bounds.min);
        var quad = KilnUtils.NewGO<Animator>("Q", PrimitiveType.Quad, null);
        Assert.NotNull(quad.GetComponent<MeshFilter>());
    }
}
