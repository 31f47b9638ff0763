using System.Globalization;
using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// A simulated network's video: a full-screen overlay that takes the input while it shows, a labelled screen with a
/// progress bar and a countdown, and a close button. Closing before the end is a skip; after the end the reward has
/// been reported and the end card closes by itself shortly after. Counts real time, so it plays while the game is paused.
/// </summary>
public sealed class VideoAdOverlay : Behaviour
{
    /// <summary>Seconds the end card stays before the overlay closes by itself.</summary>
    public const float EndCardSeconds = 2f;
    const string BallSheet = "Ball_sheet";

    public static VideoAdOverlay? Current { get; private set; }

    float length;
    float played;
    bool completed;
    bool closed;
    Action? onCompleted;
    Action? onClosed;
    TextLabel? countdown;
    Image? progress;
    TextLabel? closeLabel;
    int shownSecond = -1;
    Image? ball;
    int shownBall = -1;
    readonly List<Sprite> balls = new();

    public float Played => played;
    public bool Completed => completed;

    public static VideoAdOverlay Show(string network, string kind, float seconds, Action? onCompleted, Action? onClosed)
    {
        Current?.Close();
        var root = ServiceUI.Root;
        var screen = ServiceUI.Fill("VideoAd", root, new Color(0f, 0f, 0f, 0.94f));
        var overlay = screen.gameObject.AddComponent<VideoAdOverlay>();
        overlay.length = Math.Max(0.5f, seconds);
        overlay.onCompleted = onCompleted;
        overlay.onClosed = onClosed;

        var frame = ServiceUI.Panel("Player", screen, new Vector2(960, 1300), new Vector2(0, 40));
        ServiceUI.Label("Network", frame, network + "  -  " + kind, new Vector2(880, 60), new Vector2(0, 560), 34, colour: ServiceUI.Muted);
        ServiceUI.Label("Headline", frame, "GLIMMERUN", new Vector2(880, 160), new Vector2(0, 300), 120, colour: ServiceUI.PanelEdge);
        ServiceUI.Label("Pitch", frame, "Thirteen balls. One endless table.\nHow high can you climb?", new Vector2(840, 160), new Vector2(0, -200), 40);
        // The "video": the game's balls taking turns bouncing, when the sprites are loaded.
        overlay.FindBallSprites();
        if (overlay.balls.Count > 0)
        {
            overlay.ball = ServiceUI.Box("Ball", frame, new Vector2(220, 220), new Vector2(0, 60), Color.white);
            overlay.ball.preserveAspect = true;
        }
        overlay.countdown = ServiceUI.Label("Countdown", frame, "", new Vector2(880, 70), new Vector2(0, -360), 44, colour: ServiceUI.Accent);
        var track = ServiceUI.Box("Track", frame, new Vector2(840, 24), new Vector2(0, -460), ServiceUI.RowA);
        overlay.progress = ServiceUI.Box("Progress", track.rectTransform, new Vector2(840, 24), Vector2.Zero, ServiceUI.Accent);
        overlay.progress.type = Image.Type.Filled;
        overlay.progress.fillMethod = Image.FillMethod.Horizontal;
        overlay.progress.fillAmount = 0f;
        var close = ServiceUI.Button("Close", screen, "SKIP", new Vector2(220, 96), new Vector2(540 - 150, 960 - 110), overlay.Close);
        overlay.closeLabel = close.GetComponentInChildren<TextLabel>();
        overlay.Refresh();
        Current = overlay;
        Log.Info("[Ads] " + network + " " + kind.ToLowerInvariant() + " showing for " + overlay.length.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        return overlay;
    }

    void FindBallSprites()
    {
        var sheet = new List<Sprite>();
        GameCode.Game?.Resources?.GetSubAssets(AB.atlas, BallSheet, ".png", sheet);
        for (var type = BallType.Default; type < BallType.Count; type++)
        {
            var name = "ball_" + type.ToString().ToLowerInvariant();
            var sprite = sheet.Find(s => s.Name == name) ?? GameCode.Game?.GetSprite(name);
            if (sprite is not null) balls.Add(sprite);
        }
    }

    protected override void Update()
    {
        if (closed) return;
        played += Time.unscaledDeltaTime;
        if (!completed && played >= length)
        {
            completed = true;
            onCompleted?.Invoke();
        }
        if (completed && played >= length + EndCardSeconds)
        {
            Close();
            return;
        }
        Refresh();
    }

    // The texts change once a second, not every frame.
    void Refresh()
    {
        int second = completed ? 0 : Math.Max(1, (int)MathF.Ceiling(length - played));
        if (countdown is not null && second != shownSecond)
        {
            shownSecond = second;
            countdown.text = completed ? "REWARD EARNED!" : "REWARD IN " + second.ToString(CultureInfo.InvariantCulture);
        }
        if (progress is not null) progress.fillAmount = Math.Clamp(played / length, 0f, 1f);
        if (ball is not null)
        {
            int which = (int)(played / 0.8f) % balls.Count;
            if (which != shownBall)
            {
                shownBall = which;
                ball.sprite = balls[which];
            }
            float hop = MathF.Abs(MathF.Sin(played * MathF.PI / 0.8f));
            ball.rectTransform.anchoredPosition = new Vector2(0, -20 + hop * 140);
            float squash = 1f + (1f - hop) * (1f - hop) * 0.12f;
            ball.rectTransform.localScale = new Vector3(squash, 2f - squash, 1f);
        }
        if (closeLabel is not null) closeLabel.text = completed ? "CLOSE" : "SKIP";
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        if (ReferenceEquals(Current, this)) Current = null;
        var then = onClosed;
        onClosed = null;
        if (IsAlive) EngineObject.Destroy(gameObject);
        then?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (closed) return;
        // Torn down by a scene reload: the network reports the close on the next frame, away from the teardown.
        closed = true;
        if (ReferenceEquals(Current, this)) Current = null;
        var then = onClosed;
        onClosed = null;
        if (then is not null) ServiceScheduler.After(0f, then);
    }
}
