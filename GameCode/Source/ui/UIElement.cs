/*
 * Carries one screen or popup through its life. BeginOpen places the element, starts its juices
 * and returns how many seconds they take; Tick counts StateTimer down and moves Opening on to
 * Opened. Close starts the way back through BeginClose, and when Tick reaches Closed, SetState
 * takes the element off its manager, hides or destroys its object and marks its show request
 * processed. BeginOpen has to run before BeginClose, which slides back to the local position
 * recorded there. Apart from that cycle, ChangeFont restyles the labels under the element.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Base of every screen and popup: one scene object cloned from a template of the ui bundle, a definition, and a
/// four-state machine (Closed, Opening, Opened, Closing) whose transitions are juices counted down by its own timer.
/// </summary>
public class UIElement : KilnObject
{
    public eUIElementFlags Flags;
    public Transform? T;
    public RectTransform? RT;
    public object? RawContent;
    public UIElementDef Data = new();
    public CanvasGroup? Group;
    public Canvas? Canvas;
    public BaseRefs? RefsValue;
    public Vector2 Size;
    /// <summary>
    /// Half of the element's size; GetElementPosition multiplies by it, so it has to follow Size
    /// whenever that changes.
    /// </summary>
    public Vector2 Extents;
    /// <summary>
    /// Id of the UIShowRequest to mark processed on closing; -1 skips the lookup.
    /// </summary>
    public long RequestId;
    public eUIElementState State;
    /// <summary>
    /// Seconds left of the running transition. SetState zeroes it, so a duration is stored only
    /// after the state is set.
    /// </summary>
    public float StateTimer;
    /// <summary>
    /// Local position of the "out" point, recorded by BeginOpen and used by BeginClose as the
    /// slide's target.
    /// </summary>
    Vector3 OriginalLocalPos;

    /// <summary>The element's UI manager; the hub's one unless a test gives its own.</summary>
    public GameUI? Manager;

    /// <summary>
    /// Null when neither manager exists, so users of it need a null check.
    /// </summary>
    protected GameUI? UI => Manager ?? GameCode.UI;

    public override string ToString() => GameCode.GetEnumName(Data.Type);

    public virtual void Show()
    {
        T?.gameObject.SetActive(true);
        if (Canvas is not null) Canvas.enabled = true;
    }

    /// <summary>
    /// The IsAlive checks let this run after the scene object or canvas has been destroyed.
    /// </summary>
    public virtual void Hide()
    {
        if (T is { IsAlive: true } t) t.gameObject.SetActive(false);
        if (Canvas is { IsAlive: true } c) c.enabled = false;
    }

    /// <summary>
    /// Passes null as the content, so an override of SetContent has to accept null; the base one
    /// stores it in RawContent.
    /// </summary>
    public virtual void OnLOCChanged() => SetContent(null);

    /// <summary>
    /// Gives labels the font of a language and the same look in that font ("BSFBD_Outline" becomes "Arial_Outline").
    /// With no label, every label under the element, inactive ones too, whose look is not already the wanted one.
    /// A font or look the fonts bundle lacks keeps the label's current one.
    /// </summary>
    public virtual void ChangeFont(eLanguage CurLang, TextLabel? Label, eLanguage OverrideLang)
    {
        // None and Count both mean "no override", and the current language is used.
        var lang = OverrideLang is eLanguage.None or eLanguage.Count ? CurLang : OverrideLang;
        var datas = GameCode.Game?.Datas;
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if (datas is null || (uint)lang >= (uint)datas.Languages.Length || datas.GetLanguageDef(lang) is not { } def)
        {
            Log.Error("[UIElement] ChangeFont: no language data for " + lang);
            return;
        }
        var fontName = def.FontName;
        // A label given by the caller is restyled even if it already has the wanted look; only the
        // walk over all labels skips those.
        if (Label is not null)
        {
            ApplyFont(Label, fontName, MaterialNameFor(Label, fontName));
            return;
        }
        // A living canvas is preferred as the root of the search, with the element's own transform
        // as the fallback.
        var root = (Canvas is { IsAlive: true } c ? c.transform : T)?.gameObject;
        if (root is null) return;
        var labels = root.GetComponentsInChildren<TextLabel>(includeInactive: true);
        for (int i = 0; i < labels.Length; i++)
        {
            var wanted = MaterialNameFor(labels[i], fontName);
            if (labels[i].fontSharedMaterial?.name != wanted) ApplyFont(labels[i], fontName, wanted);
        }
    }

    /// <summary>The font name, "_" and the label's current look: its material name after the first "_" (all of it without one).</summary>
    public static string MaterialNameFor(TextLabel label, string fontName)
    {
        // With the font "Arial", "BSFBD_Outline_Red" gives "Arial_Outline_Red", since only the
        // first "_" splits; "Plain" gives "Arial_Plain", and a label without a material gives
        // "Arial_".
        var current = label.fontSharedMaterial?.name ?? "";
        int us = current.IndexOf('_');
        var suffix = us >= 0 ? current[(us + 1)..] : current;
        return fontName + "_" + suffix;
    }

    static void ApplyFont(TextLabel label, string fontName, string materialName)
    {
        var resources = GameCode.Game?.Resources;
        if (resources is null) return;
        // Both assets are fetched before either is assigned, so a missing one leaves the label
        // unchanged instead of pairing a font with another font's look.
        var font = resources.GetAsset<FontAsset>(AB.fonts, fontName, ".asset");
        var material = resources.GetAsset<FontMaterial>(AB.fonts, materialName, ".mat");
        if (font is null)
        {
            Log.Error($"[UIElement] Font '{fontName}' is not in the fonts bundle; '{label.Name}' keeps its font.");
            return;
        }
        if (material is null)
        {
            Log.Error($"[UIElement] Font look '{materialName}' is not in the fonts bundle; '{label.Name}' keeps its font and look.");
            return;
        }
        label.font = font;
        label.fontSharedMaterial = material;
    }

    /// <summary>
    /// Every state change resets the timer; only Closed does more, and that clean-up runs at once
    /// within this call.
    /// </summary>
    public virtual void SetState(eUIElementState NewState)
    {
        State = NewState;
        StateTimer = 0;
        if (NewState != eUIElementState.Closed) return;
        var ui = UI;
        // The element is the current overlay, a leaving overlay or an ordinary active element, and
        // is removed from just that place. Both overlay cases leave wasOverlay true.
        bool wasOverlay = ui is not null && ReferenceEquals(ui.Overlay, this);
        if (wasOverlay) ui!.Overlay = null;
        else if (ui is not null && ui.LeavingOverlays.Remove(this)) wasOverlay = true;
        else ui?.ActiveElements.Remove(this);
        if (Data.HasFlag(eUIDataFlags.SaveOnExit)) GameCode.Game?.SaveGame();
        if (Data.HasFlag(eUIDataFlags.SlowGameTime)) KilnTime.GameScale = 1f;
        if (Data.HasFlag(eUIDataFlags.DestroyOnClose))
        {
            if (T is { IsAlive: true } t) EngineObject.Destroy(t.gameObject);
        }
        else Hide();
        if (RequestId != -1 && FindInstance<UIShowRequest>(RequestId) is { } request)
            request.State = eUIRequestState.Processed;
        // Runs after the removal above, so the closed element is no longer in ActiveElements when
        // the manager is asked for its active one. Closing an overlay hands no interactivity back.
        if (!wasOverlay && ui?.GetActiveElement() is { } top) top.IsInteractable = true;
    }

    /// <summary>
    /// Returns the longest of the fade, slide and scale times, not their sum, because they run side
    /// by side: 0.2, 0.25 and 0.05 give 0.25. A duration of 0 skips that effect, and without a
    /// transform or manager the result is 0.
    /// </summary>
    public virtual float BeginOpen()
    {
        if (T is null || UI is not { } ui) return 0;
        var rect = ui.GetRootRect();
        bool unscaled = IgnoreTimescale;
        var curves = GameCode.Game?.Curves;
        // The world position is set first so that the local one read next is the "out" point under
        // the current parent.
        T.position = GetElementPosition(rect, Data.TPosOut, true);
        OriginalLocalPos = T.localPosition;
        float t = 0;
        if (Data.TFadeDuration.X > 0)
        {
            Alpha = 0;
            GameCode.JuiceFadeIt(Group, 0f, 1f, Data.TFadeDuration.X, unscaled);
            t = Data.TFadeDuration.X;
        }
        else Alpha = 1;
        if (Data.TSlideDuration.X > 0)
        {
            var inWorld = GetElementPosition(rect, Data.TPosIn, false);
            // The juice moves in local space, so the world target is converted through the parent;
            // without a parent the two are the same.
            var inLocal = T.parent is { } p ? p.InverseTransformPoint(inWorld) : inWorld;
            GameCode.JuiceMoveItLocal(T, GameCode.ToPosition(inLocal.X, inLocal.Y), Data.TSlideDuration.X, unscaled, curves?.transIn);
            t = MathF.Max(t, Data.TSlideDuration.X);
        }
        if (Data.TScaleDuration.X > 0)
        {
            Scale = 1;
            // The pop runs twice as long as the time it adds to the opening.
            GameCode.JuicePopIt(T, 0.1f, 2 * Data.TScaleDuration.X, unscaled, curves?.bulgeIn);
            t = MathF.Max(t, Data.TScaleDuration.X);
        }
        return t;
    }

    /// <summary>
    /// Mirrors BeginOpen with the Y durations and again returns the longest one; 0 lets the next
    /// Tick finish the closing.
    /// </summary>
    public virtual float BeginClose()
    {
        if (T is null) return 0;
        bool unscaled = IgnoreTimescale;
        var curves = GameCode.Game?.Curves;
        float t = 0;
        if (Data.TFadeDuration.Y > 0)
        {
            GameCode.JuiceFadeIt(Group, -1f, 0f, Data.TFadeDuration.Y, unscaled);
            t = Data.TFadeDuration.Y;
        }
        if (Data.TSlideDuration.Y > 0)
        {
            GameCode.JuiceMoveItLocal(T, GameCode.ToPosition(OriginalLocalPos.X, OriginalLocalPos.Y), Data.TSlideDuration.Y, unscaled, curves?.transOut);
            t = MathF.Max(t, Data.TSlideDuration.Y);
        }
        if (Data.TScaleDuration.Y > 0)
        {
            GameCode.JuiceScaleIt(T, 1f, 0.25f, Data.TScaleDuration.Y, unscaled, curves?.transOut);
            t = MathF.Max(t, Data.TScaleDuration.Y);
        }
        return t;
    }

    public virtual void SetCallbacks() { }

    public virtual void SetContent(object? RawContent) => this.RawContent = RawContent;

    public virtual void OnLoaded() => Hide();

    /// <summary>
    /// Only Opening and Closing count down. The timer is checked after the subtraction, so a
    /// zero-length transition still takes one Tick to end.
    /// </summary>
    public virtual void Tick(float dt)
    {
        switch (State)
        {
            case eUIElementState.Opening:
                StateTimer -= dt;
                if (StateTimer <= 0)
                {
                    IsInteractable = true;
                    SetState(eUIElementState.Opened);
                }
                break;
            case eUIElementState.Closing:
                StateTimer -= dt;
                if (StateTimer <= 0) SetState(eUIElementState.Closed);
                break;
        }
    }

    /// <summary>
    /// Works only from Opened, so a second call, or one during the opening, does nothing. Input is
    /// cut off before the transition starts, and StateTimer is set last because SetState would wipe
    /// it.
    /// </summary>
    public void Close()
    {
        if (State != eUIElementState.Opened) return;
        IsInteractable = false;
        SetState(eUIElementState.Closing);
        StateTimer = BeginClose();
    }

    /// <summary>
    /// The back key on an interactable, open element this frame: the HUD pauses the game and stays open (false);
    /// any other element closes (true).
    /// </summary>
    public bool TryEscapeClose()
    {
        if (!IsInteractable || State != eUIElementState.Opened || !GameCode.BackKeyDown) return false;
        if (Data.Type == eUIElement.Hud)
        {
            UISounds.Play(eAudio.UIClick);
            GameCode.Game?.PauseToggle();
            return false;
        }
        Close();
        UISounds.Play(eAudio.UIBackingUp);
        return true;
    }

    /// <summary>
    /// Where a transition puts the element: the anchor of the root rect plus the outward direction (inward for the
    /// "in" point), shifted by the pivot, times the element's half size in world units.
    /// </summary>
    public Vector3 GetElementPosition(RectInfo ScreenRect, eUIPosition PosType, bool IsOut)
    {
        var (anchor, dir) = PosType switch
        {
            eUIPosition.TopLeft => (ScreenRect.TopLeft, new Vector2(-1, 1)),
            eUIPosition.TopCenter => (ScreenRect.TopCenter, new Vector2(0, 1)),
            eUIPosition.TopRight => (ScreenRect.TopRight, new Vector2(1, 1)),
            eUIPosition.MidLeft => (ScreenRect.MidLeft, new Vector2(-1, 0)),
            eUIPosition.MidCenter => (ScreenRect.MidCenter, Vector2.Zero),
            eUIPosition.MidRight => (ScreenRect.MidRight, new Vector2(1, 0)),
            eUIPosition.BottomLeft => (ScreenRect.BottomLeft, new Vector2(-1, -1)),
            eUIPosition.BottomCenter => (ScreenRect.BottomCenter, new Vector2(0, -1)),
            eUIPosition.BottomRight => (ScreenRect.BottomRight, new Vector2(1, -1)),
            _ => (Vector2.Zero, Vector2.Zero),
        };
        // With a top edge at 300, half height 50, scale 1 and a centred pivot, TopCenter gives 350
        // for "out" (just above the edge) and 250 for "in" (just below it).
        if (!IsOut) dir = -dir;
        var pivot = RT?.pivot ?? new Vector2(0.5f, 0.5f);
        // Moves the target from the element's centre to its pivot: a pivot Y of 1 adds 1 to the
        // direction, so the same example gives 400 and 300.
        dir += (pivot - new Vector2(0.5f, 0.5f)) * 2;
        float scale = UI?.WorldScale ?? 1f;
        var p = anchor + dir * Extents * scale;
        return new Vector3(p, 0);
    }

    public bool IsClosed => State == eUIElementState.Closed;
    public bool IsOpened => State == eUIElementState.Opened;
    public bool IsInTransition => State is eUIElementState.Opening or eUIElementState.Closing;
    public bool IsLoaded => T is { IsAlive: true };
    public eUIElement Type => Data.Type;
    public bool IgnoreTimescale => Data.HasFlag(eUIDataFlags.IgnoreTimescale);

    public bool IsInteractable
    {
        get => Group is { IsAlive: true } g && g.interactable;
        set
        {
            // An unchanged value returns early, which spares the walk over the buttons.
            if (Group is not { IsAlive: true } g || g.interactable == value) return;
            g.interactable = value;
            // Buttons read the group only when they change state themselves, so they are told.
            g.gameObject.GetComponentsInChildren(includeInactive: false, buttonBuffer);
            for (int i = 0; i < buttonBuffer.Count; i++) buttonBuffer[i].RefreshState();
            buttonBuffer.Clear();
        }
    }

    /// <summary>
    /// Shared by all elements to avoid a new list per change. It is emptied after use so it keeps
    /// no buttons referenced, and RefreshState must not lead back into the setter while the list is
    /// being walked.
    /// </summary>
    static readonly List<UIKilnButton> buttonBuffer = new(16);

    public float Alpha
    {
        get => Group?.alpha ?? 1f;
        set { if (Group is { IsAlive: true } g) g.alpha = value; }
    }

    public Vector3 LocalPosition
    {
        get => T?.localPosition ?? Vector3.Zero;
        set { if (T is not null) T.localPosition = value; }
    }

    public Vector3 Position
    {
        get => T?.position ?? Vector3.Zero;
        set { if (T is not null) T.position = value; }
    }

    /// <summary>
    /// Reads X only, as the setter writes one value to all three axes.
    /// </summary>
    public float Scale
    {
        get => T?.localScale.X ?? 1f;
        set { if (T is not null) T.localScale = new Vector3(value, value, value); }
    }

    public bool CanClose
    {
        get => HasFlag(eUIElementFlags.CanClose);
        set => SetFlag(eUIElementFlags.CanClose, value);
    }

    /// <summary>
    /// True if at least one of the given bits is set; None gives false.
    /// </summary>
    public bool HasFlag(eUIElementFlags Flag) => (Flags & Flag) != 0;

    public void SetFlag(eUIElementFlags Flag, bool Value) => Flags = Value ? Flags | Flag : Flags & ~Flag;

    /// <summary>
    /// Keeps the rect, Size and Extents in step: 200 sets Extents.Y to 100. The element is not
    /// moved, so a position computed earlier still reflects the old height.
    /// </summary>
    public void SetHeight(float Value)
    {
        RT?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Value);
        Size.Y = Value;
        Extents.Y = Value * 0.5f;
    }

    /// <summary>
    /// Routines run on the RefsValue component; null comes back when it is missing or destroyed,
    /// and the routine is not started.
    /// </summary>
    public Routine? Run(IEnumerator Routine) => RefsValue is { IsAlive: true } r ? r.StartRoutine(Routine) : null;

    /// <summary>
    /// Takes the enumerator, not the Routine that Run returned.
    /// </summary>
    public void Stop(IEnumerator Routine) => RefsValue?.StopRoutine(Routine);
}
