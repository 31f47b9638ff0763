namespace Glimmerun;

/// <summary>The offered languages; a member's name is its language table's asset name.</summary>
public enum eLanguage
{
    None = -1,
    English = 0,
    French = 1,
    Italian = 2,
    German = 3,
    Spanish = 4,
    Russian = 5,
    Chinese = 6,
    Korean = 7,
    Japanese = 8,
    Count = 9,
}
