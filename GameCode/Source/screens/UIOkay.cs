using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>An okay message: title, text, one button and, unless disabled, a Back button.</summary>
public class UIOkayContent
{
    public string title = "";
    public string desc = "";
    public string okay = "";
    public Action? onOkayClick;
    public Action? onYesClick;
    public Action? onNoClick;
    /// <summary>Runs when the back key dismisses the message.</summary>
    public Action? onExit;
    public bool disableBackButton;
}

/// <summary>A yes/no question: title, text and the two button labels with their actions.</summary>
public class UIYesNoContent
{
    public string title = "";
    public string desc = "";
    public string yes = "";
    public string no = "";
    public Action? onYesClick;
    public Action? onNoClick;
}

/// <summary>The generic popup: an okay message or a yes/no question. Each action closes it first, then runs once.</summary>
public class UIOkay : UIElement
{
    public UIOkayRefs? refs;
    public UIOkayContent? content;
    public UIYesNoContent? yesNoContent;
    public Action? onExitAction;

    public UIOkayRefs? Refs => RefsValue as UIOkayRefs;

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        ChangeFont(UIScreens.SavedLanguage, null, eLanguage.None);
        refs = Refs;
        var r = refs;
        SetActive(r?.button_quit_RectTransform, false);
        SetActive(r?.button_yes_RectTransform, false);
        SetActive(r?.button_no_RectTransform, false);
        onExitAction = null;
        switch (RawContent)
        {
            case UIOkayContent okay:
                content = okay;
                SetActive(r?.button_quit_RectTransform, true);
                SetActive(r?.BackButton_RectTransform, !okay.disableBackButton);
                SetText(r?.TitleText_Outline_UIKilnText, okay.title);
                SetText(r?.DescText_Outline_UIKilnText, okay.desc);
                SetText(r?.QuitText_Outline_UIKilnText, okay.okay);
                r?.QuitButton_UIKilnButton?.Subscribe(OnOkay);
                onExitAction = okay.onExit;
                break;
            case UIYesNoContent yesNo:
                SetActive(r?.button_yes_RectTransform, true);
                SetActive(r?.button_no_RectTransform, true);
                // A question has its own No; a Back beside it would be a third way to say the same.
                SetActive(r?.BackButton_RectTransform, false);
                yesNoContent = yesNo;
                SetText(r?.TitleText_Outline_UIKilnText, yesNo.title);
                SetText(r?.DescText_Outline_UIKilnText, yesNo.desc);
                SetText(r?.YesText_Outline_UIKilnText, yesNo.yes);
                SetText(r?.NoText_Outline_UIKilnText, yesNo.no);
                r?.YesButton_UIKilnButton?.Subscribe(OnYes);
                r?.NoButton_UIKilnButton?.Subscribe(OnNo);
                break;
        }
    }

    static void SetActive(RectTransform? rect, bool value) => rect?.gameObject.SetActive(value);

    static void SetText(UIKilnText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    public override void SetCallbacks() => refs?.BackButton_UIKilnButton?.Subscribe(OnBack);

    // A second tap while closing finds the popup no longer open, so no callback runs twice.
    bool BeginAction()
    {
        if (State != eUIElementState.Opened) return false;
        Close();
        return true;
    }

    public void OnOkay()
    {
        if (!BeginAction()) return;
        content?.onOkayClick.SafeInvoke();
        UISounds.Play(eAudio.UIPositiveButton);
    }

    public void OnYes()
    {
        if (!BeginAction()) return;
        yesNoContent?.onYesClick.SafeInvoke();
        UISounds.Play(eAudio.UIBackingUp);
    }

    public void OnNo()
    {
        if (!BeginAction()) return;
        yesNoContent?.onNoClick.SafeInvoke();
        UISounds.Play(eAudio.UIBackingUp);
    }

    public void OnBack()
    {
        if (!BeginAction()) return;
        UISounds.Play(eAudio.UIBackingUp);
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State == eUIElementState.Opened && TryEscapeClose()) onExitAction.SafeInvoke();
    }
}

/// <summary>The confirm popup's content; its title and message stay the template's.</summary>
public class UIConfirmContent : KilnObject
{
    public string Title = "";
    public string Message = "";
    public Action? OkayCallback;
}

/// <summary>One button that closes the popup and runs a callback; no back key.</summary>
public class UIConfirm : UIElement
{
    public UIConfirmRefs? Refs => RefsValue as UIConfirmRefs;
    public UIConfirmContent? Content => RawContent as UIConfirmContent;

    public override void SetCallbacks()
    {
        if (Content is not { } c) return;
        Refs?.PlayButton_UIKilnButton?.Subscribe(() =>
        {
            if (State != eUIElementState.Opened) return;
            Close();
            c.OkayCallback.SafeInvoke();
        });
    }

    public override void SetContent(object? RawContent) => base.SetContent(RawContent);
}

/// <summary>End-of-run content handed to the title screen, which ignores it.</summary>
public class UIEndContent : KilnObject
{
    public int finalScore;
}
