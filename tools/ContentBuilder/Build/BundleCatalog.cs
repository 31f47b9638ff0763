namespace ContentBuilder.Build;

/// <summary>The 22 bundles, in id order. Their names are the bundle file names (the game's bundle enum member names).</summary>
public static class BundleCatalog
{
    public static readonly IReadOnlyList<string> Names =
    [
        "shared", "ui", "loc", "audio", "materials", "effects", "balls", "balldefs", "tablechunks", "tablechunkdefs",
        "tabledefs", "flipperdefs", "flippers", "grinders", "tableprops", "animations", "juice", "iap", "atlas", "fonts",
        "highscorebar", "serversettings",
    ];

    /// <summary>Entry kinds a bundle may hold.</summary>
    public static IReadOnlyList<string> Kinds => ContentPipeline.PipelineBuild.Kinds;
}
