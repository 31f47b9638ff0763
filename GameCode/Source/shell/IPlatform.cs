namespace Glimmerun;

/// <summary>What the game needs of its host scene object.</summary>
public interface IPlatform
{
    /// <summary>The game instance, held untyped.</summary>
    object GameInstance { get; set; }
    KilnGameSettings GameSettings { get; }
    eKilnPlatform Type { get; }
    IServices Services { get; }
}
