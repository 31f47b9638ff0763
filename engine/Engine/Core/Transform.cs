/*
 * Keeps a tree of scene objects with local position, rotation and scale, and derives world
 * placement from them on demand. Setters store local values and mark the transform and its
 * descendants dirty; world reads call EnsureWorld, which rebuilds the cached matrix from the
 * topmost dirty ancestor down. World setters convert through the parent into local values, so only
 * local values are authoritative. SetParent moves an object between its parent's child list and
 * the current scene's root list, then refreshes active state and notifies the scene.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object. Stored in 3D, composed as a 2D affine map in x/y
/// (rotation about z only) with z added down the tree, so a zero z scale never makes a matrix singular.
/// Non-uniform scale under rotation shears children.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Shared by all transforms, so stamps from different objects can be compared; a stamp of 0
    /// means not yet marked.
    /// </summary>
    static int changeCounter;

    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    readonly List<Transform> children = new(0);

    /// <summary>
    /// World cache, valid only while worldDirty is false. A clean transform has only clean
    /// ancestors, which EnsureWorld and MarkDirty both rely on.
    /// </summary>
    Matrix3x2 world = Matrix3x2.Identity;
    float worldZ;
    bool worldDirty = true;

    /// <summary>Stamp of the last change of this transform's world placement (own or an ancestor's write).</summary>
    internal int ChangeStamp { get; private set; }

    /// <summary>Set on every change of the world placement; readers clear it.</summary>
    public bool hasChanged { get; set; }

    /// <summary>
    /// The live list, not a copy: changing it directly would bypass parentValue, the dirty marks
    /// and the scene's notification.
    /// </summary>
    internal List<Transform> ChildList => children;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Normalised here because the inverse and product formulas elsewhere assume a unit
        // quaternion.
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(world.M31, world.M32, worldZ);
        }
        set
        {
            if (parentValue is null)
            {
                localPosition = value;
                return;
            }
            // The parent's inverse map turns the world point into local space; z is the plain
            // difference from the parent's world z.
            var local = parentValue.InverseTransformPoint(value);
            localPosition = local;
        }
    }

    public Quaternion rotation
    {
        // Multiplied up the tree from the quaternions rather than read from the cached matrix, so
        // scale, shear and mirroring don't enter, and rotations about x and y survive.
        get => parentValue is null ? localRotationValue : Quaternion.Normalize(parentValue.rotation * localRotationValue);
        // Solves parent × local = value for local; the localRotation setter normalises and marks
        // dirty.
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The product of the local scales up the tree (signs kept, shear ignored).</summary>
    public Vector3 lossyScale => parentValue is null ? localScaleValue : parentValue.lossyScale * localScaleValue;

    public Vector3 right
    {
        // The setter replaces the whole world rotation, so up turns along with it.
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The 2D part of the local-to-world map (row vectors: p' = p × M).</summary>
    public Matrix3x2 localToWorld2D
    {
        get
        {
            EnsureWorld();
            return world;
        }
    }

    public Matrix3x2 worldToLocal2D
    {
        get
        {
            EnsureWorld();
            // A zero x or y scale makes the map singular; identity is then returned, so
            // inverse-transformed points keep their world x and y.
            return Matrix3x2.Invert(world, out var inv) ? inv : Matrix3x2.Identity;
        }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotate, translate. For scale 2,
    /// planar angle 90° and position (5, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (5,
    /// 2).
    /// </summary>
    public Matrix3x2 LocalMatrix2D =>
        Matrix3x2.CreateScale(localScaleValue.X, localScaleValue.Y)
        * Matrix3x2.CreateRotation(Rotation.PlanarAngle(localRotationValue))
        * Matrix3x2.CreateTranslation(localPositionValue.X, localPositionValue.Y);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so that both changes cost one MarkDirty.
        localPositionValue = pos;
        localRotationValue = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), world);
        return new Vector3(xy.X, xy.Y, p.Z + worldZ);
    }

    public Vector2 TransformPoint(Vector2 p)
    {
        EnsureWorld();
        return Vector2.Transform(p, world);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), worldToLocal2D);
        // worldZ is current here because worldToLocal2D has just run EnsureWorld.
        return new Vector3(xy.X, xy.Y, p.Z - worldZ);
    }

    public Vector2 InverseTransformPoint(Vector2 p) => Vector2.Transform(p, worldToLocal2D);

    /// <summary>A direction turned by the world rotation; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>A vector through the full 2D map without translation (scale and shear apply).</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        EnsureWorld();
        var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), world);
        return new Vector3(xy.X, xy.Y, v.Z);
    }

    /// <summary>
    /// The delta is in world axes: position is read in world space and written back through the
    /// parent.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right applies the new turn first, so it is about the object's own axes.
    /// </summary>
    public void Rotate(float x, float y, float z) => localRotation = localRotationValue * Rotation.Euler(x, y, z);

    // Parent and children.

    /// <summary>Changes the parent, keeping the world placement (as far as shear allows) or the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentValue)) return;
        if (!IsAlive)
        {
            // A destroyed subtree keeps its links; moving a piece of it would put a dead object in the scene.
            Log.Error($"Cannot parent destroyed '{Name}'.");
            return;
        }
        // IsChildOf also answers true for the transform itself, so this refuses self-parenting as
        // well as cycles, which would make every walk up the tree endless.
        if (newParent is not null && (!newParent.IsAlive || newParent.IsChildOf(this)))
        {
            Log.Error($"Cannot parent '{Name}' under '{newParent.Name}'.");
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Read before the links change, since these getters go through the old parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        if (parentValue is null) Scene.Current.RemoveRoot(go);
        else parentValue.children.Remove(this);
        parentValue = newParent;
        if (newParent is null) Scene.Current.AddRoot(go);
        else newParent.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                // The fields are set directly; the single MarkDirty below covers them all.
                localRotationValue = worldRot;
                localScaleValue = worldScale;
                localPositionValue = worldPos;
            }
            else
            {
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                // World scale 6 under a parent scale of 2 gives local 3. Under a parent scale of 0
                // no local value can restore it, so 6 is kept.
                localScaleValue = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                localPositionValue = newParent.InverseTransformPoint(worldPos);
            }
        }
        // Comes before the notifications, so listeners that read the world placement get the new
        // one.
        MarkDirty();
        go.RefreshActiveInHierarchy();
        Scene.Current.NotifyParentChanged(this);
        OnParentChanged();
    }

    /// <summary>Called after the parent changed (UI layout listens).</summary>
    protected virtual void OnParentChanged() { }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentValue)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentValue is not null) return parentValue.children.IndexOf(this);
        return Scene.Current.RootIndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null)
        {
            Scene.Current.SetRootIndex(gameObject, index);
            return;
        }
        var list = parentValue.children;
        int current = list.IndexOf(this);
        // With three siblings, int.MaxValue clamps to 2; after the removal two remain, and
        // inserting at 2 appends.
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        // A change of order is reported the same way as a change of parent.
        Scene.Current.NotifyParentChanged(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'. Inactive children count.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var t = this;
        foreach (var range in nameOrPath.AsSpan().Split('/'))
        {
            var segment = nameOrPath.AsSpan()[range];
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                // The first child with a matching name wins and there is no backtracking: with two
                // children "Arm", "Arm/Hand" searches only the first. An empty segment matches
                // only a child with an empty name.
                if (segment.SequenceEqual(t.children[i].gameObject.Name))
                {
                    next = t.children[i];
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Backwards, because SetParent removes the child from this list; indices still to visit
        // stay valid.
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].SetParent(null, true);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parentValue is not null)
        {
            parentValue.children.Remove(this);
            // Sent while parentValue still holds the old parent, though its child list no longer
            // contains this transform. The object is not added to the scene's roots.
            Scene.Current.NotifyParentChanged(this);
            parentValue = null;
        }
    }

    // World cache: a dirty transform implies dirty descendants, so marking stops at a dirty one.
    void MarkDirty()
    {
        hasChanged = true;
        ChangeStamp = ++changeCounter;
        // When already dirty, the descendants were marked earlier and are left alone; only this
        // transform gets a new stamp. Many writes between two reads thus walk the subtree once.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix2D;
        if (parentValue is null)
        {
            world = local;
            worldZ = localPositionValue.Z;
        }
        else
        {
            // The parent must be current first, as its cached matrix is used directly below.
            parentValue.EnsureWorld();
            world = local * parentValue.world;
            // Z only adds up: local z 1 under a parent at world z 3 gives 4, whatever the parent's
            // scale or rotation.
            worldZ = localPositionValue.Z + parentValue.worldZ;
        }
        worldDirty = false;
    }
}
