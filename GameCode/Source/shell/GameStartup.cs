using System.Reflection;

namespace Glimmerun;

/// <summary>What the game tells the engine at start; the app and the content builder both take it from here.</summary>
public static class GameStartup
{
    /// <summary>The framework's and the game's assemblies: their types are what templates and definitions name.</summary>
    public static IReadOnlyList<Assembly> Assemblies => [typeof(Kiln.KilnAssembly).Assembly, typeof(GameAssembly).Assembly];

    public static EngineSetup Setup(string? dataDir) => new()
    {
        AppName = GameAssembly.Name,
        DataDir = dataDir,
        Assemblies = Assemblies,
        LanguageBundle = nameof(AB.loc),
        // The fonts cover what the language tables show: the texts of their "token;text" lines.
        LanguageTexts = table => GameCode.GameLOC.ParseTable(table).Values,
    };

    /// <summary>
    /// Starts, on worker threads, the reading start-up and the title will do: the bundles they open, with the images
    /// they decode and the templates they parse. Start-up still makes every load itself, in its order; it finds the
    /// work done. Call it after <see cref="Setup"/> is composed, before the window opens.
    /// </summary>
    public static void Prefetch()
    {
        BundleLoader.Prefetch(nameof(AB.shared), templates: ["ParticleCamera", "Camera", "Highscore_Prefab"]);
        BundleLoader.Prefetch(nameof(AB.fonts), alphaImages: [FontImporter.BakedName("BSFBD")]);
        BundleLoader.Prefetch(nameof(AB.animations));
        BundleLoader.Prefetch(nameof(AB.materials));
        BundleLoader.Prefetch(nameof(AB.serversettings));
        BundleLoader.Prefetch(nameof(AB.atlas), images: ["MainMenu_UI_sheet", "GameElements_sheet", "Pinball_sheet", "UIButtons_sheet", "Screens_sheet"]);
        BundleLoader.Prefetch(nameof(AB.ui), images: [GameUI.AtlasName], templates: [GameUI.RootPrefab, "TitleScreen", "ScreenHud", "CmpBall"]);
        BundleLoader.Prefetch(nameof(AB.loc));
        BundleLoader.Prefetch(nameof(AB.audio));
        BundleLoader.Prefetch(nameof(AB.balldefs));
        BundleLoader.Prefetch(nameof(AB.balls), templates: ["Ball"]);
        BundleLoader.Prefetch(nameof(AB.juice), templates: Enum.GetNames<eJuice>());
    }

    /// <summary>
    /// Starts, on a worker thread, a first pass through what start-up reads with: the record reader (the project
    /// settings, the build settings, the remote settings and the save), the file cipher and the web client. Call it
    /// first thing: the main thread then finds them ready.
    /// </summary>
    public static void WarmReaders() => Task.Run(Warm);

    // The record reader builds a contract per record type on first use, and the cipher loads its library; both are
    // thread-safe, so the first pass can run here while the main thread opens the window.
    static void Warm()
    {
        try
        {
            JsonDialect.Deserialize<KilnGameSettings>(JsonDialect.Serialize(new KilnGameSettings()));
            JsonDialect.Deserialize<KilnServerSettings>(JsonDialect.Serialize(new KilnServerSettings()));
            JsonDialect.Deserialize<SavedData>(JsonDialect.Serialize(new SavedData()));
            Kiln.KilnStringExtensions.DecryptString(Kiln.KilnStringExtensions.EncryptString("{}"));
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ServerHttp).TypeHandle);
            // Values that templates and definitions hand to the reader whole: glyph tables, curves, gradients, particles.
            foreach (var type in new[] { typeof(FontGlyph), typeof(Keyframe), typeof(GradientColorKey), typeof(GradientAlphaKey),
                         typeof(ParticleBurst), typeof(MinMax), typeof(ColorRange), typeof(Rect), typeof(Color) })
            {
                var one = Array.CreateInstance(type, 1);
                JsonDialect.Deserialize(JsonDialect.Serialize(one, one.GetType()), one.GetType());
                JsonDialect.Deserialize(JsonDialect.Serialize(one.GetValue(0)!, type), type);
            }
        }
        // Only a warm-up: whatever fails here fails again, and is reported, where start-up reads for real.
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}
