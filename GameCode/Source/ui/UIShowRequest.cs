/*
 * Holds the data of a queued show request and the fading panel behind popups. The request only
 * carries its state; other code moves it on. The shield is a small state machine: FadeIn and
 * FadeOut choose a direction, and Tick must be called each frame to move Progress and finish the
 * fade. Its canvas is enabled from the start of a fade-in until a fade-out has ended.
 */
using Engine;
using Kiln;

namespace Glimmerun;

public enum eUIRequestState { Pending = 0, Processing = 1, Processed = 2 }

/// <summary>A queued wish to show an element; the manager shows it once the request before it has been processed.</summary>
public class UIShowRequest : KilnObject
{
    public eUIElement ElementType;
    public eUIRequestState State;
    public object? Content;

    public bool IsPending => State == eUIRequestState.Pending;
    public bool IsProcessing => State == eUIRequestState.Processing;
    public bool IsProcessed => State == eUIRequestState.Processed;

    public override string ToString() => GameCode.GetEnumName(ElementType);
}

public enum eFadeState { Invisible = 0, FadingIn = 1, Visible = 2, FadingOut = 3 }

/// <summary>The dimming panel under popups; a tap on it while fully shown closes the top element.</summary>
public class UIClickShield
{
    public Transform? T;
    public UIKilnImage? Image;
    public UIKilnButton? Button;
    public Canvas? Canvas;
    /// <summary>
    /// Runs from 0 to 1 and is shared by both directions, so a reversed fade goes on from the
    /// current dimness: fading out from 0.4 with a duration of 0.5 takes 0.2.
    /// </summary>
    public float Progress;
    public float Duration;
    public bool IgnoreTimescale;
    public eFadeState State;
    readonly GameUI owner;

    public UIClickShield(GameUI Owner, Transform? Panel, UIKilnImage? Image, UIKilnButton? Button, Canvas? Canvas)
    {
        owner = Owner;
        T = Panel;
        this.Image = Image;
        this.Button = Button;
        this.Canvas = Canvas;
        if (Image is not null) Image.alpha = 0;
        Button?.Subscribe(OnClick);
        if (Canvas is not null) Canvas.enabled = false;
    }

    /// <summary>
    /// Also true during both fades, not only when fully shown.
    /// </summary>
    public bool IsActive => State != eFadeState.Invisible;

    public void FadeIn(float Duration, bool IgnoreTimescale)
    {
        State = eFadeState.FadingIn;
        if (Canvas is not null) Canvas.enabled = true;
        this.Duration = Duration;
        this.IgnoreTimescale = IgnoreTimescale;
    }

    public void FadeOut(float Duration)
    {
        // Ignored when hidden or already fading out, so a repeated call cannot change the running
        // duration. The time source stays the one given to FadeIn.
        if (State is not (eFadeState.FadingIn or eFadeState.Visible)) return;
        this.Duration = Duration;
        State = eFadeState.FadingOut;
    }

    public void Tick(float dt1, float dt2)
    {
        // dt2 is used when IgnoreTimescale is set, dt1 otherwise. A delta of 0.125 with a duration
        // of 0.5 gives steps of 0.25, so a full fade takes four ticks.
        float dt = IgnoreTimescale ? dt2 : dt1;
        // A zero duration completes the fade at once instead of dividing by zero.
        float step = Duration > 0 ? dt / Duration : 1f;
        switch (State)
        {
            case eFadeState.FadingIn:
                // Drawn before the step, so a fresh fade-in starts at alpha 0; the end value is
                // set explicitly below because Progress can overshoot.
                SetAlpha(Progress * UITransitions.ShieldAlpha);
                Progress += step;
                if (Progress >= 1)
                {
                    Progress = 1;
                    SetAlpha(UITransitions.ShieldAlpha);
                    State = eFadeState.Visible;
                }
                break;
            case eFadeState.FadingOut:
                SetAlpha(Progress * UITransitions.ShieldAlpha);
                Progress -= step;
                if (Progress <= 0)
                {
                    Progress = 0;
                    SetAlpha(0);
                    if (Canvas is not null) Canvas.enabled = false;
                    State = eFadeState.Invisible;
                }
                break;
        }
    }

    void SetAlpha(float a)
    {
        if (Image is { IsAlive: true } i) i.alpha = a;
    }

    public void OnClick()
    {
        if (State == eFadeState.Visible) owner.CloseActiveElement();
    }
}
