/*
 * Exercises the editor-side helpers against a headless engine: the reference finder, the prop
 * gizmo, the build commands, the test prop step and the debug shapes. Each test builds its own
 * host or game, acts, steps or runs frames where the result needs them, and reads back objects,
 * definitions and captured logs. The finder test fills FinderTarget, whose marked fields each
 * stand for one way of searching or failing. Gizmos.enabled is static, so the tests that need
 * drawing set it before they spawn or queue anything.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.DevTools;

/// <summary>A behaviour whose marked fields the reference finder fills.</summary>
public class FinderTarget : Behaviour
{
    /// <summary>
    /// With no argument the finder looks for a child bearing the field's own name, here "Body".
    /// </summary>
    [FindMe] public SpriteRenderer? Body;
    /// <summary>
    /// "this" resolves on the finder's own object instead of a child, so the field ends up holding
    /// the component that declares it.
    /// </summary>
    [FindMe("this")] public FinderTarget? Self;
    [FindMe("T")] public SpriteRenderer? FirstSprite;
    /// <summary>
    /// No child has this name; the field is cleared and the error names the field (Gone), not the
    /// name that was sought.
    /// </summary>
    [FindMe("Missing")] public SpriteRenderer? Gone;
    /// <summary>
    /// Two arguments mean a parent and a prefix: the children of "Bands" whose names start with
    /// "band_" are collected in child order, as a list here and as an array below.
    /// </summary>
    [FindMe("Bands", "band_")] public List<SpriteRenderer>? BandList;
    [FindMe("Bands", "band_")] public SpriteRenderer[]? BandArray;
    /// <summary>
    /// A list whose elements are not components is reported as unsupported and keeps its contents,
    /// even though a child called "Body" exists.
    /// </summary>
    [FindMe("Body")] public List<int>? Numbers;
    [FindMe("Body")] public int Plain;
    public SpriteRenderer? Unmarked;
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they share
/// static state such as Gizmos.enabled and GameCode.
/// </summary>
[Collection(EngineCollection.Name)]
public class EditorToolsTests
{
    /// <summary>
    /// Builds one child for the finder and gizmo tests. The sprite and active switches give a child
    /// that has nothing to find, or one that must be found although it is inactive.
    /// </summary>
    static GameObject Child(string name, Transform parent, bool sprite = true, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        if (sprite) go.AddComponent<SpriteRenderer>();
        return go;
    }

    [Fact]
    public void TheFinderFillsMarkedFieldsByNameAndReportsWhatItCannot()
    {
        using var host = new HeadlessHost();
        using var logs = Log.Capture();
        var root = new GameObject("Root");
        var target = root.AddComponent<FinderTarget>();
        var body = Child("Body", root.transform).GetComponent<SpriteRenderer>();
        Child("Body", root.transform);   // a second of the name: the first wins
        var bands = Child("Bands", root.transform, sprite: false);
        var b0 = Child("band_0", bands.transform).GetComponent<SpriteRenderer>()!;
        Child("other", bands.transform);
        // Inactive on purpose: the collected list and array must still include it.
        var b1 = Child("band_1", bands.transform, active: false).GetComponent<SpriteRenderer>()!;
        target.Gone = body;
        target.Numbers = [7];

        PhastPhinder.FindRefs(target, typeof(FinderTarget), true);

        Assert.Same(body, target.Body);
        Assert.Same(target, target.Self);
        Assert.Same(body, target.FirstSprite);   // "T" searches below our own object
        Assert.Null(target.Gone);                // no such child: cleared even though it had a value
        Assert.Equal([b0, b1], target.BandList!);
        Assert.Equal([b0, b1], target.BandArray!);
        Assert.Equal([7], target.Numbers);       // unsupported list left alone
        Assert.Null(target.Unmarked);
        Assert.Equal(
            ["No child found for field: Gone", "[PhastFinder] Unsupported array/list: List`1 Numbers", "[PhastFinder] Unsupported field: Int32 Plain"],
            logs.Errors);

        // The last argument switches reporting. A second search meets the same three failures with
        // it off, so the error count must stay where it was.
        int logged = logs.Errors.Count();
        PhastPhinder.FindRefs(target, typeof(FinderTarget), false);
        Assert.Equal(logged, logs.Errors.Count());
    }

    [Fact]
    public void ThePropGizmoFollowsItsChunkAndWritesDraggedPlacesIntoTheDefinition()
    {
        using var host = new HeadlessHost();
        var chunkGo = new GameObject("Chunk");
        chunkGo.transform.position = new Vector3(0, 1000, 0);
        var chunk = chunkGo.AddComponent<TableChunkRefs>();
        var prop = new GameObject("Prop", chunkGo.transform);
        Child("Main", prop.transform);
        var gizmo = prop.AddComponent<PropGizmo>();
        var def = new TableChunkPropDef { localPos = new Vector2(10, 20) };

        // Init ties the gizmo to its definition and chunk and hides the prop's children; the prop
        // reaches its place with the first Step, at (0 + 10, 1000 + 20).
        gizmo.Init(def, chunk);
        Assert.Equal(HideFlags.HideInHierarchy | HideFlags.HideInInspector, prop.transform.Find("Main")!.gameObject.hideFlags);
        gizmo.Step();
        Assert.Equal(new Vector3(10, 1020, 0), prop.transform.position);

        // When the chunk has moved, Step carries the prop along and leaves the definition alone:
        // (5 + 10, 2000 + 20) with localPos still (10, 20).
        chunkGo.transform.position = new Vector3(5, 2000, 0);
        gizmo.Step();
        Assert.Equal((new Vector3(15, 2020, 0), new Vector2(10, 20)), (prop.transform.position, def.localPos));

        // When the prop has moved and the chunk has not, Step counts it as a drag and writes the
        // offset back: (-5 - 5, 2050 - 2000) = (-10, 50).
        prop.transform.position = new Vector3(-5, 2050, 0);
        gizmo.Step();
        Assert.Equal(new Vector2(-10, 50), def.localPos);
    }

    [Fact]
    public void BuildCommandsRunAProgramWithAnArgumentListAndReportBothStreams()
    {
        // The line break sits inside one argument, so it shows up unchanged in the echoed command
        // line and in the output, where echo adds its own line end.
        var report = GamePlatform.ExecuteCommand("echo", ["one\ntwo"]);
        Assert.Equal("echo one\ntwo\n--exitcode>> 0\n--output>>\none\ntwo\n\n\n--error>>\n\n", report);

        // An argument is one argument, whatever it holds: nothing reaches a shell.
        var quoted = GamePlatform.ExecuteCommand("echo", ["a; echo injected", "$(id)"]);
        Assert.Contains("--output>>\na; echo injected $(id)\n", quoted);

        // A program that cannot be started is reported as exit code -1 in the text instead of
        // throwing to the caller.
        var missing = GamePlatform.ExecuteCommand("/no/such/program", []);
        Assert.Contains("--exitcode>> -1", missing);

        var root = GamePlatform.FindSolutionFolder()!;
        Assert.True(File.Exists(Path.Combine(root, "Glimmerun.slnx")));
        Assert.Null(GamePlatform.FindSolutionFolder(Path.GetTempPath()));
        var project = Path.Combine(root, "GameCode", "GameCode.csproj");
        Assert.Equal(["build", project, "-c", "Debug", "-v", "q", "-nologo"], GamePlatform.RebuildArguments(project));
        Assert.Equal(root + "/GameCode/Source", GamePlatform.GetGameSourceFolder());
    }

    [Fact]
    public void TheEditorStepLetsADeadTestPropGo()
    {
        using var game = new Game.Tests.Screens.ScreenGame();
        var refs = new GameObject("TestProp").AddComponent<TablePropRefs>();
        game.Game.TestProp = new TableProp(refs);
        // A tick with a living prop must keep it, so the null at the end can only follow from the
        // kill.
        game.Game.TickEditorCodes(0.016f);
        Assert.NotNull(game.Game.TestProp);
        game.Game.TestProp.Kill();
        game.Game.TickEditorCodes(0.016f);
        game.Frames(1);
        Assert.Null(game.Game.TestProp);
        Assert.False(refs.IsAlive);
    }

    [Fact]
    public void DeveloperModeGivesEveryChunkPropItsGizmo()
    {
        using var rig = new Game.Tests.Table.TableRig(buildTable: false);
        var def = GameCode.GetAsset<TableChunkDef>(AB.tablechunkdefs, "Chunk_Bumpers", null)!;
        var plain = TableChunk.Spawn(new Vector2(0, 0), def)!;
        Assert.All(plain.tableProps, p => Assert.Null(p.GetTransform().GetComponent<PropGizmo>()));

        // Gizmos are attached while a chunk spawns, so the switch has to be on before the second
        // Spawn.
        Gizmos.enabled = true;
        var chunk = TableChunk.Spawn(new Vector2(0, 5000), def)!;
        Assert.NotEmpty(chunk.tableProps);
        var gizmos = chunk.tableProps.Select(p => p.GetTransform().GetComponent<PropGizmo>()).ToList();
        Assert.All(gizmos, g =>
        {
            Assert.NotNull(g);
            Assert.Same(chunk.refs, g!.currentChunk);
            Assert.Contains(g.currentDef, def.props);
        });

        // Moving the chunk carries each prop to its definition's place in the chunk.
        var ct = chunk.refs.transform;
        ct.position += new Vector3(30, 200, 0);
        // One frame steps the gizmos. The distance check allows 0.01 because positions in the
        // thousands lose float precision.
        rig.Host.Frame(1f / 60f);
        foreach (var g in gizmos)
        {
            var expected = ct.TransformPoint(new Vector3(g!.currentDef!.localPos, 0f));
            Assert.True(Vector3.Distance(expected, g.transform.position) < 0.01f, g.gameObject.Name);
        }
    }

    [Fact]
    public void ShapesQueueOnlyWithADrawingPassWhichClearsThemEachFrame()
    {
        using var g = new Game.Tests.Shell.ShellGame().Start();
        g.Host.RunFrames(2);
        // With drawing off the shape is dropped at the call, so no frame is needed to empty the
        // queue.
        GameGizmos.Line(Vector3.Zero, Vector3.One, Color.red);
        Assert.Empty(GameGizmos.Lines);

        Gizmos.enabled = true;
        GameGizmos.Line(Vector3.Zero, Vector3.One, Color.red);
        GameGizmos.SolidSphere(Vector3.Zero, 3f, Color.red);
        Assert.Single(GameGizmos.Lines);
        g.Host.RunFrames(1);
        Assert.Empty(GameGizmos.Lines);
        Assert.Empty(GameGizmos.SolidSpheres);
    }
}
