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
    /// they decode and the templates they parse, and a first pass through the record reader and the file cipher.
    /// Start-up still makes every load itself, in its order; it finds the work done. Call it after <see cref="Setup"/>
    /// is composed, before the window opens.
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
        Task.Run(WarmReaders);
    }

    // The record reader builds a contract per record type on first use, and the cipher loads its library; both are
    // thread-safe, so the first pass can run here while the main thread opens the window.
    static void WarmReaders()
    {
        try
        {
            JsonDialect.Deserialize<KilnServerSettings>(JsonDialect.Serialize(new KilnServerSettings()));
            JsonDialect.Deserialize<SavedData>(JsonDialect.Serialize(new SavedData()));
            Kiln.KilnStringExtensions.DecryptString(Kiln.KilnStringExtensions.EncryptString("{}"));
        }
        // Only a warm-up: whatever fails here fails again, and is reported, where start-up reads for real.
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}
