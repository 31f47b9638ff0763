/*
 * Builds a list of languages and applies the one that is tapped. Tick builds the entries through
 * InitializeLanguages once the binder exists, and LangsLoaded stops it from doing so again. A tap
 * runs ChangeLanguage, which loads the new texts and then calls OnLOCChanged on the active
 * screens, this one included if it is among them. Here OnLOCChanged sets the fonts and
 * SetLOCTokens writes the texts.
 */
using Engine;
using Kiln;
using static Glimmerun.GameCode;

namespace Glimmerun;

/// <summary>The language screen's content; nothing makes one.</summary>
public class UILanguageContent : KilnObject { }

/// <summary>
/// The list of the game's languages, each name in its own font beside its flag. A tap switches the whole game at
/// once (saved, tables reloaded, every stacked screen re-texted); closing returns to the options.
/// </summary>
public class UILanguageScreen : UIElement
{
    public const string EntryTemplate = "CmpLang";

    /// <summary>The entries are built once per process and kept.</summary>
    public bool LangsLoaded;

    public UILanguageRefs? Refs => RefsValue as UILanguageRefs;
    public UILanguageContent? Content => RawContent as UILanguageContent;

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        SetLOCTokens(true);
    }

    /// <summary>
    /// With true it goes through OnLOCChanged for the fonts, which calls back with false; passing
    /// true there would recurse without end.
    /// </summary>
    public void SetLOCTokens(bool locChanged)
    {
        if (Refs is not { } r) return;
        if (locChanged) OnLOCChanged();
        if (r.TitleText_Outline_UIKilnText is { } title) title.text = TOKEN("lang_title");
        if (r.button_confirm_text_Outline_UIKilnText is { } confirm) confirm.text = TOKEN("generic_okay");
    }

    /// <summary>The title and the confirm label take the saved language's font; the entries keep their own.</summary>
    public override void OnLOCChanged()
    {
        var root = Refs?.LanguageSubscreen_Canvas?.gameObject ?? T?.gameObject;
        if (root is not null)
        {
            var labels = root.GetComponentsInChildren<TextLabel>(includeInactive: false);
            foreach (var label in labels)
            {
                var name = label.gameObject.Name;
                // Matched by object name and case-sensitive. An entry's label must contain neither
                // word, or it would lose the font of its own language.
                if (name.Contains("TitleText", StringComparison.Ordinal) || name.Contains("confirm", StringComparison.Ordinal))
                    ChangeFont(UIScreens.SavedLanguage, label, eLanguage.None);
            }
        }
        SetLOCTokens(false);
    }

    public override void SetCallbacks()
    {
        if (Refs is not { } r) return;
        r.BackButton_UIKilnButton?.Subscribe(CloseThis);
        r.button_confirm_UIKilnButton?.Subscribe(CloseThis);
    }

    public void CloseThis()
    {
        Close();
        UISounds.Play(eAudio.UIBackingUp);
        UI?.ShowElement(eUIElement.OptionsSubscreen, false, null);
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        // If the binder's content or the language rows are missing, InitializeLanguages returns
        // with LangsLoaded still false and the next tick tries again. A missing template sets it
        // to true, so the error is logged once.
        if (!LangsLoaded && Refs is not null)
        {
            InitializeLanguages();
            SetLOCTokens(false);
        }
        if (TryEscapeClose()) UI?.ShowElement(eUIElement.OptionsSubscreen, false, null);
    }

    public void InitializeLanguages()
    {
        var r = Refs;
        var content = r?.content_RectTransform;
        var rows = Datas?.Languages ?? Game?.Datas?.Languages;
        if (r is null || content is null || rows is null) return;
        var template = Game?.Resources?.GetPrefab(AB.ui, EntryTemplate);
        if (template is null)
        {
            Log.Error($"[UILanguage] The ui bundle has no \"{EntryTemplate}\" template; the language list stays empty.");
            LangsLoaded = true;
            return;
        }
        foreach (var row in rows)
        {
            if (row is null || row.IsDisabled) continue;
            var entry = Instantiate(template, content);
            if (entry is null) continue;
            entry.Name = EntryTemplate + "_" + GetEnumName(row.Type).ToLowerInvariant();
            // Copied so that the handler keeps this value instead of reading the row at tap time.
            var language = row.Type;
            entry.GetComponentInChildren<UIKilnButton>(true)?.Subscribe(() =>
            {
                UISounds.Play(eAudio.UIPositiveButton);
                ChangeLanguage(language);
            });
            var label = entry.GetComponentInChildren<TextLabel>(true);
            if (label is not null) label.text = row.LocalName;
            if (entry.transform.GetChild("flag", true)?.GetComponent<UIKilnImage>() is { } flag)
                flag.sprite = Game?.GetSprite(row.FlagName);
            if (label is not null) ChangeFont(row.Type, label, eLanguage.None);
        }
        // Runs after all entries exist, because the layout pass measures their total height; the
        // scroll view needs that size before its position is reset.
        if (r.content_UIKilnLayout is { } layout && r.languages_scrollview_UIKilnScrollview is { } scroll)
        {
            var bounds = layout.PerformLayout();
            scroll.SetContentSize(bounds.size.Y);
            if (r.scrollbar_UIKilnScrollbar is { } bar) bar.value = 1;
            scroll.ResetPosition();
        }
        LangsLoaded = true;
    }

    /// <summary>
    /// The order matters: the language is stored before SaveGame so that it is written, and the
    /// tables are loaded before any OnLOCChanged, or the screens would fetch the old texts again.
    /// Without a UI the change is still saved and loaded, and no screen is refreshed.
    /// </summary>
    public void ChangeLanguage(eLanguage language)
    {
        if (Game is not { } game) return;
        game.SaveData.Language = language;
        game.LOC?.Initialize(language);
        game.SaveGame();
        var ui = UI;
        if (ui is null) return;
        // Over a copy: a screen's re-filling may open or close another.
        var stack = ui.ActiveElements.ToArray();
        foreach (var e in stack) e.OnLOCChanged();
    }
}
