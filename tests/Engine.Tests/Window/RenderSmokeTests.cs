/*
 * Renders scenes in a real window and compares single pixels with positions worked out from the
 * world coordinates. The first test shares one scene among sprites, particles, a render texture, a
 * highlight and a palette swap, and reads both a canvas capture taken in mid-run and the final
 * window screenshot. The second checks that a rotated camera limited to part of the canvas draws
 * where its own WorldToScreenPoint says. Scenes are built inside the host's Run callback and
 * pictures are decoded after it returns. A local At function in each test turns canvas coordinates
 * into a byte offset.
 */
using System.Numerics;

namespace Engine.Tests.Window;

/// <summary>Draws a sprite, a particle burst and a render-texture camera in the real window and reads pixels back.</summary>
[Collection(EngineCollection.Name)]
public class RenderSmokeTests
{
    [SkippableFact]
    public void SpriteParticlesAndRenderTextureCameraReachTheScreen()
    {
        WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-render-{Guid.NewGuid():N}.png");
        try
        {
            // A 540 × 960 window shows the canvas at half size with no bars.
            // Raw Raylib drawing after the renderer still finds Raylib's top-left mapping.
            WindowHost.DrawCanvas = () => Raylib_cs.Raylib.DrawRectangle(0, 0, 100, 100, Raylib_cs.Color.White);
            // Ten frames leave room for the Shooter, which captures at frame count 5; with too few
            // frames canvasShot would stay null.
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 10, ScreenshotPath = shot, Audio = false });
            byte[]? canvasShot = null;
            Assert.Equal(0, host.Run(() =>
            {
                BuildScene();
                new GameObject("Shooter").AddComponent<Shooter>().Done = png => canvasShot = png;
            }));
            // The canvas screenshot is full size, rows top first.
            Assert.True(PngCodec.TryDecode(canvasShot!, out int cw, out int ch, out var canvas, out var canvasError), canvasError);
            Assert.Equal((1080, 1920), (cw, ch));
            // The sprite at world (-300, 500) is centred on canvas (240, 1460), and x = 220 is in
            // its opaque left half. Rows run from the top, so the row is 1920 - 1460 = 460, and
            // each pixel takes four bytes.
            int co = ((1920 - 1460) * cw + 220) * 4;
            Assert.True(canvas[co] > 200 && canvas[co + 1] < 40 && canvas[co + 3] == 255, "red sprite in the canvas screenshot");
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            Assert.Equal((540, 960), (w, h));

            // Canvas pixels (y up) to screenshot pixels (y down, half size).
            (byte r, byte g, byte b) At(float cx, float cy)
            {
                // For example, canvas (220, 1460) becomes x = 110 and y = (1920 - 1460) / 2 = 230.
                int x = (int)(cx / 2), y = (int)((1920 - cy) / 2);
                int o = (y * w + x) * 4;
                return (rgba[o], rgba[o + 1], rgba[o + 2]);
            }

            var red = At(220, 1460);
            Assert.True(red.r > 200 && red.g < 40 && red.b < 40, $"sprite {red}");
            // x = 270 is in the sprite's transparent right half, 240 to 290. Its texels are white
            // with zero alpha, so a blending error would brighten red, while correct blending
            // leaves the blue background.
            var seeThrough = At(270, 1460);
            Assert.True(seeThrough.r < 40 && seeThrough.b > 100, $"transparent half {seeThrough}");
            var spark = At(840, 1460);
            Assert.True(spark.r > 200 && spark.g > 200 && spark.b < 60, $"particles {spark}");
            // World (0, -500) is canvas (540, 460). Green here needs the whole chain: the second
            // camera draws the square into the target, then the main camera draws the target as a
            // sprite.
            var fromTarget = At(540, 460);
            Assert.True(fromTarget.g > 200 && fromTarget.r < 40 && fromTarget.b < 40, $"render texture {fromTarget}");
            var highlighted = At(240, 460);
            Assert.True(highlighted.r > 200 && highlighted.g < 40, $"highlight {highlighted}");
            // The swapped sprite is 100 wide around x = 840, so index 0 covers 790 to 840 and
            // index 1 covers 840 to 890. The samples at 815 and 865 are the middles of the two
            // halves.
            var paletteLeft = At(815, 460);
            Assert.True(paletteLeft.r < 40 && paletteLeft.g > 200 && paletteLeft.b > 200, $"palette index 0 {paletteLeft}");
            var paletteRight = At(865, 460);
            Assert.True(paletteRight.r > 200 && paletteRight.g < 40 && paletteRight.b > 200, $"palette index 1 {paletteRight}");
            var raw = At(50, 1870);
            Assert.True(raw.r > 240 && raw.g > 240 && raw.b > 240, $"raw canvas drawing {raw}");
            // A blue of 0.5 is about 128, so the range also catches a background that was
            // brightened or drawn darker than asked.
            var background = At(540, 1000);
            Assert.True(background.r < 20 && background.g < 20 && background.b is > 100 and < 150, $"clear colour {background}");
        }
        finally
        {
            // This hook is static, so leaving it set would draw the white square in later tests
            // too.
            WindowHost.DrawCanvas = null;
            File.Delete(shot);
            EngineRuntime.Reset();
        }
    }

    [SkippableFact]
    public void PixelsLandWhereTheCameraConversionsSayForARotatedCameraInASubRectangle()
    {
        WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        var shot = Path.Combine(Path.GetTempPath(), $"glimmerun-render-{Guid.NewGuid():N}.png");
        Camera? cam = null;
        // The probe is off the camera's centre on both axes. With the rotation ignored it would
        // land at canvas (600, 820), because the view is centred on (500, 800) and has 1200 / 600
        // = 2 pixels per unit.
        var probe = new Vector3(150, 60, 0);
        try
        {
            var host = new WindowHost(new WindowHostOptions { WindowWidth = 540, WindowHeight = 960, MaxFrames = 5, ScreenshotPath = shot, Audio = false });
            Assert.Equal(0, host.Run(() =>
            {
                var go = new GameObject("Cam");
                go.transform.SetPositionAndRotation(new Vector3(100, 50, -10), Rotation.AboutZ(30));
                cam = go.AddComponent<Camera>();
                cam.orthographicSize = 300;
                cam.backgroundColor = Color.black;
                cam.pixelRect = new Rect(100, 200, 800, 1200);
                var tex = new Texture(1, 1);
                tex.SetPixel(0, 0, Color.white);
                tex.Apply();
                var dot = new GameObject("Dot").AddComponent<SpriteRenderer>();
                // Ten units are 20 canvas pixels and about 10 screenshot pixels, enough to absorb
                // rounding in At but small enough to expose a wrong position.
                dot.sprite = Sprite.Create(tex, 0.1f); // 10 world units
                dot.color = Color.red;
                dot.transform.position = probe;
            }));
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out _, out var rgba, out var error), error);
            (byte r, byte g, byte b) At(float cx, float cy)
            {
                int o = ((int)((1920 - cy) / 2) * w + (int)(cx / 2)) * 4;
                return (rgba[o], rgba[o + 1], rgba[o + 2]);
            }
            // Asked after the run but before the reset in the finally block, while the camera
            // still has the rectangle and transform it was drawn with.
            var expected = cam!.WorldToScreenPoint(probe);
            var hit = At(expected.X, expected.Y);
            Assert.True(hit.r > 200 && hit.g < 40, $"dot at {expected}: {hit}");
            // The camera clears only its own rectangle; the canvas colour stays outside it.
            var outside = At(50, 100);
            Assert.True(outside.b > 30, $"outside the camera {outside}");
            // The rectangle ends at (900, 1400), so this point is near its far corner. It checks
            // that the clear reaches that far, not just around the dot.
            var inside = At(850, 1350);
            Assert.True(inside.r < 10 && inside.g < 10 && inside.b < 10, $"inside the camera {inside}");
        }
        finally
        {
            File.Delete(shot);
            EngineRuntime.Reset();
        }
    }

    /// <summary>
    /// Hands one canvas capture to the test from inside the frame loop, since the capture has to
    /// happen while the window is running.
    /// </summary>
    sealed class Shooter : Behaviour
    {
        public Action<byte[]?>? Done;

        protected override void Update()
        {
            // The canvas holds the previous frame's picture by now.
            if (Time.frameCount == 5) Done?.Invoke(ScreenCapture.CaptureCanvasPng());
        }
    }

    static void BuildScene()
    {
        var main = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        main.transform.position = new Vector3(0, 0, -10);
        var cam = main.AddComponent<Camera>();
        cam.orthographicSize = 960; // one world unit per canvas pixel
        cam.backgroundColor = new Color(0, 0, 0.5f, 1);
        // Everything but layer 8, so the main camera can show the green square only through the
        // render texture.
        cam.cullingMask = ~(1 << 8);

        // Left half opaque red, right half fully transparent.
        var tex = new Texture(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                tex.SetPixel(x, y, x < 50 ? Color.red : new Color(1, 1, 1, 0));
        tex.Apply();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(tex, 1);
        sprite.transform.position = new Vector3(-300, 500, 0);

        // Created inactive so that all settings, the burst included, are in place before the
        // system starts at SetActive.
        var burst = new GameObject("Burst", active: false).AddComponent<ParticleSystem>();
        burst.transform.position = new Vector3(300, 500, 0);
        burst.shape = ParticleShape.Point;
        // With zero speed and a point shape the particles stay stacked at one spot, and a lifetime
        // of 10 keeps them there for the few frames of the test, so one pixel can be sampled.
        burst.startSpeed = 0f;
        burst.startLifetime = 10f;
        burst.startSize = 80f;
        burst.startColor = new Color(1, 1, 0, 1);
        burst.rateOverTime = 0;
        burst.bursts = [new ParticleBurst(0, 50)];
        burst.gameObject.SetActive(true);

        // A second camera far away draws a green square on its own layer into a texture...
        var target = new RenderTexture(100, 100, "rt");
        var rtCamGo = new GameObject("RtCamera");
        rtCamGo.transform.position = new Vector3(5000, 0, -10);
        var rtCam = rtCamGo.AddComponent<Camera>();
        // Half a height of 50 shows 100 units, which matches the 100-pixel target. The green
        // square, 4 texels at 0.04 per unit, is also 100 units and fills it.
        rtCam.orthographicSize = 50;
        rtCam.targetTexture = target;
        rtCam.cullingMask = 1 << 8;
        rtCam.backgroundColor = Color.clear;
        rtCam.depth = -1;
        var green = new Texture(4, 4);
        for (int i = 0; i < 16; i++) green.SetPixel(i % 4, i / 4, Color.green);
        green.Apply();
        var greenR = new GameObject("Green").AddComponent<SpriteRenderer>();
        greenR.sprite = Sprite.Create(green, 0.04f);
        greenR.transform.position = new Vector3(5000, 0, 0);
        greenR.gameObject.layer = 8;

        // ...which the main camera shows as a sprite.
        var shown = new GameObject("Shown").AddComponent<SpriteRenderer>();
        shown.sprite = Sprite.Create(target, 1);
        shown.transform.position = new Vector3(0, -500, 0);

        // A black sprite lit red by its highlight values.
        var white = new Texture(2, 2);
        for (int i = 0; i < 4; i++) white.SetPixel(i % 2, i / 2, Color.white);
        white.Apply();
        var lit = new GameObject("Lit").AddComponent<SpriteRenderer>();
        lit.sprite = Sprite.Create(white, 0.02f);
        // Black removes the texture's own white, so red at this place can come only from the
        // highlight values.
        lit.color = Color.black;
        lit.transform.position = new Vector3(-300, -500, 0);
        var block = new MaterialPropertyBlock();
        block.SetColor(Shaders.HighlightColorId, Color.red);
        block.SetFloat(Shaders.HighlightMultId, 1);
        lit.SetPropertyBlock(block);

        // Palette swap: indices 0 and 1 looked up in row 1 (from the top) of a 2 × 2 palette.
        var index = new Texture(2, 1, TextureFormat.Alpha8) { filterMode = FilterMode.Point };
        index.SetPixel(0, 0, new Color(0, 0, 0, 0));
        // Alpha 1 / 255 is stored in the 8-bit texture as the byte 1, which is the second palette
        // column.
        index.SetPixel(1, 0, new Color(0, 0, 0, 1 / 255f));
        index.Apply();
        var palette = new Texture(2, 2) { filterMode = FilterMode.Point };
        // y = 1 is the top row, row 0. It is black so that a lookup in the wrong row, or a
        // vertically flipped one, fails both colour checks.
        palette.SetPixel(0, 1, Color.black);
        palette.SetPixel(1, 1, Color.black);
        palette.SetPixel(0, 0, new Color(0, 1, 1, 1));
        palette.SetPixel(1, 0, new Color(1, 0, 1, 1));
        palette.Apply();
        // The body sets the shape: 2 × 1 texels at 0.02 per unit give a sprite 100 wide and 50
        // high.
        var body = new Texture(2, 1) { filterMode = FilterMode.Point };
        body.SetPixel(0, 0, Color.white);
        body.SetPixel(1, 0, Color.white);
        body.Apply();
        var swapped = new GameObject("Swapped").AddComponent<SpriteRenderer>();
        swapped.sprite = Sprite.Create(body, 0.02f);
        swapped.sharedMaterial = new Material(Shaders.Palette, "palette");
        swapped.transform.position = new Vector3(300, -500, 0);
        var pal = new MaterialPropertyBlock();
        pal.SetTexture(Shaders.IndexTexId, index);
        pal.SetTexture(Shaders.PaletteTexId, palette);
        pal.SetFloat(Shaders.PaletteRowId, 1);
        swapped.SetPropertyBlock(pal);
    }
}
