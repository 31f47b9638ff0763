namespace Glimmerun;

/// <summary>Lists a field (as a read-out) or a parameterless method (as a command) in the debug popup.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Property)]
public sealed class ShowAttribute : Attribute
{
    public string Display = "";
    public string Toggle = "";

    public ShowAttribute() { }

    public ShowAttribute(string Display) => this.Display = Display ?? "";
}

[Flags]
public enum eDisplay { None = 0, Splitter = 1, Bitmask = 2, MultiLine = 4, EnumList = 8, HideButtons = 16 }

/// <summary>How an editor would draw a member; nothing reads it yet.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DisplayAttribute : Attribute
{
    public eDisplay DisplayFlags;
    public Type? MetaType;

    public DisplayAttribute(eDisplay DisplayFlags) => this.DisplayFlags = DisplayFlags;

    public DisplayAttribute(eDisplay DisplayFlags, Type MetaType)
    {
        this.DisplayFlags = DisplayFlags;
        this.MetaType = MetaType;
    }
}

/// <summary>The live-reload patcher neither reads nor writes this field; the copy starts at its default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontReloadAttribute : Attribute { }

/// <summary>
/// Filled by <see cref="PhastPhinder.FindRefs"/> from the child named like the field (or <see cref="OverrideName"/>);
/// a list field keeps only the objects whose names start with <see cref="Prefix"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FindMeAttribute : Attribute
{
    public string OverrideName = "";
    public string Prefix = "";

    public FindMeAttribute() { }

    public FindMeAttribute(string OverrideName) => this.OverrideName = OverrideName ?? "";

    public FindMeAttribute(string OverrideName, string Prefix)
    {
        this.OverrideName = OverrideName ?? "";
        this.Prefix = Prefix ?? "";
    }
}

/// <summary>Bit numbers in the save record's debug toggle set; none exists yet.</summary>
public enum eDebugToggle { Count = 0 }
