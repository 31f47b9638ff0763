using System.Text;
using ContentBuilder.Art;
using ContentBuilder.Sound;
using Engine;

namespace ContentBuilder.Build;

public sealed class BuildResult
{
    public readonly List<string> Errors = new();
    public bool UpToDate;
    public int BundlesWritten;
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>
/// Builds the bundles of Data/ from content/: gathers sources, adds the generated sheets and sounds, validates
/// every entry (templates are cloned inactive and checked, definitions read strictly, references looked up),
/// and writes only when everything is sound. Identical sources give identical bytes.
/// </summary>
public static class ContentBuild
{
    public const string StampFile = ".content-stamp";
    /// <summary>The built-in resources folder: copied to Data/Resources as it stands, not packed.</summary>
    public const string ResourcesFolder = "Resources";

    sealed class Entry
    {
        public required string Bundle;
        public required string FileName;
        public required byte[] Bytes;
        /// <summary>The source path shown in messages, or "generated".</summary>
        public required string Source;
        public string Name => BundleEntry.Split(FileName).Name;
        public string Kind => BundleEntry.Split(FileName).Kind;
    }

    public static BuildResult Run(string contentDir, string outDir, bool force = false, TextWriter? log = null)
    {
        log ??= TextWriter.Null;
        var result = new BuildResult();
        contentDir = Path.GetFullPath(contentDir);
        outDir = Path.GetFullPath(outDir);
        if (!Directory.Exists(contentDir))
        {
            result.Errors.Add($"{contentDir}: content folder not found");
            return result;
        }
        var digest = SourceDigest(contentDir);
        if (!force && IsUpToDate(outDir, digest))
        {
            result.UpToDate = true;
            // The data is current as of now; saying so keeps the build's own check from asking again.
            File.SetLastWriteTimeUtc(Path.Combine(outDir, StampFile), DateTime.UtcNow);
            log.WriteLine("ContentBuilder: bundles are up to date.");
            return result;
        }

        RegisterGameAssemblies();
        var errors = result.Errors;
        string Rel(string path) => Path.GetRelativePath(Path.GetDirectoryName(contentDir) ?? contentDir, path).Replace('\\', '/');

        // Project settings first: templates name their layers.
        var settingsPath = Path.Combine(contentDir, ProjectSettings.FileName);
        byte[] settingsBytes = [];
        ProjectSettings settings = new();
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

        var entries = Gather(contentDir, errors, Rel);
        var resources = GatherResources(contentDir, errors, Rel);
        AddGenerated(entries, errors);

        using (var host = new HeadlessHost())
        {
            settings.Apply();
            Validate(entries, errors);
        }
        if (errors.Count > 0) return result;

        Directory.CreateDirectory(outDir);
        foreach (var bundle in BundleCatalog.Names)
        {
            var bytes = BundleWriter.Write(entries.Where(e => e.Bundle == bundle).Select(e => (e.FileName, e.Bytes)));
            if (WriteIfChanged(Path.Combine(outDir, bundle), bytes)) result.BundlesWritten++;
        }
        WriteIfChanged(Path.Combine(outDir, ProjectSettings.FileName), settingsBytes);
        MirrorResources(resources, Path.Combine(outDir, ResourcesFolder));
        Storage.WriteAllTextAtomic(Path.Combine(outDir, StampFile), digest);
        log.WriteLine($"ContentBuilder: {BundleCatalog.Names.Count} bundles checked, {result.BundlesWritten} written to {outDir}.");
        return result;
    }

    /// <summary>Component and record types of the framework and the game, so templates and definitions can name them.</summary>
    static void RegisterGameAssemblies()
    {
        ComponentRegistry.RegisterAssembly(typeof(Kiln.KilnAssembly).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Glimmerun.GameAssembly).Assembly);
    }

    static bool IsUpToDate(string outDir, string digest)
    {
        var stamp = Path.Combine(outDir, StampFile);
        if (!File.Exists(stamp)) return false;
        foreach (var b in BundleCatalog.Names)
            if (!File.Exists(Path.Combine(outDir, b))) return false;
        try { return File.ReadAllText(stamp) == digest; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// What the bundles are made from: every source's path and bytes, and the code that draws, synthesises and checks.
    /// File times are not trusted: a copy or an unpacked archive can bring changed bytes with an older time.
    /// </summary>
    static string SourceDigest(string contentDir)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (IsLeftover(contentDir, f)) continue;
            var relative = Path.GetRelativePath(contentDir, f).Replace('\\', '/');
            var bytes = File.ReadAllBytes(f);
            hash.AppendData(Encoding.UTF8.GetBytes($"{relative}\0{bytes.Length}\0"));
            hash.AppendData(bytes);
        }
        // Generated art, sound and the type checks are code: a rebuilt builder or game rebuilds the bundles.
        foreach (var asm in new[] { typeof(ContentBuild).Assembly, typeof(Glimmerun.GameAssembly).Assembly, typeof(Kiln.KilnAssembly).Assembly, typeof(Template).Assembly })
            hash.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(hash.GetHashAndReset()) + "\n";
    }

    // Hidden files and folders and editor backups (".English.txt.swp", "Ball.prefab~", ".vscode") are not content.
    static bool IsLeftover(string name) => name.StartsWith('.') || name.EndsWith('~');

    static bool IsLeftover(string contentDir, string path) =>
        Path.GetRelativePath(contentDir, path).Split('/', '\\').Any(IsLeftover);

    static List<Entry> Gather(string contentDir, List<string> errors, Func<string, string> rel)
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
            if (!BundleCatalog.Names.Contains(bundle))
            {
                errors.Add($"{rel(dir)}: no bundle is named '{bundle}' (bundles: {string.Join(", ", BundleCatalog.Names)})");
                continue;
            }
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(f);
                if (fileName.EndsWith(".md", StringComparison.Ordinal) || IsLeftover(contentDir, f)) continue;
                if (Services.ServerSettingsContent.Handles(bundle, fileName))
                {
                    var packed = Services.ServerSettingsContent.Build(File.ReadAllBytes(f), problem => errors.Add($"{rel(f)}: {problem}"));
                    if (packed is not null)
                        entries.Add(new Entry { Bundle = bundle, FileName = Services.ServerSettingsContent.EntryName, Bytes = packed, Source = rel(f) });
                    continue;
                }
                var kind = BundleEntry.Split(fileName).Kind;
                if (!BundleCatalog.Kinds.Contains(kind))
                {
                    errors.Add($"{rel(f)}: '.{kind}' is not an entry kind ({string.Join(", ", BundleCatalog.Kinds.Select(k => "." + k))})");
                    continue;
                }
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
        if (!Directory.Exists(root)) return list;
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (IsLeftover(contentDir, f)) continue;
            var bytes = File.ReadAllBytes(f);
            if (f.EndsWith(".json", StringComparison.Ordinal))
            {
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
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(outRoot, relative);
            keep.Add(Path.GetFullPath(path));
            WriteIfChanged(path, bytes);
        }
        if (!Directory.Exists(outRoot)) return;
        foreach (var f in Directory.GetFiles(outRoot, "*", SearchOption.AllDirectories))
            if (!keep.Contains(Path.GetFullPath(f))) File.Delete(f);
    }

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

    static void AddGenerated(List<Entry> entries, List<string> errors)
    {
        foreach (var (bundle, fileName, bytes) in generated.Value)
        {
            if (entries.Any(e => e.Bundle == bundle && e.FileName == fileName))
                errors.Add($"content/{bundle}/{fileName}: the builder generates this entry; remove the source file");
            else entries.Add(new Entry { Bundle = bundle, FileName = fileName, Bytes = bytes, Source = $"generated {bundle}/{fileName}" });
        }
    }

    static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Storage.WriteAllBytesAtomic(path, bytes);
        return true;
    }

    static void Validate(List<Entry> entries, List<string> errors)
    {
        var catalog = new SourceCatalog(entries.Select(e => (e.Bundle, e.FileName, e.Bytes)));
        foreach (var e in entries)
        {
            void Report(string problem) => errors.Add($"{e.Source}: {problem}");
            string text() => Encoding.UTF8.GetString(e.Bytes);
            switch (e.Kind)
            {
                case "prefab":
                    var template = Template.Parse(text(), e.Name, Report);
                    if (template is null) break;
                    var clone = template.Instantiate(new TemplateOptions { Activate = false, NameSuffix = "", Catalog = catalog, Strict = true, Report = Report });
                    ContentCheckAttribute.RunAll(clone, Report);
                    EngineObject.DestroyImmediate(clone);
                    break;
                case "asset":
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
                    if (MaterialData.Parse(text(), e.Name, Report) is { } mat)
                        foreach (var (slot, asset) in mat.textures)
                            if (!catalog.AnyBundleHas(asset)) Report($"texture '{slot}': no bundle has an entry named '{asset}'");
                    break;
                case "sheet.json":
                    if (SpriteSheetData.Parse(text(), e.Name, Report) is not { } sheet) break;
                    var png = entries.FirstOrDefault(x => x.Bundle == e.Bundle && x.FileName == e.Name + ".png");
                    if (png is null) Report($"a sheet needs its image {e.Name}.png beside it");
                    else if (PngEncoder.TryReadSize(png.Bytes, out var w, out var h) && (w != sheet.width || h != sheet.height))
                        Report($"the sheet says {sheet.width}x{sheet.height} but {e.Name}.png is {w}x{h}");
                    break;
                case "png":
                    if (!PngEncoder.TryReadSize(e.Bytes, out _, out _)) Report("not a PNG image");
                    break;
                case "wav":
                    if (!WavWriter.LooksLikeWav(e.Bytes)) Report("not a WAV file");
                    break;
                case "ttf":
                    if (e.Bytes.Length < 12 || !(e.Bytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 }) || e.Bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8) || e.Bytes.AsSpan(0, 4).SequenceEqual("true"u8)))
                        Report("not a TrueType or OpenType font");
                    break;
                case "txt":
                    try { new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(e.Bytes); }
                    catch (DecoderFallbackException) { Report("not UTF-8 text"); }
                    break;
            }
        }
    }
}
