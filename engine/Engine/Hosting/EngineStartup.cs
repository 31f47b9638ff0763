using System.Reflection;

namespace Engine.Hosting;

/// <summary>What a program tells the engine at start: its name, its data folder, its assemblies, its language tables.</summary>
public sealed class EngineSetup
{
    /// <summary>Names the per-user data folder and the variable that overrides it (NAME_DATA_DIR).</summary>
    public string AppName = Storage.DefaultAppName;
    /// <summary>The writable folder chosen on the command line, if any.</summary>
    public string? DataDir;
    /// <summary>The read-only data folder; null keeps Data/ beside the executable.</summary>
    public string? ReadOnlyFolder;
    /// <summary>Assemblies whose component and record types templates and definitions may name.</summary>
    public IReadOnlyList<Assembly> Assemblies = [];
    /// <summary>The bundle whose text entries are the language tables fonts must cover; null: printable ASCII only.</summary>
    public string? LanguageBundle;
    /// <summary>The texts a language table shows (its format is the program's); null takes every line whole.</summary>
    public Func<string, IEnumerable<string>>? LanguageTexts;
    /// <summary>Reads the project settings (layers, collisions, sorting layers, canvas size) from the read-only folder.</summary>
    public bool ApplyProjectSettings = true;
}

/// <summary>
/// Start-up in one place, for the app, the window tests and the content builder: the program's names and folders,
/// its types, its language tables and the project settings (<see cref="Compose"/>), and the host's backend
/// (<see cref="UseBackend"/>).
/// </summary>
public static class EngineStartup
{
    /// <summary>The backend in use; the headless one until a host installs its own.</summary>
    public static IEngineBackend Backend { get; private set; } = new HeadlessBackend();

    /// <summary>Applies the setup; answers the project settings in force.</summary>
    public static ProjectSettings Compose(EngineSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Storage.AppName = setup.AppName;
        if (setup.ReadOnlyFolder is { } readOnly) Storage.ReadOnlyFolder = readOnly;
        Storage.Configure(setup.DataDir);
        foreach (var assembly in setup.Assemblies) ComponentRegistry.RegisterAssembly(assembly);
        FontImporter.LanguageBundle = setup.LanguageBundle;
        FontImporter.LanguageTexts = setup.LanguageTexts;
        return setup.ApplyProjectSettings ? ProjectSettings.LoadAndApply() : new ProjectSettings();
    }

    /// <summary>Plugs a host's backend into the engine: clock, drawing, capture, texture release, fonts and sound.</summary>
    public static void UseBackend(IEngineBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        Time.SetRealtimeSource(() => backend.RealtimeSeconds);
        EngineLoop.Draw = backend.DrawFrame;
        ScreenCapture.Provider = backend.CaptureCanvasPng;
        EngineAsset.ReleaseHook = asset => { if (asset is Texture t) backend.ReleaseTexture(t); };
        RenderTexture.ReleaseRequested = backend.ReleaseTexture;
        FontAsset.Rasterizer = backend.FontRasterizer;
        AudioSystem.UseDevice(backend.Audio);
    }
}
