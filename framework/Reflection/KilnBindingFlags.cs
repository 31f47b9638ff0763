/*
 * Packs the runtime's member-search flags and the framework's own filters into one immutable
 * 64-bit value, so both travel as a single selector. Code combines the ready-made constants with
 * the operators, tests them with the IsSet family, and hands the value to reflection through the
 * implicit conversion, which keeps the low word. The filter bits therefore have an effect only
 * where code tests them itself. A static name table, filled once after the constants exist, serves
 * the text form.
 */
using System.Reflection;
using System.Text;

namespace Kiln;

/// <summary>
/// A reflection selector: the low 32 bits are <see cref="BindingFlags"/>, bits 32-37 the framework's own filters.
/// Only the low word ever reaches the runtime's reflection calls.
/// </summary>
public readonly struct KilnBindingFlags : IEquatable<KilnBindingFlags>
{
    /// <summary>
    /// The whole state of the struct; a default instance holds 0 and so equals None.
    /// </summary>
    public readonly long flags;

    // Declared first: the static initialisers below run in text order and the name table must exist before them.
    static readonly Dictionary<KilnBindingFlags, string> flagNames = new(64);

    public static readonly KilnBindingFlags None = new(0);
    /// <summary>
    /// The platform constants go through the implicit conversion from BindingFlags, so their
    /// numeric values stay the runtime's own.
    /// </summary>
    public static readonly KilnBindingFlags IgnoreCase = BindingFlags.IgnoreCase;
    public static readonly KilnBindingFlags DeclaredOnly = BindingFlags.DeclaredOnly;
    public static readonly KilnBindingFlags ExactBinding = BindingFlags.ExactBinding;
    public static readonly KilnBindingFlags Public = BindingFlags.Public;
    public static readonly KilnBindingFlags NonPublic = BindingFlags.NonPublic;
    public static readonly KilnBindingFlags Instance = BindingFlags.Instance;
    public static readonly KilnBindingFlags Static = BindingFlags.Static;

    /// <summary>
    /// The 1L matters: an int shift count wraps at 32, so 1 &lt;&lt; 32 would give 1, which is
    /// IgnoreCase. New filters need their own bit above 37.
    /// </summary>
    public static readonly KilnBindingFlags PartialNameMatch = new(1L << 32);
    public static readonly KilnBindingFlags TrimExplicitlyImplemented = new(1L << 33);
    public static readonly KilnBindingFlags ExcludeExplicitlyImplemented = new(1L << 34);
    public static readonly KilnBindingFlags ExcludeBackingMembers = new(1L << 35);
    public static readonly KilnBindingFlags IgnoreParameterModifiers = new(1L << 36);
    public static readonly KilnBindingFlags ExcludeHiddenMembers = new(1L << 37);

    /// <summary>
    /// The combinations read fields initialised above them. Placed before its parts, a combination
    /// would read them while still 0 and silently lose those bits.
    /// </summary>
    public static readonly KilnBindingFlags AnyVisibility = Public | NonPublic;
    public static readonly KilnBindingFlags InstancePublic = Public | Instance;
    public static readonly KilnBindingFlags InstancePrivate = NonPublic | Instance;
    public static readonly KilnBindingFlags InstanceAnyVisibility = Instance | AnyVisibility;
    public static readonly KilnBindingFlags StaticPublic = Public | Static;
    public static readonly KilnBindingFlags StaticPrivate = NonPublic | Static;
    public static readonly KilnBindingFlags StaticAnyVisibility = Static | AnyVisibility;
    public static readonly KilnBindingFlags InstancePublicDeclaredOnly = DeclaredOnly | InstancePublic;
    public static readonly KilnBindingFlags InstancePrivateDeclaredOnly = DeclaredOnly | InstancePrivate;
    public static readonly KilnBindingFlags InstanceAnyDeclaredOnly = DeclaredOnly | InstanceAnyVisibility;
    public static readonly KilnBindingFlags StaticPublicDeclaredOnly = DeclaredOnly | StaticPublic;
    public static readonly KilnBindingFlags StaticPrivateDeclaredOnly = DeclaredOnly | StaticPrivate;
    public static readonly KilnBindingFlags StaticAnyDeclaredOnly = DeclaredOnly | StaticAnyVisibility;
    public static readonly KilnBindingFlags StaticInstanceAnyVisibility = Static | InstanceAnyVisibility;
    /// <summary>
    /// Instance members only; static ones need AllMembers. In numbers, this is 4 + 16 + 32 = 52,
    /// and AllMembers adds Static (8) for 60.
    /// </summary>
    public static readonly KilnBindingFlags Default = InstanceAnyVisibility;
    public static readonly KilnBindingFlags AllMembers = StaticInstanceAnyVisibility;

    // The runtime's enumeration has grown members over time (DoNotWrapExceptions); the table keeps this fixed set.
    static readonly BindingFlags[] platformFlags =
    {
        BindingFlags.IgnoreCase, BindingFlags.DeclaredOnly, BindingFlags.Instance, BindingFlags.Static,
        BindingFlags.Public, BindingFlags.NonPublic, BindingFlags.FlattenHierarchy, BindingFlags.InvokeMethod,
        BindingFlags.CreateInstance, BindingFlags.GetField, BindingFlags.SetField, BindingFlags.GetProperty,
        BindingFlags.SetProperty, BindingFlags.PutDispProperty, BindingFlags.PutRefDispProperty,
        BindingFlags.ExactBinding, BindingFlags.SuppressChangeType, BindingFlags.OptionalParamBinding,
        BindingFlags.IgnoreReturn,
    };

    /// <summary>
    /// Runs after all the static field initialisers, so the constants and platformFlags are ready
    /// to serve as keys.
    /// </summary>
    static KilnBindingFlags()
    {
        // Only single flags get a name. None must stay out, because an empty mask counts as set in
        // every value and its name would appear in every text; a named combination would likewise
        // repeat its parts.
        foreach (var flag in platformFlags)
            flagNames[flag] = flag.ToString();
        flagNames[PartialNameMatch] = nameof(PartialNameMatch);
        flagNames[TrimExplicitlyImplemented] = nameof(TrimExplicitlyImplemented);
        flagNames[ExcludeExplicitlyImplemented] = nameof(ExcludeExplicitlyImplemented);
        flagNames[ExcludeBackingMembers] = nameof(ExcludeBackingMembers);
        flagNames[IgnoreParameterModifiers] = nameof(IgnoreParameterModifiers);
        flagNames[ExcludeHiddenMembers] = nameof(ExcludeHiddenMembers);
    }

    public KilnBindingFlags(long flags) => this.flags = flags;

    /// <summary>The single-flag names, by value.</summary>
    public static IReadOnlyDictionary<KilnBindingFlags, string> FlagNames => flagNames;

    /// <summary>Every bit of the mask is set in the low word; an empty mask always is.</summary>
    public bool IsSet(BindingFlags mask) => ((int)flags & (int)mask) == (int)mask;

    /// <summary>Every bit of the mask is set; an empty mask always is.</summary>
    public bool IsSet(KilnBindingFlags mask) => (flags & mask.flags) == mask.flags;

    /// <summary>
    /// One shared bit is enough, unlike IsSet, which wants them all. An empty mask gives false.
    /// </summary>
    public bool IsAnySet(BindingFlags mask) => ((int)flags & (int)mask) != 0;

    public bool IsAnySet(KilnBindingFlags mask) => (flags & mask.flags) != 0;

    /// <summary>
    /// The opposite of IsAnySet, not of IsSet. For InstancePublic (20) and the mask AnyVisibility
    /// (48) only bit 16 is shared, so IsSet and IsNotSet are both false.
    /// </summary>
    public bool IsNotSet(BindingFlags mask) => ((int)flags & (int)mask) == 0;

    /// <summary>
    /// Compares all 64 bits, so this overload also sees the framework's filters, which the
    /// BindingFlags one cannot.
    /// </summary>
    public bool IsNotSet(KilnBindingFlags mask) => (flags & mask.flags) == 0;

    /// <summary>
    /// Only ever adds bits: when the condition is false, bits of the mask that were already set
    /// stay set. SetOnlyIf clears them instead.
    /// </summary>
    public static KilnBindingFlags SetIf(KilnBindingFlags flags, KilnBindingFlags mask, bool condition) =>
        condition ? flags | mask : flags;

    /// <summary>The mask's bits set when the condition holds and cleared when it does not.</summary>
    public static KilnBindingFlags SetOnlyIf(KilnBindingFlags flags, KilnBindingFlags mask, bool condition) =>
        condition ? flags | mask : flags - mask;

    /// <summary>
    /// Only ever removes bits; a false condition returns the flags as they were.
    /// </summary>
    public static KilnBindingFlags ClearIf(KilnBindingFlags flags, KilnBindingFlags mask, bool condition) =>
        condition ? flags - mask : flags;

    public static KilnBindingFlags operator |(KilnBindingFlags a, KilnBindingFlags b) => new(a.flags | b.flags);

    public static KilnBindingFlags operator &(KilnBindingFlags a, KilnBindingFlags b) => new(a.flags & b.flags);

    /// <summary>The left value with the right value's bits cleared.</summary>
    public static KilnBindingFlags operator -(KilnBindingFlags a, KilnBindingFlags b) => new(a.flags & ~b.flags);

    /// <summary>
    /// Compares the full 64 bits, so two values that differ only in a filter bit are unequal
    /// although they convert to the same BindingFlags.
    /// </summary>
    public static bool operator ==(KilnBindingFlags a, KilnBindingFlags b) => a.flags == b.flags;

    public static bool operator !=(KilnBindingFlags a, KilnBindingFlags b) => a.flags != b.flags;

    /// <summary>
    /// Widens through int, so the upper word is 0 for any value whose bit 31 is clear.
    /// </summary>
    public static implicit operator KilnBindingFlags(BindingFlags value) => new((int)value);

    /// <summary>The low word; the framework's filter bits are dropped.</summary>
    public static implicit operator BindingFlags(KilnBindingFlags value) => (BindingFlags)(int)value.flags;

    /// <summary>
    /// Keeps every bit, unlike the conversion to BindingFlags.
    /// </summary>
    public static implicit operator long(KilnBindingFlags value) => value.flags;

    /// <summary>
    /// Explicit, so a long needs a cast to become a selector; no bit is checked for a meaning.
    /// </summary>
    public static explicit operator KilnBindingFlags(long value) => new(value);

    public bool Equals(KilnBindingFlags other) => flags == other.flags;

    public override bool Equals(object? obj) => obj is KilnBindingFlags other && other.flags == flags;

    /// <summary>
    /// Built from the same field that equality compares, as the name table's dictionary lookup
    /// requires.
    /// </summary>
    public override int GetHashCode() => flags.GetHashCode();

    /// <summary>The names of the set flags, sorted and joined by " | "; empty for no flag.</summary>
    public override string ToString()
    {
        var names = new List<string>();
        // Walks the whole table and keeps each flag the value contains. Bits without an entry,
        // such as DoNotWrapExceptions, leave no trace in the text.
        foreach (var pair in flagNames)
            if (IsSet(pair.Key))
                names.Add(pair.Value);
        // Fixes the order by name rather than by table or bit position, under the current
        // culture's rules. InstancePublic reads "Instance | Public".
        names.Sort(System.StringComparer.CurrentCulture);
        var text = new StringBuilder();
        // The separator follows each name but the last; with no names the loop is skipped and the
        // text is empty.
        for (int i = 0; i < names.Count; i++)
            text.AppendFormat("{0}{1}", names[i], i < names.Count - 1 ? " | " : "");
        return text.ToString();
    }
}
