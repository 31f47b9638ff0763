using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>
/// Setters of one coordinate, scale, facing, parent and activation on transforms.
/// Each setter reads the current value once and writes it back once, so untouched components keep their values.
/// </summary>
public static partial class KilnTransformExtensions
{
    // World position.

    public static void SetX(this Transform t, float value)
    {
        var p = t.position;
        t.position = new Vector3(value, p.Y, p.Z);
    }

    public static void SetY(this Transform t, float value)
    {
        var p = t.position;
        t.position = new Vector3(p.X, value, p.Z);
    }

    public static void SetZ(this Transform t, float value)
    {
        var p = t.position;
        t.position = new Vector3(p.X, p.Y, value);
    }

    public static void SetXY(this Transform t, float x, float y) => t.position = new Vector3(x, y, t.position.Z);

    public static void SetXY(this Transform t, Vector2 pos) => t.SetXY(pos.X, pos.Y);

    public static void AddX(this Transform t, float value)
    {
        var p = t.position;
        t.position = new Vector3(p.X + value, p.Y, p.Z);
    }

    public static void AddY(this Transform t, float value)
    {
        var p = t.position;
        t.position = new Vector3(p.X, p.Y + value, p.Z);
    }

    public static void IncXY(this Transform t, float x, float y)
    {
        var p = t.position;
        t.position = new Vector3(p.X + x, p.Y + y, p.Z);
    }

    public static void IncXY(this Transform t, Vector2 offset) => t.IncXY(offset.X, offset.Y);

    /// <summary>Sets the world position when a value is given; nothing otherwise.</summary>
    public static void SetPosition(this Transform trans, Vector3? position)
    {
        if (position.HasValue) trans.position = position.Value;
    }

    // Local position.

    public static void SetLocalX(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(value, p.Y, p.Z);
    }

    public static void SetLocalY(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, value, p.Z);
    }

    public static void SetLocalZ(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y, value);
    }

    public static void SetLocalXY(this Transform t, float x, float y) => t.localPosition = new Vector3(x, y, t.localPosition.Z);

    public static void SetLocalXY(this Transform t, Vector2 pos) => t.SetLocalXY(pos.X, pos.Y);

    public static void SetLocalXZ(this Transform t, float X, float Z) => t.localPosition = new Vector3(X, t.localPosition.Y, Z);

    public static void AddLocalX(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X + value, p.Y, p.Z);
    }

    public static void IncLocalX(this Transform t, float value) => t.AddLocalX(value);
    public static void ModLocalX(this Transform t, float value) => t.AddLocalX(value);

    public static void AddLocalY(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y + value, p.Z);
    }

    public static void IncLocalY(this Transform t, float value) => t.AddLocalY(value);
    public static void ModLocalY(this Transform t, float value) => t.AddLocalY(value);

    public static void IncLocalZ(this Transform t, float value)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y, p.Z + value);
    }

    public static void ModLocalZ(this Transform t, float value) => t.IncLocalZ(value);

    public static void IncLocalXY(this Transform t, float x, float y)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X + x, p.Y + y, p.Z);
    }

    public static void IncLocalXY(this Transform t, Vector2 offset) => t.IncLocalXY(offset.X, offset.Y);

    public static void ResetY(this Transform t) => t.SetLocalY(0f);

    public static void ResetPosition(this Transform t) => t.localPosition = VConst.V3Zero;

    // Scale and rotation.

    public static void SetScale(this Transform trans, float scale) => trans.localScale = new Vector3(scale, scale, scale);

    public static void SetScaleX(this Transform t, float Value)
    {
        var s = t.localScale;
        t.localScale = new Vector3(Value, s.Y, s.Z);
    }

    public static void SetScaleY(this Transform t, float Value)
    {
        var s = t.localScale;
        t.localScale = new Vector3(s.X, Value, s.Z);
    }

    public static void SetScaleZ(this Transform t, float Value)
    {
        var s = t.localScale;
        t.localScale = new Vector3(s.X, s.Y, Value);
    }

    public static void SetScaleXY(this Transform t, float X, float Y) => t.localScale = new Vector3(X, Y, t.localScale.Z);

    public static void IncScale(this Transform t, float Value) => t.localScale += new Vector3(Value);

    public static void ResetScale(this Transform t) => t.localScale = VConst.V3One;

    public static void InvertFacing(this Transform t)
    {
        var s = t.localScale;
        t.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>Scale x becomes the value itself (±1 in practice); its old magnitude is dropped.</summary>
    public static void SetFacing(this Transform t, int value)
    {
        var s = t.localScale;
        t.localScale = new Vector3(value, s.Y, s.Z);
    }

    public static void SetLocalEulerZ(this Transform t, float value)
    {
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, e.Y, value);
    }

    /// <summary>Turns the up axis towards the target, flattened onto the x-y plane first.</summary>
    public static void LookAtOnY(this Transform trans, Transform target)
    {
        var d = target.position - trans.position;
        d.Z = 0;
        trans.up = Vector3.Normalize(d);
    }

    /// <summary>Turns the up axis towards the point; unlike the transform form, z is kept.</summary>
    public static void LookAtOnY(this Transform trans, Vector3 target) => trans.up = Vector3.Normalize(target - trans.position);

    // Reset, copy and parent.

    /// <summary>Zero position, no rotation, unit scale; a missing or destroyed transform is left alone.</summary>
    public static void Reset(this Transform? t)
    {
        if (!EngineObject.Exists(t)) return;
        t!.localPosition = VConst.V3Zero;
        t.localRotation = VConst.QIdentity;
        t.localScale = VConst.V3One;
    }

    public static void ResetRecursive(this Transform It)
    {
        It.Reset();
        for (int i = 0; i < It.childCount; i++)
            It.GetChild(i).ResetRecursive();
    }

    public static void SetParentAndReset(this Transform t, Transform? p)
    {
        t.SetParent(p, true);
        t.Reset();
    }

    public static void SetParentAndReset(this GameObject go, Transform? p) => go.transform.SetParentAndReset(p);

    /// <summary>Copies dst's local placement into src (the copy runs from the second argument into the first).</summary>
    public static void CopyTo(this Transform src, Transform dst)
    {
        src.localPosition = dst.localPosition;
        src.localRotation = dst.localRotation;
        src.localScale = dst.localScale;
    }

    /// <summary>Kept for callers written for the editor; there is no editor here.</summary>
    public static void SetParentInEditor(this Transform Self, Transform? Parent) { }

    // Activation.

    public static void SetActive(this Transform transform, bool value) => transform.gameObject.SetActive(value);

    public static void Activate(this Transform t) => t.gameObject.SetActive(true);

    public static void Deactivate(this Transform t) => t.gameObject.SetActive(false);

    public static void ToggleActive(this Component component) => component.gameObject.ToggleActive();

    /// <summary>Flips the active flag twice, so the object goes through one disable and one enable (or the reverse).</summary>
    public static void GoodOldDoubleToggle(this Transform? t)
    {
        if (!EngineObject.Exists(t)) return;
        var go = t!.gameObject;
        go.SetActive(!go.activeSelf);
        go.SetActive(!go.activeSelf);
    }

    public static void SetParentActive(this Component component, bool Active) => component.transform.parent!.gameObject.SetActive(Active);

    /// <summary>Leaves only the child at Index active and returns it; null (and every child inactive) for an index outside the children.</summary>
    public static Transform? SetActiveChild(this Transform Self, int Index)
    {
        Transform? chosen = null;
        for (int i = 0; i < Self.childCount; i++)
        {
            var child = Self.GetChild(i);
            child.gameObject.SetActiveIfNot(i == Index);
            if (i == Index) chosen = child;
        }
        return chosen;
    }

    public static void HideChildIfFound(this Transform This, string Childname)
    {
        var child = This.Find(Childname);
        if (child is not null) child.gameObject.SetActive(false);
    }

    public static void OffsetChildren(this Transform This, Vector3 Offset)
    {
        for (int i = 0; i < This.childCount; i++)
            This.GetChild(i).localPosition += Offset;
    }
}
