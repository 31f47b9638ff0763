namespace Glimmerun;

/// <summary>Outcome of a saved-game request; the name is what the log shows.</summary>
public enum SavedGameRequestStatus { Success = 1, TimeoutError = -1, InternalError = -2, AuthenticationError = -3, BadInputError = -4 }

public enum SavedGameDataSource { ReadCacheOrNetwork = 0, ReadNetworkOnly = 1 }

public enum SavedGameConflictStrategy { UseLongestPlaytime = 0, UseOriginal = 1, UseUnmerged = 2 }

/// <summary>What the platform knows of one saved game.</summary>
public sealed record SavedGameMetadata(string Filename, TimeSpan TotalTimePlayed, string Description, DateTime LastModifiedUtc)
{
    public override string ToString() => $"{Filename} ({Description}, played {TotalTimePlayed:hh\\:mm\\:ss})";
}

/// <summary>An achievement as the platform lists it.</summary>
public sealed record PlatformAchievement(string Id, string Name, string Description, bool IsUnlocked, DateTime UnlockedUtc);

/// <summary>One row of a platform leaderboard.</summary>
public sealed record PlatformScore(string PlayerName, long Value, bool IsLocalPlayer);

/// <summary>
/// What the game asks of a game-services platform client: sign-in, the local player, achievements, leaderboards and
/// saved games. Every result arrives later, through its callback, on the main thread.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Set up with saved games on and activated as the platform's social interface.</summary>
    void Activate(bool enableSavedGames, bool debugLog);
    bool IsActive { get; }
    bool HasSavedGames { get; }

    void Authenticate(Action<bool> callback);
    void SignOut();
    bool IsAuthenticated { get; }
    /// <summary>The signed-in player's display name; empty when there is none.</summary>
    string LocalUserName { get; }

    void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> callback);
    void ReportProgress(string achievementId, double percent, Action<bool> callback);
    void ShowAchievementsUI();

    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    void ShowLeaderboardUI(string leaderboardId);

    void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source, SavedGameConflictStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback);
    void CommitUpdate(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
}
