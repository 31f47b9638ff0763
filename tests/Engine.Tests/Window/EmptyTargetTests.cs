using System.Numerics;

namespace Engine.Tests.Window;

/// <summary>
/// A camera drawing into a canvas-sized render texture that a full-screen UI image shows, as an effect layer over the
/// UI: while nothing is in it, neither its pass nor its image costs anything, and it never shows stale pixels.
/// </summary>
[Collection(EngineCollection.Name)]
public class EmptyTargetTests
{
    const int LayerBit = 8;

    [SkippableFact]
    public void AnEmptyLayerIsClearedOnceThenSkippedAndShowsWhatItHoldsAtTheWindowsPixelSize()
    {
        WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        try
        {
            RenderTexture? target = null;
            GameObject? spark = null;
            var passes = new List<int>();
            var skipped = new List<int>();
            var red = new List<bool>();
            (int, int) gpuSize = default;
            var host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = 540, WindowHeight = 960, MaxFrames = 7, Audio = false,
                AfterFrame = frame =>
                {
                    passes.Add(SceneRenderer.TargetPassesLastFrame);
                    skipped.Add(SceneRenderer.EmptyTargetImagesSkippedLastFrame);
                    red.Add(IsRedAt(ScreenCapture.CaptureCanvasPng()!, 740, 1260));
                    if (frame == 0)
                    {
                        var tex = GpuTextures.GetTarget(target!).Texture;
                        gpuSize = (tex.Width, tex.Height);
                    }
                    if (frame == 2) spark!.SetActive(true);
                    if (frame == 3) spark!.SetActive(false);
                },
            });
            Assert.Equal(0, host.Run(() => (target, spark) = BuildScene()));

            // The frame the spark appears draws it; the next clears it once; empty frames draw nothing at all.
            Assert.Equal(new[] { 1, 0, 0, 1, 1, 0, 0 }, passes);
            Assert.Equal(new[] { 1, 1, 1, 0, 1, 1, 1 }, skipped);
            Assert.Equal(new[] { false, false, false, true, false, false, false }, red);
            // 1080 × 1920 logical pixels kept at the window's 540 × 960.
            Assert.Equal((540, 960), gpuSize);
        }
        finally
        {
            EngineRuntime.Reset();
        }
    }

    static bool IsRedAt(byte[] png, int x, int yUp)
    {
        Assert.True(PngCodec.TryDecode(png, out int w, out int h, out var rgba, out var error), error);
        int o = ((h - yUp) * w + x) * 4;
        return rgba[o] > 200 && rgba[o + 1] < 60 && rgba[o + 2] < 60;
    }

    static (RenderTexture, GameObject) BuildScene()
    {
        var main = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        main.transform.position = new Vector3(0, 0, -10);
        var cam = main.AddComponent<Camera>();
        cam.orthographicSize = 960;
        cam.backgroundColor = new Color(0, 0, 0.5f, 1);
        cam.cullingMask = ~(1 << LayerBit);

        // The layer's camera sees one world unit per logical pixel, far from the main scene.
        var target = new RenderTexture(1080, 1920, "Layer");
        var layerGo = new GameObject("LayerCamera");
        layerGo.transform.position = new Vector3(5000, 0, -10);
        var layerCam = layerGo.AddComponent<Camera>();
        layerCam.targetTexture = target;
        layerCam.orthographicSize = 960;
        layerCam.cullingMask = 1 << LayerBit;
        layerCam.backgroundColor = Color.clear;

        var white = new Texture(4, 4);
        for (int i = 0; i < 16; i++) white.SetPixel(i % 4, i / 4, Color.white);
        white.Apply();
        var spark = new GameObject("Spark", active: false);
        spark.layer = LayerBit;
        spark.transform.position = new Vector3(5200, 300, 0);
        var r = spark.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(white, 0.04f); // 100 units
        r.color = Color.red;

        var root = GameObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        var image = GameObject.CreateUI("Layer", root.transform).rectTransform!;
        image.sizeDelta = new Vector2(1080, 1920);
        image.gameObject.AddComponent<RawImage>().texture = target;
        return (target, spark);
    }
}
