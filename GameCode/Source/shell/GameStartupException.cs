namespace Glimmerun;

/// <summary>Start-up cannot go on: a layer or a core asset the game is built on is missing.</summary>
public sealed class GameStartupException(string message) : Exception(message);
