using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The developer flags "--lang LANGUAGE" (start in that language) and "--open ELEMENT" (show that screen after
/// start-up; the HUD, pause and continue start a run first), so any screen can be looked at and captured.
/// </summary>
public static class UIDevViews
{
    /// <summary>A language by member name, any case; numbers and the None and Count markers name none.</summary>
    public static bool TryLanguage(string? name, out eLanguage lang)
    {
        lang = eLanguage.None;
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return false;
        return Enum.TryParse(name, ignoreCase: true, out lang) && lang is not (eLanguage.None or eLanguage.Count) && Enum.IsDefined(lang);
    }

    /// <summary>A screen by member name, any case; numbers and the Count marker name none.</summary>
    public static bool TryElement(string? name, out eUIElement type)
    {
        type = eUIElement.Count;
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return false;
        return Enum.TryParse(name, ignoreCase: true, out type) && type != eUIElement.Count && Enum.IsDefined(type);
    }

    public static string LanguageNames => string.Join(", ", Languages());

    public static string ElementNames => string.Join(", ", Enum.GetNames<eUIElement>()[..^1]);

    /// <summary>The language named by the flag (member name, any case); false and a log line for an unknown one.</summary>
    public static bool ApplyLanguage(GameInst game, string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!TryLanguage(name, out var lang))
        {
            Log.Error($"[UIDevViews] --lang: unknown language '{name}'; languages are {LanguageNames}.");
            return false;
        }
        game.SaveData.Language = lang;
        return true;
    }

    /// <summary>Shows the named element; false and a log line for an unknown name.</summary>
    public static bool Open(GameInst game, string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!TryElement(name, out var type))
        {
            Log.Error($"[UIDevViews] --open: unknown element '{name}'; elements are {ElementNames}.");
            return false;
        }
        switch (type)
        {
            case eUIElement.TitleScreen:
                break;
            case eUIElement.Hud:
                StartRun(game);
                break;
            case eUIElement.PauseSubscreen:
                StartRun(game);
                game.SetState(eGameState.Paused);
                break;
            case eUIElement.ContinueScreen:
                StartRun(game);
                game.SetState(eGameState.ContinueOption);
                break;
            case eUIElement.IAPDetails:
                // Over the store, on the first power-up card, as a tap on that card opens it.
                var store = game.UI.ShowElement(eUIElement.StoreSubscreen, false, null) as UIStoreScreen;
                var card = store?.iaps.Find(c => c.currentDef is { ballUpgradeType: not BallType.None });
                if (card?.currentDef is { } item)
                    game.UI.ShowElement(type, false, new UIIAPDetailsContent { iap = item, iapRefs = card });
                break;
            case eUIElement.EndScreen:
                game.UI.ShowElement(type, false, new UIEndContent { finalScore = game.SaveData.bestScore });
                break;
            case eUIElement.UIOkay:
                game.UI.ShowOkay(GameCode.TOKEN("generic_unlocked_ball"),
                    GameCode.TOKEN("generic_unlocked_instructions", GameCode.TOKEN("powerup_fire").RemoveAllAfterFirstChar('<')), null);
                break;
            default:
                game.UI.ShowElement(type, false, null);
                break;
        }
        return true;
    }

    static void StartRun(GameInst game)
    {
        // The title may still be opening, when a close would be ignored; a developer view takes it down at once.
        var title = game.UI.AllElements[(int)eUIElement.TitleScreen];
        if (!title.IsClosed) title.SetState(eUIElementState.Closed);
        game.StartPlaying();
    }

    static IEnumerable<string> Languages()
    {
        for (var l = eLanguage.English; l < eLanguage.Count; l++) yield return l.ToString();
    }
}
