namespace Kiln;

// Markers for editor tooling; nothing at run time reads them.

/// <summary>An enum field edited as a set of flags.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BitmaskAttribute : Attribute { }

[AttributeUsage(AttributeTargets.All)]
public sealed class DoNotReflect : Attribute { }

[AttributeUsage(AttributeTargets.All)]
public sealed class NoteAttribute : Attribute
{
    public string Value;

    public NoteAttribute(string Note) => Value = Note;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadonlyAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResPathAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HideAttribute : Attribute { }
