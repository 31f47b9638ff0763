namespace Glimmerun;

// Members of the game instance the table uses.
public partial class GameInst
{
    public void PlaySound(eAudio sound) => Audio?.Play(sound, 1f, 1f);
}
