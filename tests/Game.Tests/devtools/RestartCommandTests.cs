/*
 * Runs the erase-save command in a started game and checks that a new game instance with a fresh
 * record takes over, in memory and on disk.
 */
using Engine;
using Game.Tests.Shell;
using Glimmerun;

namespace Game.Tests.DevTools;

[Collection(EngineCollection.Name)]
public class RestartCommandTests
{
    [Fact]
    public void EraseSaveWritesAFreshRecordAndStartsAFreshGameOnTheSameServices()
    {
        using var g = new ShellGame().Start();
        g.Host.RunFrames(2);
        var first = g.Game;
        first.SaveData.stars = 900;
        first.SaveData.UnlockBall(BallType.Fire);
        first.SaveGame();

        first.DBG.EraseSave();
        // The replacement is looked for only after these frames have run.
        g.Host.RunFrames(2);

        Assert.NotSame(first, g.Game);
        Assert.Equal(0, g.Game.SaveData.stars);
        Assert.Equal([BallType.Default], g.Game.SaveData.ballData!.Select(b => b.type));
        Assert.Equal(0, g.Game.LoadSaveData().stars);   // on disk too
        // A count of one shows that the restart did not initialise the services again.
        Assert.Equal(1, g.Services.Inits);
        Assert.Equal(0, g.Game.DBG.FPS);   // a new game counts frames afresh
    }
}
