/*
 * Checks how a server's gift reply, pieces joined by bars, becomes a change of the star balance
 * and a popup. Each test gets a save with 50 stars and a client, installed as the current game,
 * and the popup is replaced by a recorder. A reply takes effect as a whole or not at all: either
 * the balance changes, one popup shows and save.json is written, or none of this happens. The
 * later tests call the piece, value and time parsers directly.
 */
using System.Globalization;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Services;

[Collection(EngineCollection.Name)]
public sealed class GiftTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempDataFolder data = new();
    readonly List<(string Title, string Message)> shown = new();
    readonly GameServer client = new();
    /// <summary>
    /// The rows below reckon from 50: stars+100 gives 150, while stars=10 followed by stars+5 gives
    /// 15, because pieces apply in order. A debt of 80 ends at 0, not -30.
    /// </summary>
    readonly SavedData save = new() { stars = 50 };

    public GiftTests()
    {
        GameCode.Game = new GameInst { SaveData = save };
        // ShowGift is static, so each test must point it at its own list; otherwise popups would
        // land in the list of an earlier test.
        GameServer.ShowGift = (t, m) => shown.Add((t, m));
    }

    public void Dispose()
    {
        data.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("title=Hi|message=Welcome|stars+100", 150, "Hi")]
    [InlineData("stars=10|stars+5|title=T|message=M", 15, "T")]
    [InlineData("title=Old|title=New|message=M|stars+1", 51, "New")]
    [InlineData("|title=Hi||message=Welcome|stars+1|", 51, "Hi")]        // empty pieces are dropped
    [InlineData(" Stars + 7 | TITLE = Hi | message = Yo ", 57, "Hi")]    // names ignore case and blanks
    [InlineData("title=<b>Hi</b>|message=<color=red>Yo</color>|stars+1", 51, "Hi")]  // no markup reaches the popup
    [InlineData("title=<size=0>Hid</size>den|message=M|stars+1", 51, "Hidden")]
    [InlineData("title=I <3 you|message=M|stars+1", 51, "I <3 you")]                   // not tags: kept as written
    [InlineData("title=a < b > c|message=M|stars+1", 51, "a < b > c")]
    [InlineData("title=<wave>Hi</wave>|message=M|stars+1", 51, "<wave>Hi</wave>")]
    [InlineData("title=<b></b>|message=Welcome|stars+1", 51, "")]                     // a title was sent: the gift holds
    [InlineData("title=Debt|message=M|stars+-80", 0, "Debt")]             // never below 0
    [InlineData("title=Max|message=M|stars+2147483647", int.MaxValue, "Max")]  // adds saturate
    public void WholeGiftsChangeTheStarsAndShowOnePopup(string reply, int stars, string title)
    {
        Assert.True(client.ApplyGiftReply(reply, save));
        Assert.Equal(stars, save.stars);
        Assert.Equal(title, Assert.Single(shown).Title);
        Assert.True(File.Exists(data.File("save.json")));
    }

    /// <summary>
    /// The unknown bonus stands after a valid stars+100, yet the balance must stay at 50: one bad
    /// piece spoils the good ones before it too.
    /// </summary>
    [Theory]
    [InlineData("stars+100")]                                   // one piece
    [InlineData("title=Hi|message=Welcome")]                    // no star gift
    [InlineData("title=Hi|message=Welcome|stars+100|bonus=5")]  // an unknown name
    [InlineData("title=Hi|message=Welcome|stars=abc")]          // a typo never sets the balance to 0
    [InlineData("title=Hi|message=Welcome|stars+1.5")]
    [InlineData("title=|message=Welcome|stars+1")]              // an empty title
    [InlineData("title Hi|message=Welcome|stars+1")]            // a piece without separator
    public void SpoiledOrIncompleteGiftsChangeNothing(string reply)
    {
        Assert.False(client.ApplyGiftReply(reply, save));
        Assert.Equal(50, save.stars);
        Assert.Empty(shown);
        Assert.False(File.Exists(data.File("save.json")));
    }

    [Fact]
    public void PiecesParseInTheInvariantCulture()
    {
        var before = CultureInfo.CurrentCulture;
        // Swedish conventions for numbers and dates can differ from the invariant ones, for
        // instance in the minus sign, so a parser that used the current culture could fail here.
        // The finally block restores the culture for whatever runs next on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.True(GameServer.TryParseParse("stars+-20", out var gift));
            Assert.Equal((eGiftType.Stars, eGiftOperation.Add, -20), (gift.Type, gift.Operation, gift.ValueInt));
            Assert.True(GameServer.TryParseParse("stars=0", out gift));
            Assert.Equal(eGiftOperation.Set, gift.Operation);
            // Splitting at the colons gives 3, -4, an empty piece and 5. The empty piece is
            // dropped, which leaves as many values as the 3 passed in.
            Assert.True(GameServer.TryParseGiftValues(new GiftDef { ValueString = "3:-4::5" }, 3, out var values));
            Assert.Equal(new[] { 3, -4, 5 }, values);
            Assert.True(GameServer.TryParseTime("2026-12-26 22:00:00Z", out var utc));
            Assert.Equal(new DateTime(2026, 12, 26, 22, 0, 0, DateTimeKind.Utc), utc);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ADebugBuildNamesEveryTableDev()
    {
        client.GameSettings = new KilnGameSettings { IsDebug = true };
        Assert.Equal(("PLAYER_DEV", "SESSION_DEV"), (client.GetTableName("PLAYER"), client.GetTableName("SESSION")));
    }
}
