using System.Reflection;
using Engine;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>
    /// After a reload of the game's code: copies the platform's game instance into the new code's types and points
    /// the hub at the copy. Only the end of a reload acts. Not wired into the running game (see README).
    /// </summary>
    public static void OnReload(IPlatform PlatformServices, eReloadState ReloadState) =>
        OnReload(PlatformServices, ReloadState, typeof(GameCode).Assembly);

    /// <summary>The same with the newly loaded module given explicitly.</summary>
    public static void OnReload(IPlatform PlatformServices, eReloadState ReloadState, Assembly Destination)
    {
        if (ReloadState != eReloadState.ReloadEnded) return;
        Platform = PlatformServices;
        var old = PlatformServices.GameInstance;
        var dstType = Destination.GetType(typeof(GameInst).FullName!, throwOnError: false);
        Game = null!;
        if (old is not null && dstType is not null)
        {
            var patcher = new GamePatcher(old.GetType().Assembly, Destination);
            Game = (patcher.PatchObject(old, old.GetType(), dstType) as GameInst)!;
        }
        // A copy that is no game instance is no game: the platform gets none back, not the old code's instance.
        if (Game is null) Log.Error("[Reload] The game instance could not be carried into the new code.");
        PlatformServices.GameInstance = Game!;
        AssignGlobals();
        Datas?.Initialize();
        GC.Collect();
        UnloadUnusedAssets();
    }
}
