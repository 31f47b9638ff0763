/*
 * Turns a content folder into one archive per bundle, with the settings and resources copied
 * beside them. Run drives the build: it compares a digest of sources and code with the stamp of
 * the last build and stops there when they match. Otherwise source files, generated entries and
 * baked fonts collect in one list, which Validate checks as a whole because entries refer to each
 * other. The steps share that list and one error list, to which content problems are added instead
 * of thrown, so a single run can report many. Output is written only while the error list is
 * empty, and the stamp goes last.
 */
using System.Reflection;
using System.Text;

namespace ContentPipeline;

public sealed class BuildResult
{
    public readonly List<string> Errors = new();
    /// <summary>
    /// Set only when the stamp matched; nothing was checked then, Succeeded is true and
    /// BundlesWritten stays 0.
    /// </summary>
    public bool UpToDate;
    /// <summary>
    /// Counts only archives whose bytes differ from those on disk, so a good build can end with 0.
    /// </summary>
    public int BundlesWritten;
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>What to build: where from and to, which bundles, which types content may name, what a program generates.</summary>
public sealed class PipelineOptions
{
    public required string ContentDir;
    public required string OutDir;
    /// <summary>The bundles there are; a content folder of another name is a problem.</summary>
    public required IReadOnlyList<string> Bundles;
    /// <summary>Assemblies whose component and record types templates and definitions may name.</summary>
    public IReadOnlyList<Assembly> Assemblies = [];
    /// <summary>Entries made by code (sheets, sounds, materials); made once, only when a build runs.</summary>
    public Func<IEnumerable<(string Bundle, string FileName, byte[] Bytes)>>? Generated;
    /// <summary>Code whose change must rebuild the bundles (the generators); the handed assemblies and the engine count already.</summary>
    public IReadOnlyList<Assembly> CodeAssemblies = [];
    /// <summary>When set, every font definition gets its atlas baked (glyphs and image entries beside it), so a game loads it ready-made.</summary>
    public Func<FontAsset.BuildRequest, FontAsset, bool>? FontRasterizer;
    /// <summary>The bundle whose text entries are the language tables the baked fonts cover, and their format.</summary>
    public string? LanguageBundle;
    /// <summary>
    /// Handed on with the language tables to FontImporter.CodepointsFor, so it matters only when
    /// FontRasterizer is set.
    /// </summary>
    public Func<string, IEnumerable<string>>? LanguageTexts;
    /// <summary>
    /// Skips the stamp comparison only; files whose bytes come out the same are still left
    /// untouched.
    /// </summary>
    public bool Force;
    public TextWriter? Log;
    /// <summary>Sources the game packs itself (a plain file of no entry kind, enciphered into an entry); see <see cref="SourceConverter"/>.</summary>
    public SourceConverter? Convert;
}

/// <summary>
/// Answers whether it packs this source itself; when it does, the entry to add (none when it reported problems).
/// </summary>
public delegate bool SourceConverter(string bundle, string fileName, byte[] bytes, Action<string> report, out string entryName, out byte[]? entryBytes);

/// <summary>
/// Builds the bundles of a data folder from a content folder: gathers sources, adds the generated entries, validates
/// every entry (templates are cloned inactive and checked, definitions read strictly, references looked up),
/// and writes only when everything is sound. Identical sources give identical bytes.
/// </summary>
public static class PipelineBuild
{
    /// <summary>Entry kinds a bundle may hold.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["prefab", "asset", "png", "sheet.json", "wav", "txt", "ttf", "mat"];

    /// <summary>
    /// Lies in the output folder and holds the digest of the last build that reached its end.
    /// </summary>
    public const string StampFile = ".content-stamp";
    /// <summary>The built-in resources folder: copied to Data/Resources as it stands, not packed.</summary>
    public const string ResourcesFolder = "Resources";

    /// <summary>
    /// One future archive member, whatever its origin. Other entries find it by Bundle and FileName
    /// together.
    /// </summary>
    sealed class Entry
    {
        public required string Bundle;
        public required string FileName;
        public required byte[] Bytes;
        /// <summary>The source path shown in messages, or "generated".</summary>
        public required string Source;
        /// <summary>
        /// Name and Kind are split from FileName at each access, so they cannot drift from it.
        /// </summary>
        public string Name => BundleEntry.Split(FileName).Name;
        public string Kind => BundleEntry.Split(FileName).Kind;
    }

    /// <summary>
    /// Content problems come back in Errors, not as exceptions. A source file that cannot be read
    /// still throws to the caller.
    /// </summary>
    public static BuildResult Run(PipelineOptions options)
    {
        var log = options.Log ?? TextWriter.Null;
        var bundles = options.Bundles;
        string contentDir = options.ContentDir, outDir = options.OutDir;
        var result = new BuildResult();
        // Made absolute because Rel needs the parent folder: for a bare "content" that parent
        // would be an empty string, which GetRelativePath refuses.
        contentDir = Path.GetFullPath(contentDir);
        outDir = Path.GetFullPath(outDir);
        if (!Directory.Exists(contentDir))
        {
            result.Errors.Add($"{contentDir}: content folder not found");
            return result;
        }
        var digest = SourceDigest(contentDir, options);
        if (!options.Force && IsUpToDate(outDir, digest, bundles))
        {
            result.UpToDate = true;
            // The data is current as of now; saying so keeps the build's own check from asking again.
            File.SetLastWriteTimeUtc(Path.Combine(outDir, StampFile), DateTime.UtcNow);
            log.WriteLine("ContentBuilder: bundles are up to date.");
            return result;
        }

        // Content names these types, so they are registered before any font definition or template
        // is read.
        foreach (var assembly in options.Assemblies) ComponentRegistry.RegisterAssembly(assembly);
        var errors = result.Errors;
        // Messages show paths from the content folder's parent with forward slashes, so
        // /game/content/Main/a.png reads content/Main/a.png.
        string Rel(string path) => Path.GetRelativePath(Path.GetDirectoryName(contentDir) ?? contentDir, path).Replace('\\', '/');

        // Project settings first: templates name their layers.
        var settingsPath = Path.Combine(contentDir, ProjectSettings.FileName);
        byte[] settingsBytes = [];
        ProjectSettings settings = new();
        // Bad settings do not end the run: the default ones stand in so that the entries are
        // checked too, and the recorded error still prevents any writing.
        if (!File.Exists(settingsPath)) errors.Add($"{Rel(settingsPath)}: missing (layers, collisions and sorting layers)");
        else
        {
            settingsBytes = File.ReadAllBytes(settingsPath);
            if (!JsonDialect.TryDeserialize<ProjectSettings>(Encoding.UTF8.GetString(settingsBytes), out var s, out var err) || s is null)
                errors.Add($"{Rel(settingsPath)}: not readable ({err})");
            else
            {
                settings = s;
                foreach (var p in settings.Validate()) errors.Add($"{Rel(settingsPath)}: {p}");
            }
        }

        // Sources go in before generated entries, so a clash is reported against the source file
        // that has to go.
        var entries = Gather(contentDir, bundles, errors, Rel, options.Convert);
        var resources = GatherResources(contentDir, errors, Rel);
        AddGenerated(entries, options.Generated, errors);
        // Baking waits for a list without errors, so a known problem is reported without
        // rasterising first. It comes before validation, which then covers the baked entries as
        // well.
        if (options.FontRasterizer is not null && errors.Count == 0) BakeFonts(entries, options, errors);

        // Validation instantiates templates, so it runs inside a host, with the project's settings
        // applied before any template is checked.
        using (var host = new HeadlessHost())
        {
            settings.Apply();
            Validate(entries, bundles, errors);
        }
        // The gate between checking and writing: with any error the output folder keeps its old
        // bundles together with their old stamp.
        if (errors.Count > 0) return result;

        Directory.CreateDirectory(outDir);
        // A bundle without entries still gets an archive, because IsUpToDate looks for a file for
        // every bundle.
        foreach (var bundle in bundles)
        {
            var bytes = BundleWriter.Write(entries.Where(e => e.Bundle == bundle).Select(e => (e.FileName, e.Bytes)));
            if (WriteIfChanged(Path.Combine(outDir, bundle), bytes)) result.BundlesWritten++;
        }
        WriteIfChanged(Path.Combine(outDir, ProjectSettings.FileName), settingsBytes);
        MirrorResources(resources, Path.Combine(outDir, ResourcesFolder));
        // Written last, so the new digest is recorded only once the bundles, settings and
        // resources it stands for are in place.
        Storage.WriteAllTextAtomic(Path.Combine(outDir, StampFile), digest);
        log.WriteLine($"ContentBuilder: {bundles.Count} bundles checked, {result.BundlesWritten} written to {outDir}.");
        return result;
    }

    /// <summary>
    /// Needs a matching stamp and a file for each bundle. It tests only that the bundle files exist
    /// and does not read them.
    /// </summary>
    static bool IsUpToDate(string outDir, string digest, IReadOnlyList<string> bundles)
    {
        var stamp = Path.Combine(outDir, StampFile);
        if (!File.Exists(stamp)) return false;
        foreach (var b in bundles)
            if (!File.Exists(Path.Combine(outDir, b))) return false;
        // A stamp that fails with an IOException counts as out of date, so the build runs instead
        // of failing.
        try { return File.ReadAllText(stamp) == digest; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// What the bundles are made from: every source's path and bytes, and the code that draws, synthesises and checks.
    /// File times are not trusted: a copy or an unpacked archive can bring changed bytes with an older time.
    /// </summary>
    static string SourceDigest(string contentDir, PipelineOptions options)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories);
        // The digest depends on the order of the files and GetFiles promises none, so the paths
        // are sorted first.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            // Gather skips the same files, so an editor's swap file does not set off a rebuild.
            if (IsLeftover(contentDir, f)) continue;
            var relative = Path.GetRelativePath(contentDir, f).Replace('\\', '/');
            var bytes = File.ReadAllBytes(f);
            // Path and length mark where each file starts and ends. From contents alone, "ab" then
            // "c" would hash like "a" then "bc", and a renamed file would go unnoticed.
            hash.AppendData(Encoding.UTF8.GetBytes($"{relative}\0{bytes.Length}\0"));
            hash.AppendData(bytes);
        }
        // Generated art, sound and the type checks are code: a rebuilt builder or game rebuilds the bundles.
        var code = new List<Assembly> { typeof(PipelineBuild).Assembly, typeof(Template).Assembly };
        code.AddRange(options.Assemblies);
        code.AddRange(options.CodeAssemblies);
        // The module version id stands for the compiled code. Distinct keeps an assembly that is
        // listed twice from being hashed twice.
        foreach (var asm in code.Distinct())
            hash.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var b in options.Bundles) hash.AppendData(Encoding.UTF8.GetBytes(b + "\0"));
        // The newline is part of the value: IsUpToDate compares the whole stamp text, so trimming
        // on one side only would make every run rebuild.
        return Convert.ToHexString(hash.GetHashAndReset()) + "\n";
    }

    // Hidden files and folders and editor backups (".English.txt.swp", "Ball.prefab~", ".vscode") are not content.
    static bool IsLeftover(string name) => name.StartsWith('.') || name.EndsWith('~');

    /// <summary>
    /// Tests each part of the path below the content folder, so .vscode/a.json is skipped for its
    /// folder, while a dot folder above contentDir has no effect.
    /// </summary>
    static bool IsLeftover(string contentDir, string path) =>
        Path.GetRelativePath(contentDir, path).Split('/', '\\').Any(IsLeftover);

    /// <summary>
    /// Collects the source files bundle by bundle in ordinal order. A file with a problem is
    /// reported and left out, and the walk goes on to the next.
    /// </summary>
    static List<Entry> Gather(string contentDir, IReadOnlyList<string> bundles, List<string> errors, Func<string, string> rel, SourceConverter? convert)
    {
        var entries = new List<Entry>();
        foreach (var f in Directory.GetFiles(contentDir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(f);
            if (name is not (ProjectSettings.FileName or "README.md") && !IsLeftover(name))
                errors.Add($"{rel(f)}: files at the top of content/ must be inside a bundle folder");
        }
        foreach (var dir in Directory.GetDirectories(contentDir).Order(StringComparer.Ordinal))
        {
            var bundle = Path.GetFileName(dir);
            if (bundle == ResourcesFolder || IsLeftover(bundle)) continue;
            if (!bundles.Contains(bundle))
            {
                errors.Add($"{rel(dir)}: no bundle is named '{bundle}' (bundles: {string.Join(", ", bundles)})");
                continue;
            }
            // Subfolders are flattened, as an entry keeps only its file name: Main/a/Ball.png and
            // Main/b/Ball.png clash. The comparison is ordinal, so ball.png is a different name.
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(f);
                if (fileName.EndsWith(".md", StringComparison.Ordinal) || IsLeftover(contentDir, f)) continue;
                // The converter is asked before the kind check because its files need not be of a
                // known kind. When it answers true the file is done with, and null bytes mean
                // there is nothing to add.
                if (convert is not null && convert(bundle, fileName, File.ReadAllBytes(f), problem => errors.Add($"{rel(f)}: {problem}"), out var entryName, out var entryBytes))
                {
                    if (entryBytes is not null) entries.Add(new Entry { Bundle = bundle, FileName = entryName, Bytes = entryBytes, Source = rel(f) });
                    continue;
                }
                var kind = BundleEntry.Split(fileName).Kind;
                if (!Kinds.Contains(kind))
                {
                    errors.Add($"{rel(f)}: '.{kind}' is not an entry kind ({string.Join(", ", Kinds.Select(k => "." + k))})");
                    continue;
                }
                // The path that sorts first keeps the name, and the later one is reported with
                // both places in the message.
                if (seen.TryGetValue(fileName, out var other))
                {
                    errors.Add($"{rel(f)}: '{fileName}' is also at {other}; entry names must be unique in a bundle");
                    continue;
                }
                seen[fileName] = rel(f);
                entries.Add(new Entry { Bundle = bundle, FileName = fileName, Bytes = File.ReadAllBytes(f), Source = rel(f) });
            }
        }
        return entries;
    }

    static List<(string Relative, byte[] Bytes)> GatherResources(string contentDir, List<string> errors, Func<string, string> rel)
    {
        var list = new List<(string, byte[])>();
        var root = Path.Combine(contentDir, ResourcesFolder);
        // A missing folder gives an empty list, with which MirrorResources clears out what an
        // earlier build copied.
        if (!Directory.Exists(root)) return list;
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (IsLeftover(contentDir, f)) continue;
            var bytes = File.ReadAllBytes(f);
            if (f.EndsWith(".json", StringComparison.Ordinal))
            {
                // Parsed only to find syntax errors, with comments and trailing commas allowed.
                // The bytes are copied as they were read, not as parsed.
                try { System.Text.Json.JsonDocument.Parse(bytes, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }).Dispose(); }
                catch (System.Text.Json.JsonException e) { errors.Add($"{rel(f)}: not valid JSON ({e.Message})"); }
            }
            list.Add((Path.GetRelativePath(root, f), bytes));
        }
        return list;
    }

    // Data/Resources holds exactly the sources: stale files from removed sources go.
    static void MirrorResources(List<(string Relative, byte[] Bytes)> files, string outRoot)
    {
        // Both sides of the later comparison go through GetFullPath, so one file is spelled the
        // same way and is not taken for a stale one.
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(outRoot, relative);
            keep.Add(Path.GetFullPath(path));
            WriteIfChanged(path, bytes);
        }
        // Without any resources nothing may have created this folder, and listing a missing folder
        // throws.
        if (!Directory.Exists(outRoot)) return;
        foreach (var f in Directory.GetFiles(outRoot, "*", SearchOption.AllDirectories))
            if (!keep.Contains(Path.GetFullPath(f))) File.Delete(f);
    }

    static void AddGenerated(List<Entry> entries, Func<IEnumerable<(string Bundle, string FileName, byte[] Bytes)>>? generated, List<string> errors)
    {
        if (generated is null) return;
        foreach (var (bundle, fileName, bytes) in generated())
        {
            // The list grows as the loop runs, so a generator that yields the same name twice for
            // a bundle is reported here too.
            if (entries.Any(e => e.Bundle == bundle && e.FileName == fileName))
                errors.Add($"content/{bundle}/{fileName}: the builder generates this entry; remove the source file");
            else entries.Add(new Entry { Bundle = bundle, FileName = fileName, Bytes = bytes, Source = $"generated {bundle}/{fileName}" });
        }
    }

    // The same codepoints the loader would ask for: the language tables' texts and the font's extra characters.
    static void BakeFonts(List<Entry> entries, PipelineOptions options, List<string> errors)
    {
        // GetString keeps a leading byte order mark, so it is trimmed before the text counts as
        // characters to cover. With no LanguageBundle the list is empty.
        var tables = entries.Where(e => e.Bundle == options.LanguageBundle && e.Kind == "txt").Select(e => Encoding.UTF8.GetString(e.Bytes).TrimStart('\uFEFF')).ToList();
        // Baked entries wait in a list of their own, because adding to entries while the loop
        // below walks it would throw.
        var baked = new List<Entry>();
        foreach (var e in entries)
        {
            if (e.Kind != "asset") continue;
            var text = Encoding.UTF8.GetString(e.Bytes);
            // A quick text test that passes over other assets; the typed read below decides
            // whether this is a font definition.
            if (!text.Contains("\"FontDefinition\"", StringComparison.Ordinal)) continue;
            // These problems are not passed on, since Validate checks the same entry later and
            // reports through the shared list.
            var problems = new List<string>();
            if (DefinitionAssets.Read(text, typeof(FontDefinition), null, e.Source, problems.Add) is not FontDefinition def) continue;
            var sources = new List<FontAsset.Source>();
            // Fonts come from the definition's own bundle, in the order it lists them. One without
            // an entry is left out here and reported by Validate.
            foreach (var ttf in def.fonts)
                if (entries.FirstOrDefault(x => x.Bundle == e.Bundle && x.FileName == ttf + ".ttf") is { } t) sources.Add(new FontAsset.Source(ttf, t.Bytes));
            if (sources.Count == 0) continue;   // the checks report it
            // Captures the engine's log for this one font, so that its errors can explain a
            // missing atlas in the message below.
            using var log = Engine.Core.Log.Capture();
            var codepoints = FontImporter.CodepointsFor(tables, options.LanguageTexts, def.extraCharacters);
            // Sizes outside 8 to 128 move to the nearer end: 4 bakes at 8 and 200 at 128.
            var font = FontAsset.Build(e.Name, sources, codepoints, Math.Clamp(def.pointSize, 8, 128), options.FontRasterizer);
            if (font.atlas is null)
            {
                errors.Add($"{e.Source}: the font could not be rasterised ({string.Join("; ", log.Errors)})");
                continue;
            }
            var name = FontImporter.BakedName(e.Name);
            var json = JsonDialect.Serialize(font.ToBaked());
            // Puts the type name in front by replacing the opening brace: {"a":1} becomes
            // {"$type":"FontAtlasData","a":1}. This needs JSON that starts with the brace and has
            // at least one member.
            json = "{\"$type\":\"FontAtlasData\"," + json[1..];
            baked.Add(new Entry { Bundle = e.Bundle, FileName = name + ".asset", Bytes = Encoding.UTF8.GetBytes(json), Source = $"baked {e.Bundle}/{name}.asset" });
            baked.Add(new Entry { Bundle = e.Bundle, FileName = name + ".png", Bytes = font.atlas.EncodeToPng(), Source = $"baked {e.Bundle}/{name}.png" });
        }
        foreach (var b in baked)
        {
            if (entries.Any(x => x.Bundle == b.Bundle && x.FileName == b.FileName))
                errors.Add($"content/{b.Bundle}/{b.FileName}: the builder bakes this entry; remove the source file");
            else entries.Add(b);
        }
    }

    /// <summary>
    /// Returns true only when it wrote. An identical file is left alone and keeps its timestamp.
    /// </summary>
    static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Storage.WriteAllBytesAtomic(path, bytes);
        return true;
    }

    /// <summary>
    /// Expects the finished list: the catalog is built from it once, so references are answered by
    /// exactly the entries that would be packed.
    /// </summary>
    static void Validate(List<Entry> entries, IReadOnlyList<string> bundles, List<string> errors)
    {
        var catalog = new SourceCatalog(bundles, entries.Select(e => (e.Bundle, e.FileName, e.Bytes)));
        foreach (var e in entries)
        {
            void Report(string problem) => errors.Add($"{e.Source}: {problem}");
            // A function and not a value, so that images, sounds and fonts are not decoded as
            // text.
            string text() => Encoding.UTF8.GetString(e.Bytes);
            switch (e.Kind)
            {
                case "prefab":
                    var template = Template.Parse(text(), e.Name, Report);
                    // Parse has been given Report, so a template that gives null needs no further
                    // message here.
                    if (template is null) break;
                    var clone = template.Instantiate(new TemplateOptions { Activate = false, NameSuffix = "", Catalog = catalog, Strict = true, Report = Report });
                    ContentCheckAttribute.RunAll(clone, Report);
                    // Each clone is destroyed before the next entry, so templates do not pile up
                    // in the host.
                    EngineObject.DestroyImmediate(clone);
                    break;
                case "asset":
                    // Check reports the problems and returns the type it found. Only a font
                    // definition is read a second time, to compare its TTF names with the files of
                    // its bundle.
                    if (DefinitionAssets.Check(text(), catalog, e.Name, Report) == typeof(FontDefinition)
                        && DefinitionAssets.Read<FontDefinition>(text(), where: e.Name) is { } font)
                    {
                        if (font.fonts.Count == 0) Report("a font names at least one TTF");
                        foreach (var ttf in font.fonts)
                            if (!entries.Any(x => x.Bundle == e.Bundle && x.FileName == ttf + ".ttf"))
                                Report($"font '{ttf}': bundle '{e.Bundle}' has no {ttf}.ttf");
                    }
                    break;
                case "mat":
                    // A texture may come from any bundle, whereas a font's TTF files must lie in
                    // the font's own.
                    if (MaterialData.Parse(text(), e.Name, Report) is { } mat)
                        foreach (var (slot, asset) in mat.textures)
                            if (!catalog.AnyBundleHas(asset)) Report($"texture '{slot}': no bundle has an entry named '{asset}'");
                    break;
                case "sheet.json":
                    if (SpriteSheetData.Parse(text(), e.Name, Report) is not { } sheet) break;
                    // The image must share the sheet's bundle and name. One whose header cannot be
                    // read is not compared, as the png case already reports it.
                    var png = entries.FirstOrDefault(x => x.Bundle == e.Bundle && x.FileName == e.Name + ".png");
                    if (png is null) Report($"a sheet needs its image {e.Name}.png beside it");
                    else if (EntryFormats.TryReadPngSize(png.Bytes, out var w, out var h) && (w != sheet.width || h != sheet.height))
                        Report($"the sheet says {sheet.width}x{sheet.height} but {e.Name}.png is {w}x{h}");
                    break;
                case "png":
                    if (!EntryFormats.TryReadPngSize(e.Bytes, out _, out _)) Report("not a PNG image");
                    break;
                case "wav":
                    if (!EntryFormats.LooksLikeWav(e.Bytes)) Report("not a WAV file");
                    break;
                case "ttf":
                    if (!EntryFormats.LooksLikeFont(e.Bytes)) Report("not a TrueType or OpenType font");
                    break;
                case "txt":
                    // Encoding.UTF8 would quietly replace bad bytes, so a decoder that throws is
                    // needed to notice them.
                    try { new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(e.Bytes); }
                    catch (DecoderFallbackException) { Report("not UTF-8 text"); }
                    break;
            }
        }
    }
}
