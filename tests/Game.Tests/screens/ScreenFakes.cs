using Engine;
using Glimmerun;

namespace Game.Tests.Screens;

/// <summary>Services whose rewarded video is scripted: ready or not, answered at once, later, or never.</summary>
sealed class ScriptedAds : OfflineServices
{
    public bool VideoReady = true;
    /// <summary>Null: the answer waits for <see cref="Answer"/>; else the call answers with it at once.</summary>
    public bool? AnswerAtOnce;
    public int VideoRequests;
    Action<bool>? pending;

    public void Answer(bool watched)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(watched);
    }

    public override void Ads_ShowVideo(Action<bool>? Callback, eAdNetwork Network)
    {
        VideoRequests++;
        if (AnswerAtOnce is { } now) Callback?.Invoke(now);
        else pending = Callback;
    }

    public override bool Ads_IsVideoReady() => VideoReady;

    public override void Cloud_Load(Action<byte[]?>? Callback) { }
    public override bool Ads_Supported() => true;
    public override void Social_SignIn(Action<bool>? Callback) { }
    public override DateTime GetTimeNoCheat() => DateTime.UtcNow;
}

sealed class ScreenPlatform(IServices services) : IPlatform
{
    public object GameInstance { get; set; } = null!;
    public KilnGameSettings GameSettings { get; set; } = new();
    public eKilnPlatform Type => eKilnPlatform.Google;
    public IServices Services { get; } = services;
}

/// <summary>The analytics events the game sent, name and "Reason" if any.</summary>
sealed class RecordedEvents : IAnalyticsClient
{
    public readonly List<string> Events = new();

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        Events.Add(parameters is not null && parameters.TryGetValue("Reason", out var r) ? name + ":" + r : name);
        return AnalyticsResult.Ok;
    }

    public void Flush() { }
}
