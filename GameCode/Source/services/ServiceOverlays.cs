/*
 * Builds popup lists and short notices in code on top of ServiceUI.Root. ShowAchievements and
 * ShowLeaderboard turn their data into the same row tuples and hand them to Show, which closes an
 * open list, sizes a panel to the rows and keeps the new screen in Current until Close. Toasts
 * queues its notices separately: Show starts one if none is up, and each ToastView starts the next
 * when its time ends. Both classes keep static state that an engine reset clears.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The platform's two list screens, the achievements and the leaderboard: a popup in the game's own look (frame,
/// banner, back and okay buttons) in the chosen language's font and words. The back key closes the list and does
/// nothing else that frame.
/// </summary>
public static class ServiceOverlays
{
    const float PanelWidth = 920f;
    const float RowWidth = 800f;

    static readonly Color Ink = new(0.1647f, 0.2f, 0.4f, 1f);
    static readonly Color SoftInk = new(0.1647f, 0.2f, 0.4f, 0.7f);
    static readonly Color Berry = new(0.87f, 0.25f, 0.47f, 1f);
    static readonly Color RowA = new(1f, 1f, 1f, 0.6f);
    static readonly Color RowB = new(0.93f, 0.87f, 0.76f, 0.6f);
    static readonly Color RowMine = new(1f, 0.84f, 0.35f, 0.85f);
    static readonly Color Shade = new(0.0549f, 0.0745f, 0.2f, 0.72f);

    public static GameObject? Current { get; private set; }

    static int backTakenFrame = -1;

    /// <summary>
    /// The frame stamp is cleared along with the list, so a number from before the reset cannot be
    /// taken for a frame after it.
    /// </summary>
    static ServiceOverlays() => EngineRuntime.Resetting += () =>
    {
        Current = null;
        backTakenFrame = -1;
    };

    /// <summary>A list is up, or closed by the back key this frame: the game's screens leave that press alone.</summary>
    public static bool HoldsBackKey => Current is { IsAlive: true } || backTakenFrame == Time.frameCount;

    public static void ShowAchievements(IReadOnlyList<PlatformAchievement> list)
    {
        // Counted in a pass of its own because the subtitle needs the total, while the rows keep
        // the order of the list passed in.
        int unlocked = 0;
        foreach (var a in list) if (a.IsUnlocked) unlocked++;
        var rows = new List<(string Left, string Right, bool Highlight, string Sub)>(list.Count);
        string on = ServiceUI.Text("achievement_unlocked", "Unlocked"), off = ServiceUI.Text("achievement_locked", "Locked");
        foreach (var a in list)
            rows.Add((a.Name, a.IsUnlocked ? on : off, a.IsUnlocked, a.Description));
        Show(ServiceUI.Text("achievements_title", "Achievements"),
            ServiceUI.Text("achievements_count", "{0} / {1} unlocked").CFormat(Number(unlocked), Number(list.Count)), rows);
    }

    public static void ShowLeaderboard(IReadOnlyList<PlatformScore> rows)
    {
        var list = new List<(string, string, bool, string)>(rows.Count);
        // The rank is the position in the list, starting at 1; nothing is sorted here, so callers
        // pass the rows best first. The empty last field gives these rows the one-line layout.
        for (int i = 0; i < rows.Count; i++)
            list.Add((Number(i + 1) + ".  " + rows[i].PlayerName, rows[i].Value.ToString("N0", CultureInfo.CurrentCulture) + " m", rows[i].IsLocalPlayer, ""));
        Show(ServiceUI.Text("leaderboard_title", "Leaderboard"),
            rows.Count == 0 ? ServiceUI.Text("leaderboard_empty", "No scores yet: finish a run to set one") : ServiceUI.Text("leaderboard_subtitle", "Best distance of each player"),
            list);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void Show(string title, string subtitle, List<(string Left, string Right, bool Highlight, string Sub)> rows)
    {
        // Closing first keeps at most one list open, as Current can hold only one.
        Close();
        var root = ServiceUI.Root;
        var screen = ServiceUI.Fill("PlatformList", root, Shade);
        screen.GetComponent<Image>()!.sprite = ServiceUI.GameSprite("white");
        Current = screen.gameObject;
        screen.gameObject.AddComponent<BackKeyCloser>();

        // One description is enough to switch the whole list to the two-line layout. Its 25 rows
        // of 46 take 1150 units and the 13 rows of 84 take 1092, so both caps end at a similar
        // panel height.
        bool twoLines = rows.Exists(r => r.Sub.Length > 0);
        float row = twoLines ? 46f : 84f;
        int shown = Math.Min(rows.Count, twoLines ? 25 : 13);
        // An empty list still gets the height of one row, and 50 units are added for the "more"
        // line when rows are left out. Thirty achievements with descriptions show 25 rows: 1150 +
        // 50 = 1200, which makes the panel 1650 high.
        float listHeight = Math.Max(1, shown) * row + (rows.Count > shown ? 50 : 0);
        float height = 220 + listHeight + 230;
        var panel = ServiceUI.GamePanel("Panel", screen, new Vector2(PanelWidth, height), new Vector2(0, -30));
        float top = height / 2;

        var banner = ServiceUI.GameImage("title_banner", panel, "banner", new Vector2(720, 170), new Vector2(0, top + 40), sliced: true);
        // The banner is 720 wide, so ±360 are its edges and each rainbow is centred 20 units
        // beyond one.
        ServiceUI.GameImage("rainbow_left", banner.rectTransform, "rainbow", new Vector2(170, 110), new Vector2(-360 - 20, 40));
        ServiceUI.GameImage("rainbow_right", banner.rectTransform, "rainbow", new Vector2(170, 110), new Vector2(360 + 20, 40));
        ServiceUI.GameLabel("Title", banner.rectTransform, title, new Vector2(520, 120), new Vector2(0, 14), 72);
        ServiceUI.GameLabel("Subtitle", panel, subtitle, new Vector2(PanelWidth - 120, 70), new Vector2(0, top - 130), 40, colour: Ink);

        // Positions count from the panel's centre, and y is the middle of a row. With a height of
        // 1650, top is 825 and the first two-line row sits at 825 - 200 - 23 = 602.
        float y = top - 200 - row / 2;
        for (int i = 0; i < shown; i++)
        {
            var (left, right, highlight, sub) = rows[i];
            var bar = ServiceUI.GameImage("Row" + i, panel, "white", new Vector2(RowWidth, row - 6), new Vector2(0, y)).rectTransform;
            // Highlighting wins over the striping; other rows alternate by index, starting with
            // RowA.
            bar.GetComponent<Image>()!.color = highlight ? RowMine : i % 2 == 0 ? RowA : RowB;
            var tint = highlight ? Berry : Ink;
            if (sub.Length > 0)
            {
                ServiceUI.GameLabel("Name", bar, left, new Vector2(500, 24), new Vector2(-135, 8), 22, TextAlignment.Left, tint);
                ServiceUI.GameLabel("Desc", bar, sub, new Vector2(500, 18), new Vector2(-135, -12), 16, TextAlignment.Left, SoftInk);
            }
            else ServiceUI.GameLabel("Name", bar, left, new Vector2(500, 54), new Vector2(-135, 0), 40, TextAlignment.Left, tint);
            ServiceUI.GameLabel("Value", bar, right, new Vector2(240, twoLines ? 30 : 54), new Vector2(260, 0), twoLines ? 22 : 38, TextAlignment.Right, highlight ? Berry : SoftInk);
            y -= row;
        }
        // After the loop y is one row below the last one shown, so adding half a row gives the
        // list's lower edge, and the label is centred 26 units under it.
        if (rows.Count > shown)
            ServiceUI.GameLabel("More", panel, ServiceUI.Text("list_more", "+{0} more").CFormat(Number(rows.Count - shown)), new Vector2(500, 44), new Vector2(0, y + row / 2 - 26), 30, colour: SoftInk);

        ServiceUI.GameButton("Okay", panel, "button_green", ServiceUI.Text("generic_okay", "OK"), new Vector2(460, 150), new Vector2(0, -top + 110), Close);
        var back = ServiceUI.GameButton("Back", panel, "round_white", "", new Vector2(130, 130), new Vector2(-PanelWidth / 2 - 10, top + 10), Close, sliced: false);
        ServiceUI.GameImage("icon", back.transform, "icon_back", new Vector2(80, 80), new Vector2(0, 6)).color = new Color(0.1373f, 0.1647f, 0.302f, 1f);
    }

    public static void Close()
    {
        // The list may have been destroyed elsewhere while Current still refers to it, so only a
        // live object is destroyed. Calling this with no list open does nothing.
        if (Current is { IsAlive: true } open) EngineObject.Destroy(open);
        Current = null;
    }

    /// <summary>The back key closes the list it sits on.</summary>
    sealed class BackKeyCloser : Behaviour
    {
        protected override void Update()
        {
            if (!Input.backKeyDown) return;
            // Close empties Current, so this stamp is what keeps HoldsBackKey true for code that
            // runs later in the same frame.
            backTakenFrame = Time.frameCount;
            Close();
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

    /// <summary>
    /// Notices still queued; the one on screen is not counted.
    /// </summary>
    public static int Waiting => waiting.Count;

    public static void Show(string title, string text)
    {
        waiting.Enqueue((title ?? "", text ?? ""));
        // The IsAlive test lets the queue go on when the notice on screen was destroyed before its
        // time ran out.
        if (showing is null || !showing.IsAlive) Next();
    }

    static void Next()
    {
        // Cleared before the empty check, so that once the queue runs dry the next Show call
        // starts its notice at once.
        showing = null;
        if (waiting.Count == 0) return;
        var (title, text) = waiting.Dequeue();
        var root = ServiceUI.Root;
        var edge = ServiceUI.Box("Toast", root, new Vector2(900, 170), new Vector2(0, 960 - 130), ServiceUI.PanelEdge);
        ServiceUI.Box("Fill", edge.rectTransform, new Vector2(890, 160), Vector2.Zero, ServiceUI.PanelFill);
        ServiceUI.Label("Title", edge.rectTransform, title, new Vector2(840, 56), new Vector2(0, 34), 38, colour: ServiceUI.PanelEdge);
        ServiceUI.Label("Text", edge.rectTransform, text, new Vector2(840, 60), new Vector2(0, -30), 30);
        var group = edge.gameObject.AddComponent<CanvasGroup>();
        // Taps pass through the notice to whatever lies under it.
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
            // Unscaled time lets a notice fade and end even while the game's time scale is zero.
            age += Time.unscaledDeltaTime;
            // Fades in over 0.25 s and out over the last 0.4 s, the smaller ratio deciding: at age
            // 0.1 alpha is 0.4, at 2.8 it is 0.5, and between the fades it is clamped to 1.
            if (Group is not null) Group.alpha = Math.Clamp(Math.Min(age / 0.25f, (Seconds - age) / 0.4f), 0f, 1f);
            if (age < Seconds) return;
            EngineObject.Destroy(gameObject);
            Next();
        }
    }
}
