namespace Glimmerun;

/// <summary>The leaderboard panel of the end screen: its ranking texts stay the template's; Back closes it.</summary>
public class UILeaderboard : UIElement
{
    public UILeaderboardRefs? Refs => RefsValue as UILeaderboardRefs;

    public override void SetContent(object? RawContent) => base.SetContent(RawContent);

    public override void SetCallbacks() => Refs?.BackButton_UIKilnButton?.Subscribe(Close);
}
