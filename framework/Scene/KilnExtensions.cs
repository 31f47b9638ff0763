using System.Collections;
using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Positions in a chosen space, routines, animation lengths and two predicate searches.</summary>
public static partial class KilnExtensions
{
    public static void SetPosition(this Transform Self, Vector3 Value, Space RelativeTo)
    {
        if (RelativeTo == Space.Self) Self.localPosition = Value;
        else Self.position = Value;
    }

    public static Vector3 GetPosition(this Transform Self, Space RelativeTo) =>
        RelativeTo == Space.Self ? Self.localPosition : Self.position;

    /// <summary>Starts the routine on the frame scheduler, owned by Self; the handle stops it again.</summary>
    public static Routine? Run(this Behaviour Self, IEnumerator CR) => Self.StartRoutine(CR);

    /// <summary>Length in seconds of the controller's first clip named exactly AnimName; 0 when there is none.</summary>
    public static float GetAnimationTime(this Animator Self, string AnimName)
    {
        var controller = Self.runtimeAnimatorController;
        if (controller is null) return 0f;
        foreach (var clip in controller.animationClips)
            if (string.Equals(clip.name, AnimName, StringComparison.Ordinal)) return clip.length;
        return 0f;
    }

    /// <summary>Plays the state named AnimName on layer 0 from its start; the state and its clip share the name.</summary>
    public static float PlayAndGetTime(this Animator Self, string AnimName)
    {
        float length = Self.GetAnimationTime(AnimName);
        Self.Play(AnimName, 0, 0f);
        return length;
    }

    /// <summary>Whether Match accepts any element; the count is read again at every step, so a growing list is followed.</summary>
    public static bool Contains<T>(this IList<T>? Self, Predicate<T> Match)
    {
        if (Self is null) return false;
        for (int i = 0; i < Self.Count; i++)
            if (Match(Self[i])) return true;
        return false;
    }

    public static int GetIndex<T>(this T[]? Array, Predicate<T> Match)
    {
        if (Array is null) return -1;
        for (int i = 0; i < Array.Length; i++)
            if (Match(Array[i])) return i;
        return -1;
    }
}
