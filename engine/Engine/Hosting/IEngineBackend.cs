namespace Engine.Hosting;

/// <summary>
/// What a host gives the engine: a clock, drawing, canvas capture, freeing of GPU copies, the font rasteriser and the
/// sound device. A host hands one to <see cref="EngineStartup.UseBackend"/> before it runs frames.
/// </summary>
public interface IEngineBackend
{
    /// <summary>Real seconds since the host started (the headless host's is scripted).</summary>
    double RealtimeSeconds { get; }

    /// <summary>Draws the frame: cameras into their targets, the canvas passes, present. Nothing without a display.</summary>
    void DrawFrame();

    /// <summary>The last drawn canvas as PNG bytes (letterbox included), or null when the host draws nothing.</summary>
    byte[]? CaptureCanvasPng();

    /// <summary>A texture was destroyed or a render texture released: free its GPU copy.</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>Makes the texture's GPU copy now rather than at its first draw (nothing where nothing draws).</summary>
    void PrepareTexture(Texture texture) { }

    /// <summary>Called after unused assets were released: free the copies of assets that no longer exist.</summary>
    void ReleaseUnreferenced() { }

    /// <summary>Rasterises font atlases; null leaves fonts with metrics only (layout and measuring still hold).</summary>
    Func<FontAsset.BuildRequest, FontAsset, bool>? FontRasterizer { get; }

    /// <summary>The sound device; null is silence.</summary>
    IAudioDevice? Audio { get; }
}

/// <summary>The backend of a host without a display, GPU or sound: a scripted clock, and nothing drawn or heard.</summary>
public sealed class HeadlessBackend : IEngineBackend
{
    public double RealtimeSeconds { get; set; }
    public void DrawFrame() { }
    public byte[]? CaptureCanvasPng() => null;
    public void ReleaseTexture(Texture texture) { }
    public Func<FontAsset.BuildRequest, FontAsset, bool>? FontRasterizer => null;
    public IAudioDevice? Audio => null;
}
