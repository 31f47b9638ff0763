using Kiln;

namespace Glimmerun;

// Members of the game instance the table reads and writes.
public partial class GameInst
{
    public GameInput Input = new();
    public GameCode.GameAudio? Audio;
    public GameDef def = new();
    public eGameState State;
    public Ball? ball;
    public Cannon? cannon;

    public void PlaySound(eAudio sound) => Audio?.Play(sound, 1f, 1f);
}
