using System.Text;
using ContentBuilder.Art;
using ContentBuilder.Sound;
using ContentPipeline;
using Glimmerun;

namespace ContentBuilder.Build;

/// <summary>
/// The game's content build: its 22 bundles from content/, checked against the framework's and the game's types,
/// with the generated sheets, sounds and font materials added. The pipeline does the gathering, checking and writing.
/// </summary>
public static class ContentBuild
{
    public const string StampFile = PipelineBuild.StampFile;

    public static BuildResult Run(string contentDir, string outDir, bool force = false, TextWriter? log = null) => PipelineBuild.Run(new PipelineOptions
    {
        ContentDir = contentDir,
        OutDir = outDir,
        Force = force,
        Log = log,
        Bundles = BundleCatalog.Names,
        Assemblies = GameStartup.Assemblies,
        CodeAssemblies = [typeof(ContentBuild).Assembly, typeof(Engine.Raylib.SdfFontRasterizer).Assembly],
        Generated = () => generated.Value,
        // Font atlases are baked here, over the game's language tables, and load ready-made.
        FontRasterizer = Engine.Raylib.SdfFontRasterizer.Rasterize,
        LanguageBundle = language.LanguageBundle,
        LanguageTexts = language.LanguageTexts,
        Convert = Services.ServerSettingsContent.Convert,
    });

    static readonly Engine.Hosting.EngineSetup language = GameStartup.Setup(null);

    // Generated entries depend on code only, so one process draws and synthesises them once.
    static readonly Lazy<List<(string Bundle, string FileName, byte[] Bytes)>> generated = new(() =>
    {
        var list = new List<(string, string, byte[])>();
        foreach (var sheet in GameArt.Sheets())
        {
            var (image, data) = SheetPacker.Pack(sheet.Sprites);
            list.Add((sheet.Bundle, sheet.Name + ".png", PngEncoder.Encode(image)));
            list.Add((sheet.Bundle, sheet.Name + ".sheet.json", Encoding.UTF8.GetBytes(JsonDialect.Serialize(data, indented: true))));
        }
        foreach (var (bundle, name, samples) in GameSounds.Clips())
            list.Add((bundle, name + ".wav", WavWriter.Encode(samples)));
        foreach (var (name, material) in FontLooks.Materials())
            list.Add((FontLooks.Bundle, name + ".mat", Encoding.UTF8.GetBytes(JsonDialect.Serialize(material, indented: true))));
        return list;
    });
}
