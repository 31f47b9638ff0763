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
}
