using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Definition and data records read from ".asset" JSON: {"$type": "BallDef", ...fields}. Missing keys keep the
/// record's defaults; asset references ({"bundle", "asset"[, "sub"]}) resolve as the record loads.
/// </summary>
public static class DefinitionAssets
{
    public static T? Read<T>(string json, IAssetResolver? resolver = null, string where = "asset") where T : class =>
        Read(json, typeof(T), resolver ?? BundleLoader.Resolver, where, Log.Error) as T;

    /// <summary>The record, or null with the problem reported (bad JSON, unknown "$type", a type other than the one asked for).</summary>
    public static object? Read(string json, Type requested, IAssetResolver? resolver, string where, Action<string> report) =>
        Read(json, requested, new ContentReadContext { Assets = resolver ?? BundleLoader.Resolver, Report = report }, where);

    /// <summary>Checks a record strictly (unknown keys, references against a catalog); answers its type when it reads.</summary>
    public static Type? Check(string json, IAssetCatalog catalog, string where, Action<string> report)
    {
        int problems = 0;
        void Count(string m) { problems++; report(m); }
        var value = Read(json, typeof(object), new ContentReadContext { Catalog = catalog, Report = Count, Strict = true }, where);
        return problems == 0 ? value?.GetType() : null;
    }

    static object? Read(string json, Type requested, ContentReadContext ctx, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                ctx.Report($"{where}: a definition must be a JSON object");
                return null;
            }
            Type? type;
            if (root.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String)
            {
                var name = t.GetString()!;
                type = ComponentRegistry.FindRecord(name);
                if (type is null)
                {
                    ctx.Report($"{where}: {ComponentRegistry.Explain(name)}");
                    return null;
                }
            }
            else if (requested != typeof(object) && !requested.IsAbstract)
                type = requested;
            else
            {
                ctx.Report($"{where}: a definition needs a \"$type\"");
                return null;
            }
            if (!requested.IsAssignableFrom(type))
            {
                ctx.Report($"{where}: is a {type.Name}, not a {requested.Name}");
                return null;
            }
            var record = Activator.CreateInstance(type)!;
            ContentValues.ReadInto(record, root, ctx, where, "$type");
            return record;
        }
        catch (JsonException e)
        {
            ctx.Report($"{where}: not valid JSON ({e.Message})");
            return null;
        }
    }
}
