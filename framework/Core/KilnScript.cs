using Engine;

namespace Kiln;

/// <summary>Base of the game's scene behaviours: a cached transform and the framework's log and assertion helpers.</summary>
public class KilnScript : Behaviour
{
    [NonSerialized]
    protected Transform? CachedTransform;

    /// <summary>The behaviour's transform, looked up once and again only after it has gone.</summary>
    public new Transform transform
    {
        get
        {
            if ((CachedTransform is null || !CachedTransform.IsAlive) && IsAlive && GameObjectOrNull is { } owner)
                CachedTransform = owner.transform;
            return CachedTransform!;
        }
    }

    public static void assert(bool Expression, object? Message = null)
    {
        if (!Expression)
            Log.Error("[Assert] " + Message);
    }

    public static bool SanityCheck(bool Expression, string? Message = null)
    {
        assert(Expression, Message);
        return Expression;
    }

    /// <summary>A plain reference test: a destroyed engine object that is still referenced counts as present.</summary>
    public static bool SanityNull(object? Expression, string? Message = null)
    {
        bool present = Expression is not null;
        assert(present, Message);
        return present;
    }

    public static void NotSupported(object? Message) => Log.Error("[NotSupported] " + Message);

    public static void NotImplemented(object? Feature) => Log.Error("[NotImplemented] " + Feature);

    public static void echo(object? Message) => Log.Error("[Echo] " + Message);

    public static void log(object? Message) => Log.Info("[Log] " + Message);

    /// <summary>Logs at error level and returns; nothing stops.</summary>
    public static void fatal(object? Message) => Log.Error("[Error] " + Message);
}
