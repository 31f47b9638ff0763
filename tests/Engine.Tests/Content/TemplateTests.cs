/*
 * Exercises prefab JSON from text to live objects: building, loading, cloning, waking and
 * collecting component keys. Some tests go the whole way, writing files through ContentFolder,
 * building them and loading a Template with BundleLoader from the build's output; others register
 * the test types and hand JSON straight to Template.Parse. BrokenContent feeds one theory in which
 * the build must fail. The tests that instantiate open a HeadlessHost first, and the class sits in
 * the engine's collection because scene and bundle folder are static.
 */
using System.Numerics;

namespace Engine.Tests.Content;

[Collection(EngineCollection.Name)]
public class TemplateTests
{
    /// <summary>
    /// A ref is a slash-separated path of child names from the prefab's root, here with "" for the
    /// root itself. The field's type decides what is taken from the object found there: target gets
    /// a GameObject, pivot a Transform, probe a component. The scale gives x alone, so the test can
    /// see what y and z become.
    /// </summary>
    const string Rig = """
        {
          "name": "Rig", "tag": "Ball", "layer": "Ball",
          "transform": { "position": { "x": 10, "y": 20 }, "rotation": 90, "scale": { "x": 2 } },
          "components": [
            { "$type": "Spinner", "speed": 3.5, "offset": { "x": 1, "y": 2 }, "label": "hi", "hidden": 7, "Tuning": 0.25,
              "target": { "ref": "Face" }, "pivot": { "ref": "Face/bg" }, "probe": { "ref": "Hidden" },
              "sprite": { "bundle": "atlas", "asset": "GameElements_sheet", "sub": "star" },
              "points": [ { "ref": "" }, { "ref": "Face/bg" } ] }
          ],
          "children": [
            { "name": "Face", "children": [ { "name": "bg", "transform": { "position": { "x": 0, "y": 5, "z": 1 } } } ] },
            { "name": "Hidden", "active": false, "components": [ { "$type": "Probe", "level": 4, "enabled": false } ] },
            { "name": "Panel", "rect": { "anchorMin": { "x": 0, "y": 1 }, "anchorMax": { "x": 0, "y": 1 }, "sizeDelta": { "x": 300, "y": 80 }, "anchoredPosition": { "x": 20, "y": -40 } } }
          ]
        }
        """;

    [Fact]
    public void RoundTripKeepsEveryFieldAndReferenceAndWakesInactivePartsWhenShown()
    {
        using var content = new ContentFolder();
        content.Write("shared/Rig.prefab", Rig);
        var build = content.Build();
        Assert.True(build.Succeeded, string.Join("\n", build.Errors));

        using var host = new HeadlessHost();
        ProjectSettings.Load(content.Data).Apply();
        BundleLoader.Folder = content.Data;
        var template = BundleLoader.Load<Template>("shared", "Rig");
        Assert.NotNull(template);

        // Two clones are needed: anything wrongly shared between them shows up in the checks on b.
        var a = template.Instantiate();
        var b = template.Instantiate();
        Assert.Equal("Rig(Clone)", a.Name);
        Assert.Equal("Ball", a.tag);
        Assert.Equal(10, a.layer);
        Assert.Equal(new Vector3(10, 20, 0), a.transform.localPosition);
        // The prefab sets scale x to 2 and leaves out y and z, which come out as 1, while the
        // position's missing z comes out as 0.
        Assert.Equal(new Vector3(2, 1, 1), a.transform.localScale);
        Assert.Equal(90f, a.transform.localEulerAngles.Z, 3);

        var s = a.GetComponent<Spinner>()!;
        Assert.Equal((3.5f, new Vector2(1, 2), "hi", 7, 0.25f), (s.speed, s.offset, s.label, s.Hidden, s.Tuning));
        // References point into this clone, not into the template's other clone.
        var face = a.transform.Find("Face")!.gameObject;
        var bg = a.transform.Find("Face/bg")!;
        Assert.Same(face, s.target);
        Assert.Same(bg, s.pivot);
        Assert.Equal(new Vector3(0, 5, 1), bg.localPosition);
        // The empty path gives the root's own Transform, so it comes before Face/bg.
        Assert.Equal([a.transform, bg], s.points);
        // The second clone reuses the first one's plan: same values, its own objects.
        var sb = b.GetComponent<Spinner>()!;
        Assert.Equal((3.5f, "hi", 7), (sb.speed, sb.label, sb.Hidden));
        Assert.Same(b.transform, sb.points[0]);
        // Equal values are not enough: with a shared array, a change made in one clone would reach
        // the other.
        Assert.NotSame(s.points, sb.points);
        Assert.NotSame(s.probe, sb.probe);
        Assert.Equal(("star", 2), (s.sprite!.name, s.sprite.width));
        var panel = Assert.IsType<RectTransform>(a.transform.Find("Panel"));
        Assert.Equal((new Vector2(0, 1), new Vector2(300, 80), new Vector2(20, -40)), (panel.anchorMin, panel.sizeDelta, panel.anchoredPosition));

        // Awake ran once, after the fields were set.
        Assert.Equal((1, 3.5f), (s.AwakeCount, s.SpeedAtAwake));
        // The reference to a component on an inactive child is also in place before Awake.
        Assert.Same(s.probe, s.ProbeAtAwake);

        var probe = s.probe!;
        // Probe sits on the inactive "Hidden" object and is itself disabled, so it has not woken
        // yet.
        Assert.Equal((4, false, 0), (probe.level, probe.enabled, probe.Woke));
        // Activating the object wakes the component even though enabled is still false. Hiding and
        // showing it again leaves the count at 1, so waking happens once and not on each
        // activation.
        probe.gameObject.SetActive(true);
        Assert.Equal(1, probe.Woke);
        probe.gameObject.SetActive(false);
        probe.gameObject.SetActive(true);
        Assert.Equal(1, probe.Woke);
    }

    [Fact]
    public void EngineComponentsTakeTheirSettingsAndShareOneMaterialAsset()
    {
        using var content = new ContentFolder();
        content.Write("materials/Bouncy.asset", """{ "$type": "PhysicsMaterial2D", "friction": 0.1, "bounciness": 1.2 }""");
        content.Write("balls/Ball.prefab", """
            { "name": "Ball", "layer": "Ball", "components": [
                { "$type": "Rigidbody2D", "mass": 2, "gravityScale": 0.5 },
                { "$type": "CircleCollider2D", "radius": 50, "isTrigger": true, "sharedMaterial": { "bundle": "materials", "asset": "Bouncy" } } ] }
            """);
        var build = content.Build();
        Assert.True(build.Succeeded, string.Join("\n", build.Errors));

        using var host = new HeadlessHost();
        BundleLoader.Folder = content.Data;
        var template = BundleLoader.Load<Template>("balls", "Ball")!;
        var a = template.Instantiate().GetComponent<CircleCollider2D>()!;
        var b = template.Instantiate().GetComponent<CircleCollider2D>()!;
        Assert.Equal((50f, true), (a.radius, a.isTrigger));
        Assert.Equal((2f, 0.5f), (a.GetComponent<Rigidbody2D>()!.mass, a.GetComponent<Rigidbody2D>()!.gravityScale));
        // Both clones must hold the same material instance: an asset is referenced, unlike the
        // prefab's objects, which are made anew for each clone.
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        // A bounciness above 1 is kept as written, not clamped.
        Assert.Equal((0.1f, 1.2f), (a.sharedMaterial!.friction, a.sharedMaterial.bounciness));
    }

    [Fact]
    public void AnInactiveRootStaysAsleepUntilActivated()
    {
        ContentFolder.RegisterTestTypes();
        using var host = new HeadlessHost();
        var t = Template.Parse("""{ "name": "R", "active": false, "components": [ { "$type": "Probe" } ] }""", "R")!;
        var go = t.Instantiate();
        Assert.False(go.activeSelf);
        // The active flag has to take effect before components wake; applied afterwards, Woke
        // would already be 1 here.
        Assert.Equal(0, go.GetComponent<Probe>()!.Woke);
        go.SetActive(true);
        Assert.Equal(1, go.GetComponent<Probe>()!.Woke);
    }

    /// <summary>
    /// Each row is a file to write, its text and a piece of the message the build must give. Where
    /// a problem lies deeper in a file, the message carries the path to it, such as points[0] for
    /// an empty object in an array or nested.flash for an asset inside a nested object. The
    /// NeedsFace and TestRefs rows show that a component type can demand a child or a component
    /// key, which the build checks against the prefab's own tree: Face exists there, but has
    /// neither a bg child nor a Probe.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Nope" } ] }""", "unknown type 'Nope'" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "target": { "ref": "Missing/child" } } ] }""", "no object at path \"Missing/child\"" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "probe": { "ref": "" } } ] }""", "\"\" has no Probe" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "sprite": { "bundle": "atlas", "asset": "NoSheet" } } ] }""", "bundle 'atlas' has no entry named 'NoSheet'" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "sprite": { "bundle": "atlas", "asset": "GameElements_sheet", "sub": "nope" } } ] }""", "has no sprite 'nope'" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "sped": 2 } ] }""", "Spinner has no field 'sped'" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "speed": "fast" } ] }""", "speed: not a Single" },
        { "shared/Bad.prefab", """{ "layer": "Nowhere" }""", "unknown layer \"Nowhere\"" },
        // A mistyped reference must not read as a new scene object or component made from the JSON.
        { "shared/Bad.prefab", """{ "children": [ { "name": "Face" } ], "components": [ { "$type": "Spinner", "target": { "path": "Face" } } ] }""", "target: a GameObject is set by {\"ref\"" },
        { "shared/Bad.prefab", """{ "components": [ { "$type": "Spinner", "points": [ {} ] } ] }""", "points[0]: a Transform is set by {\"ref\"" },
        { "shared/Bad.prefab", """{ "children": [ { "name": "Face" } ], "components": [ { "$type": "NeedsFace" } ] }""", "needs a child at \"Face/bg\"" },
        { "shared/Bad.prefab", """{ "children": [ { "name": "Face" } ], "components": [ { "$type": "TestRefs" } ] }""", "needs key 'Face_Probe'" },
        { "shared/Bad.prefab", """{ "name": "X", "components": [ """, "not valid JSON" },
        { "balldefs/Bad.asset", """{ "$type": "TestDef", "mas": 2 }""", "TestDef has no field 'mas'" },
        { "balldefs/Bad.asset", """{ "mass": 2 }""", "needs a \"$type\"" },
        { "balldefs/Bad.asset", """{ "$type": "TestDef", "nested": { "flash": { "bundle": "ui", "asset": "x" } } }""", "nested.flash: asset ui/x: bundle 'ui' has no entry named 'x'" },
        { "fonts/Thin.asset", """{ "$type": "FontDefinition", "fonts": [ "Missing" ] }""", "font 'Missing': bundle 'fonts' has no Missing.ttf" },
        { "fonts/Empty.asset", """{ "$type": "FontDefinition" }""", "a font names at least one TTF" },
        { "shared/Bad.prefab", """{ "rect": {}, "components": [ { "$type": "TextLabel", "font": { "bundle": "fonts", "asset": "BSFBD_White" } } ] }""", "is a .mat, not a font definition" },
        { "shared/Bad.prefab", """{ "rect": {}, "components": [ { "$type": "TextLabel", "fontSharedMaterial": { "bundle": "audio", "asset": "UIClick" } } ] }""", "is a .wav, not a font material" },
        { "nobundle/Thing.txt", "hello", "no bundle is named 'nobundle'" },
        { "shared/Thing.json", "{}", "'.json' is not an entry kind" },
        { ContentFolder.GeneratedEntry, "x", "the builder generates this entry" },
        { "atlas/Odd.sheet.json", """{ "width": 4, "height": 4, "sprites": [ null ] }""", "a sprite entry is empty" },
        { "atlas/Odd.sheet.json", """{ "width": 4, "height": 4, "sprites": [ { "name": "far", "x": 2147483647, "y": 0, "width": 1, "height": 1 } ] }""", "sprite 'far' rectangle" },
        { "materials/Glow.mat", """{ "shader": "sprite", "blend": "additive", "colors": { "tint": "FFC93C", "edge": 3 } }""", "colour 'edge' is not a colour" },
        { "materials/Glow.mat", """{ "shader": "palette", "textures": { "_PalleteTex": "palette" } }""", "no bundle has an entry named 'palette'" },
        { "ProjectSettings.json", """{ "layers": [ { "index": 10, "name": "Ball" } ], "ignoreCollisions": [ { "a": "Ball", "b": "Wal" } ] }""", "ignoreCollisions names unknown layer 'Wal'" },
        { "Resources/Settings.json", "{ \"a\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentFailsTheBuildNamingTheFileAndTheProblem(string file, string text, string problem)
    {
        using var content = new ContentFolder();
        content.Write(file, text);
        var build = content.Build();
        Assert.False(build.Succeeded);
        // A misplaced folder is named by itself; every other problem by its file.
        var named = file.StartsWith("nobundle/", StringComparison.Ordinal) ? "content/nobundle: " : $"content/{file}: ";
        Assert.Contains(build.Errors, e => e.StartsWith(named, StringComparison.Ordinal) && e.Contains(problem, StringComparison.Ordinal));
        // A failed build must leave no output folder, so that a half-made one cannot be loaded.
        Assert.False(Directory.Exists(content.Data));
    }

    [Fact]
    public void BinderKeysCoverInactiveObjectsAndTheLaterDuplicateWins()
    {
        ContentFolder.RegisterTestTypes();
        using var host = new HeadlessHost();
        // Two objects are named A: an inactive one directly under Root with level 1, and an active
        // one under B with level 2.
        var t = Template.Parse("""
            { "name": "Root", "children": [
                { "name": "A", "active": false, "components": [ { "$type": "Probe", "level": 1 } ] },
                { "name": "B", "children": [ { "name": "A", "components": [ { "$type": "Probe", "level": 2 } ] } ] } ] }
            """, "Root")!;
        // Keys are the object's name, an underscore and the component's type name, with no path.
        // Both probes therefore map to "A_Probe", and the one met later, level 2, replaces the
        // first.
        var keys = ComponentKeys.Collect(t.Instantiate());
        Assert.Equal(2, ((Probe)keys["A_Probe"]).level);
        // The root appears under its clone name, since the keys come from the instantiated objects
        // and not from the template.
        Assert.Contains("Root(Clone)_Transform", keys.Keys);
        Assert.Contains("B_Transform", keys.Keys);

        // With only the inactive one present it is still found.
        var inactiveOnly = Template.Parse("""{ "name": "R", "children": [ { "name": "A", "active": false, "components": [ { "$type": "Probe" } ] } ] }""", "R")!;
        // Level 1 lost above because it came earlier, not because its object was inactive: alone,
        // it gets the key.
        Assert.IsType<Probe>(ComponentKeys.Collect(inactiveOnly.Instantiate())["A_Probe"]);
    }
}
