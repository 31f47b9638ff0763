/*
 * Places the gameplay view and keeps a world rectangle of what it covers for overlap tests and
 * clamping. Initialize must run first, as it stores the references and sizes the view. Every
 * method that moves the rig ends in UpdateBounds, so Min and Max are current within the same
 * frame; Tick refreshes them again for moves made elsewhere and reports screen size changes to the
 * game. Shakes move only the child camera, so they leave the rectangle alone.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The camera template's binder: the follow rig at the root and the orthographic main camera as its child.</summary>
[BinderKeys]
public class CameraRefs : BaseRefs
{
    public Transform Camera_Transform = null!;
    public Camera MainCamera_Camera = null!;
    public Transform MainCamera_Transform = null!;
    public AudioListener? MainCamera_AudioListener;
    public CameraRefs? Camera_CameraRefs;
}

public static partial class GameCode
{
    /// <summary>
    /// The gameplay camera: the game moves the rig, only shakes move the child camera. The view is 1080 world
    /// units tall on every screen.
    /// </summary>
    public class GameCamera : KilnObject
    {
        public const float HalfHeight = 540f;

        public CameraRefs Refs = null!;
        public Vector2 Size;
        public Vector2 Extents;
        public Vector2 Min, Max;
        public Bounds WorldBounds;
        /// <summary>
        /// Carried from one TickMoveTo call to the next; the glide needs it to speed up and slow
        /// down smoothly.
        /// </summary>
        public Vector2 currentVelocity;
        /// <summary>
        /// Screen size last reported to the game; Tick compares against it.
        /// </summary>
        public int screenH, screenW;

        public void Initialize(CameraRefs refs)
        {
            Refs = refs;
            var rig = refs.Camera_Transform;
            rig.localPosition = Vector3.Zero;
            rig.localRotation = Quaternion.Identity;
            rig.localScale = Vector3.One;
            var cam = refs.MainCamera_Camera;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            cam.orthographic = true;
            cam.orthographicSize = HalfHeight;
            // Width follows the aspect: at 16:9 the size is 1920 by 1080 and the extents are 960
            // by 540.
            Size = new Vector2(cam.aspect * 2f * HalfHeight, 2f * HalfHeight);
            Extents = Size / 2f;
            WorldBounds = new Bounds(rig.localPosition, new Vector3(Size, 0f));
            UpdateBounds();
            // Also records the current screen size, so the first Tick does not report the same
            // size again.
            OnScreenSizeChange();
        }

        public void Tick(float dt)
        {
            UpdateBounds();
            if (Screen.height != screenH || Screen.width != screenW) OnScreenSizeChange();
        }

        public void OnScreenSizeChange()
        {
            screenH = Screen.height;
            screenW = Screen.width;
            Game?.OnScreenSizeChange(screenW, screenH);
        }

        public void UpdateBounds()
        {
            if (Refs is null) return;
            // Only the centre moves; the size stays. This reads the local position while Snap and
            // TickMoveTo write the world position, so the rig's parent must add no offset.
            WorldBounds.center = Refs.Camera_Transform.localPosition;
            Min = new Vector2(WorldBounds.min.X, WorldBounds.min.Y);
            Max = new Vector2(WorldBounds.max.X, WorldBounds.max.Y);
        }

        /// <summary>
        /// Setting it keeps the rig's z and refreshes the bounds at once.
        /// </summary>
        public Vector2 Position
        {
            get
            {
                var p = Refs.Camera_Transform.localPosition;
                return new Vector2(p.X, p.Y);
            }
            set
            {
                var p = Refs.Camera_Transform.localPosition;
                Refs.Camera_Transform.localPosition = new Vector3(value.X, value.Y, p.Z);
                UpdateBounds();
            }
        }

        /// <summary>Moves the rig by dir × the snap step in y.</summary>
        public void Snap(int dir)
        {
            var t = Refs.Camera_Transform;
            var p = t.position;
            t.position = new Vector3(p.X, p.Y + dir * TABLE_SNAP_Y, p.Z);
            UpdateBounds();
        }

        /// <summary>One step of the smoothed glide; true once the rig is within 1 unit of the target.</summary>
        public bool TickMoveTo(Vector2 target, float dt)
        {
            var t = Refs.Camera_Transform;
            var p = new Vector2(t.position.X, t.position.Y);
            var def = Game?.def;
            float smooth = def?.camMoveTime ?? 3f, maxSpeed = def?.camMoveMaxSpeed ?? 3f;
            // Call once a frame until the result is true. The rig is not put exactly on the target
            // at the end, so up to 1 unit may remain.
            var next = SmoothDamp(p, target, ref currentVelocity, smooth, maxSpeed, dt);
            t.position = new Vector3(next, 0f);
            UpdateBounds();
            return Vector2.Distance(next, target) < 1f;
        }

        /// <summary>Critically damped approach of a point, with speed capped.</summary>
        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
        {
            // Keeps the division below from dividing by zero.
            smoothTime = MathF.Max(0.0001f, smoothTime);
            // With no time passed the velocity stays as it was, and the division by dt further
            // down is avoided.
            if (dt <= 0f) return current;
            float omega = 2f / smoothTime;
            float x = omega * dt;
            float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var change = current - target;
            var original = target;
            // Caps speed by capping the distance still to cover: with speed 3 and smooth time 3, a
            // target 100 units away is treated as 9 units away. The real target is kept in
            // original for the overshoot test.
            float maxChange = maxSpeed * smoothTime;
            if (change.LengthSquared() > maxChange * maxChange) change = Vector2.Normalize(change) * maxChange;
            target = current - change;
            var temp = (velocity + omega * change) * dt;
            velocity = (velocity - omega * temp) * exp;
            var output = target + (change + temp) * exp;
            // Never overshoot the target.
            if (Vector2.Dot(original - current, output - original) > 0f)
            {
                output = original;
                velocity = (output - original) / dt;
            }
            return output;
        }

        public Vector2 WorldToViewportPoint(Vector2 p) => Flat(Refs.MainCamera_Camera.WorldToViewportPoint(new Vector3(p, 0f)));
        public Vector2 ViewportToWorldPoint(Vector2 p) => Flat(Refs.MainCamera_Camera.ViewportToWorldPoint(new Vector3(p, 0f)));
        public Vector2 ScreenToWorldPoint(Vector2 p) => Flat(Refs.MainCamera_Camera.ScreenToWorldPoint(new Vector3(p, 0f)));
        public Vector2 ScreenToViewportPoint(Vector2 p) => Flat(Refs.MainCamera_Camera.ScreenToViewportPoint(new Vector3(p, 0f)));

        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        /// <summary>
        /// Edges count, so a box that only touches the view overlaps it.
        /// </summary>
        public bool IsOverlapping(Bounds box) =>
            Min.X <= box.max.X && box.min.X <= Max.X && Min.Y <= box.max.Y && box.min.Y <= Max.Y;

        public bool IsOverlapping(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

        /// <summary>Pushes the view up and right until its lower-left corner is at least targetMin.</summary>
        public void Clamp(Vector2 TargetMin)
        {
            // Never moves left or down: with Min (-960, -540) and TargetMin (-900, -600) the view
            // shifts by (60, 0).
            float dx = MathF.Max(0f, TargetMin.X - Min.X), dy = MathF.Max(0f, TargetMin.Y - Min.Y);
            if (dx > 0f || dy > 0f) ModPosition(new Vector2(dx, dy));
        }

        public void ModPosition(Vector2 Offset)
        {
            var t = Refs.Camera_Transform;
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X + Offset.X, p.Y + Offset.Y, p.Z);
            UpdateBounds();
        }

        /// <summary>Shakes the child camera; null when a shake already runs (shakes do not stack).</summary>
        public ShakeJuice? Shake(float Amount = 1f, float Duration = 0.2f, bool IgnoreTimescale = false) =>
            JuiceShakeIt(Refs.MainCamera_Transform, new Vector2(Amount, Amount), Duration, IgnoreTimescale);
    }
}
