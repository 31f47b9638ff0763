/*
 * Lets callers work on a game object through one of its components, and adds helpers for
 * animators, 3D rigid bodies and layer masks. The component methods forward to the owning object,
 * so they act on that object rather than on the component alone. The animator timing methods read
 * a layer's current state info afresh on each call; the whole part of its normalised time counts
 * finished loops and the fraction is the place within the loop.
 */
using Engine;

namespace Kiln;

/// <summary>Shortcuts on components: adding, get-or-add, typed lookups on the owner, clearing, activation.</summary>
public static partial class KilnComponentExtensions
{
    /// <summary>
    /// Switches the whole owning object, so its other components are affected too, not just the one
    /// passed in.
    /// </summary>
    public static void SetActive<T>(this T Component, bool Value) where T : Component => Component.gameObject.SetActive(Value);

    public static Component AddComponent(this Component c, Type componentType) => c.gameObject.AddComponent(componentType);

    public static T AddComponent<T>(this Component c) where T : Component, new() => c.gameObject.AddComponent<T>();

    public static Component GetOrAddComponent(this Component c, Type componentType) => c.gameObject.GetOrAddComponent(componentType);

    public static T GetOrAddComponent<T>(this Component c) where T : Component, new() => c.gameObject.GetOrAddComponent<T>();

    public static Animator? GetAnimator(this Component c) => c.gameObject.GetComponent<Animator>();

    public static Animator? GetAnimator(this GameObject go) => go.GetComponent<Animator>();

    /// <summary>Destroys every T on This's object and all its descendants, inactive ones included, at the end of the frame.</summary>
    public static void ClearComponents<T>(this Component This) where T : Component
    {
        foreach (var c in This.gameObject.GetComponentsInChildren<T>(includeInactive: true))
            EngineObject.Destroy(c);
    }
}

/// <summary>Parameters and current-state timing of the animation state machine.</summary>
public static class KilnAnimatorExtensions
{
    /// <summary>
    /// For Bools, Floats and Ints alike, the overload with a value writes the parameter and the one
    /// without reads it.
    /// </summary>
    public static void Bools(this Animator a, string name, bool value) => a.SetBool(name, value);
    public static bool Bools(this Animator a, string name) => a.GetBool(name);
    public static void Floats(this Animator a, string name, float value) => a.SetFloat(name, value);
    public static float Floats(this Animator a, string name) => a.GetFloat(name);
    public static void Ints(this Animator a, string name, int value) => a.SetInteger(name, value);
    public static int Ints(this Animator a, string name) => a.GetInteger(name);

    public static bool IsInState(this Animator a, int layerIndex, string stateName) => a.GetCurrentAnimatorStateInfo(layerIndex).IsName(stateName);
    /// <summary>
    /// Compares with the full path hash, so a hash made from the state's short name alone does not
    /// match.
    /// </summary>
    public static bool IsInState(this Animator a, int layerIndex, int stateHash) => a.GetCurrentAnimatorStateInfo(layerIndex).fullPathHash == stateHash;
    public static bool IsInState(this Animator a, string stateName) => a.IsInState(0, stateName);
    public static bool IsInState(this Animator a, int stateHash) => a.IsInState(0, stateHash);

    /// <summary>The fraction of the current loop.</summary>
    public static float GetProgress(this Animator a, int Layer = 0)
    {
        float t = a.GetCurrentAnimatorStateInfo(Layer).normalizedTime;
        // The cast drops the finished loops: 2.25 gives 0.25. A time of exactly 1 gives 0, so a
        // completed loop never reads as 1.
        return t - (int)t;
    }

    /// <summary>Completed loops of the current state.</summary>
    public static int GetNumTimesPlayed(this Animator a, int Layer = 0) => (int)a.GetCurrentAnimatorStateInfo(Layer).normalizedTime;

    public static int GetNumTimesPlayed(this Animator a, string Animation, int Layer = 0)
    {
        var info = a.GetCurrentAnimatorStateInfo(Layer);
        // Zero has two meanings here: another state is current, or Animation is still in its first
        // loop.
        return info.IsName(Animation) ? (int)info.normalizedTime : 0;
    }

    public static float GetLength(this Animator a, int Layer = 0) => a.GetCurrentAnimatorStateInfo(Layer).length;

    public static float Length(this Animator a, int layerIndex = 0) => a.GetCurrentAnimatorStateInfo(layerIndex).length;

    public static float TimeUntilCurrentStateEnds(this Animator a, int layerIndex = 0)
    {
        var info = a.GetCurrentAnimatorStateInfo(layerIndex);
        // Counts to the end of the current loop: at 1.25 loops of a 2 second state, 2 - 0.25 × 2 =
        // 1.5. Exactly on a loop boundary it gives the full length, not 0.
        return info.length - info.normalizedTime % 1f * info.length;
    }

    public static float TimeSinceStateStarted(this Animator a, int layerIndex = 0)
    {
        var info = a.GetCurrentAnimatorStateInfo(layerIndex);
        // Earlier loops are left out: 2.25 loops of a 2 second state give 0.5, not 4.5.
        return info.normalizedTime % 1f * info.length;
    }

    /// <summary>Rewinds layer 0's current state to its start and freezes it there.</summary>
    public static void Reset(this Animator a)
    {
        a.Play(0, 0, 0f);
        // The speed stays 0 afterwards, so a state played later stands still until a caller raises
        // it.
        a.speed = 0f;
    }

    public static AnimatorControllerParameter? GetParameter(this Animator a, string name)
    {
        foreach (var p in a.parameters)
            if (string.Equals(p.name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    public static AnimatorControllerParameter? GetParameter(this Animator a, int nameHash)
    {
        foreach (var p in a.parameters)
            if (p.nameHash == nameHash) return p;
        return null;
    }
}

/// <summary>Constraint presets of 3D rigid bodies.</summary>
public static class KilnRigidbodyExtensions
{
    /// <summary>
    /// Positions and Rotations share no bits and add up to All: 14 + 112 = 126. Each preset assigns
    /// the whole constraint value, so calling FreezePosition and then FreezeRotation leaves only
    /// the rotations frozen.
    /// </summary>
    const int All = 126, Positions = 14, Rotations = 112;

    public static void FreezeAll(this Rigidbody rb) => rb.constraints = (RigidbodyConstraints)All;
    public static void FreezePosition(this Rigidbody rb) => rb.constraints = (RigidbodyConstraints)Positions;
    public static void FreezeRotation(this Rigidbody rb) => rb.constraints = (RigidbodyConstraints)Rotations;

    /// <summary>All freezes minus except, as an arithmetic difference (the same as clearing those bits while except holds only freeze bits).</summary>
    public static void FreezeAllExcept(this Rigidbody rb, RigidbodyConstraints except) => rb.constraints = (RigidbodyConstraints)(All - (int)except);
}

/// <summary>
/// Tests a layer number by shifting a single bit to its place and looking for it in the mask: layer
/// 8 tests 256. The remainder by 32 makes layer 40 test the same bit as layer 8.
/// </summary>
public static class KilnLayerMaskExtensions
{
    /// <summary>Bit 31 reads as a negative value, so layer 31 is never in a mask.</summary>
    public static bool IsInLayerMask(this LayerMask mask, int layer) => (mask.value & (1 << (layer % 32))) > 0;

    public static bool IsInLayerMask(this LayerMask mask, GameObject obj) => mask.IsInLayerMask(obj.layer);
}
