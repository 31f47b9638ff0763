/*
 * Clones a chunk template into the scene, places its props and then drives both as one unit.
 * TableChunk.Spawn wakes the clone, so TableChunkRefs finds its children first; the constructor
 * then lifts the root into place and SetDefSettings rolls the props. Those props are separate
 * scene objects, so switching, snapping and cleaning up a chunk must walk tableProps as well as
 * touch the root. Tick drops dead props from the lists.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>Binder of a chunk template: the "background" (its bounds are the chunk), colour bands, walls and six tinted sprites.</summary>
[RequireChildren("background", "wallLeft", "wallRight")]
public class TableChunkRefs : BaseRefs
{
    public SpriteRenderer? background;
    /// <summary>
    /// Null when the template has no background; otherwise four entries, each null where its band
    /// is missing.
    /// </summary>
    public SpriteRenderer?[]? color_bands;
    public Transform? wallLeftTransform, wallRightTransform;
    public SpriteRenderer? wallLeft, wallRight;
    public BoxCollider2D? wallLeftCollider, wallRightCollider;
    public SpriteRenderer? wallBottom;
    // Assigned on the template rather than looked up by key, so they are not binder fields.
    [SerializeField] public SpriteRenderer? TableSprite_0 { get; set; }
    [SerializeField] public SpriteRenderer? TableSprite_1 { get; set; }
    [SerializeField] public SpriteRenderer? TableSprite_2 { get; set; }
    [SerializeField] public SpriteRenderer? TableSprite_3 { get; set; }
    [SerializeField] public SpriteRenderer? TableSprite_4 { get; set; }
    [SerializeField] public SpriteRenderer? TableSprite_5 { get; set; }

    /// <summary>
    /// Runs as the clone is activated inside TableAssets.Spawn, which is why TableChunk.Spawn can
    /// test background straight after. A child that is not found leaves its field null.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        var t = transform;
        background = t.Find("background")?.GetComponent<SpriteRenderer>();
        if (background is not null)
        {
            color_bands = new SpriteRenderer?[4];
            // Child names count from 1 and the array from 0: color_band_1 lands at index 0,
            // color_band_4 at index 3.
            for (int i = 0; i < 4; i++)
                color_bands[i] = background.transform.Find("color_band_" + (i + 1))?.GetComponent<SpriteRenderer>();
        }
        wallLeftTransform = t.Find("wallLeft");
        wallRightTransform = t.Find("wallRight");
        wallLeft = wallLeftTransform?.GetComponent<SpriteRenderer>();
        wallRight = wallRightTransform?.GetComponent<SpriteRenderer>();
        wallLeftCollider = wallLeftTransform?.GetComponent<BoxCollider2D>();
        wallRightCollider = wallRightTransform?.GetComponent<BoxCollider2D>();
        wallBottom = t.Find("wallBottom")?.GetComponent<SpriteRenderer>();
    }
}

/// <summary>One chunk of the table: its scene object and the flippers and props it placed (separate scene objects).</summary>
public class TableChunk : KilnObject
{
    public TableChunkRefs refs;
    public TableChunkDef def;
    public RectInfo rectInfo;
    /// <summary>
    /// Holds every placed prop, flippers included; the flippers list is a typed subset that must
    /// lose an entry whenever this one does.
    /// </summary>
    public readonly List<ITableProp> tableProps = new();
    public readonly List<Flipper> flippers = new();
    /// <summary>
    /// Null until the first SetEnable, so that call goes through whichever value it brings.
    /// </summary>
    public bool? CachedEnabled;

    public TableChunk(Vector2 pos, TableChunkRefs refs, TableChunkDef def)
    {
        this.refs = refs;
        this.def = def;
        // Measured while the root is still at its spawn position; only the half height is used
        // before SetDefSettings measures again.
        rectInfo = new RectInfo(refs.background!.bounds);
        // The root goes half a height above pos: with pos.Y = 100 and a background 400 high it
        // sits at 300, so a background centred on the root has its bottom at 100. This must
        // precede SetDefSettings, which places props relative to the root.
        refs.transform.position = new Vector3(pos.X, pos.Y + rectInfo.Extents.Y, 0f);
        SetDefSettings();
    }

    /// <summary>Clones the definition's template with its bottom at pos; null (logged) without a template or its "background".</summary>
    public static TableChunk? Spawn(Vector2 pos, TableChunkDef def)
    {
        if (string.IsNullOrEmpty(def.scenePrefab))
        {
            Log.Error("TableChunk def.scenePrefab null/empty");
            return null;
        }
        var refs = TableAssets.Spawn<TableChunkRefs>(AB.tablechunks, def.scenePrefab, new Vector3(pos, 0f));
        if (refs is null) return null;
        // The constructor reads background without a null check, so a clone lacking one is
        // destroyed here rather than left in the scene without an owner.
        if (refs.background is null)
        {
            Log.Error("[Table] ==> chunk template '" + def.scenePrefab + "' has no background; treated as missing");
            EngineObject.DestroyImmediate(refs.gameObject);
            return null;
        }
        return new TableChunk(pos, refs, def);
    }

    /// <summary>
    /// Call after moving the root: Snap shifts the transforms but leaves rectInfo as last measured.
    /// </summary>
    public void RefreshRect() => rectInfo.Set(refs.background!.bounds);

    public void SetDefSettings()
    {
        RefreshRect();
        // Without a material in the definition the walls keep the one from their template.
        if (def.wallPhysics is not null)
        {
            if (refs.wallLeftCollider is not null) refs.wallLeftCollider.sharedMaterial = def.wallPhysics;
            if (refs.wallRightCollider is not null) refs.wallRightCollider.sharedMaterial = def.wallPhysics;
        }
        var root = refs.transform;
        foreach (var p in def.props)
        {
            if (p is null) continue;
            // A chance of 0 skips the roll and always places; otherwise each prop rolls on its
            // own.
            if (p.spawnChance > 0f && !KilnRandom.RollChance100(p.spawnChance)) continue;
            // X and Y are drawn separately between the two corners: (-10, 0) and (10, 0) give any
            // x from -10 to 10 with y fixed at 0.
            var offset = new Vector2(
                KilnRandom.Inclusive(p.randLocalOffset_0.X, p.randLocalOffset_1.X),
                KilnRandom.Inclusive(p.randLocalOffset_0.Y, p.randLocalOffset_1.Y));
            var world = root.TransformPoint(p.localPos + offset);
            ITableProp? placed = null;
            switch (p.propType)
            {
                case TablePropType.Flipper:
                    var flipper = Flipper.Spawn(world, p.defName);
                    if (flipper is not null) flippers.Add(flipper);
                    placed = flipper;
                    break;
                case TablePropType.Pickup:
                case TablePropType.Visual:
                    placed = TableProp.Spawn(world, p.prefabName);
                    break;
                case TablePropType.Powerup:
                    // The template name comes from the run's current power-ups, not from
                    // prefabName; with none owned the slot stays empty.
                    var owned = GameCode.Game?.currentPowerups;
                    if (owned is null || owned.Count == 0) continue;
                    var name = owned.RandomValue();
                    if (string.IsNullOrEmpty(name)) continue;
                    placed = TableProp.Spawn(world, name);
                    break;
            }
            if (placed is null) continue;
            var pt = placed.GetTransform();
            var s = pt.localScale;
            // Flipping negates the template's own scale, so one already mirrored at x = -1 turns
            // back to 1.
            pt.localScale = new Vector3(p.flipX ? -s.X : s.X, p.flipY ? -s.Y : s.Y, 0f);
            // Developer mode: the prop and its definition stay in step while the chunk is edited.
            if (Gizmos.enabled) (pt.GetComponent<PropGizmo>() ?? pt.gameObject.AddComponent<PropGizmo>()).Init(p, refs);
            tableProps.Add(placed);
        }
    }

    /// <summary>Tints the chunk by the colours of its build height.</summary>
    public void ApplyColors(Color c1, Color c2, Color c3)
    {
        static void Tint(SpriteRenderer? r, Color c)
        {
            if (r is not null) r.color = c;
        }
        Tint(refs.background, c3);
        Tint(refs.TableSprite_0, c2);
        Tint(refs.TableSprite_1, c3);
        Tint(refs.TableSprite_2, c1);
        Tint(refs.TableSprite_3, c2);
        Tint(refs.TableSprite_4, c3);
        Tint(refs.TableSprite_5, c1);
        // Bands at index 0 and 2 take c1, 1 and 3 take c2; any other array length is left
        // untinted.
        if (refs.color_bands is { Length: 4 } bands)
            for (int i = 0; i < 4; i++)
                Tint(bands[i], i % 2 == 0 ? c1 : c2);
    }

    /// <summary>A ball start point of the definition, in world units; the chunk's origin without one.</summary>
    public Vector2 GetBallSpawnPos()
    {
        var list = def.ballSpawnPositions;
        var local = list.Count == 0 ? Vector2.Zero : list[KilnRandom.Exclusive(0, list.Count)];
        // Converted through the root, so the point follows the chunk after a snap.
        return refs.transform.TransformPoint(local);
    }

    public void SetEnable(bool Value)
    {
        if (CachedEnabled == Value) return;
        CachedEnabled = Value;
        refs.gameObject.SetActiveIfNot(Value);
        for (int i = 0; i < tableProps.Count; i++) tableProps[i].SetActive(Value);
    }

    public void Tick(float dt)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited and no prop misses
        // its tick.
        for (int i = tableProps.Count - 1; i >= 0; i--)
        {
            var prop = tableProps[i];
            if (prop.Dead())
            {
                prop.Cleanup();
                tableProps.RemoveAt(i);
                // AutoPlayer reads the flippers list, so a dead flipper must leave it too.
                if (prop is Flipper f) flippers.Remove(f);
            }
            else prop.Tick(dt);
        }
    }

    /// <summary>Moves the chunk's root and then each prop by dir × the snap step in world y.</summary>
    public void Snap(int dir)
    {
        float dy = dir * GameCode.TABLE_SNAP_Y;
        Move(refs.transform, dy);
        for (int i = 0; i < tableProps.Count; i++) Move(tableProps[i].GetTransform(), dy);
    }

    static void Move(Transform? t, float dy)
    {
        // Covers a missing transform and one whose object is already destroyed, so a single lost
        // prop does not stop the snap.
        if (!EngineObject.Exists(t)) return;
        var p = t!.position;
        t.position = new Vector3(p.X, p.Y + dy, p.Z);
    }

    /// <summary>
    /// Props go first through their own Cleanup, since destroying the root would not take them
    /// along; flippers are reached through tableProps.
    /// </summary>
    public void Cleanup()
    {
        for (int i = 0; i < tableProps.Count; i++) tableProps[i].Cleanup();
        GameCode.DestroyIt(refs.GameObjectOrNull);
    }

    public void EditorUpdate()
    {
        if (def is not null) SetDefSettings();
    }
}
