using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The camera rig's binder.</summary>
public class CameraRefs : BaseRefs
{
    public Transform Camera_Transform = null!;
    public Camera MainCamera_Camera = null!;
}

public static partial class GameCode
{
    /// <summary>The gameplay camera (the members the game instance calls).</summary>
    public class GameCamera : KilnObject
    {
        public CameraRefs Refs = null!;
        public Bounds WorldBounds;

        public void Initialize(CameraRefs refs) => Refs = refs;

        public void Tick(float dt) { }

        public void Snap(int dir)
        {
            if (Refs?.Camera_Transform is { } t) t.position += new Vector3(0f, dir * TABLE_SNAP_Y, 0f);
        }

        public bool TickMoveTo(Vector2 target, float dt) => true;

        public object? Shake(float Amount = 1f, float Duration = 0.2f, bool IgnoreTimescale = false) => null;
    }
}
