/*
 * Checks the helpers that read, resize and move 2D colliders, and the one that fits a box collider
 * to a sprite. Each test builds its own HeadlessHost before creating any GameObject. The numbers
 * mix local and world space on purpose, because the helpers do not treat scale the same way
 * throughout.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class ColliderHelperTests
{
    [Fact]
    public void BoxColliderSizesAndWorldBox()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Box");
        go.transform.position = new Vector3(100, 50, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(10, 4);
        box.offset = new Vector2(1, 1);

        Assert.Equal(new Vector2(5, 2), box.GetExtents());
        // Arguments left out keep their current value, so this call changes nothing and the next
        // one changes only the height.
        box.SetSize();
        Assert.Equal(new Vector2(10, 4), box.size);
        box.SetSize(Y: 6);
        Assert.Equal(new Vector2(10, 6), box.size);

        var bounds = box.GetWorldBounds();
        // Scale does enter the centre: 100 + 1 × 2 = 102 and 50 + 1 × 2 = 52.
        Assert.Equal(new Vector3(102, 52, 0), bounds.center);
        Assert.Equal(new Vector3(5, 3, 0), bounds.extents);   // scale does not enter the extents
        Assert.Same(box, go.transform.GetCollider());
    }

    [Fact]
    public void CircleSetSkipsADestroyedCollider()
    {
        using var host = new HeadlessHost();
        var circle = new GameObject("C").AddComponent<CircleCollider2D>();
        circle.Set(3f, new Vector2(1, 2));
        Assert.Equal((3f, new Vector2(1, 2)), (circle.radius, circle.offset));
        // A destroyed component is still a live C# object whose fields can be read, which is how
        // the test sees that Set wrote nothing. Set is an extension method, so it can also be
        // called on a real null.
        EngineObject.DestroyImmediate(circle);
        circle.Set(9f, Vector2.Zero);
        Assert.Equal((3f, new Vector2(1, 2)), (circle.radius, circle.offset));   // the dead collider is left as it was
        ((CircleCollider2D?)null).Set(1f, Vector2.One);
    }

    [Fact]
    public void PivotToChildShiftsChildrenAndTheCollider()
    {
        using var host = new HeadlessHost();
        var self = new GameObject("Self");
        self.transform.position = new Vector3(10, 10, 0);
        var a = new GameObject("A", self.transform).transform;
        var ignored = new GameObject("Ignored", self.transform).transform;
        var box = self.AddComponent<BoxCollider2D>();

        // The bottom-left corner of a box centred at (12, 14) with extents (2, 4) is (10, 10): already in place.
        self.transform.PivotToChild(new Vector3(12, 14, 0), new Vector3(2, 4, 0), new Vector3(-1, -1, 0), null);
        Assert.Equal(Vector3.Zero, a.localPosition);
        Assert.Equal(Vector2.Zero, box.offset);

        // A zero direction picks the centre (12, 14). Children and collider move by the parent's
        // position minus that point, (10 - 12, 10 - 14) = (-2, -4); z stays 0 although the bounds
        // sit at 5, and listed transforms are skipped.
        self.transform.PivotToChild(new Bounds(new Vector3(12, 14, 5), new Vector3(4, 8, 2)), Vector3.Zero, new List<Transform> { ignored });
        Assert.Equal(new Vector3(-2, -4, 0), a.localPosition);
        Assert.Equal(Vector3.Zero, ignored.localPosition);
        Assert.Equal(new Vector2(-2, -4), box.offset);
    }

    [Fact]
    public void ColliderFitsItsSpriteInWorldSize()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Fit");
        go.transform.position = new Vector3(5, 5, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var renderer = go.AddComponent<SpriteRenderer>();
        var texture = new Texture(100, 50);
        // 100 × 50 pixels at 100 per unit is 1 × 0.5, doubled by the scale to 2 × 1. With the
        // pivot at the lower left, the centre is (6, 5.5); its distance (1, 0.5) from the object,
        // divided by the scale, gives the offset.
        renderer.sprite = new Sprite("s", texture, new Rect(0, 0, 100, 50), new Vector2(0, 0), 100f);
        KilnUtils.AdjustColliderToSprite(go.transform);   // no collider yet: nothing
        var box = go.AddComponent<BoxCollider2D>();
        KilnUtils.AdjustColliderToSprite(go.transform);
        Assert.Equal(new Vector2(0.5f, 0.25f), box.offset);   // the world centre (6, 5.5) in local space
        Assert.Equal(new Vector2(2, 1), box.size);            // world size, not converted back
    }
}
