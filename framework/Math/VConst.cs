/*
 * Shares unit vectors and a no-turn rotation as static readonly fields, because C# structs cannot
 * be const; they therefore cannot serve as default parameter values.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Constant vectors and the identity rotation.</summary>
public static class VConst
{
    public static readonly Vector3 V3Zero = new(0, 0, 0);
    public static readonly Vector3 V3One = new(1, 1, 1);
    public static readonly Vector3 V3Right = new(1, 0, 0);
    public static readonly Vector3 V3Left = new(-1, 0, 0);
    public static readonly Vector3 V3Up = new(0, 1, 0);
    public static readonly Vector3 V3Down = new(0, -1, 0);
    /// <summary>
    /// Forward is +z, perpendicular to the x/y plane that the 2D set below covers.
    /// </summary>
    public static readonly Vector3 V3Forward = new(0, 0, 1);
    public static readonly Vector2 V2Zero = new(0, 0);
    public static readonly Vector2 V2One = new(1, 1);
    public static readonly Vector2 V2Right = new(1, 0);
    public static readonly Vector2 V2Left = new(-1, 0);
    public static readonly Vector2 V2Up = new(0, 1);
    public static readonly Vector2 V2Down = new(0, -1);
    /// <summary>
    /// Has W = 1, so it differs from default(Quaternion), whose four components are all 0.
    /// </summary>
    public static readonly Quaternion QIdentity = Quaternion.Identity;
}
