/*
 * Drives the real table content with a scripted camera instead of a player, either headless as a
 * pass or fail check or in a window for a screenshot. Run parses the options, builds the game
 * state by hand, then advances camera, input and table in fixed steps, collecting chunk heights,
 * snap drift, stalls and allocations until the target height is reached. When --shot is present it
 * hands over to Window, where a WalkDriver makes the same ticks from inside the window's frames.
 * Both paths work through the static Game and currentSnapOffset, which are set afresh before the
 * table is initialised.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Bench;

/// <summary>
/// "tablewalk --metres N --seed S [--speed M]": raises the camera headless through the real table content at M metres
/// per second (10 by default), with the grinder rising behind it, and ticks the table every frame at 60 per second.
/// Fails when a chunk kind appears below its height gate, the table stops growing, or anything moves against the
/// camera at a world snap.
/// </summary>
static class TableWalk
{
    /// <summary>
    /// The headless run steps by this fixed amount whatever the wall clock does, so frame counts
    /// stand for simulated time: 60 frames are one second and 600 are ten.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 0 when no check failed, 1 when one did or the table could not be built, and 2 for a
    /// bad option.
    /// </summary>
    public static int Run(string[] args)
    {
        // Index 0 holds the command word, so an option that is present has an index above 0.
        if (Array.IndexOf(args, "--shot") > 0) return Window(args);
        float metres = 2100f, speed = 10f;
        int seed = 1;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--metres" => float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out metres),
                "--seed" => int.TryParse(args[i + 1], out seed),
                "--speed" => float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out speed),
                _ => false,
            };
            // A failed TryParse leaves 0 in its variable, but ok has already rejected the pair by
            // then. Distance and speed must both be above zero, or the climb would have no end or
            // no length.
            if (!ok || metres <= 0 || speed <= 0)
            {
                Console.Error.WriteLine($"tablewalk: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }

        using var host = new HeadlessHost(Dt);
        ProjectSettings.LoadAndApply();
        ComponentRegistry.RegisterAssembly(typeof(GameInst).Assembly);
        GlobalRandom.Seed(seed);
        Log.Enabled = false;
        // The offset is static and is added to heights throughout the walk, so it must start from
        // zero.
        currentSnapOffset = 0;
        var game = Game = new GameInst();
        var res = new KilnResources();
        res.Initialize(eResourcesAPI.AssetBundles, EngineBundleStore.Instance);
        game.Resources = res;
        // World units are hundredths of a metre: 10 m/s becomes 1000 units per second, or about
        // 16.7 units per frame.
        float climb = speed * 100f;
        game.Server = new GameServer
        {
            Settings = new KilnServerSettings
            {
                grinderSettings = new GrinderSettings { startMoveDelay = 2f, minMoveSpeed = climb * 0.8f, maxMoveSpeed = climb, maxSpeedDist = 20000f },
            },
        };
        game.State = eGameState.Playing;
        var camera = new GameCamera();
        camera.Initialize(CameraRig());
        game.Camera = camera;
        var table = new Table();
        game.table = table;
        if (!table.Init("table_0"))
        {
            Console.Error.WriteLine("tablewalk: the table could not be built from table_0");
            return 1;
        }

        // Maps a chunk's scene prefab name to how many were placed and the lowest absolute height
        // seen; the ordinal sort keeps the report's order independent of culture.
        var kinds = new SortedDictionary<string, (int Count, float Lowest)>(System.StringComparer.Ordinal);
        var seen = new HashSet<TableChunk>();
        var gates = new Dictionary<string, float>();
        int failures = 0, snaps = 0, most = 0, stalledFrames = 0, worstStall = 0;
        float maxDrift = 0f;
        var before = new Dictionary<Transform, Vector2>();
        var after = new Dictionary<Transform, Vector2>();
        float target = metres * 100f;
        // Camera height in the current, snapped coordinates. The height really climbed is y +
        // currentSnapOffset, which is what the loop compares with the target.
        float y = camera.Position.Y;
        int frames = 0, quietFrames = 0;
        long quietBytes = 0;
        long allocStart = 0;
        var sw = Stopwatch.StartNew();

        while (y + currentSnapOffset < target)
        {
            y += climb * Dt;
            camera.Position = new Vector2(0, y);
            float offsetBefore = currentSnapOffset;

            // Remembered so that the frame can be classed afterwards: an unchanged top chunk and
            // offset mean that it neither built at the top nor snapped.
            var topBefore = table.topChunk;
            host.Frame(Dt);
            if (table.currentY >= TABLE_SNAP_Y)
            {
                // Hold the grinder for this frame so its own rise does not count as drift.
                if (table.grinder is { } g) g.stunTime = MathF.Max(g.stunTime, 2f * Dt);
                // The snap happens inside the ticks below, so the positions to compare have to be
                // taken beforehand, once currentY has reached the threshold.
                Record(table, camera, before);
            }
            // Read after host.Frame and Record, so that the quiet-frame figure covers the three
            // ticks and not the harness's own bookkeeping.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            game.Input.Tick(Dt);
            camera.Tick(Dt);
            table.Tick(Dt, Dt);
            if (frames >= 600 && table.topChunk == topBefore && currentSnapOffset == offsetBefore)
            {
                quietFrames++;
                quietBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }

            if (currentSnapOffset != offsetBefore)
            {
                snaps++;
                // The world has moved down by one snap distance, so the local height must follow;
                // otherwise the next frame would put the camera back at its height from before the
                // snap.
                y -= TABLE_SNAP_Y;
                Record(table, camera, after);
                int compared = 0;
                // Only transforms present on both sides are compared, since chunks may come or go
                // during the tick. maxDrift keeps the largest shift over the whole walk.
                foreach (var (key, was) in before)
                    if (after.TryGetValue(key, out var now))
                    {
                        compared++;
                        maxDrift = MathF.Max(maxDrift, Vector2.Distance(was, now));
                    }
                // With no common transform the drift would stay at zero and look like a pass, so
                // an empty comparison counts as a failure.
                if (compared == 0)
                {
                    Console.Error.WriteLine($"snap {snaps}: nothing to compare");
                    failures++;
                }
            }

            foreach (var c in table.chunks)
            {
                // Add returns false for a chunk already handled, so a chunk is counted and checked
                // against its gate once, in the first frame it is seen.
                if (!seen.Add(c)) continue;
                var name = c.def.scenePrefab;
                // Adding the offset turns the chunk's local bottom edge into a height from the
                // start of the walk, which stays comparable across snaps.
                float h = c.rectInfo.MinY + currentSnapOffset;
                kinds[name] = kinds.TryGetValue(name, out var k) ? (k.Count + 1, MathF.Min(k.Lowest, h)) : (1, h);
                if (!gates.ContainsKey(name)) gates[name] = c.def.minDistToSpawn * 100f;
                // The start chunk is placed by name, ungated; loop chunks must respect their gate.
                if (h + 0.5f < gates[name] && c != table.chunks[0])
                {
                    Console.Error.WriteLine($"{name} placed at {h / 100f:0.0} m, below its gate of {gates[name] / 100f:0.0} m");
                    failures++;
                }
            }
            // Drops chunks whose refs are no longer alive, so the set does not grow with the
            // length of the climb. The margin of 8 avoids a sweep on each frame.
            if (seen.Count > table.chunks.Count + 8) seen.RemoveWhere(c => !c.refs.IsAlive);
            most = Math.Max(most, table.chunks.Count);
            // A frame counts as stalled when there is no top chunk, or when the camera's top plus
            // the build-ahead distance is more than 1200 units past the end of the table. One good
            // frame resets the count, so worstStall is the longest unbroken run.
            if (table.topChunk is null || camera.Max.Y + Table.BuildAhead > table.topChunk.rectInfo.MaxY + 1200f) stalledFrames++;
            else stalledFrames = 0;
            worstStall = Math.Max(worstStall, stalledFrames);
            frames++;
            // The first ten simulated seconds are left out as warm-up. This total covers whole
            // loop passes, including harness work, unlike quietBytes.
            if (frames == 600) allocStart = GC.GetAllocatedBytesForCurrentThread();
        }
        sw.Stop();
        long allocated = frames > 600 ? GC.GetAllocatedBytesForCurrentThread() - allocStart : 0;

        double simulatedMinutes = frames * Dt / 60.0;
        Console.WriteLine($"tablewalk: {metres:0} m at {speed:0.#} m/s, seed {seed}, {frames} frames ({frames * Dt:0.0} s simulated)");
        Console.WriteLine("kind                 count   lowest (m)   gate (m)");
        foreach (var (name, k) in kinds)
            Console.WriteLine($"{name,-20} {k.Count,5}   {k.Lowest / 100f,10:0.0}   {gates[name] / 100f,8:0.0}");
        Console.WriteLine($"snaps: {snaps}, total offset {currentSnapOffset:0} units; largest drift against the camera at a snap {maxDrift:0.000} units");
        Console.WriteLine($"most chunks alive at once: {most}");
        Console.WriteLine($"time per simulated minute: {sw.Elapsed.TotalMilliseconds / simulatedMinutes:0.0} ms ({sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame)");
        Console.WriteLine($"allocated after warm-up: {allocated / Math.Max(1, frames - 600)} bytes per frame on average (chunks are cloned as the table grows); " +
                          $"{quietBytes / (double)Math.Max(1, quietFrames):0.0} bytes per frame in input, camera and table ticks over the {quietFrames} frames that built no chunk");

        if (maxDrift > 0.05f) { Console.Error.WriteLine($"drift at a snap: {maxDrift} units"); failures++; }
        if (worstStall > 60) { Console.Error.WriteLine($"the table stalled for {worstStall} frames"); failures++; }
        // A target of 2100 m is 210000 units, and the whole snap distances that fit in it give the
        // expected count. Targets less than 2000 units past the first snap skip the check.
        if (snaps != (int)(target / TABLE_SNAP_Y) && target >= TABLE_SNAP_Y + 2000f)
        {
            Console.Error.WriteLine($"expected {(int)(target / TABLE_SNAP_Y)} snaps, saw {snaps}");
            failures++;
        }
        table.Cleanup();
        return failures == 0 ? 0 : 1;
    }

    // Points that must keep their place against the camera: chunk roots and bottoms, bats, the grinder.
    static void Record(Table table, GameCamera camera, Dictionary<Transform, Vector2> into)
    {
        // Stores positions relative to the camera: if world and camera shift by the same amount,
        // the values before and after are equal.
        into.Clear();
        var c = camera.Position;
        foreach (var chunk in table.chunks)
        {
            into[chunk.refs.transform] = P(chunk.refs.transform) - c;
            // The background transform serves only as a key here. The value is the bottom edge
            // from rectInfo, so chunk data that failed to shift along with its transform shows up
            // as drift too.
            into[chunk.refs.background!.transform] = new Vector2(0, chunk.rectInfo.MinY) - c;
            foreach (var f in chunk.flippers) into[f.refs.Main] = P(f.refs.Main) - c;
            foreach (var prop in chunk.tableProps) into[prop.GetTransform()] = P(prop.GetTransform()) - c;
        }
        if (table.grinder is { } g) into[g.main] = P(g.main) - c;
    }

    /// <summary>
    /// "tablewalk --shot FILE [--at METRES] [--frames N]": the table in the window (use xvfb-run), the camera at that
    /// height with the left flipper held up, and the last frame written as PNG.
    /// </summary>
    static int Window(string[] args)
    {
        string shot = args[Array.IndexOf(args, "--shot") + 1];
        float at = 0f;
        int frames = 90;
        int iAt = Array.IndexOf(args, "--at"), iFrames = Array.IndexOf(args, "--frames");
        if (iAt > 0) at = float.Parse(args[iAt + 1], CultureInfo.InvariantCulture);
        if (iFrames > 0) frames = int.Parse(args[iFrames + 1], CultureInfo.InvariantCulture);
        EngineRuntime.Reset();
        var host = new Engine.Raylib.WindowHost(new Engine.Raylib.WindowHostOptions { MaxFrames = frames, ScreenshotPath = shot, Audio = false, Title = "Glimmerun table" });
        // The lambda builds the scene for the host, which then runs the frames; its return value
        // becomes the exit code.
        return host.Run(() =>
        {
            ProjectSettings.LoadAndApply();
            ComponentRegistry.RegisterAssembly(typeof(GameInst).Assembly);
            GlobalRandom.Seed(1);
            currentSnapOffset = 0;
            var game = Game = new GameInst();
            var res = new KilnResources();
            res.Initialize(eResourcesAPI.AssetBundles, EngineBundleStore.Instance);
            game.Resources = res;
            game.Server = new GameServer { Settings = new KilnServerSettings() };
            game.State = eGameState.Playing;
            var camera = new GameCamera();
            camera.Initialize(CameraRig());
            game.Camera = camera;
            var table = new Table();
            game.table = table;
            if (!table.Init("table_0")) throw new InvalidOperationException("table_0 could not be built");
            game.Input.editorRight = true;
            var driver = new GameObject("Driver").AddComponent<WalkDriver>();
            // Metres become units, plus 540 on top: --at 2 gives 740, and the default of 0 gives
            // 540.
            driver.Target = at * 100f + 540f;
        });
    }

    /// <summary>
    /// Takes the place of Run's loop in the window, ticking input, camera and table in the same
    /// order but with the engine's frame times.
    /// </summary>
    sealed class WalkDriver : Behaviour
    {
        public float Target;

        protected override void Update()
        {
            var game = Game;
            var cam = game.Camera!;
            // Climbs at 4000 units per second and stops exactly at Target. At 60 frames per second
            // the default 90 frames cover at most 6000 units, or 60 m, so a higher --at needs more
            // --frames.
            cam.Position = new Vector2(0, MathF.Min(Target, cam.Position.Y + 4000f * Time.deltaTime));
            game.Input.Tick(Time.deltaTime);
            cam.Tick(Time.deltaTime);
            game.table!.Tick(Time.deltaTime, Time.unscaledDeltaTime);
        }
    }

    static Vector2 P(Transform t) => new(t.position.X, t.position.Y);

    static CameraRefs CameraRig()
    {
        // The rig is put together under an inactive root and activated last, so CameraRefs does
        // not become active before the camera and listener exist.
        var root = new GameObject("Camera", active: false);
        var cam = new GameObject("MainCamera", root.transform) { tag = Camera.MainCameraTag };
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var refs = root.AddComponent<CameraRefs>();
        root.SetActive(true);
        return refs;
    }
}
