namespace Kiln;

[Flags]
public enum eOptionFlags
{
    None = 0,
    MuteSound = 1,
    MuteMusic = 2,
}

[Flags]
public enum eSaveFlags
{
    None = 0,
    IsNew = 1,
}

/// <summary>The player's option bits (sound and music switches).</summary>
[Serializable]
public class SavedOptions : KilnObject
{
    public eOptionFlags Flags;

    public void SetFlag(eOptionFlags flag, bool value)
    {
        if (value) Flags |= flag;
        else Flags &= ~flag;
    }

    /// <summary>True when any bit of the flag is set.</summary>
    public bool HasFlag(eOptionFlags flag) => (Flags & flag) != 0;

    public void ToggleFlag(eOptionFlags flag) => SetFlag(flag, !HasFlag(flag));
}
