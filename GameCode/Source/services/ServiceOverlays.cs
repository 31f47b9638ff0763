using System.Globalization;
using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>The platform's two list screens: the achievements and the leaderboard, each a framed list with a close button.</summary>
public static class ServiceOverlays
{
    const float RowHeight = 46f;
    const float PanelWidth = 960f;

    public static GameObject? Current { get; private set; }

    public static void ShowAchievements(IReadOnlyList<PlatformAchievement> list)
    {
        int unlocked = 0;
        foreach (var a in list) if (a.IsUnlocked) unlocked++;
        var rows = new List<(string Left, string Right, bool Highlight, string Sub)>(list.Count);
        foreach (var a in list)
            rows.Add((a.Name, a.IsUnlocked ? "UNLOCKED" : "LOCKED", a.IsUnlocked, a.Description));
        Show("ACHIEVEMENTS", unlocked.ToString(CultureInfo.InvariantCulture) + " / " + list.Count.ToString(CultureInfo.InvariantCulture) + " unlocked", rows);
    }

    public static void ShowLeaderboard(IReadOnlyList<PlatformScore> rows)
    {
        var list = new List<(string, string, bool, string)>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
            list.Add(((i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + rows[i].PlayerName,
                rows[i].Value.ToString("N0", CultureInfo.InvariantCulture) + " m", rows[i].IsLocalPlayer, ""));
        Show("LEADERBOARD", rows.Count == 0 ? "No scores yet: finish a run to set one" : "Best distance of each player", list);
    }

    static void Show(string title, string subtitle, List<(string Left, string Right, bool Highlight, string Sub)> rows)
    {
        Close();
        var root = ServiceUI.Root;
        var screen = ServiceUI.Fill("PlatformList", root, ServiceUI.Backdrop);
        Current = screen.gameObject;
        screen.gameObject.AddComponent<BackKeyCloser>();

        bool twoLines = rows.Exists(r => r.Sub.Length > 0);
        float row = twoLines ? RowHeight + 2 : RowHeight + 14;
        int shown = Math.Min(rows.Count, twoLines ? 30 : 24);
        float height = 240 + Math.Max(1, shown) * row + 150;
        var panel = ServiceUI.Panel("Panel", screen, new Vector2(PanelWidth, height), Vector2.Zero);
        float top = height / 2;
        ServiceUI.Label("Title", panel, title, new Vector2(PanelWidth - 60, 90), new Vector2(0, top - 80), 64, colour: ServiceUI.PanelEdge);
        ServiceUI.Label("Subtitle", panel, subtitle, new Vector2(PanelWidth - 60, 50), new Vector2(0, top - 150), 30, colour: ServiceUI.Muted);

        float y = top - 200 - row / 2;
        for (int i = 0; i < shown; i++)
        {
            var (left, right, highlight, sub) = rows[i];
            var bar = ServiceUI.Box("Row" + i, panel, new Vector2(PanelWidth - 60, row - 6), new Vector2(0, y), i % 2 == 0 ? ServiceUI.RowA : ServiceUI.RowB).rectTransform;
            var tint = highlight ? ServiceUI.Accent : Color.white;
            if (sub.Length > 0)
            {
                ServiceUI.Label("Name", bar, left, new Vector2(560, 28), new Vector2(-160, 8), 24, TextAlignment.Left, tint);
                ServiceUI.Label("Desc", bar, sub, new Vector2(560, 22), new Vector2(-160, -13), 18, TextAlignment.Left, ServiceUI.Muted);
            }
            else ServiceUI.Label("Name", bar, left, new Vector2(560, 36), new Vector2(-160, 0), 30, TextAlignment.Left, tint);
            ServiceUI.Label("Value", bar, right, new Vector2(300, 36), new Vector2(275, 0), 26, TextAlignment.Right, highlight ? ServiceUI.Accent : ServiceUI.Muted);
            y -= row;
        }
        if (rows.Count > shown)
            ServiceUI.Label("More", panel, "+" + (rows.Count - shown).ToString(CultureInfo.InvariantCulture) + " more", new Vector2(400, 40), new Vector2(0, y + row / 2 - 20), 24, colour: ServiceUI.Muted);
        ServiceUI.Button("Close", panel, "CLOSE", new Vector2(360, 100), new Vector2(0, -height / 2 + 80), Close);
    }

    public static void Close()
    {
        if (Current is { IsAlive: true } open) EngineObject.Destroy(open);
        Current = null;
    }

    /// <summary>The back key closes the list it sits on.</summary>
    sealed class BackKeyCloser : Behaviour
    {
        protected override void Update()
        {
            if (Input.backKeyDown) Close();
        }
    }
}

/// <summary>Small notices at the top of the screen (notifications, unlocks), one at a time, each for a few seconds.</summary>
public static class Toasts
{
    public const float Seconds = 3f;
    static readonly Queue<(string Title, string Text)> waiting = new();
    static ToastView? showing;

    static Toasts() => EngineRuntime.Resetting += () =>
    {
        waiting.Clear();
        showing = null;
    };

    public static int Waiting => waiting.Count;

    public static void Show(string title, string text)
    {
        waiting.Enqueue((title ?? "", text ?? ""));
        if (showing is null || !showing.IsAlive) Next();
    }

    static void Next()
    {
        showing = null;
        if (waiting.Count == 0) return;
        var (title, text) = waiting.Dequeue();
        var root = ServiceUI.Root;
        var edge = ServiceUI.Box("Toast", root, new Vector2(900, 170), new Vector2(0, 960 - 130), ServiceUI.PanelEdge);
        ServiceUI.Box("Fill", edge.rectTransform, new Vector2(890, 160), Vector2.Zero, ServiceUI.PanelFill);
        ServiceUI.Label("Title", edge.rectTransform, title, new Vector2(840, 56), new Vector2(0, 34), 38, colour: ServiceUI.PanelEdge);
        ServiceUI.Label("Text", edge.rectTransform, text, new Vector2(840, 60), new Vector2(0, -30), 30);
        var group = edge.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        showing = edge.gameObject.AddComponent<ToastView>();
        showing.Group = group;
    }

    sealed class ToastView : Behaviour
    {
        public CanvasGroup? Group;
        float age;

        protected override void Update()
        {
            age += Time.unscaledDeltaTime;
            if (Group is not null) Group.alpha = Math.Clamp(Math.Min(age / 0.25f, (Seconds - age) / 0.4f), 0f, 1f);
            if (age < Seconds) return;
            EngineObject.Destroy(gameObject);
            Next();
        }
    }
}
