namespace Glimmerun;

[Flags]
public enum eOptionFlags
{
    None = 0,
    MuteSound = 1,
    MuteMusic = 2,
}

/// <summary>An options record with mute flags.</summary>
public class SavedOptions
{
    public eOptionFlags Flags;

    public bool HasFlag(eOptionFlags flag) => (Flags & flag) == flag;
}
