/*
 * Checks the camera helpers for letterboxing, world bounds and pointer position against a headless
 * host. Each test creates its own host first, because the screen, the game objects and the input
 * depend on it, and disposes it at the end.
 */
using System.Numerics;
using Engine;

namespace Kiln.Tests;

[Collection(KilnStatics.Name)]
public class CameraHelperTests
{
    /// <summary>
    /// Portrait example: 1080/1920 is 0.5625, and divided by 16/9 gives a height of 0.31640625.
    /// Half of the remainder, 0.341796875, goes below. For 2400 by 1080 the width is
    /// (16/9)/(2400/1080) = 0.8, leaving 0.1 on each side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 1920, 0f, 0.341796875f, 1f, 0.31640625f)]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]     // wider than 16:9: bars left and right
    public void AspectLetterboxesTo16By9(int w, int h, float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        Screen.SetCanvasSize(w, h);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.SetAspect();
        Assert.Equal(x, cam.rect.x, 5);
        Assert.Equal(y, cam.rect.y, 5);
        Assert.Equal(width, cam.rect.width, 5);
        Assert.Equal(height, cam.rect.height, 5);
    }

    [Fact]
    public void ParticleCameraBoundsSpanTheScreenInPixels()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ParticleCam");
        go.transform.position = new Vector3(300, 400, -10);
        var cam = go.AddComponent<Camera>();
        // An orthographic size is half the visible height, so half the pixel height makes one
        // world unit equal one pixel.
        cam.orthographicSize = Screen.height * 0.5f;

        var bounds = cam.GetCameraBounds();
        Assert.Equal(1080f, bounds.size.X, 2);
        Assert.Equal(1920f, bounds.size.Y, 2);
        var bottom = bounds.BottomCenter();
        Assert.Equal(bounds.min.X + 540f, bottom.X, 2);
        Assert.Equal(bounds.min.Y, bottom.Y, 2);
        Assert.Equal(1f, cam.GetScreenUnitsPerWorldUnit(), 4);
    }

    [Fact]
    public void PointerInWorldSpace()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographicSize = 960;
        // The far corner of a 1080 by 1920 screen. With the camera at the origin it lies half a
        // screen away on both axes, at (540, 960).
        host.Input.MousePosition = new Vector2(1080, 1920);
        host.Frame();
        var world = cam.GetWorldMouse();
        Assert.Equal(540f, world.X, 2);
        Assert.Equal(960f, world.Y, 2);
    }
}
