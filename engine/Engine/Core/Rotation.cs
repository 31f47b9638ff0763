using System.Numerics;

namespace Engine.Core;

/// <summary>Euler angle conversions. Angles in degrees, applied z first, then x, then y.</summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>A rotation about z only.</summary>
    public static Quaternion AboutZ(float degrees)
    {
        float half = degrees * Deg2Rad * 0.5f;
        return new Quaternion(0, 0, MathF.Sin(half), MathF.Cos(half));
    }

    /// <summary>Euler angles of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2 * (x * z + y * w);
        float r10 = 2 * (x * y + z * w);
        float r11 = 1 - 2 * (x * x + z * z);
        float r12 = 2 * (y * z - x * w);
        float r22 = 1 - 2 * (x * x + y * y);
        float ax, ay, az;
        if (MathF.Abs(r12) < 0.99999f)
        {
            ax = MathF.Asin(-r12);
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        else
        {
            float r00 = 1 - 2 * (y * y + z * z);
            float r01 = 2 * (x * y - z * w);
            ax = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ay = 0;
            az = MathF.Atan2(-r01, r00);
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>The angle in the x-y plane that the rotation turns the x axis to, in radians.</summary>
    public static float PlanarAngle(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0)
            return 2f * MathF.Atan2(q.Z, q.W);
        var axis = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(axis.Y, axis.X);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        if (float.IsNaN(f.X) || float.IsNaN(t.X)) return Quaternion.Identity;
        float d = Vector3.Dot(f, t);
        if (d >= 1f - 1e-6f) return Quaternion.Identity;
        if (d <= -1f + 1e-6f)
        {
            // Opposite vectors: turn half a circle about any axis perpendicular to them; z for planar vectors.
            var axis = MathF.Abs(f.Z) < 0.9f ? Vector3.Normalize(Vector3.Cross(f, Vector3.UnitZ)) : Vector3.UnitX;
            if (MathF.Abs(f.Z) < 1e-6f) axis = Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Round-off can leave a value a hair below 360.
        return deg >= 359.9999f ? 0f : deg;
    }
}
