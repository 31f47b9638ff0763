/*
 * Runs the game's UI from one place. Initialize must come first: it clones the root, fills the
 * element table and preloads the flagged screens. Showing an element clones its template on first
 * use, places it above the current top with the click shield between them if needed, and starts
 * its opening. Tick then drives texts, the stack, overlays, queued requests, waiting dialogs and
 * the shield, in that order. Requests and dialogs are deferred ways into ShowElement, while an
 * overlay lives outside the stack and is kept last among the root's children.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The UI manager: the UI root, the table of the thirteen elements, the stack of shown ones with their transitions,
/// queued show requests, an overlay slot, the click shield, the dialogs, floating texts and the UI sprite atlas.
/// </summary>
public class GameUI : KilnObject
{
    public const string RootPrefab = "UIRoot";
    public const string AtlasName = "UIAtlas";
    public const float ShieldFadeTime = 0.2f;

    public UIRootRefs? RootRefs;
    public Transform? RootT;
    public RectTransform? RootRT;
    public int Layer;
    /// <summary>The atlas's sprites by name; null when the atlas is missing.</summary>
    public Dictionary<string, Sprite>? Atlas;
    /// <summary>
    /// Cache in front of Atlas, filled by GetSprite with names that were found; a miss is not
    /// stored.
    /// </summary>
    public StringMap<Sprite> AtlasLookup = new();
    /// <summary>
    /// Shown elements from bottom to top: the last entry is the active one. The overlay is not
    /// among them.
    /// </summary>
    public List<UIElement> ActiveElements = new();
    public List<UIShowRequest> ShowRequests = new();
    /// <summary>
    /// Indexed by the eUIElement value, so the enum's numbers and this array must stay in step.
    /// </summary>
    public UIElement[] AllElements = Array.Empty<UIElement>();
    public UIElement? Overlay;
    /// <summary>Overlays replaced by another one, ticked here until they have finished closing.</summary>
    public readonly List<UIElement> LeavingOverlays = new();
    public UIClickShield? ClickShield;
    public Camera? RenderCamera;
    public Sprite? DefaultIcon;

    /// <summary>Okay and yes/no messages that arrived while the popup was busy, shown in order once it has closed.</summary>
    public readonly Queue<object> DialogQueue = new();

    /// <summary>Where templates come from; the game's bundle loader unless a test gives its own.</summary>
    public Func<string, Template?>? TemplateSource;

    /// <summary>
    /// A given TemplateSource replaces the bundle entirely: when it answers null, the bundle is not
    /// tried.
    /// </summary>
    Template? FindTemplate(string name) =>
        TemplateSource is not null ? TemplateSource(name) : GameCode.Game?.Resources?.GetPrefab(AB.ui, name);

    /// <summary>Builds the UI root, the element table and the atlas; false (logged) when "UIRoot" is missing.</summary>
    public bool Initialize(Camera? MainCamera)
    {
        var rootTemplate = FindTemplate(RootPrefab);
        if (rootTemplate is null)
        {
            Log.Error("[GameUI] The ui bundle has no \"" + RootPrefab + "\" template; there is no UI.");
            // The table is built even without a root, so code that looks elements up by type still
            // finds them. LoadElement then logs and answers null, because RootT is null.
            InitUIElementsData();
            return false;
        }
        var root = rootTemplate.Instantiate();
        root.transform.position = Vector3.Zero;
        RootT = root.transform;
        RootRT = root.transform as RectTransform;
        RootRefs = root.GetComponent<UIRootRefs>();
        if (RootRefs is null) Log.Error("[GameUI] \"" + RootPrefab + "\" has no UIRootRefs binder.");

        // Needs RootRefs, since the camera is handed to the canvas found through it.
        SetCamera(MainCamera);
        Layer = Layers.NameToLayer("UI");
        // Layouts convert world sizes to canvas units; here the UI's world units are canvas units (see WorldScale).
        UIKilnLayout.GlobalCanvasScale = WorldScale;

        ClickShield = new UIClickShield(this, RootRefs?.ClickShield_RectTransform, RootRefs?.ClickShield_UIKilnImage,
            RootRefs?.ClickShield_UIKilnButton, RootRefs?.ClickShield_Canvas);
        ShowRequests = new List<UIShowRequest>();
        ActiveElements = new List<UIElement>();
        InitUIElementsData();

        var sprites = new List<Sprite>();
        GameCode.Game?.Resources?.GetSubAssets(AB.ui, AtlasName, ".png", sprites);
        if (sprites.Count == 0) Log.Error("[GameUI] The ui bundle has no sprite atlas \"" + AtlasName + "\".");
        else
        {
            Atlas = new Dictionary<string, Sprite>(System.StringComparer.Ordinal);
            // Names are case-sensitive, and of two sprites with the same name the later one wins.
            foreach (var s in sprites) Atlas[s.Name] = s;
        }
        AtlasLookup = new StringMap<Sprite>();

        // Preloading only clones the templates; nothing is shown. It has to follow the root and
        // the table, which LoadElement reads. By the flags below, this covers the title screen and
        // the HUD.
        for (int i = 0; i < AllElements.Length; i++)
            if (AllElements[i].Data.HasFlag(eUIDataFlags.Preload)) LoadElement((eUIElement)i);

        RootRefs?.ClickShield_RectTransform?.gameObject.SetActive(false);
        if (RootRefs?.ParticleRender_RawImage is { } particles)
        {
            particles.texture = GameCode.Game?.ParticleCamera?.targetTexture;
            // Without a texture the image would draw flat white over everything.
            particles.enabled = particles.texture is not null;
        }
        return true;
    }

    public void SetCamera(Camera? Camera)
    {
        // Kept even when there is no canvas to give it to; null clears the canvas's camera too.
        RenderCamera = Camera;
        if (RootRefs?.UIRoot_Canvas is { } c) c.worldCamera = Camera;
    }

    /// <summary>The thirteen elements with their definitions; screens built later take their own class's place here.</summary>
    public void InitUIElementsData()
    {
        AllElements = new UIElement[(int)eUIElement.Count];
        Add(eUIElement.Confirm, new UIConfirm(), "PopupConfirm", Popup);
        Add(eUIElement.TitleScreen, new UITitleScreen(), "TitleScreen", Screen);
        Add(eUIElement.Hud, new UIHudScreen(), "ScreenHud", Screen);
        Add(eUIElement.OptionsSubscreen, NewElement("UIOptions"), "OptionsSubscreen", Popup);
        Add(eUIElement.LeaderBoard, NewElement("UILeaderboard"), "LeaderboardSubscreen", Popup);
        Add(eUIElement.PauseSubscreen, new UIPause(), "PauseSubscreen", Popup);
        Add(eUIElement.ContinueScreen, new UIContinue(), "ContinueSubscreen", Popup);
        Add(eUIElement.EndScreen, NewElement("UIEnd"), "EndScreen", Popup);
        Add(eUIElement.StoreSubscreen, NewElement("UIStoreScreen"), "IAPShopSubScreen", Popup);
        Add(eUIElement.LanguageSubscreen, NewElement("UILanguageScreen"), "LanguageSubscreen", Popup);
        Add(eUIElement.IAPDetails, NewElement("UIIAPDetails"), "IAPDescPopup", Popup);
        Add(eUIElement.UIOkay, new UIOkay(), "OkayPopup", Popup);
        Add(eUIElement.Debug, NewElement("UIDebug"), "PopupDebug", DebugSlide);
    }

    const eUIDataFlags Popup = eUIDataFlags.IgnoreTimescale | eUIDataFlags.ClickShield;
    const eUIDataFlags Screen = eUIDataFlags.IgnoreTimescale | eUIDataFlags.Preload;
    const eUIDataFlags DebugSlide = eUIDataFlags.IgnoreTimescale | eUIDataFlags.SaveOnExit;

    // A screen class of the game by name when it exists, else the plain element (its template then decides).
    static UIElement NewElement(string className) =>
        Type.GetType("Glimmerun." + className) is { } t && typeof(UIElement).IsAssignableFrom(t) && Activator.CreateInstance(t) is UIElement e
            ? e : new UIElement();

    /// <summary>
    /// Fills in the element's own definition and stores it at its enum slot. The transition is
    /// chosen by comparing the whole flag set, so an element must have exactly the DebugSlide flags
    /// to slide in from the right; any other combination scales and fades at the centre.
    /// </summary>
    void Add(eUIElement type, UIElement element, string prefab, eUIDataFlags flags)
    {
        var def = element.Data;
        def.Type = type;
        def.Flags = flags;
        def.PrefabName = prefab;
        if (flags == DebugSlide)
        {
            def.TSlideDuration = new Vector2(0.25f, 0.25f);
            def.TPosOut = def.TPosIn = eUIPosition.MidRight;
        }
        else
        {
            def.TScaleDuration = new Vector2(0.05f, 0.15f);
            def.TFadeDuration = new Vector2(0.1f, 0f);
            def.TPosOut = def.TPosIn = eUIPosition.MidCenter;
        }
        element.Manager = this;
        AllElements[(int)type] = element;
    }

    /// <summary>
    /// dt1 is the scaled step and dt2 the real one; elements that ignore the time scale get dt2.
    /// Requests and dialogs come after the elements, so a popup that finishes closing in this pass
    /// can be followed by the next message in the same tick.
    /// </summary>
    public void Tick(float dt1, float dt2)
    {
        GameCode.TickActiveCmpText(dt1, dt2);
        // Read the count afresh: an element shown during the pass is ticked in it, and one that left the stack
        // lets the next element move down into its place.
        for (int i = 0; i < ActiveElements.Count; i++)
        {
            var e = ActiveElements[i];
            if (e.State != eUIElementState.Closed) e.Tick(e.IgnoreTimescale ? dt2 : dt1);
            if (i < ActiveElements.Count && !ReferenceEquals(ActiveElements[i], e)) i--;
        }
        if (Overlay is { } overlay) overlay.Tick(overlay.IgnoreTimescale ? dt2 : dt1);
        TickLeavingOverlays(dt1, dt2);
        TickRequests();
        TickDialogQueue();
        ClickShield?.Tick(dt1, dt2);
    }

    // One still opening finishes opening first, then closes; each leaves the list when it reaches Closed.
    void TickLeavingOverlays(float dt1, float dt2)
    {
        for (int i = LeavingOverlays.Count - 1; i >= 0; i--)
        {
            // Ticking or closing an overlay can run code that shortens the list, so the index is
            // checked again.
            if (i >= LeavingOverlays.Count) continue;
            var e = LeavingOverlays[i];
            if (e.State == eUIElementState.Opened) e.Close();
            // Removed by reference because the index may have shifted. An overlay that only
            // reaches Closed inside the Tick below is dropped on the next pass.
            if (e.State == eUIElementState.Closed) LeavingOverlays.Remove(e);
            else e.Tick(e.IgnoreTimescale ? dt2 : dt1);
        }
    }

    /// <summary>
    /// Starts at most one queued request per tick, in the order they were added.
    /// </summary>
    void TickRequests()
    {
        if (ShowRequests.Count == 0) return;
        int first = -1;
        for (int i = 0; i < ShowRequests.Count; i++)
            if (ShowRequests[i].IsPending) { first = i; break; }
        // With nothing pending the list is emptied, including a last entry that is still
        // processing. Requests therefore wait for one another only if they were queued before this
        // happens.
        if (first < 0)
        {
            ShowRequests.Clear();
            return;
        }
        // Checking the direct predecessor is enough, as entries start in order. With entry 0
        // processed, 1 processing and 2 pending, first is 2 and it waits for 1.
        if (first > 0 && !ShowRequests[first - 1].IsProcessed) return;
        var request = ShowRequests[first];
        request.State = eUIRequestState.Processing;
        var element = ShowElement(request.ElementType, false, request.Content);
        // An element that cannot load counts as processed at once, so it does not hold up the
        // entry behind it. The id is written after ShowElement because LoadElement resets it to
        // -1.
        if (element is null) request.State = eUIRequestState.Processed;
        else element.RequestId = request.InstanceId;
    }

    /// <summary>The element of the table, its template cloned on first use; null (logged) when its template is missing.</summary>
    public UIElement? LoadElement(eUIElement Type)
    {
        // The unsigned cast rejects negative values too: -1 becomes 4294967295. It also rejects
        // everything while the table is still empty.
        if ((uint)Type >= (uint)AllElements.Length)
        {
            Log.Error("[GameUI] LoadElement: no element " + Type);
            return null;
        }
        var element = AllElements[(int)Type];
        if (!element.IsLoaded)
        {
            var template = RootT is null ? null : FindTemplate(element.Data.PrefabName);
            if (template is null)
            {
                Log.Error($"[GameUI] {Type}: the ui bundle has no template \"{element.Data.PrefabName}\"; it cannot be shown.");
                return null;
            }
            var go = template.Instantiate(RootT);
            go.transform.position = Vector3.Zero;
            element.T = go.transform;
            element.RT = go.transform as RectTransform;
            element.RefsValue = go.GetComponent<BaseRefs>();
            element.Group = go.GetComponent<CanvasGroup>();
            element.Canvas = go.GetComponent<Canvas>();
            element.Size = element.RT?.Size ?? Vector2.Zero;
            element.Extents = element.Size * 0.5f;
            // Called last, when the transforms, binder, group, canvas and size are all in place.
            // It runs once per clone, not on each show.
            element.OnLoaded();
        }
        element.RequestId = -1;
        return element;
    }

    /// <summary>
    /// Puts an element on top of the stack and answers it, or null when it cannot load. One that is
    /// not fully closed is answered as it is: its content is not replaced and its place does not
    /// change.
    /// </summary>
    public UIElement? ShowElement(eUIElement ElementType, bool Collapse = false, object? Content = null)
    {
        var element = LoadElement(ElementType);
        if (element is null) return null;
        if (element.State != eUIElementState.Closed) return element;
        if (Collapse) CollapseElements();
        var top = GetActiveElement();
        if (top is not null)
        {
            // Only the top element takes input. With the old top at sibling 3, a shielded element
            // puts the shield at 4 and itself at 5; without a shield it goes to 4.
            top.IsInteractable = false;
            int s = top.T!.GetSiblingIndex();
            bool shield = CheckClickShield(element, s + 1);
            element.T!.SetSiblingIndex(shield ? s + 2 : s + 1);
        }
        else CheckClickShield(element, element.T!.GetSiblingIndex());
        if (Overlay is not null) SetOverlayIndex();
        // Opening comes before the element joins the stack, so during its SetContent and
        // SetCallbacks GetActiveElement still answers the previous top.
        Open(element, Content);
        ActiveElements.Add(element);
        return element;
    }

    /// <summary>
    /// Shared by the stack and the overlay. Input stays off from the start of the transition, and
    /// content is set before the callbacks. StateTimer is written last, so the time answered by
    /// BeginOpen stands whatever the earlier calls left there.
    /// </summary>
    static void Open(UIElement element, object? content)
    {
        element.Show();
        element.IsInteractable = false;
        element.SetContent(content);
        element.SetCallbacks();
        element.SetState(eUIElementState.Opening);
        element.StateTimer = element.BeginOpen();
    }

    public void ShowTitleScreen() => ShowElement(eUIElement.TitleScreen, false, null);

    /// <summary>
    /// Answers whether the shield takes a sibling slot, which the caller needs to place the element
    /// above it. There is one shield for the whole stack and the element shown last decides: one
    /// without the flag fades it out.
    /// </summary>
    bool CheckClickShield(UIElement element, int index)
    {
        if (ClickShield is null) return element.Data.HasClickShield;
        if (element.Data.HasClickShield)
        {
            ClickShield.T?.SetSiblingIndex(index);
            ClickShield.FadeIn(ShieldFadeTime, element.IgnoreTimescale);
            return true;
        }
        ClickShield.FadeOut(ShieldFadeTime);
        return false;
    }

    public void CollapseElements()
    {
        // Goes from the top down and checks the index again, since a Close may take entries out of
        // the list. The overlay is left alone.
        for (int i = ActiveElements.Count - 1; i >= 0; i--)
            if (i < ActiveElements.Count) ActiveElements[i].Close();
    }

    public void CloseActiveElement() => GetActiveElement()?.Close();

    public UIElement? GetActiveElement() => ActiveElements.Count > 0 ? ActiveElements[^1] : null;

    public bool CheckActiveElement(eUIElement Type) => GetActiveElement() is { } top && top.Type == Type;

    /// <summary>
    /// Looks at the stack only; an overlay opening or closing does not count.
    /// </summary>
    public bool IsTransitionInProgress()
    {
        foreach (var e in ActiveElements)
            if (e.IsInTransition) return true;
        return false;
    }

    public void RequestElement(eUIElement ElementType, object? Content) =>
        ShowRequests.Add(new UIShowRequest { ElementType = ElementType, State = eUIRequestState.Pending, Content = Content });

    /// <summary>
    /// Replaces the current overlay. Asking for the type already shown does nothing, so its content
    /// stays. The old one is closed before the new one is loaded, so if that load fails there is no
    /// overlay at all.
    /// </summary>
    public void ShowOverlay(eUIElement ElementType, object? Content)
    {
        if (Overlay is not null)
        {
            if (Overlay.Type == ElementType) return;
            var replaced = Overlay;
            replaced.Close();
            Overlay = null;
            if (replaced.State != eUIElementState.Closed) LeavingOverlays.Add(replaced);
        }
        Overlay = LoadElement(ElementType);
        if (Overlay is null) return;
        // The wanted overlay may itself still be closing from an earlier replacement; left in that
        // list it would be ticked twice per frame.
        LeavingOverlays.Remove(Overlay);
        SetOverlayIndex();
        Open(Overlay, Content);
    }

    public void SetOverlayIndex()
    {
        // The child count is one past the last index, which asks for the place in front of all
        // siblings.
        if (Overlay?.T is { } t && RootT is not null) t.SetSiblingIndex(RootT.childCount);
    }

    public bool IsOverlayActive(eUIElement Type) => Overlay is { } o && o.Type == Type;

    // Dialogs. The okay popup holds one message; later ones wait in order, so each callback runs exactly once.

    public void ShowOkay(string title, string desc, Action? OkayCallback) =>
        ShowDialog(new UIOkayContent { title = title, desc = desc, okay = GameCode.TOKEN("generic_okay"), onOkayClick = OkayCallback });

    /// <summary>
    /// Click and exit share one callback, so the message leads on whichever way it is dismissed.
    /// </summary>
    public void ShowOkayNoBackout(string title, string desc, Action? OkayCallback) =>
        ShowDialog(new UIOkayContent
        {
            title = title, desc = desc, okay = GameCode.TOKEN("generic_okay"),
            onOkayClick = OkayCallback, onExit = OkayCallback, disableBackButton = true,
        });

    public void ShowYesNo(string title, string desc, Action? Yes, Action? No) =>
        ShowDialog(new UIYesNoContent
        {
            title = title, desc = desc, yes = GameCode.TOKEN("generic_yes"), no = GameCode.TOKEN("generic_no"),
            onYesClick = Yes, onNoClick = No,
        });

    /// <summary>
    /// Uses its own popup and skips the dialog queue. While that popup is still open, ShowElement
    /// ignores the new content, callback included.
    /// </summary>
    public void ShowConfirm(string Title, string Message, Action? OkayCallback) =>
        ShowElement(eUIElement.Confirm, false, new UIConfirmContent { Title = Title, Message = Message, OkayCallback = OkayCallback });

    void ShowDialog(object content)
    {
        var okay = AllElements.Length > (int)eUIElement.UIOkay ? AllElements[(int)eUIElement.UIOkay] : null;
        // The queue is checked as well as the popup: the popup can be closed while messages still
        // wait for the next tick, and a new one must not overtake them.
        if (DialogQueue.Count > 0 || okay is { State: not eUIElementState.Closed })
        {
            DialogQueue.Enqueue(content);
            return;
        }
        if (ShowElement(eUIElement.UIOkay, false, content) is null) RunUnshown(content);
    }

    void TickDialogQueue()
    {
        if (DialogQueue.Count == 0) return;
        // The table needs no length check, because ShowDialog only starts the queue once the okay
        // element exists and is busy.
        var okay = AllElements[(int)eUIElement.UIOkay];
        if (okay.State != eUIElementState.Closed) return;
        // Taken out before it is shown, so a callback that opens another dialog does not find this
        // message still waiting.
        var next = DialogQueue.Dequeue();
        if (ShowElement(eUIElement.UIOkay, false, next) is null) RunUnshown(next);
    }

    // Without a popup to show it on, a message that must lead somewhere still does: its dismissal runs.
    static void RunUnshown(object content)
    {
        switch (content)
        {
            // Only one of the two callbacks runs, exit first. ShowOkayNoBackout sets both to the
            // same action, which would otherwise run twice.
            case UIOkayContent o:
                (o.onExit ?? o.onOkayClick).SafeInvoke();
                break;
            case UIYesNoContent y:
                y.onNoClick.SafeInvoke();
                break;
        }
    }

    public void ShowText(Vector2 pos, CmpTextArgs args) => CmpText.Spawn(pos, args);

    /// <summary>
    /// Tries the cache, then the atlas, then falls back to DefaultIcon, which may be null.
    /// </summary>
    public Sprite? GetSprite(string SpriteName)
    {
        if (AtlasLookup.TryGetValue(SpriteName, out var known)) return known;
        if (Atlas is not null && Atlas.TryGetValue(SpriteName, out var found))
        {
            AtlasLookup[SpriteName] = found;
            return found;
        }
        return DefaultIcon;
    }

    /// <summary>
    /// Sprite names count from 1, enum values from 0: value 0 gives "Currency_1".
    /// </summary>
    public Sprite? GetCurrencyIcon(eCurrency Currency) => GetSprite("Currency_" + ((int)Currency + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetButtonType(UIKilnButton Button, string ColorType) =>
        Button.SetIcons(GetSprite("Button_" + ColorType + "_Normal"), GetSprite("Button_" + ColorType + "_Pressed"),
            GetSprite("Button_" + ColorType + "_Disabled"), null);

    public void SetHighlight(UIKilnButton Button, bool Value)
    {
        if (Button.targetGraphic is not UIKilnImage { sprite: { } sprite } image) return;
        // The state is part of the sprite's name, so its last piece is swapped:
        // "Button_Blue_Normal" becomes "Button_Blue_Highlight". A button without a sprite returned
        // earlier, with IsHighlightOn unchanged.
        image.sprite = GetSprite(sprite.Name.RemoveUnderscorePostfix() + (Value ? "_Highlight" : "_Normal"));
        Button.IsHighlightOn = Value;
    }

    /// <summary>
    /// Highlights one button and clears the rest; an index outside the array, such as -1, clears
    /// them all.
    /// </summary>
    public void SetHighlight(UIKilnButton[] Buttons, int Tab)
    {
        for (int i = 0; i < Buttons.Length; i++) SetHighlight(Buttons[i], i == Tab);
    }

    public RectInfo GetRootRect() => RootRT is { } rt ? new RectInfo(rt) : new RectInfo(new Rect(0, 0, 0, 0));

    public float CanvasScale => RootRefs?.UIRoot_Canvas?.scaleFactor ?? 1f;

    /// <summary>
    /// World units per canvas unit of the UI tree. The engine scales the root canvas when it draws, not in its
    /// transform, so this is the root's own scale (1), whatever the canvas's scale factor.
    /// </summary>
    public float WorldScale => RootT is { IsAlive: true } t ? t.lossyScale.X : 1f;

    public int SortOrder => RootRefs?.UIRoot_Canvas?.sortingOrder ?? 0;

    /// <summary>
    /// The inverse of ScaleUI: at a canvas scale of 2, 100 becomes 50 here and 200 there.
    /// </summary>
    public float ScaleWorld(float v) => v / CanvasScale;

    public float ScaleUI(float v) => v * CanvasScale;

    /// <summary>
    /// Decided by layer alone, not by parentage, so it depends on the Layer that Initialize looks
    /// up.
    /// </summary>
    public bool Contains(Component? c) => c is { IsAlive: true } && c.gameObject.layer == Layer;

    public bool Contains(GameObject? go) => go is { IsAlive: true } && go.layer == Layer;

    /// <summary>
    /// Routines run on the root's binder; without a live one nothing starts and the answer is null.
    /// </summary>
    public Routine? Run(IEnumerator Routine) => RootRefs is { IsAlive: true } r ? r.StartRoutine(Routine) : null;

    public void Stop(IEnumerator Routine) => RootRefs?.StopRoutine(Routine);

    public bool IsInputBlocked() => false;

    public void AssertIsValid(UIElement? Element) { }
}
