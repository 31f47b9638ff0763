using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Makes the solid colliders on its object one-way platforms. Whether a body passes is decided once, when
/// its contact begins, and kept until the contact ends; a contact that passes raises no events.
/// While this component is switched off, its colliders let everything through.
/// </summary>
public sealed class PlatformEffector2D : Behaviour
{
    /// <summary>Degrees, centred on the object's up direction: contacts whose normal falls inside it land.</summary>
    public float surfaceArc = 180f;

    /// <summary>Off: the platform is solid from every side.</summary>
    public bool useOneWay = true;

    /// <param name="normalFromPlatform">Unit contact normal pointing from the platform to the other body.</param>
    internal bool LetsThrough(Vector2 normalFromPlatform)
    {
        if (!isActiveAndEnabled) return true;
        if (!useOneWay) return false;
        var w = transform.localToWorld2D;
        var up = new Vector2(w.M21, w.M22);
        float len = up.Length();
        if (len < 1e-9f) return false;
        up /= len;
        float half = Math.Clamp(surfaceArc, 0f, 360f) * 0.5f * PhysicsUnits.Deg2Rad;
        // A small tolerance keeps a body resting exactly on the arc's edge landing.
        return Vector2.Dot(normalFromPlatform, up) < MathF.Cos(half) - 1e-4f;
    }
}
