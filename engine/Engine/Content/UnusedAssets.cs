namespace Engine.Content;

/// <summary>A cache of loaded assets that can let go of its assets for one collection and take back the survivors.</summary>
public interface ISweepableCache
{
    /// <summary>Holds every cached asset only weakly until <see cref="EndSweep"/>.</summary>
    void BeginSweep();

    /// <summary>Keeps what is still alive, forgets the rest; answers how many entries were forgotten.</summary>
    int EndSweep();
}

/// <summary>
/// Releases loaded assets that nothing references any more: the open bundles' caches (and any further caches given)
/// hold their assets only weakly while a full collection runs, then keep the survivors and forget the rest, which load
/// afresh when asked for. What the game still holds, directly or through a scene object, stays cached and the same
/// object. A blocking collection: for the developer tools and reloads, not for a frame of play.
/// </summary>
public static class UnusedAssets
{
    public static int Release(params ISweepableCache?[] others)
    {
        var bundles = BundleLoader.OpenBundles();
        int dropped = 0;
        try
        {
            foreach (var b in bundles) b.BeginSweep();
            foreach (var c in others) c?.BeginSweep();
            Collect();
        }
        finally
        {
            // Every cache takes back its survivors, whatever happened on the way.
            foreach (var c in others)
                try { if (c is not null) dropped += c.EndSweep(); }
                catch (Exception e) { Log.Error($"[Assets] A cache could not take back its assets: {e.Message}"); }
            foreach (var b in bundles) dropped += b.EndSweep();
        }
        // Whatever a backend uploaded for an asset that is gone goes with it.
        EngineStartup.Backend.ReleaseUnreferenced();
        return dropped;
    }

    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
