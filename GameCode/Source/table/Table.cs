using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The play field of one run: a column of chunks built above the camera, shown near it, removed below the grinder,
/// coloured by the height at which each was built.
/// </summary>
public class Table : KilnObject
{
    /// <summary>World units of margin within which a chunk counts as visible.</summary>
    public const float VisibleMargin = 256f;
    /// <summary>A new chunk is built when the top chunk ends less than this above the camera's top edge.</summary>
    public const float BuildAhead = 200f;
    /// <summary>Consecutive chunks overlap by this much, so no seam opens between their walls.</summary>
    public const float ChunkOverlap = 2f;
    /// <summary>Game seconds a ball may stay off the table (below the grinder or the lowest chunk, or past the walls) before the grinder takes it.</summary>
    public const float LostBallGrace = 0.25f;

    public TableDef? tableDef;
    public readonly List<TableChunk> chunks = new();
    public Vector2 startSpawnPos;
    public float currentY;
    public Grinder? grinder;
    public TableChunk? topChunk;
    public TableChunk? botChunk;
    public eAudio currentMusic;
    public float currentMusicCrossfadeCooldown;
    public readonly StringMap<int> chunkDefsSpawned = new();
    public float fanFairPlayTime;
    /// <summary>Game seconds the ball has been off the table without a break.</summary>
    public float lostBallTime;

    // Names already tried in one SpawnInRandomTopChunk call.
    readonly List<string> drawPool = new();

    /// <summary>Builds the start of the table; false (logged) when it cannot: no definition, no start chunk or no grinder.</summary>
    public bool Init(string tableDefName)
    {
        currentY = 0f;
        chunkDefsSpawned.Clear();
        tableDef = GameCode.GetAsset<TableDef>(AB.tabledefs, tableDefName, null);
        if (tableDef is null)
        {
            Log.Error("[Table] ==> no table definition " + tableDefName);
            return false;
        }
        Physics2D.gravity = new Vector2(0f, tableDef.gravity);

        var start = SpawnInChunk(tableDef.startChunkDef);
        if (start is null)
        {
            Log.Error("[Table] ==> the start chunk '" + tableDef.startChunkDef + "' could not be placed");
            return false;
        }
        botChunk = start;
        startSpawnPos = start.GetBallSpawnPos();

        grinder = Grinder.Spawn(GameCode.Game?.Server?.Settings?.grinderSettings, new Vector2(0f, start.rectInfo.MinY));
        if (grinder is null)
        {
            Log.Error("[Table] ==> no grinder template");
            return false;
        }

        tableDef.loopChunkDefs.RemoveAll(string.IsNullOrEmpty);
        SpawnInRandomTopChunk();

        var tracks = tableDef.distanceBasedMusic.musicTracks;
        currentMusic = tracks.Count == 0 ? eAudio.None : tracks[Math.Clamp(1, 0, tracks.Count - 1)].music;
        currentMusicCrossfadeCooldown = 0f;
        PlayCurrentMusic();
        fanFairPlayTime = GameCode.Game?.def?.startFanFairWait ?? 0f;
        return true;
    }

    /// <summary>The absolute build height in world units.</summary>
    public float BuildHeight => currentY + GameCode.currentSnapOffset;

    /// <summary>Whether the definition may be placed now: the minimum height always, count and distance once placed in this run.</summary>
    public static bool PassesGates(TableChunkDef def, int count, float buildHeight)
    {
        if (buildHeight < def.minDistToSpawn * 100f) return false;
        if (count > 0)
        {
            if (def.maxSpawnCount > 0 && count >= def.maxSpawnCount) return false;
            if (def.canSpawnAgainDist > 0f && buildHeight - def.lastSpawnedDist < def.canSpawnAgainDist * 100f) return false;
        }
        return true;
    }

    public TableChunk? SpawnInChunk(string? chunkDef)
    {
        if (string.IsNullOrEmpty(chunkDef))
        {
            Log.Error("[Table] ==> SpawnInChunk chunkDef name == null/empty");
            return null;
        }
        if (!chunkDefsSpawned.TryGetValue(chunkDef, out int count)) chunkDefsSpawned[chunkDef] = count = 0;
        var def = GameCode.GetAsset<TableChunkDef>(AB.tablechunkdefs, chunkDef, null);
        if (def is null)
        {
            Log.Error("[Table] ==> TableChunk def null for name: " + chunkDef);
            return null;
        }
        float h = BuildHeight;
        if (!PassesGates(def, count, h)) return null;

        var chunk = TableChunk.Spawn(new Vector2(0f, currentY), def);
        if (chunk is null) return null;

        Color c1 = Color.white, c2 = Color.white, c3 = Color.white;
        tableDef?.GetColorsAtDistance(h / 100f, out c1, out c2, out c3);
        chunk.ApplyColors(c1, c2, c3);

        currentY = chunk.rectInfo.MaxY - ChunkOverlap;
        chunks.Add(chunk);
        def.lastSpawnedDist = currentY + GameCode.currentSnapOffset;
        topChunk = chunk;
        chunkDefsSpawned[chunkDef] = count + 1;
        return chunk;
    }

    /// <summary>A chunk of a random loop definition; each name is tried at most once, so a fully gated list gives null.</summary>
    public TableChunk? SpawnInRandomTopChunk()
    {
        var names = tableDef?.loopChunkDefs;
        if (names is null || names.Count == 0) return null;
        drawPool.Clear();
        for (int i = 0; i < names.Count; i++)
            if (!string.IsNullOrEmpty(names[i]) && !drawPool.Contains(names[i])) drawPool.Add(names[i]);
        while (drawPool.Count > 0)
        {
            int pick = KilnRandom.Exclusive(0, drawPool.Count);
            var name = drawPool[pick];
            drawPool.RemoveAt(pick);
            var chunk = SpawnInChunk(name);
            if (chunk is not null) return chunk;
        }
        return null;
    }

    public void Tick(float dt1, float dt2)
    {
        var game = GameCode.Game;
        if (currentY >= GameCode.TABLE_SNAP_Y)
        {
            currentY -= GameCode.TABLE_SNAP_Y;
            if (game is not null) game.PerformGameSnapDown();
            else
            {
                Snap(-1);
                GameCode.currentSnapOffset += GameCode.TABLE_SNAP_Y;
            }
        }

        if (grinder is not null && game?.State == eGameState.Playing)
        {
            CheckLostBall(game.ball, dt1);
            grinder.Tick(dt1);
            if (game.State == eGameState.GameOver) return;
        }

        if (fanFairPlayTime > 0f)
        {
            fanFairPlayTime -= dt1;
            if (fanFairPlayTime < 0f) game?.PlaySound(eAudio.GameStartFanfare);
        }

        var cam = game?.Camera?.WorldBounds ?? default;
        float grinderBottom = grinder?.bounds.min.Y ?? float.NegativeInfinity;
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var chunk = chunks[i];
            bool visible = TestIntersect(cam, chunk.rectInfo.B, VisibleMargin);
            chunk.SetEnable(visible);
            if (visible) chunk.Tick(dt2);
            else if (chunk.rectInfo.MaxY < grinderBottom)
            {
                botChunk = i + 1 < chunks.Count ? chunks[i + 1] : null;
                chunk.Cleanup();
                chunks.RemoveAt(i);
            }
        }

        if (HighScoreBar.instance is { } bar && EngineObject.Exists(bar) && bar.GetComponent<BoxCollider2D>() is { } box)
            bar.gameObject.SetActiveIfNot(TestIntersect(cam, box.bounds, VisibleMargin));

        if (topChunk is not null && cam.max.Y + BuildAhead > topChunk.rectInfo.MaxY)
            SpawnInRandomTopChunk();

        currentMusicCrossfadeCooldown -= dt1;
        if (tableDef is not null && game?.ball is { } ball)
        {
            var track = tableDef.distanceBasedMusic.GetAudioAtDistance(ball.grinderDistance, out int index);
            if (track != eAudio.None && track != currentMusic && currentMusicCrossfadeCooldown <= 0f
                && (index >= 1 || (grinder is not null && grinder.currentWait <= 0f)))
            {
                currentMusic = track;
                CrossfadeInNewMusic();
            }
        }
    }

    /// <summary>
    /// Where a ball at p is off the table: below the grinder, below the lowest chunk or past the walls of the chunk
    /// at its height; null while it is on it. A ball above the top chunk is not off: the table builds ahead of it.
    /// </summary>
    public string? BallOffTable(Vector2 p)
    {
        if (grinder is not null && p.Y < grinder.bounds.min.Y) return "below the grinder";
        if (chunks.Count == 0) return null;
        if (p.Y < chunks[0].rectInfo.MinY) return "below the lowest chunk";
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (p.Y < chunk.rectInfo.MinY || p.Y > chunk.rectInfo.MaxY) continue;
            float left = chunk.refs.wallLeftCollider is { } l ? l.bounds.min.X : chunk.rectInfo.MinX;
            float right = chunk.refs.wallRightCollider is { } r ? r.bounds.max.X : chunk.rectInfo.MaxX;
            return p.X < left || p.X > right ? "outside the walls" : null;
        }
        return null;
    }

    /// <summary>
    /// A ball that has been off the table for <see cref="LostBallGrace"/> dies as in the gears, with nothing left to
    /// grind, so this tick's grinder step ends the run or offers the continue. Nothing while the grinder grinds (it
    /// drags the ball below itself) or has ended the run.
    /// </summary>
    void CheckLostBall(Ball? ball, float dt)
    {
        if (grinder is null || ball?.faceT is not { } face || !EngineObject.Exists(face) || grinder.dead || grinder.grindingPlayer)
        {
            lostBallTime = 0f;
            return;
        }
        var p = face.position;
        var why = BallOffTable(new Vector2(p.X, p.Y));
        if (why is null)
        {
            lostBallTime = 0f;
            return;
        }
        lostBallTime += dt;
        if (lostBallTime < LostBallGrace) return;
        lostBallTime = 0f;
        Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Table] ==> the ball is lost {why} at ({p.X:F0}, {p.Y:F0}), grinder at {grinder.main.position.Y:F0}; the grinder takes it"));
        grinder.TakeLostBall(ball);
    }

    /// <summary>
    /// Moves every chunk, its props and the grinder by dir × the snap step in y, and with them the world-space
    /// particles and trails (those of the particle layer live in screen space and stay).
    /// </summary>
    public void Snap(int dir)
    {
        Renderer.ShiftEffects(new Vector2(0f, dir * GameCode.TABLE_SNAP_Y), ~(1 << LayerIDs.RawRender));
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Snap(dir);
            chunks[i].RefreshRect();
        }
        if (grinder is not null)
        {
            var t = grinder.refs.transform;
            var p = t.position;
            t.position = new Vector3(p.X, p.Y + dir * GameCode.TABLE_SNAP_Y, p.Z);
            grinder.bounds.center = grinder.main.position;
        }
    }

    public void ShowVisibleChunks()
    {
        var cam = GameCode.Game?.Camera?.WorldBounds ?? default;
        for (int i = chunks.Count - 1; i >= 0; i--)
            chunks[i].SetEnable(TestIntersect(cam, chunks[i].rectInfo.B, VisibleMargin));
    }

    public void Cleanup()
    {
        for (int i = 0; i < chunks.Count; i++) chunks[i].Cleanup();
        chunks.Clear();
        topChunk = botChunk = null;
        grinder?.Cleanup();
    }

    public void PlayCurrentMusic() => GameCode.Game?.Audio?.PlayMusic(currentMusic, 1f, true, true);

    public void CrossfadeInNewMusic()
    {
        PlayCurrentMusic();
        currentMusicCrossfadeCooldown = tableDef?.distanceBasedMusic.musicCrossfadeCooldown ?? 0f;
    }

    /// <summary>Whether the chunk's y range, widened by the buffer, meets the camera's; both ends inclusive.</summary>
    public static bool TestIntersect(Bounds CamBounds, Bounds ChunkBounds, float ChunkBuffer) =>
        ChunkBounds.min.Y - ChunkBuffer <= CamBounds.max.Y && CamBounds.min.Y <= ChunkBounds.max.Y + ChunkBuffer;
}
