using System.Runtime.CompilerServices;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>The member name of an enum value, named once per process: the names are bundle, language, sound and effect names.</summary>
    public static string GetEnumName<T>(T value) where T : struct, Enum
    {
        var names = Game?.EnumNames;
        if (names is null)
        {
            if (Game is null) return value.ToString();
            names = Game.EnumNames = new Dictionary<(Type, long), string>();
        }
        var key = (typeof(T), Bits(value));
        if (!names.TryGetValue(key, out var name))
        {
            name = value.ToString();
            names[key] = name;
        }
        return name;
    }

    // The value's number without boxing it; only used as a key, so sign does not matter.
    static long Bits<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
