using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The last values the HUD wrote, so a frame without change builds no strings.</summary>
public class HudCache : KilnObject
{
    public int LastBestScore = -1;
    public int LastScore = -1;
    public int LastStars = -1;
    public int LastFPS = -1;

    public void Reset()
    {
        LastBestScore = -1;
        LastScore = -1;
        LastStars = -1;
        LastFPS = -1;
    }
}

/// <summary>The HUD's content; nothing makes one.</summary>
public class UIHudContent : KilnObject
{
    public string Title = "";
    public string Message = "";
    public Action? OkayCallback;
}

/// <summary>
/// The screen over the table during a run: distance, best distance, stars and frame rate, a pause button and (cheat
/// builds) a debug button. Past the best distance the height moves to a label whose colours cycle every 0.1 s.
/// </summary>
public class UIHudScreen : UIElement
{
    public static UIHudScreen? instance;

    public UIScreenHudRefs? refs;
    public Color[] highScoreColors = [KilnUtils.HexToColor("f660aaff"), KilnUtils.HexToColor("53daffff"), KilnUtils.HexToColor("f6f658ff")];
    public int[] highScoreColorIndexes = [0, 1, 2];
    public float colorSwitchTime = 0.1f;
    public float curSwitchTime;
    public HudCache? Cache;
    /// <summary>The new-best label's own font material, so cycling its underlay recolours no other label.</summary>
    FontMaterial? newBestMaterial;
    /// <summary>The shared look that copy was taken from: each run's copy starts from it, in the template's colours.</summary>
    FontMaterial? newBestSource;

    static UIHudScreen() => EngineRuntime.Resetting += () => instance = null;

    public UIHudContent? Content => RawContent as UIHudContent;

    public override void OnLoaded()
    {
        Cache = new HudCache();
        Hide();
    }

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        Cache ??= new HudCache();
        Cache.Reset();
        instance = this;
        refs = RefsValue as UIScreenHudRefs;
        var save = GameCode.Game?.SaveData;
        if (refs is { } r)
        {
            r.PersonalBest_RectTransform?.gameObject.SetActiveIfNot(save is { gameSessions: > 1 });
            if (r.PersonalBest_UIKilnText is { } best) best.text = GameCode.GetBestScoreText();
            r.NewBestHeight_RectTransform?.gameObject.SetActiveIfNot(false);
            r.BestHeight_RectTransform?.gameObject.SetActiveIfNot(true);
            if (r.NewBestHeight_TextLabel is { } nb)
            {
                // ChangeFont may have swapped the shared look; the copy follows it. A fresh copy every run, so the
                // last run's cycled colours never show on this one.
                var shared = nb.fontSharedMaterial;
                if (shared is not null && !ReferenceEquals(shared, newBestMaterial)) newBestSource = shared;
                if (newBestSource is not null)
                {
                    newBestMaterial = newBestSource.Clone(newBestSource.name);
                    nb.fontSharedMaterial = newBestMaterial;
                    nb.SetVerticesDirty();
                }
            }
        }
        curSwitchTime = 0;
        highScoreColorIndexes = [0, 1, 2];
    }

    public override void SetCallbacks()
    {
        var r = refs;
        if (r is null) return;
        bool cheat = UIScreens.IsCheat;
        r.DebugButton_RectTransform?.gameObject.SetActiveIfNot(cheat);
        if (cheat) r.DebugButton_UIKilnButton?.Subscribe(() => UI?.ShowElement(eUIElement.Debug, false, null));
        r.PauseButton_UIKilnButton?.Subscribe(() =>
        {
            UISounds.Play(eAudio.UIClick);
            GameCode.Game?.PauseToggle();
        });
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        var game = GameCode.Game;
        var r = refs;
        if (game?.ball is { } ball && r is not null && Cache is { } cache)
        {
            UIKilnText? distance;
            if (game.sessionNewHighscore)
            {
                r.NewBestHeight_RectTransform?.gameObject.SetActiveIfNot(true);
                if (r.BestHeight_RectTransform?.gameObject.SetActiveIfNot(false) == true) cache.LastScore = -1;
                distance = r.NewBestHeight_UIKilnText;
                curSwitchTime += dt;
                if (curSwitchTime >= colorSwitchTime)
                {
                    for (int i = 0; i < 3; i++) highScoreColorIndexes[i] = (highScoreColorIndexes[i] + 1) % 3;
                    ApplyNewBestColors();
                    curSwitchTime = 0;
                }
            }
            else distance = r.BestHeight_UIKilnText;

            int best = game.SaveData.bestScore;
            if (best != cache.LastBestScore)
            {
                if (r.PersonalBest_UIKilnText is { } pb) pb.text = GameCode.GetBestScoreText();
                cache.LastBestScore = best;
            }
            int score = ball.score;
            if (score != cache.LastScore)
            {
                if (distance is not null) distance.text = MetresText(score);
                cache.LastScore = score;
            }
            int stars = GameCode.GetPlayerStarCount();
            if (stars != cache.LastStars)
            {
                if (r.StarValue_UIKilnText is { } sv) sv.text = UIScreens.Grouped(stars);
                cache.LastStars = stars;
            }
        }
        TryEscapeClose();
        if (r is not null && Cache is { } c)
        {
            int fps = game?.DBG?.FPS ?? 0;
            if (fps != c.LastFPS)
            {
                if (r.FPSValue_UIKilnText is { } f) f.text = "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
                c.LastFPS = fps;
            }
        }
    }

    /// <summary>"Nm" texts built once per value: the height changes most frames of a climb, and runs climb the same metres.</summary>
    static string[] metresTexts = new string[256];
    const int MetresTextsCap = 1 << 16;

    public static string MetresText(int metres)
    {
        if ((uint)metres >= MetresTextsCap) return Build(metres);
        if (metres >= metresTexts.Length)
            Array.Resize(ref metresTexts, Math.Min(MetresTextsCap, Math.Max(metresTexts.Length * 2, metres + 1)));
        return metresTexts[metres] ??= Build(metres);

        static string Build(int m) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m}m");
    }

    // The label draws its own copy of its look, so all three colours go to that copy.
    void ApplyNewBestColors()
    {
        if (refs?.NewBestHeight_TextLabel is not { } label || newBestMaterial is null) return;
        newBestMaterial.faceColor = highScoreColors[highScoreColorIndexes[0]];
        newBestMaterial.outlineColor = highScoreColors[highScoreColorIndexes[1]];
        newBestMaterial.underlayColor = highScoreColors[highScoreColorIndexes[2]];
        label.SetVerticesDirty();
    }
}
