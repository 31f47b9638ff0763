/*
 * Checks that a texture nobody references any more, and that was never destroyed explicitly, has
 * its GPU copy freed exactly once. The first frame uploads a texture and keeps only a weak
 * reference; the second forces a collection and calls FreeOrphans twice. Results are stored in
 * locals and asserted after the host has returned.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Window;

/// <summary>A texture collected without being destroyed (a released cached asset) gives back its GPU copy.</summary>
[Collection(EngineCollection.Name)]
public class ReleasedTextureTests
{
    /// <summary>
    /// Without inlining, the only strong reference lives in this method's own frame and is gone on
    /// return. Inlined, the caller's frame might keep the texture alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Upload(out uint id)
    {
        var texture = new Texture(4, 4);
        id = GpuTextures.Get(texture).Id;
        return new WeakReference(texture);
    }

    [SkippableFact]
    public void TheGpuCopyOfACollectedTextureIsFreedOnce()
    {
        WindowSmokeTests.RequireDisplay();
        EngineRuntime.Reset();
        try
        {
            WeakReference? texture = null;
            uint id = 0;
            bool collected = false;
            // Starting at -1 makes both count checks fail if the frame callback never reaches the
            // second frame.
            int freed = -1, again = -1;
            var host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = 270, WindowHeight = 480, MaxFrames = 3, Audio = false,
                AfterFrame = frame =>
                {
                    if (frame == 0) texture = Upload(out id);
                    if (frame != 1) return;
                    GC.Collect();
                    // Collection alone only queues finalizers. Waiting lets them finish, and the
                    // second collection reclaims objects that were kept for finalization.
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    collected = !texture!.IsAlive;
                    freed = GpuTextures.FreeOrphans();
                    again = GpuTextures.FreeOrphans();
                },
            });
            Assert.Equal(0, host.Run(() => { }));
            Assert.NotEqual(0u, id);
            Assert.True(collected);
            // At least one, not exactly one, since other textures may have been orphaned by then.
            // The second call must find nothing left.
            Assert.True(freed >= 1);
            Assert.Equal(0, again);
        }
        finally
        {
            EngineRuntime.Reset();
        }
    }
}
