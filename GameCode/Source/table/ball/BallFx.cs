using System.Numerics;
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>
/// The ball's and the cannon's calls into the HUD and floating texts. Every one is a no-op when the HUD or the UI
/// is not there (a headless run, the start-up warm-up): feedback never stands in the way of play.
/// </summary>
static class BallFx
{
    /// <summary>"Highscore_fanfare" at the bottom centre of the particle camera's view.</summary>
    public static void Fanfare()
    {
        if (GameCode.Game is not { ParticleCamera: { } cam } game) return;
        var b = cam.GetCameraBounds();
        game.SpawnParticleJuice("Highscore_fanfare", new Vector2(b.center.X, b.min.Y), inParticleSpace: true);
    }

    /// <summary>
    /// A floating text in the best-height style, at the UI point of a world position with x centred on the UI root,
    /// coloured by the HUD's first three best-height colours.
    /// </summary>
    /// <summary>How far above the ball (UI pixels) the new-best banner pops, so it never covers the ball.</summary>
    public const float NewBestLift = 300f;

    /// <summary>The "NEW HIGH SCORE!" banner over the ball.</summary>
    public static void ShowNewBest(Vector3 ballWorldPos) =>
        ShowCentredText(GameCode.TOKEN("new_high_score").RemoveAllAfterFirstChar(':') + "!", ballWorldPos, spawn: false, lift: NewBestLift);

    public static void ShowCentredText(string text, Vector3 worldPos, bool spawn, float lift = 0f)
    {
        if (GameCode.Game is not { } game || game.def.onHighscorePowerupText is not { } args) return;
        if (UIHudScreen.instance is not { highScoreColors: { Length: >= 3 } colors } || game.UI is not { } ui) return;
        args.SetText(text);
        args.SetColors(colors[0], colors[1], colors[2]);
        var at = GameCode.GetUIPoint(worldPos);
        if (ui.RootT is { } root) at.X = root.position.X;
        at.Y += lift;
        if (spawn) CmpText.Spawn(new Vector2(at.X, at.Y), args);
        else ui.ShowText(new Vector2(at.X, at.Y), args);
    }

    /// <summary>The power-up's name over the prop, in the power-up's own colours.</summary>
    public static void ShowPowerupText(string text, FontColorEffect? colors, Vector3 propWorldPos)
    {
        if (GameCode.Game is not { } game || game.def.onCollectPowerupText is not { } shared || game.UI is not { } ui) return;
        var args = shared.Clone().SetText(text);
        if (colors is not null) args.SetColors(colors.face, colors.outline, colors.underlay);
        var at = GameCode.GetUIPoint(propWorldPos);
        ui.ShowText(new Vector2(at.X, at.Y), args);
    }

    public static Transform? HudNewBestLabel() => UIHudScreen.instance?.refs?.NewBestHeight_RectTransform;

    /// <summary>
    /// The stars of a pickup fly from the prop to the HUD's star counter, each adding one star as it lands. Without
    /// a HUD to fly to, the stars are credited at once, so a headless run keeps the same balance.
    /// </summary>
    public static void FlyBonusStars(Vector3 propWorldPos, int n)
    {
        if (GameCode.Game is not { } game) return;
        if (UIHudScreen.instance?.refs?.StarValue_RectTransform is { } counter)
        {
            var start = game.WorldToParticleCam(propWorldPos);
            game.SpawnBonusStars(new Vector2(start.X, start.Y), new Vector2(counter.position.X, counter.position.Y), 100f, n, n, counter, 0.5f);
        }
        else game.ModStars(n);
    }
}
