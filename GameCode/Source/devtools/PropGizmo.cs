using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// Keeps a table-chunk prop and its definition in step while a chunk is edited: moving the chunk carries the prop,
/// dragging the prop writes its place (in the chunk's space) into the definition.
/// </summary>
public class PropGizmo : Behaviour
{
    public TableChunkPropDef? currentDef;
    public TableChunkRefs? currentChunk;
    public Vector3 currentPos;
    public Vector3 currentChunkPos;

    static readonly string[] HiddenChildren = { "Main", "Shadow", "Highlight" };

    public void Init(TableChunkPropDef def, TableChunkRefs chunk)
    {
        currentDef = def;
        currentChunk = chunk;
        currentPos = transform.position;
        foreach (var path in HiddenChildren)
            if (transform.Find(path) is { } child)
                child.gameObject.hideFlags = HideFlags.HideInHierarchy | HideFlags.HideInInspector;
    }

    protected override void Update() => Step();

    public void Step()
    {
        if (currentChunk is not { IsAlive: true } chunk || currentDef is null) return;
        var ct = chunk.transform;
        if (ct.position != currentChunkPos)
            transform.position = ct.TransformPoint(new Vector3(currentDef.localPos, 0f));
        if (transform.position != currentPos)
        {
            var local = ct.InverseTransformPoint(transform.position);
            currentDef.localPos = new Vector2(local.X, local.Y);
        }
        currentPos = transform.position;
        currentChunkPos = ct.position;
    }
}
