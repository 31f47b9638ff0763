namespace Glimmerun;

// Members of the game instance the table uses.
public partial class GameInst
{
    public void PlaySound(eAudio sound) => Audio?.Play(sound, 1f, 1f);
}

public partial class GameInst
{
    /// <summary>Places the camera rig over the run's objects each frame while a run is played.</summary>
    public void UpdateCameraPos() { }
}
