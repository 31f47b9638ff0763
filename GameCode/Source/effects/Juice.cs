using System.Collections;
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The kinds of juice; the registry keys running juices by target and kind.</summary>
public enum eJuiceType
{
    None = 0,
    Bounce = 1,
    Pop = 2,
    Shake = 3,
    Scale = 4,
    Fade = 5,
    FadePingPong = 6,
    Hover = 7,
    Move = 8,
    Color = 9,
    NumericModifier = 10,
    TimeScale = 11,
    DmgText = 12,
    FlickerAlpha = 13,
}

/// <summary>What runs when a juice finishes.</summary>
public enum eCallback
{
    None = 0,
    GoldCoinHitHud = 1,
    /// <summary>Destroys the scene object of the juice's transform target.</summary>
    DestroyTarget = 2,
}

public static partial class GameCode
{
    /// <summary>The end point of a move: absolute x and y, or offsets from the start. An absolute coordinate wins over both offsets.</summary>
    public struct Displacement
    {
        public float? PositionX, PositionY, OffsetX, OffsetY;

        public readonly Vector3 GetValueFrom(Vector3 current)
        {
            if (PositionX.HasValue || PositionY.HasValue)
                return new Vector3(PositionX ?? current.X, PositionY ?? current.Y, current.Z);
            return current + new Vector3(OffsetX ?? 0f, OffsetY ?? 0f, 0f);
        }
    }

    public static Displacement ToPosition(Vector2 p) => new() { PositionX = p.X, PositionY = p.Y };
    public static Displacement ToPosition(float x, float y) => new() { PositionX = x, PositionY = y };
    public static Displacement ToPositionX(float x) => new() { PositionX = x };
    public static Displacement ToPositionY(float y) => new() { PositionY = y };
    public static Displacement ToOffset(Vector2 p) => new() { OffsetX = p.X, OffsetY = p.Y };
    public static Displacement ToOffset(float x, float y) => new() { OffsetX = x, OffsetY = y };
    public static Displacement ToOffsetX(float x) => new() { OffsetX = x };
    public static Displacement ToOffsetY(float y) => new() { OffsetY = y };
    public static Displacement ToZero() => ToPosition(0f, 0f);
    public static Displacement ToZeroX() => ToPositionX(0f);
    public static Displacement ToZeroY() => ToPositionY(0f);

    /// <summary>
    /// A small timed tween on one target. At most one juice of a kind runs on a target; the registry
    /// (<see cref="GameInst.JuiceList"/>) ticks it from its registration until the frame after it finished.
    /// </summary>
    public abstract class BaseJuice : KilnObject
    {
        /// <summary>A transform, sprite renderer, UI graphic, canvas group, or nothing; the registry keys on this reference.</summary>
        public object? Target;
        /// <summary>Preferred over <see cref="Target"/> when a graphic, renderer or canvas group is resolved.</summary>
        public object? Renderer;
        public float Duration;
        public bool IgnoreTimescale;
        /// <summary>Maps normalised time to the interpolation parameter; null is linear.</summary>
        public AnimationCurve? Curve;
        public BaseJuice? ChildJuice;
        public eCallback OnFinished;
        public Action? onFinishedCallback;
        /// <summary>-1 created, 1 and up running, 0 finished.</summary>
        public int State = -1;
        public float StateTimer;
        public float Speed;
        public object? UserData;

        public override string ToString() => GetEnumName(Type);

        public abstract eJuiceType Type { get; }

        public virtual void Begin()
        {
            State = 1;
            StateTimer = 0f;
        }

        public virtual void Tick(float dt)
        {
            if (ExitCondition()) Finished();
        }

        /// <summary>The target is gone, or is a transform whose object is not active in the hierarchy.</summary>
        public virtual bool ExitCondition()
        {
            if (Target is null) return true;
            if (Target is EngineObject { IsAlive: false }) return true;
            if (Target is Transform t) return t.GameObjectOrNull is not { activeInHierarchy: true };
            return false;
        }

        public virtual void Finished()
        {
            State = 0;
            onFinishedCallback?.Invoke();
            Execute(OnFinished, this);
        }

        public bool IsFinished => State == 0;

        object? Resolved => Renderer ?? Target;

        public IKilnGraphic? TargetGraphic => Resolved is IKilnGraphic g && Alive(g) ? g : null;

        public SpriteRenderer? TargetRenderer => Resolved as SpriteRenderer;

        public CanvasGroup? TargetCanvasGroup => Resolved as CanvasGroup;

        public Transform? TargetT
        {
            get
            {
                if (Target is Transform { IsAlive: true } t) return t;
                if (TargetGraphic is Component { IsAlive: true } g) return g.transform;
                if (TargetRenderer is { IsAlive: true } r) return r.transform;
                if (TargetCanvasGroup is { IsAlive: true } c) return c.transform;
                return null;
            }
        }

        static bool Alive(object o) => o is not EngineObject { IsAlive: false };

        /// <summary>A rate of 1 / Duration; a duration of 0 or less is no time at all.</summary>
        protected static float RateOf(float duration) => duration > 0f ? 1f / duration : float.PositiveInfinity;

        /// <summary>Advances a normalised timer; an instant tween jumps past its end whatever dt is (dt 0 included).</summary>
        protected static float Advance(float timer, float speed, float dt) =>
            float.IsFinite(speed) ? timer + speed * dt : float.MaxValue;

        public float GetInterpolatedTime(float T) => Curve is null ? T : Curve.Evaluate(T);

        /// <summary>The curve's value at the timer, clamped to 0..1 so an overshooting curve stops at the end values.</summary>
        protected float Param(float timer)
        {
            float t = Curve is null ? timer : Curve.Evaluate(timer);
            return float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        }

        public float GetAlpha()
        {
            if (TargetGraphic is { } g) return g.alpha;
            if (TargetRenderer is { IsAlive: true } r) return r.color.a;
            if (TargetCanvasGroup is { IsAlive: true } c) return c.alpha;
            return 0f;
        }

        public void SetAlpha(float value)
        {
            if (TargetGraphic is { } g) g.alpha = value;
            else if (TargetRenderer is { } r) { if (r.IsAlive) r.color = r.color.WithAlpha(value); }
            else if (TargetCanvasGroup is { } c) { if (c.IsAlive) c.alpha = value; }
        }

        public Color GetColor()
        {
            if (TargetGraphic is { } g) return g.color;
            if (TargetRenderer is { IsAlive: true } r) return r.color;
            return Colors.Magenta;
        }

        public void SetColor(Color c)
        {
            if (TargetGraphic is { } g) g.color = c;
            else if (TargetRenderer is { IsAlive: true } r) r.color = c;
        }

        public void SetPosition(Vector3 value, Space space)
        {
            if (TargetT is { } t) t.SetPosition(value, space);
        }

        public void SetScale(float value)
        {
            if (TargetT is { } t) t.localScale = new Vector3(value, value, value);
        }
    }

    static List<BaseJuice> Juices => Game.JuiceList;

    /// <summary>A new juice of kind T on the target, registered but not begun; null for a missing target or one that already has this kind.</summary>
    public static T? JuiceTryAdd<T>(object? Target, eJuiceType Type) where T : BaseJuice, new()
    {
        if (Target is null || Target is EngineObject { IsAlive: false }) return null;
        if (JuiceExists(Target, Type)) return null;
        var juice = new T { Target = Target };
        Juices.Add(juice);
        return juice;
    }

    public static bool JuiceExists(object? Target, eJuiceType Type) => JuiceFindIndex(Target, Type) != -1;

    /// <summary>The first registered juice on this very reference (not an equal one) of this kind, finished ones included.</summary>
    public static int JuiceFindIndex(object? Target, eJuiceType Type)
    {
        var list = Juices;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Target, Target) && list[i].Type == Type) return i;
        return -1;
    }

    public static bool JuiceExists(BaseJuice? Juice) => JuiceFindIndex(Juice) != -1;

    public static int JuiceFindIndex(BaseJuice? Juice)
    {
        if (Juice is null) return -1;
        var list = Juices;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], Juice)) return i;
        return -1;
    }

    /// <summary>
    /// Once a frame: back to front, drops finished juices and ticks the others with the scaled (dt1) or unscaled (dt2)
    /// time. Juices added during the walk wait for the next frame.
    /// </summary>
    public static void JuiceTick(float dt1, float dt2)
    {
        var list = Juices;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A finish callback may have shrunk the list below i.
            if (i >= list.Count) continue;
            var juice = list[i];
            if (juice.State == 0)
            {
                list.RemoveAt(i);
                continue;
            }
            juice.Tick(juice.IgnoreTimescale ? dt2 : dt1);
        }
    }

    public static void JuiceAddAndBegin(BaseJuice Juice)
    {
        if (!JuiceExists(Juice)) Juices.Add(Juice);
        Juice.Begin();
    }

    public static void JuiceFinishAll()
    {
        var list = Juices;
        for (int i = 0; i < list.Count; i++) list[i].Finished();
    }

    /// <summary>Ends in the first frame the juice is null or no longer registered.</summary>
    public static IEnumerator Wait(BaseJuice? Juice)
    {
        while (Juice is not null && JuiceExists(Juice)) yield return null;
    }

    public static void Execute(eCallback Callback, object? Param)
    {
        if (Callback == eCallback.DestroyTarget && Param is BaseJuice juice && juice.TargetT is { } t)
            DestroyIt(t);
    }

    public static PopJuice? JuicePopIt(Transform? It, float Amount = 0.1f, float Duration = 0.1f, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None, Action? onFinishedCallback = null)
    {
        var j = JuiceTryAdd<PopJuice>(It, eJuiceType.Pop);
        if (j is null) return null;
        j.PopAmount = Amount;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.Curve = Curve;
        j.IgnoreTimescale = IgnoreTimescale;
        j.onFinishedCallback = onFinishedCallback;
        j.Begin();
        return j;
    }

    public static ScaleJuice? JuiceScaleIt(Transform? It, float From, float To, float Duration = 0.1f, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<ScaleJuice>(It, eJuiceType.Scale);
        if (j is null) return null;
        j.StartScale = From;
        j.TargetScale = To;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = IgnoreTimescale;
        j.Curve = Curve;
        j.Begin();
        return j;
    }

    public static MoveJuice? JuiceMoveIt(Transform? It, Displacement Offset, float Duration, Space RelativeTo = Space.Self, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None, Action? onFinishedCallback = null)
    {
        var j = JuiceTryAdd<MoveJuice>(It, eJuiceType.Move);
        if (j is null) return null;
        j.Offset = Offset;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = IgnoreTimescale;
        j.RelativeTo = RelativeTo;
        j.Curve = Curve;
        j.onFinishedCallback = onFinishedCallback;
        j.Begin();
        return j;
    }

    public static MoveJuice? JuiceMoveItLocal(Transform? It, Displacement Offset, float Duration, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None, Action? onFinishedCallback = null) =>
        JuiceMoveIt(It, Offset, Duration, Space.Self, IgnoreTimescale, Curve, OnFinished, onFinishedCallback);

    public static MoveJuice? JuiceMoveItWorld(Transform? It, Displacement Offset, float Duration, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None, Action? onFinishedCallback = null) =>
        JuiceMoveIt(It, Offset, Duration, Space.World, IgnoreTimescale, Curve, OnFinished, onFinishedCallback);

    public static ShakeJuice? JuiceShakeIt(Transform? It, Vector2 Amount, float Duration, bool IgnoreTimescale = false,
        eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<ShakeJuice>(It, eJuiceType.Shake);
        if (j is null) return null;
        j.Amount = Amount;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = IgnoreTimescale;
        j.Begin();
        return j;
    }

    public static FadeJuice? JuiceFadeIt(object? Renderer, float From, float To, float Duration = 0.1f, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<FadeJuice>(Renderer, eJuiceType.Fade);
        if (j is null) return null;
        j.StartAlpha = From;
        j.TargetAlpha = To;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = IgnoreTimescale;
        j.Curve = Curve;
        j.Begin();
        return j;
    }

    public static FadeJuice? JuiceFadeItOut(object? Renderer, float Duration = 0.1f, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None) =>
        JuiceFadeIt(Renderer, -1f, 0f, Duration, IgnoreTimescale, Curve, OnFinished);

    public static FadeJuice? JuiceFadeItIn(object? Renderer, float Duration = 0.1f, bool IgnoreTimescale = false,
        AnimationCurve? Curve = null, eCallback OnFinished = eCallback.None) =>
        JuiceFadeIt(Renderer, 0f, 1f, Duration, IgnoreTimescale, Curve, OnFinished);

    public static FadePingPongJuice? JuiceFadeItPingPong(object? Renderer, float From, float To, float Duration = 0.1f,
        eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<FadePingPongJuice>(Renderer, eJuiceType.FadePingPong);
        if (j is null) return null;
        j.Alpha1 = From;
        j.Alpha2 = To;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = false;
        j.Begin();
        return j;
    }

    public static FlickerAlphaJuice? JuiceFlickerAlpha(object? Renderer, float startAlpha, float Duration = 0.1f,
        eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<FlickerAlphaJuice>(Renderer, eJuiceType.FlickerAlpha);
        if (j is null) return null;
        j.StartAlpha = startAlpha;
        j.EndAlpha = 0f;
        j.Duration = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = false;
        j.Begin();
        return j;
    }

    public static ColorJuice? JuiceColorIt(object? Renderer, Color? SourceColor, Color TargetColor, float Duration, bool PingPong,
        bool IgnoreAlpha = false, bool IgnoreTimescale = false, eCallback OnFinished = eCallback.None)
    {
        var j = JuiceTryAdd<ColorJuice>(Renderer, eJuiceType.Color);
        if (j is null) return null;
        j.StartColor = SourceColor;
        j.TargetColor = TargetColor;
        j.Duration = Duration;
        j.Duration2 = Duration;
        j.OnFinished = OnFinished;
        j.IgnoreTimescale = IgnoreTimescale;
        j.PingPong = PingPong;
        j.IgnoreAlpha = IgnoreAlpha;
        j.Begin();
        return j;
    }
}
