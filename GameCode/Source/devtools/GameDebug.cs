using Engine;

namespace Glimmerun;

/// <summary>The debug back end: the frame counter the HUD shows and the particle switch of the debug commands.</summary>
public partial class GameDebug
{
    /// <summary>Frames counted in the last full second; 0 until the first second has passed.</summary>
    public int FPS;
    public int FrameCounter;
    public float FrameTicker;
    public bool ShouldDisableParticles;

    /// <summary>Counts a frame of the given unscaled length; time past the full second is dropped, not carried.</summary>
    public void Tick(float dt)
    {
        FrameCounter++;
        FrameTicker += dt;
        if (FrameTicker >= 1f)
        {
            FPS = FrameCounter;
            FrameCounter = 0;
            FrameTicker = 0f;
        }
    }

    /// <summary>Switches off the scene object of every particle system in the scene.</summary>
    public void DisableParticles()
    {
        foreach (var ps in Scene.Current.FindObjectsOfType<ParticleSystem>())
            if (ps.IsAlive) ps.gameObject.SetActive(false);
    }
}
