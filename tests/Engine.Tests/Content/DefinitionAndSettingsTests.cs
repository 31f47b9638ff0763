/*
 * Checks how definition JSON and project settings turn into objects, and what is logged when they
 * are wrong. The definition tests pass JSON text straight to DefinitionAssets, with FakeResolver
 * answering for the bundles where references are looked up. The settings test writes a real file
 * to a temporary folder, loads and applies it, then reads the result back through the static
 * Layers, SortingLayers and Physics2D. Because that state is static, the class joins the engine's
 * xUnit collection, whose classes do not run in parallel with each other.
 */
using System.Numerics;

namespace Engine.Tests.Content;

[Collection(EngineCollection.Name)]
public class DefinitionAndSettingsTests
{
    /// <summary>
    /// Knows just TestSprite in bundle "atlas" and answers null for anything else, which is how a
    /// missing asset is produced. The sprite takes the sub name if there is one, otherwise the
    /// asset name, so "ball" and "glow" below show which part of the reference was passed on.
    /// </summary>
    sealed class FakeResolver : IAssetResolver
    {
        public object? Resolve(Type type, string bundle, string asset, string? sub) =>
            type == typeof(TestSprite) && bundle == "atlas" ? new TestSprite { name = sub ?? asset } : null;
    }

    [Fact]
    public void DefinitionsKeepDefaultsForMissingKeysAndResolveReferencesAtLoad()
    {
        ContentFolder.RegisterTestTypes();
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var def = DefinitionAssets.Read<TestDef>("""
            { "$type": "TestDef", "mass": 2, "names": ["a", "b"], "unknownKey": 1,
              "icon": { "bundle": "atlas", "asset": "GameElements_sheet", "sub": "ball" },
              "nested": { "flash": { "bundle": "atlas", "asset": "glow" } } }
            """, new FakeResolver())!;
        // Of these three, just mass is in the JSON; level 1 and jolt (0.2, 15) are TestDef's own
        // defaults, as is nested.time 0.5 further down.
        Assert.Equal((2f, 1, new Vector2(0.2f, 15)), (def.mass, def.level, def.jolt));
        Assert.Equal(["a", "b"], def.names);
        Assert.Equal("ball", def.icon!.name);
        Assert.Equal((0.5f, "glow"), (def.nested.time, def.nested.flash!.name));
        Assert.Empty(log.Errors);

        // A definition of another type, or a missing asset, is logged and left empty.
        Assert.Null(DefinitionAssets.Read<TestDef>("""{ "$type": "OtherDef" }""", new FakeResolver()));
        Assert.Null(DefinitionAssets.Read<TestDef>("""{ "$type": "TestDef", "icon": { "bundle": "ui", "asset": "x" } }""", new FakeResolver())!.icon);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void ADefinitionCannotNameASceneObjectAsItsType()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Read untyped, as a bundle's untyped load does: a record type is whatever the file says.
        Assert.Null(DefinitionAssets.Read("""{ "$type": "GameObject", "Name": "Stray" }""", typeof(object), null, "x.asset", Log.Error));
        Assert.Empty(Scene.Current.RootObjects);
        Assert.Contains(log.Errors, e => e.Contains("unknown type 'GameObject'"));
    }

    [Fact]
    public void ProjectSettingsNameLayersAndResolveIgnoredPairs()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Path.GetTempPath(), $"glimmerun-settings-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, ProjectSettings.FileName), """
                { "layers": [ { "index": 10, "name": "Ball" }, { "index": 40, "name": "Far" } ],
                  "ignoreCollisions": [ { "a": "Ball", "b": "UI" }, { "a": "Ball", "b": "Ghost" } ],
                  "sortingLayers": [ "Table", "Ball" ] }
                """);
            using var log = Log.Capture();
            var s = ProjectSettings.Load(dir).Apply();
            Assert.Equal(10, Layers.NameToLayer("Ball"));
            // 5 is the index of "UI", which the file does not declare. The pair with "Ghost" is
            // dropped because that name has no index.
            Assert.Equal([(10, 5)], s.IgnoredLayerPairs());
            // "Default" comes first although the file does not list it.
            Assert.Equal(["Default", "Table", "Ball"], s.SortingLayerOrder());
            Assert.Equal(["Default", "Table", "Ball"], SortingLayers.Names);
            Assert.True(Physics2D.GetIgnoreLayerCollision(5, 10));
            Assert.False(Physics2D.GetIgnoreLayerCollision(10, 10));

            // Applying other settings replaces the matrix rather than adding to it.
            new ProjectSettings { layers = [new() { index = 10, name = "Ball" }] }.Apply();
            Assert.False(Physics2D.GetIgnoreLayerCollision(5, 10));
            Assert.Equal(2, log.Errors.Count());  // index 40, and "Ghost"

            File.WriteAllText(Path.Combine(dir, ProjectSettings.FileName), "{ garbage");
            var fallback = ProjectSettings.Load(dir);
            Assert.Empty(fallback.layers);
            Assert.Contains(log.Errors, e => e.Contains("not readable"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
