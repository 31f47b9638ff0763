using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The only place where world units meet physics metres: 100 units per metre. Lengths, positions,
/// velocities, forces and impulses scale by 100, torques and inertia by 100², mass and angles not at all.
/// </summary>
static class PhysicsUnits
{
    public const float PerMetre = 100f;
    public const float TorquePerMetre = PerMetre * PerMetre;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToPhysics(Vector2 v) => new(v.X / PerMetre, v.Y / PerMetre);

    public static Vector2 ToWorld(AVec v) => new(v.X * PerMetre, v.Y * PerMetre);

    /// <summary>The angle of a map's image of +y, in radians; an x mirror leaves it alone.</summary>
    public static float UpAngle(in Matrix3x2 m) => MathF.Atan2(-m.M21, m.M22);

    /// <summary>A rigid frame (rotation then translation, no scale) in world units.</summary>
    public static Matrix3x2 Frame(Vector2 position, float radians) =>
        Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(position);

    public static Matrix3x2 FrameOf(in Matrix3x2 world) => Frame(new Vector2(world.M31, world.M32), UpAngle(world));

    public static Matrix3x2 Inverse(in Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float linear = 1e-4f, translation = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < linear && MathF.Abs(a.M12 - b.M12) < linear
            && MathF.Abs(a.M21 - b.M21) < linear && MathF.Abs(a.M22 - b.M22) < linear
            && MathF.Abs(a.M31 - b.M31) < translation && MathF.Abs(a.M32 - b.M32) < translation;
    }

    /// <summary>Writes a physics pose back to a transform: a local pose under whatever parent it has.</summary>
    public static void WritePose(Transform t, Vector2 worldPosition, float radians)
    {
        var parent = t.parent;
        var p = parent?.localToWorld2D ?? Matrix3x2.Identity;
        var local = t.localPosition;
        var s = t.localScale;
        // The on-screen angle is m·θ + c for local angle θ: a mirrored parent turns it backwards.
        float det = p.GetDeterminant();
        float m = det < 0 ? -1f : 1f;
        float c = UpAngle(Matrix3x2.CreateScale(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y) * p);
        float theta = m * (radians - c);
        var xy = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        t.SetLocalPositionAndRotation(new Vector3(xy.X, xy.Y, local.Z), Rotation.AboutZ(theta * Rad2Deg));
    }
}
