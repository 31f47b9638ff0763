using Engine;
using Game.Tests.Balls;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class RunWarmupTests
{
    [Fact]
    public void TheTitleLoadsWhatTheFirstRunPlacesWithoutLeavingOrWakingAnything()
    {
        using var game = new RunGame();
        int roots = Scene.Current.RootObjects.Count;
        game.Host.RunFrames(90);

        // The rehearsals are gone and never woke: no prop or flipper registered, no error.
        Assert.Equal(roots, Scene.Current.RootObjects.Count);
        Assert.Empty(propDic);
        Assert.Empty(flipperDic);
        Assert.Equal(eGameState.Loading, game.Game.State);

        using var log = Log.Capture();
        Log.Enabled = true;
        game.Play();
        game.Host.RunFrames(2);
        // The tap finds every template, definition and sprite of the run's start already loaded.
        Assert.Equal(eGameState.Playing, game.Game.State);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("[GetAsset]", StringComparison.Ordinal) && !l.Contains(".wav"));
        Assert.Empty(log.Errors);
    }
}
