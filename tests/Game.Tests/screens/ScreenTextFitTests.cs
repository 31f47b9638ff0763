/*
 * Walks through the game's screens, popups and service lists in one language per test case and
 * measures the texts and buttons on each. The walk prepares save data, opens a view, hands its
 * root to Inspect and closes it before the next. Inspect compares laid-out text with its own box,
 * the panel beneath it and the screen, using Box and the helpers that turn rects, sprites and text
 * into boxes. Faults gather in one list that is asserted at the end, so a run reports them
 * together; a second set remembers measured labels and faults already reported.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen and popup opened with the shipped templates, fonts and texts, in each language, and every text on it
/// measured: it stays inside its own box and the panel it sits on, auto-sizing keeps it readable, and buttons stay
/// on their cards.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenTextFitTests
{
    /// <summary>Auto-sized text may shrink to this share of its template size and no further.</summary>
    const float ReadableShare = 0.6f;
    /// <summary>
    /// Holds lets a box stick out by this much on each side, so hairline overlaps are not reported.
    /// </summary>
    const float Slack = 2f;
    /// <summary>Room a button keeps from the edge of the card it sits on, so it reads as on the card, not on its rim.</summary>
    const float ButtonClearance = 12f;

    /// <summary>
    /// One test case per language; Count is the exclusive end of the enum.
    /// </summary>
    public static TheoryData<eLanguage> Languages()
    {
        var data = new TheoryData<eLanguage>();
        for (var l = eLanguage.English; l < eLanguage.Count; l++) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextFitsItsBoxAndPanelOnEveryScreen(eLanguage language)
    {
        // The game takes its language while starting, so this has to come before ScreenGame is
        // built.
        GamePlatform.Options = new StartupOptions { Lang = language.ToString() };
        using var g = new ScreenGame();
        Assert.Equal(language, g.Game.SaveData.Language);
        var problems = new List<string>();
        var seen = new HashSet<string>();
        void Check(string view, UIElement e) => Inspect(view, e.T!.gameObject, problems, seen);

        Check("title", g.Element<UIElement>(eUIElement.TitleScreen));

        // One store with every kind of card: owned, maxed, the goal on its way and locked ones.
        var save = g.Game.SaveData;
        // Rubber is owned at level 3 and Golf at the top level, while Baseball and Slime are not
        // unlocked here.
        save.UnlockBall(BallType.Rubber);
        g.Game.GetBallData(BallType.Rubber)!.level = 3;
        save.UnlockBall(BallType.Golf);
        g.Game.GetBallData(BallType.Golf)!.level = g.Game.MaxBallLevel;
        save.currentGoalDist = 100;
        var store = g.Open<UIStoreScreen>(eUIElement.StoreSubscreen);
        CheckList(g, store, "store", problems, seen);
        save.currentGoalDist = 250;
        // The store is already open, so its cards have to be refreshed to take up the changed goal
        // distance.
        store.RefreshCmpIaps();
        CheckList(g, store, "store, goal reached", problems, seen);

        foreach (var type in new[] { BallType.Rubber, BallType.Golf, BallType.Baseball, BallType.Slime })
        {
            var card = store.iaps.Single(c => c.currentDef!.ballUpgradeType == type);
            // The details need both the definition and the card it came from, so the card is
            // looked up in the open store.
            var details = g.Open<UIIAPDetails>(eUIElement.IAPDetails, new UIIAPDetailsContent { iap = card.currentDef, iapRefs = card });
            Check("details " + type, details);
            CloseTop(g);
        }
        store.ShowOutOfFunds();
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.UIOkay).IsOpened, 2f));
        Check("not enough stars", g.Element<UIElement>(eUIElement.UIOkay));
        // The first call closes the message, the second the store beneath it.
        CloseTop(g);
        CloseTop(g);

        g.UI.ShowOkay(TOKEN("generic_unlocked_ball"), TOKEN("generic_unlocked_instructions", TOKEN("powerup_bowling").RemoveAllAfterFirstChar('<')), null);
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.UIOkay).IsOpened, 2f));
        Check("ball unlocked", g.Element<UIElement>(eUIElement.UIOkay));
        CloseTop(g);

        Toasts.Show(TOKEN("save_failed_title"), TOKEN("save_failed_text"));
        g.Frames(2);
        // The notice is not one of the UI's elements, so it is found by name under the service
        // root and inspected directly.
        var toast = ServiceUI.Root.transform.Find("Toast");
        Assert.NotNull(toast);
        Inspect("save failed notice", toast!.gameObject, problems, seen);
        // Outlasts the notice, so it is gone before the next view is measured.
        g.Host.RunSeconds(Toasts.Seconds + 0.5f);

        g.UI.ShowYesNo(TOKEN("generic_ohno"), TOKEN("quit_question"), null, null);
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.UIOkay).IsOpened, 2f));
        Check("quit question", g.Element<UIElement>(eUIElement.UIOkay));
        CloseTop(g);

        foreach (var type in new[] { eUIElement.OptionsSubscreen, eUIElement.LanguageSubscreen, eUIElement.LeaderBoard, eUIElement.Debug })
        {
            Check(type.ToString(), g.Open<UIElement>(type));
            CloseTop(g);
        }
        Check("end", g.Open<UIElement>(eUIElement.EndScreen, new UIEndContent { finalScore = 123456 }));
        CloseTop(g);

        // The platform's list screens over the title.
        ServiceOverlays.ShowLeaderboard([new PlatformScore("Player", 123456, true), new PlatformScore("Mia", 98765, false)]);
        g.Frames(2);
        Inspect("leaderboard list", ServiceOverlays.Current!, problems, seen);
        // The list without entries is measured on its own, as a different set of texts may show.
        ServiceOverlays.ShowLeaderboard([]);
        g.Frames(2);
        Inspect("empty leaderboard list", ServiceOverlays.Current!, problems, seen);
        // The first four entries get true and the rest false, so both kinds of row are measured.
        ServiceOverlays.ShowAchievements(new GameCode.GameAchData().Items
            .Select((a, i) => new PlatformAchievement(a.Id_Google, "Climber " + (i + 1), "Climb " + a.TargetValue + " m in one run", i < 4, default)).ToList());
        g.Frames(2);
        Inspect("achievements list", ServiceOverlays.Current!, problems, seen);
        ServiceOverlays.Close();
        g.Frames(2);

        // Set before the HUD opens, so a wide five-digit distance is measured.
        save.bestScore = 98765;
        Assert.True(UIDevViews.Open(g.Game, nameof(eUIElement.Hud)));
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.Hud).IsOpened, 2f));
        Check("hud", g.Element<UIElement>(eUIElement.Hud));
        g.Game.SetState(eGameState.Paused);
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.PauseSubscreen).IsOpened, 2f));
        Check("pause", g.Element<UIElement>(eUIElement.PauseSubscreen));
        g.Game.SetState(eGameState.ContinueOption);
        Assert.True(g.Host.RunUntil(() => g.Element<UIElement>(eUIElement.ContinueScreen).IsOpened, 2f));
        Check("continue", g.Element<UIElement>(eUIElement.ContinueScreen));

        // Comes after the HUD view, because it needs a ball in the game.
        NewBestBannerStaysOnScreenAndOffTheBall(g, problems);

        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join("\n", problems));
        // The walk saw the texts it was meant to: a broken open would otherwise pass by measuring nothing.
        int measured = seen.Count(k => !k.StartsWith("fault ", StringComparison.Ordinal));
        // Label paths and fault keys share one set, so the fault keys are left out. A label
        // measured again in a later view with the same path counts once.
        Assert.True(measured > 60, $"only {measured} texts measured");
    }

    // The banner pops to 1 + its bulge at its peak, tilted up to its random rotation either way.
    static void NewBestBannerStaysOnScreenAndOffTheBall(ScreenGame g, List<string> problems)
    {
        var ball = g.Game.ball;
        Assert.NotNull(ball);
        int before = activeCmpText.Count;
        BallFx.ShowNewBest(ball!.WorldPosition);
        // Exactly one banner must have been added, and it must be the last in the list, for the
        // next line to pick the right one.
        Assert.Equal(before + 1, activeCmpText.Count);
        var banner = activeCmpText[^1];
        var label = banner.textComponent!;
        var r = label.layoutResult;
        var args = g.Game.def.onHighscorePowerupText;
        // The rotation is given in degrees and the functions below take radians.
        float peak = 1 + args.bulgeAmount, tilt = args.randRotation * MathF.PI / 180;
        float hw = r.size.X / 2 * peak, hh = r.size.Y / 2 * peak;
        // Half the size of the upright box around the turned text. With hw 200, hh 50 and a tilt
        // of 10 degrees it is about 206 by 84. A tilt the other way gives the same box, so one
        // check covers both.
        var half = new Vector2(hw * MathF.Cos(tilt) + hh * MathF.Sin(tilt), hw * MathF.Sin(tilt) + hh * MathF.Cos(tilt));
        var canvas = label.canvas!;
        var p = banner.t!.position;
        var centre = canvas.WorldToScreen(new Vector2(p.X, p.Y));
        var box = new Box(centre - half, centre + half);
        string what = $"'{label.text}' at its peak {box}";
        if (!new Box(Vector2.Zero, new Vector2(Screen.width, Screen.height)).Holds(box)) problems.Add(what + " leaves the screen");
        if (label.enableAutoSizing && r.fontSize < ReadableShare * label.fontSizeMax - 0.5f) problems.Add($"{what} shrinks to {r.fontSize:0}");

        // The ball on screen: its centre and the reach of its collider.
        var at = GetUIPoint(ball.WorldPosition);
        var collider = ball.refs.Face_CircleCollider2D;
        // Maps a point one collider radius to the right of the ball into UI space and takes the
        // horizontal distance as the radius. Without a collider 60 is used.
        float radius = collider is null ? 60 : MathF.Abs(GetUIPoint(ball.WorldPosition + new Vector3(collider.radius * collider.transform.lossyScale.X, 0, 0)).X - at.X);
        // A square around the round ball, so a banner that only reaches into a corner of the
        // square counts as covering it.
        var ballBox = new Box(new Vector2(at.X, at.Y) - new Vector2(radius), new Vector2(at.X, at.Y) + new Vector2(radius));
        var ballOnScreen = new Box(canvas.WorldToScreen(ballBox.Min), canvas.WorldToScreen(ballBox.Max));
        // The boxes overlap only when they do so on both axes; edges that merely touch are
        // allowed.
        if (box.Min.Y < ballOnScreen.Max.Y && box.Max.Y > ballOnScreen.Min.Y && box.Min.X < ballOnScreen.Max.X && box.Max.X > ballOnScreen.Min.X)
            problems.Add($"{what} covers the ball {ballOnScreen}");
    }

    /// <summary>
    /// Closes whichever element is on top, so callers must close in the reverse order of opening.
    /// It waits until the element is closed, then two frames more, before the next view opens.
    /// </summary>
    static void CloseTop(ScreenGame g)
    {
        var top = g.UI.GetActiveElement();
        Assert.NotNull(top);
        top!.Close();
        Assert.True(g.Host.RunUntil(() => top.IsClosed, 2f), $"{top} did not close");
        g.Frames(2);
    }

    // The list is taller than its view: each card is measured scrolled into the middle of the view.
    static void CheckList(ScreenGame g, UIStoreScreen store, string view, List<string> problems, HashSet<string> seen)
    {
        var scroll = store.Refs!.Scrollview_UIKilnScrollview!;
        // The store may still be scrolling by itself, which would move the list away from the
        // positions set below.
        g.Host.RunUntil(() => !store.scrollingTo, 2f);
        // Five positions: 0, 0.25, 0.5, 0.75 and 1. The bound slightly above 1 keeps the last one
        // in.
        for (float p = 0; p <= 1.001f; p += 0.25f)
        {
            scroll.ScrollPosition = p;
            // The new scroll position needs a frame to reach the cards before they are measured.
            g.Frames(1);
            Inspect($"{view} at {p:0.00}", store.T!.gameObject, problems, seen);
        }
    }

    /// <summary>
    /// An upright rectangle in whichever space its caller works in; two boxes may only be compared
    /// when both are in the same space.
    /// </summary>
    readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) * 0.5f;
        /// <summary>
        /// A side with Max below Min counts as zero, so an inverted box has no area.
        /// </summary>
        public float Area => MathF.Max(0, Max.X - Min.X) * MathF.Max(0, Max.Y - Min.Y);
        /// <summary>
        /// Strict on the edges and without Slack, unlike Holds: a point on the border is outside.
        /// </summary>
        public bool Contains(Vector2 p) => p.X > Min.X && p.X < Max.X && p.Y > Min.Y && p.Y < Max.Y;
        /// <summary>
        /// With Slack at 2, a box from 0 to 100 holds one that reaches 102 but not one that reaches
        /// 103.
        /// </summary>
        public bool Holds(Box b) => b.Min.X >= Min.X - Slack && b.Max.X <= Max.X + Slack && b.Min.Y >= Min.Y - Slack && b.Max.Y <= Max.Y + Slack;
        public Box Grow(float by) => new(Min - new Vector2(by), Max + new Vector2(by));
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{Min.X:0},{Min.Y:0} .. {Max.X:0},{Max.Y:0}]");
    }

    /// <summary>
    /// Transforms two opposite corners and sorts them again, so a mirrored rect with negative scale
    /// still gives Min below Max.
    /// </summary>
    static Box WorldBox(RectTransform rt, Vector2 localMin, Vector2 localMax)
    {
        var m = rt.localToWorld2D;
        var a = Vector2.Transform(localMin, m);
        var b = Vector2.Transform(localMax, m);
        return new Box(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    static Box WorldRect(RectTransform rt) => WorldBox(rt, rt.rect.position, rt.rect.position + rt.rect.size);

    /// <summary>
    /// Reading pixels is slow and sprites recur on many views, so each sprite is scanned once and
    /// kept across test cases.
    /// </summary>
    static readonly Dictionary<Sprite, Vector4> marginsOf = new();

    /// <summary>The clear edges of a sprite (left, bottom, right, top, in sprite pixels): where its drawn shape starts along the middle lines.</summary>
    static Vector4 Margins(Sprite sprite)
    {
        if (marginsOf.TryGetValue(sprite, out var known)) return known;
        var t = sprite.texture;
        var r = sprite.rect;
        // The texture may hold more than this sprite, so the scan starts at the sprite's own
        // corner; mx and my are its middle column and row.
        int x0 = (int)r.x, y0 = (int)r.y, w = (int)r.width, h = (int)r.height, mx = x0 + w / 2, my = y0 + h / 2;
        // Pixels below half opacity count as clear, so soft edges and faint shadows belong to the
        // margin.
        bool Solid(int x, int y) => t.GetPixel(x, y).a >= 0.5f;
        // Each scan runs inwards from one edge and stops at the middle at the latest. Eight clear
        // pixels on the left of a 100 pixel sprite give 8; a wholly clear sprite gives 50.
        int left = 0, right = 0, bottom = 0, top = 0;
        while (left < w / 2 && !Solid(x0 + left, my)) left++;
        while (right < w / 2 && !Solid(x0 + w - 1 - right, my)) right++;
        while (bottom < h / 2 && !Solid(mx, y0 + bottom)) bottom++;
        while (top < h / 2 && !Solid(mx, y0 + h - 1 - top)) top++;
        return marginsOf[sprite] = new Vector4(left, bottom, right, top);
    }

    /// <summary>The part of an image's rect its sprite actually covers.</summary>
    static Box Visible(Image image)
    {
        var rt = image.rectTransform;
        var rect = rt.rect;
        // Without a sprite there are no clear edges, so the whole rect counts.
        if (image.overrideSprite is not { } sprite) return WorldRect(rt);
        var m = Margins(sprite);
        // A sliced image keeps its borders at a fixed scale, while other types stretch with the
        // rect: a 50 pixel sprite in a rect 100 wide doubles a margin of 8 to 16.
        var scale = image.type == Image.Type.Sliced
            ? new Vector2(image.pixelsPerUnitScale)
            : new Vector2(rect.width / sprite.rect.width, rect.height / sprite.rect.height);
        var min = rect.position + new Vector2(m.X, m.Y) * scale;
        var max = rect.position + rect.size - new Vector2(m.Z, m.W) * scale;
        return WorldBox(rt, min, max);
    }

    /// <summary>Where the laid-out lines are, in the label's own rect space: line widths and block height, placed as the label aligns them.</summary>
    static (Vector2 Min, Vector2 Max) TextExtent(TextLabel label, TextLayoutResult r)
    {
        var rect = label.rectTransform.rect;
        float w = r.size.X, h = r.size.Y;
        // The alignment value is read as a cell in a grid of three columns, rows from the top: 5
        // gives column 2 and row 1, which is right-aligned at mid height.
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        // Text wider than the rect is not clipped here: it runs past the edges, and Inspect
        // reports that. A centred text 80 wide in a rect centred on 0 starts at -40.
        float x0 = col switch { 0 => rect.xMin, 1 => rect.center.X - w / 2, _ => rect.xMax - w };
        float top = row switch { 0 => rect.yMax, 1 => rect.center.Y + h / 2, _ => rect.yMin + h };
        return (new Vector2(x0, top - h), new Vector2(x0 + w, top));
    }

    /// <summary>
    /// Counts an object as shown only when it is active and neither its canvas groups nor its own
    /// colour make it all but transparent. A behaviour that is not a Graphic, such as a button, is
    /// judged by the groups alone.
    /// </summary>
    static bool Shown(Behaviour b)
    {
        if (!b.isActiveAndEnabled) return false;
        CanvasGroup.GetEffective(b.transform, out float alpha, out _, out _);
        return alpha > 0.01f && (b is not Graphic gr || gr.color.a > 0.01f);
    }

    /// <summary>
    /// Climbs from the object to the root, root included, and reverses the names, so paths under
    /// different roots stay apart in the seen set.
    /// </summary>
    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var at = t; at is not null && at != root.parent; at = at.parent) names.Add(at.gameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Starts at the parent, so a mask on the object itself does not count, and takes the nearest
    /// enabled one.
    /// </summary>
    static RectMask? MaskOf(Transform t)
    {
        for (var at = t.parent; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<RectMask>() is { isActiveAndEnabled: true } m) return m;
        return null;
    }

    static void Inspect(string view, GameObject root, List<string> problems, HashSet<string> seen)
    {
        // A list measured at several scroll positions reports each fault once.
        void Report(string key, string message)
        {
            if (seen.Add("fault " + key)) problems.Add(message);
        }

        // Panels: the sliced frames, cards, banners and buttons things sit on.
        var panels = new List<(Image Image, Box Box, RectMask? Mask)>();
        // Each panel is kept with the mask it sits under, so that items are later matched with
        // panels of the same list only.
        foreach (var image in root.GetComponentsInChildren<Image>())
            if (image.type == Image.Type.Sliced && Shown(image) && image.overrideSprite is not null)
                panels.Add((image, Visible(image), MaskOf(image.transform)));

        void InsidePanel(string what, Transform item, Box box, float clearance = 0)
        {
            var mask = MaskOf(item);
            // Inside a scrolling list only what is in the view counts, and only against panels of the same list.
            if (mask is not null)
            {
                // An item partly outside the view is skipped at this position; the other scroll
                // positions give it its turn.
                var view = WorldRect(mask.rectTransform);
                if (!view.Holds(box)) return;
            }
            (Image Image, Box Box, RectMask? Mask)? best = null;
            // Picks the smallest panel that contains the item's centre and is larger than the
            // item, so a text on a card inside a frame is held against the card.
            foreach (var p in panels)
            {
                // An item's own image, or one beneath it, is part of the item and cannot be the
                // panel it sits on.
                if (p.Image.transform == item || p.Image.transform.IsChildOf(item)) continue;
                if (!ReferenceEquals(p.Mask, mask)) continue;
                if (!p.Box.Contains(box.Centre) || p.Box.Area <= box.Area) continue;
                if (best is null || p.Box.Area < best.Value.Box.Area) best = p;
            }
            // An item without a panel passes. Slack applies to the grown box too, so a button with
            // a clearance of 12 passes from 10 units off the edge.
            if (best is { } panel && !panel.Box.Holds(box.Grow(clearance)))
                Report(what + " panel", $"{view}: {what} {box} crosses the edge of {PathOf(panel.Image.transform, root.transform)} {panel.Box}");
        }

        var screen = new Box(Vector2.Zero, new Vector2(Screen.width, Screen.height));
        foreach (var label in root.GetComponentsInChildren<TextLabel>())
        {
            // Hidden and blank labels are skipped before they enter the seen set, so they do not
            // add to the measured count.
            if (!Shown(label) || string.IsNullOrWhiteSpace(label.text)) continue;
            var path = PathOf(label.transform, root.transform);
            string what = $"'{label.text.Replace("\n", " ")}' ({path})";
            var r = label.layoutResult;
            seen.Add(path);
            var rect = label.rectTransform.rect;
            var (min, max) = TextExtent(label, r);
            var local = new Box(min, max);
            // Both boxes are in the label's own space, so no transform is needed. The truncated
            // flag catches text that was cut to fit and would otherwise measure as fitting.
            if (!new Box(rect.position, rect.position + rect.size).Holds(local) || r.truncated)
                Report(what + " box", $"{view}: {what} needs {r.size.X:0}x{r.size.Y:0} at size {r.fontSize:0} in a box of {rect.width:0}x{rect.height:0}");
            // With a template size of 40 the limit is 24 less the half unit of tolerance, so
            // anything under 23.5 is reported.
            if (label.enableAutoSizing && r.fontSize < ReadableShare * label.fontSizeMax - 0.5f)
                Report(what + " size", $"{view}: {what} shrinks to {r.fontSize:0} of {label.fontSizeMax:0}");
            var box = WorldBox(label.rectTransform, min, max);
            // A label under a mask may rightly be scrolled off the screen, so only unmasked ones
            // are held against it.
            if (MaskOf(label.transform) is null && label.canvas is { } canvas)
            {
                var onScreen = new Box(canvas.WorldToScreen(box.Min), canvas.WorldToScreen(box.Max));
                if (!screen.Holds(onScreen)) Report(what + " screen", $"{view}: {what} {onScreen} leaves the screen");
            }
            InsidePanel(what, label.transform, box);
        }
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            // Only buttons drawn by a visible sliced image are measured. The image may sit on
            // another object than the button, so its transform and covered area are used.
            if (!Shown(button) || button.targetGraphic is not Image { type: Image.Type.Sliced } image || !Shown(image)) continue;
            InsidePanel($"button {PathOf(button.transform, root.transform)}", image.transform, Visible(image), ButtonClearance);
        }
    }
}
