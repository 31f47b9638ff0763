/*
 * Supplies a platform with settable parts, and services that log the game's requests. A test hands
 * RecordingServices to TestPlatform, runs game code, then reads Unlocked and Networks, which keep
 * the order of the calls.
 */
using Engine;
using Glimmerun;

namespace Game.Tests.Services;

/// <summary>A host for service tests: the settings record and whatever services the test hands it.</summary>
sealed class TestPlatform : IPlatform
{
    public TestPlatform(IServices services) => Services = services;

    public object GameInstance { get; set; } = null!;
    public KilnGameSettings GameSettings { get; set; } = new();
    public eKilnPlatform Type { get; set; } = eKilnPlatform.Google;
    public IServices Services { get; set; }
}

/// <summary>Services that record what the game asks of them.</summary>
sealed class RecordingServices : OfflineServices
{
    public readonly List<string> Unlocked = new();
    public readonly List<(List<eAdNetwork>? Video, List<eAdNetwork>? Inter)> Networks = new();
    public string UserName = "";

    /// <summary>
    /// The callback is never invoked, so a cloud load stays unanswered.
    /// </summary>
    public override void Cloud_Load(Action<byte[]?>? Callback) { }
    public override void Ads_SetNetworks(List<eAdNetwork>? NetworkList, List<eAdNetwork>? InterstitalList) => Networks.Add((NetworkList, InterstitalList));
    public override bool Social_IsAuthenticated() => true;
    /// <summary>
    /// Answers true before returning, so code after the call already sees the sign-in result.
    /// </summary>
    public override void Social_SignIn(Action<bool>? Callback) => Callback?.Invoke(true);
    public override string Social_GetUserName() => UserName;
    /// <summary>
    /// A null id is recorded as an empty string, so the call still counts.
    /// </summary>
    public override void Social_UnlockAch(string? AchId) => Unlocked.Add(AchId ?? "");
}
