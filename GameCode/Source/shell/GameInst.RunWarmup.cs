using System.Collections;
using Engine;
using static Glimmerun.GameCode;

namespace Glimmerun;

// The first run's loading, done on the title a piece a frame.
public partial class GameInst
{
    /// <summary>The table the title warms; the one <see cref="StartPlaying"/> builds.</summary>
    public const string RunTableName = "table_0";

    /// <summary>
    /// What the first run loads and clones, done on the title one piece a frame so the tap on Play does not stall on
    /// it: the table's definitions, a sleeping clone of every template the run places (which settles the template's
    /// plan and loads its sprites) and those sprites' textures on the GPU. The images decode on worker threads first.
    /// Stops as soon as the game leaves the title; whatever is left then loads as the run asks for it.
    /// </summary>
    public IEnumerator WarmRunOnTitle()
    {
        yield return null;
        BundleLoader.Prefetch(nameof(AB.atlas), images: ["Table_sheet", "Ball_sheet", "Effects_sheet"]);
        var steps = new Queue<Action>();
        steps.Enqueue(() =>
        {
            if (GetAsset<TableDef>(AB.tabledefs, RunTableName, null) is not { } table) return;
            var chunks = new List<string>();
            if (!string.IsNullOrEmpty(table.startChunkDef)) chunks.Add(table.startChunkDef);
            foreach (var name in table.loopChunkDefs)
                if (!string.IsNullOrEmpty(name) && !chunks.Contains(name)) chunks.Add(name);
            var defs = new List<TableChunkDef>();
            foreach (var name in chunks)
                if (GetAsset<TableChunkDef>(AB.tablechunkdefs, name, null) is { } def) defs.Add(def);

            var props = new List<string>();
            var flippers = new List<string>();
            foreach (var def in defs)
                foreach (var p in def.props)
                {
                    if (p is null) continue;
                    if (p.propType == TablePropType.Flipper) AddOnce(flippers, string.IsNullOrEmpty(p.defName) ? "Flipper_0" : p.defName);
                    else if (p.propType is TablePropType.Pickup or TablePropType.Visual) AddOnce(props, p.prefabName);
                }
            foreach (var def in defs) steps.Enqueue(() => Rehearse(AB.tablechunks, def.scenePrefab));
            steps.Enqueue(() => Rehearse(AB.grinders, Server?.Settings?.grinderSettings?.prefabName is { Length: > 0 } g ? g : "Grinder_0"));
            steps.Enqueue(() => Rehearse(AB.tableprops, "cannon"));
            foreach (var name in flippers)
                steps.Enqueue(() => Rehearse(AB.flippers, GetAsset<FlipperDef>(AB.flipperdefs, name, "Flipper_0")?.prefabName));
            foreach (var name in props) steps.Enqueue(() => Rehearse(AB.tableprops, name));
            steps.Enqueue(() => Rehearse(AB.highscorebar, "Highscore_Prefab"));
        });
        while (steps.Count > 0 && State == eGameState.Loading)
        {
            steps.Dequeue()();
            yield return null;
        }
        BundleLoader.EndPrefetch();
    }

    static void AddOnce(List<string> list, string? name)
    {
        if (!string.IsNullOrEmpty(name) && !list.Contains(name)) list.Add(name);
    }

    // A sleeping clone, dropped at once: nothing wakes, so nothing registers, but the template is parsed and planned,
    // its sprites loaded and their textures sent to the GPU.
    void Rehearse(AB bundle, string? name)
    {
        if (string.IsNullOrEmpty(name) || Resources?.GetPrefab(bundle, name) is not { } template) return;
        var go = template.Instantiate(new TemplateOptions { Activate = false });
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true))
            if (r.sprite?.texture is { } texture) EngineStartup.Backend.PrepareTexture(texture);
        EngineObject.DestroyImmediate(go);
    }
}
