using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

// Engine.UI.Image (the UI image) would otherwise hide Raylib's image type here.
using Image = Raylib_cs.Image;

public sealed class WindowHostOptions
{
    /// <summary>The window's title; null shows the program's name.</summary>
    public string? Title;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames;
    /// <summary>Writes the last frame's canvas here as PNG.</summary>
    public string? ScreenshotPath;
    public Engine.Core.Color CanvasColor = new(0.08f, 0.09f, 0.18f, 1f);
    /// <summary>Opens the sound device; without one (or with this off) the game runs silently.</summary>
    public bool Audio = true;
    /// <summary>Draw as fast as possible instead of holding the frame rate (benchmarks).</summary>
    public bool Unthrottled;
    /// <summary>Called with the frame number and the polled input before each frame (scripted input).</summary>
    public Action<int, RawInput>? BeforeFrame;
    /// <summary>Called with the frame number once the frame is drawn (screenshots of any moment).</summary>
    public Action<int>? AfterFrame;
}

/// <summary>
/// The desktop window: a logical 1080×1920 canvas letterboxed into a resizable window, 60 frames per second.
/// Escape is not an exit key; closing the window quits.
/// </summary>
public sealed class WindowHost
{
    readonly WindowHostOptions options;
    readonly RawInput raw = new();
    RenderTexture2D canvas;
    int frames;
    bool canvasReady;
    bool captureWindow;
    byte[]? captured;

    /// <summary>Extra drawing into the canvas after the cameras, the canvas passes and the gizmos (raw Raylib, origin top-left).</summary>
    public static Action? DrawCanvas { get; set; }

    /// <summary>The canvas target's size in pixels: the letterboxed canvas in the window (zero before the window opens).</summary>
    public (int Width, int Height) CanvasTargetSize => canvasReady ? (canvas.Texture.Width, canvas.Texture.Height) : (0, 0);

    /// <summary>The last letterbox placement of the canvas in window pixels.</summary>
    public Rectangle CanvasRect { get; private set; }

    public WindowHost(WindowHostOptions options) => this.options = options;

    /// <summary>The window's side of the engine: real clock, GL drawing, canvas capture, GPU copies, SDF fonts, sound.</summary>
    sealed class Backend(WindowHost host, IAudioDevice? audio) : IEngineBackend
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        public double RealtimeSeconds => clock.Elapsed.TotalSeconds;
        public void DrawFrame() => host.DrawFrame();
        public byte[]? CaptureCanvasPng() => host.CaptureCanvasPng();
        public void ReleaseTexture(Texture texture) => GpuTextures.Release(texture);
        public void PrepareTexture(Texture texture) => GpuTextures.Get(texture);
        public void ReleaseUnreferenced() => GpuTextures.FreeOrphans();
        public Func<FontAsset.BuildRequest, FontAsset, bool>? FontRasterizer { get; } = SdfFontRasterizer.Rasterize;
        public IAudioDevice? Audio => audio;
    }

    /// <summary>Opens the window, builds the scene and runs until quit. Answers the process exit code.</summary>
    public int Run(Action buildScene)
    {
        // Raylib prints on stdout; with the log off it prints nothing.
        SetTraceLogLevel(Log.Enabled ? TraceLogLevel.Warning : TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.WindowWidth, options.WindowHeight, options.Title ?? Storage.AppName);
        if (!IsWindowReady())
        {
            Log.Error("[Window] Could not open a window.");
            return 1;
        }
        StartupClock.Mark("window");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);
        SetTargetFPS(options.Unthrottled ? 0 : Screen.targetFrameRate > 0 ? Screen.targetFrameRate : 60);
        EnsureCanvas();
        UIRenderer.Install();
        var audio = options.Audio ? RaylibAudioDevice.TryOpen() : null;
        EngineStartup.UseBackend(new Backend(this, audio));
        StartupClock.Mark("canvas, shaders and sound device");
        Screen.SizeChanged += OnCanvasSizeChanged;

        try
        {
            Scene.Current.SetStart(buildScene);
            while (!WindowShouldClose() && !Application.isQuitRequested)
            {
                PollInput();
                bool last = options.MaxFrames > 0 && frames + 1 >= options.MaxFrames;
                captureWindow = last && options.ScreenshotPath is { Length: > 0 };
                options.BeforeFrame?.Invoke(frames, raw);
                EngineLoop.Frame(GetFrameTime(), raw);
                options.AfterFrame?.Invoke(frames);
                if (frames == 0) StartupClock.Mark("first frame");
                frames++;
                if (last) break;
            }
            if (captured is { } png && options.ScreenshotPath is { Length: > 0 } path)
            {
                // A shot that cannot be written must not skip the quit notices below: they save the game.
                try
                {
                    Storage.WriteAllBytesAtomic(path, png);
                    Log.Info($"[Window] Screenshot written to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // Asked for on the command line: said whatever the log switch says.
                    Log.Notice($"[Window] Could not write the screenshot {path}: {e.Message}");
                }
            }
            Application.NotifyQuit();
        }
        finally
        {
            Screen.SizeChanged -= OnCanvasSizeChanged;
            // Back to the headless backend before the device and the GL context go.
            EngineStartup.UseBackend(new HeadlessBackend { RealtimeSeconds = Time.realtimeSinceStartup });
            if (canvasReady) UnloadRenderTexture(canvas);
            canvasReady = false;
            Painter.TargetScale = Vector2.One;
            GpuTextures.TargetScale = Vector2.One;
            if (options.Audio) RaylibAudioDevice.Close();
            GpuTextures.ReleaseAll();
            ShaderLibrary.UnloadAll();
            CloseWindow();
        }
        return 0;
    }

    void OnCanvasSizeChanged() => EnsureCanvas();

    // The canvas target has the letterboxed canvas's size in window pixels: a small window fills fewer pixels, a
    // large one stays sharp. Drawing still speaks logical canvas pixels; the painter scales them to the target.
    void EnsureCanvas()
    {
        var box = Letterbox();
        int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
        if (!canvasReady || canvas.Texture.Width != w || canvas.Texture.Height != h)
        {
            if (canvasReady) UnloadRenderTexture(canvas);
            canvas = LoadRenderTexture(w, h);
            SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
            canvasReady = true;
        }
        Painter.TargetScale = new Vector2(w / (float)Screen.width, h / (float)Screen.height);
        GpuTextures.TargetScale = Painter.TargetScale;
    }

    Rectangle Letterbox()
    {
        float ww = GetScreenWidth(), wh = GetScreenHeight();
        float scale = MathF.Min(ww / Screen.width, wh / Screen.height);
        float w = Screen.width * scale, h = Screen.height * scale;
        return new Rectangle((ww - w) * 0.5f, (wh - h) * 0.5f, w, h);
    }

    void PollInput()
    {
        bool background = IsWindowMinimized() || IsWindowHidden();
        if (background != Application.isInBackground)
        {
            raw.CancelTouches = background;
            Application.SetInBackground(background);
        }
        else raw.CancelTouches = false;

        var box = Letterbox();
        CanvasRect = box;
        var m = GetMousePosition();
        float cx = (m.X - box.X) / box.Width * Screen.width;
        float cy = Screen.height - (m.Y - box.Y) / box.Height * Screen.height;
        raw.MousePosition = new Vector2(cx, cy);
        bool inside = cx >= 0 && cy >= 0 && cx <= Screen.width && cy <= Screen.height;
        // A press starts only inside the canvas; a drag that leaves it keeps going.
        raw.MouseDown = IsMouseButtonDown(MouseButton.Left) && (raw.MouseDown || inside);
        raw.Scroll = GetMouseWheelMoveV();

        raw.LeftHeld = IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A);
        raw.RightHeld = IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D);
        raw.CentreHeld = IsKeyDown(KeyboardKey.Space);
        float tilt = 0;
        if (IsKeyDown(KeyboardKey.Q)) tilt -= 1;
        if (IsKeyDown(KeyboardKey.E)) tilt += 1;
        raw.Tilt = tilt;
        raw.BackPressed = IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.Backspace);

        raw.KeysHeld.Clear();
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed()) raw.KeysHeld.Add(key);
        foreach (var k in DeveloperKeys)
            if (IsKeyDown(k)) raw.KeysHeld.Add((int)k);
    }

    static readonly KeyboardKey[] DeveloperKeys =
    {
        KeyboardKey.F1, KeyboardKey.F2, KeyboardKey.F3, KeyboardKey.F4, KeyboardKey.Tab, KeyboardKey.Enter,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.LeftShift, KeyboardKey.LeftControl,
    };

    void DrawFrame()
    {
        EnsureCanvas();
        SceneRenderer.RenderOffscreen();
        BeginTextureMode(canvas);
        ClearBackground(ToRaylib(options.CanvasColor));
        SceneRenderer.RenderCanvas();
        DrawCanvas?.Invoke();
        EndTextureMode();

        BeginDrawing();
        ClearBackground(RlColor.Black);
        var src = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        DrawTexturePro(canvas.Texture, src, Letterbox(), Vector2.Zero, 0f, RlColor.White);
        if (captureWindow)
        {
            // Flush the batch, then read the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            captured = EncodePng(LoadImageFromScreen());
            captureWindow = false;
        }
        EndDrawing();
    }

    /// <summary>The canvas of the last drawn frame as PNG bytes (without the letterbox), at the logical canvas size.</summary>
    public byte[]? CaptureCanvasPng()
    {
        if (!canvasReady) return null;
        var image = LoadImageFromTexture(canvas.Texture);
        unsafe
        {
            ImageFlipVertical(&image);
            if (image.Width != Screen.width || image.Height != Screen.height) ImageResize(&image, Screen.width, Screen.height);
        }
        return EncodePng(image);
    }

    /// <summary>Encodes (with the engine's own PNG writer) and frees the image.</summary>
    static unsafe byte[]? EncodePng(Image image)
    {
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                Log.Error("[Window] Could not read the pixels for a screenshot.");
                return null;
            }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            // Screenshots are opaque: the canvas holds premultiplied colour over an opaque clear.
            var copy = rgba.ToArray();
            for (int i = 3; i < copy.Length; i += 4) copy[i] = 255;
            return PngCodec.EncodeRgba(image.Width, image.Height, copy);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public static RlColor ToRaylib(Engine.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
