/*
 * Pins down Physics.Raycast against box colliders: nearest hit, disabled colliders, layer masks,
 * distance limit and scaled size.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class CompatPhysicsTests
{
    static BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void RayHitsTheNearestEnabledBoxInTheMask()
    {
        using var host = new HeadlessHost();
        var far = Box("Far", new Vector3(0, 0, 10));
        var near = Box("Near", new Vector3(0, 0, 5));
        // Nearest to the ray's origin, but layer 2 is left out of the default mask.
        var ignored = Box("Ignored", new Vector3(0, 0, 2), layer: 2);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The near box's front face is at 5 - 0.5 = 4.5, and the ray starts at -10.
        Assert.Equal(14.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);

        near.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.collider);
        // The far face is 9.5 + 10 = 19.5 away, beyond the limit.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 10f));
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << 2));
        Assert.Same(ignored, hit.collider);

        // Scaling by 4 gives a half width of 2, so x = 1.9 hits and 2.1 misses.
        far.transform.localScale = new Vector3(4, 4, 1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.9f, 0, -10), Vector3.UnitZ), out hit));
        Assert.Same(far, hit.collider);
        Assert.False(Physics.Raycast(new Ray(new Vector3(2.1f, 0, -10), Vector3.UnitZ), out _));
    }
}
