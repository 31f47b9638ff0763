namespace Glimmerun;

/// <summary>The screens' button sounds, played through the game's sound service when there is one.</summary>
public static class UISounds
{
    public static void Play(eAudio Sound) => GameCode.Game?.Audio?.Play(Sound, 1f, 1f);
}
