using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// The loop without a window, GPU or audio device: a fixed frame time and scripted input.
/// Tests, benchmarks and the autoplay run use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float FrameTime { get; set; }
    public RawInput Input { get; } = new();
    public int Frames { get; private set; }
    readonly HeadlessBackend backend = new();

    /// <summary>Resets the engine's statics and starts an empty scene.</summary>
    public HeadlessHost(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        EngineRuntime.Reset();
        EngineStartup.UseBackend(backend);
    }

    public void Frame() => Frame(FrameTime);

    /// <summary>One frame of the given real duration.</summary>
    public void Frame(float realDelta)
    {
        backend.RealtimeSeconds += realDelta;
        EngineLoop.Frame(realDelta, Input);
        Frames++;
        Input.BackPressed = false;
        Input.CancelTouches = false;
        Input.Scroll = default;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(n);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the given real seconds.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // Scripted pointer: the mouse as finger 0.
    public void Press(Vector2 canvasPosition)
    {
        Input.MouseDown = true;
        Input.MousePosition = canvasPosition;
        Frame();
    }

    public void DragTo(Vector2 canvasPosition, int frames = 1)
    {
        var from = Input.MousePosition;
        for (int i = 1; i <= frames; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, canvasPosition, i / (float)frames);
            Frame();
        }
    }

    public void Release()
    {
        Input.MouseDown = false;
        Frame();
    }

    public void Tap(Vector2 canvasPosition)
    {
        Press(canvasPosition);
        Release();
    }

    public void PressBack()
    {
        Input.BackPressed = true;
        Frame();
    }

    public void SetInBackground(bool background)
    {
        if (background) Input.CancelTouches = true;
        Application.SetInBackground(background);
    }

    public void Dispose()
    {
        Application.NotifyQuit();
        EngineRuntime.Reset();
    }
}
