/*
 * Turns pointer events into state changes, visuals and listener calls for buttons, toggles and
 * sliders. Selectable keeps the press state and paints it onto a target graphic through
 * ApplyState; Button, Toggle and Slider build on it and check IsInteractable before they act on a
 * click or drag. Toggle and Slider send value changes through a private Set, which stores the
 * value, refreshes the visuals and then calls the listeners, so a listener already sees the new
 * state. Listeners run synchronously, in list order.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A list of listeners; removing them all and adding one gives a single replaceable listener.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new(1);

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Takes out the first equal delegate, so a listener added twice still runs once after one
    /// removal.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A listener may replace the listeners; the ones present at the start run.
        int n = listeners.Count;
        // With no removals, n keeps out listeners appended during the call. The live Count check
        // ends the loop when a listener shrinks the list, where a foreach would throw.
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i]();
    }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new(1);

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Same bounds as in UIEvent.Invoke, since a value listener may also change the list while
        // it runs.
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i](value);
    }
}

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    /// <summary>
    /// Start from this rather than default(ColorBlock), whose colorMultiplier of 0 would multiply
    /// each tint by zero.
    /// </summary>
    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
    };
}

public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>Base of the touchable widgets: interactable, and a pressed tint or sprite swap on a target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    bool interactableValue = true;
    /// <summary>
    /// Set by an accepted pointer down; cleared by pointer up and by disabling.
    /// </summary>
    bool pressed;

    /// <summary>
    /// These are plain fields: a change to them shows at the next ApplyState, which runs on press,
    /// release, enable, disable or a write to interactable.
    /// </summary>
    public Transition transition = Transition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;

    [SerializeField]
    public bool interactable
    {
        get => interactableValue;
        set { interactableValue = value; ApplyState(); }
    }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled) return false;
        CanvasGroup.GetEffective(transform, out _, out bool groups, out _);
        return groups;
    }

    public bool isPressed => pressed;

    /// <summary>
    /// A graphic assigned before Awake is kept; otherwise a Graphic on the same object is used.
    /// With neither, ApplyState returns without painting.
    /// </summary>
    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        // Cleared before ApplyState, so a widget disabled in mid-press does not keep its pressed
        // look.
        pressed = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Not gated on IsInteractable: a press must still end when the widget became
        // non-interactable while held.
        pressed = false;
        ApplyState();
    }

    protected void ApplyState()
    {
        var g = targetGraphic;
        if (g is null || !g.IsAlive) return;
        // The interactable setter can run without a GameObject; the own flag then decides alone,
        // because the group lookup needs a transform.
        bool usable = interactableValue && (GameObjectOrNull is null || IsInteractableQuiet());
        switch (transition)
        {
            case Transition.ColorTint:
                // Disabled wins over pressed, so a held widget that loses interactability shows
                // disabledColor at the next repaint.
                var tint = !usable ? colors.disabledColor : pressed ? colors.pressedColor : colors.normalColor;
                g.stateTint = tint * colors.colorMultiplier;
                break;
            // With a target that is not an Image, sprite swap changes nothing.
            case Transition.SpriteSwap when g is Image image:
                // A missing state sprite shows the normal one.
                image.overrideSprite = !usable ? spriteState.disabledSprite : pressed ? spriteState.pressedSprite : null;
                break;
        }
    }

    /// <summary>
    /// Unlike IsInteractable, leaves out isActiveAndEnabled, so a merely disabled component is
    /// painted normal rather than disabled.
    /// </summary>
    bool IsInteractableQuiet()
    {
        CanvasGroup.GetEffective(transform, out _, out bool groups, out _);
        return groups;
    }
}

/// <summary>Runs <see cref="onClick"/> on a tap that stayed on it and did not turn into a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked again here because interactability may have changed since the press.
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch that shows or hides its check graphic.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Starts on, so setting isOn to true on a new toggle raises no event.
    /// </summary>
    bool isOnValue = true;

    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    [SerializeField]
    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        // An unchanged value still refreshes the graphic, which brings a newly assigned one into
        // line, but notifies nobody.
        if (isOnValue == value) { ShowGraphic(); return; }
        isOnValue = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is { IsAlive: true } g) g.enabled = isOnValue;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>A value between two bounds, shown by a fill rect and a handle; dragging or tapping sets it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float valueValue;
    float minValueField, maxValueField = 1;
    bool wholeNumbersValue;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Changing a bound or the rounding runs the current value through Set again, which can move it
    /// and notify. In a 0 to 10 range with value 3, maxValue = 2 stores 2 and calls the listeners
    /// with 2.
    /// </summary>
    [SerializeField] public float minValue { get => minValueField; set { minValueField = value; Set(valueValue, true); } }
    [SerializeField] public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueValue, true); } }
    [SerializeField] public bool wholeNumbers { get => wholeNumbersValue; set { wholeNumbersValue = value; Set(valueValue, true); } }

    [SerializeField]
    public float value
    {
        // Set the bounds first: in the initial 0 to 1 range, value = 5 stores 1.
        get => valueValue;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal bounds read as 0 instead of dividing by zero. Reversed bounds work: from 10 to 0,
        // value 4 gives (4 - 10) / (0 - 10) = 0.6.
        get => maxValueField == minValueField ? 0 : (valueValue - minValueField) / (maxValueField - minValueField);
        set => Set(minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0, 1), true);
    }

    void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper, and minValue
        // may be the larger.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbersValue) v = MathF.Round(v, MidpointRounding.ToEven);
        bool changed = v != valueValue;
        valueValue = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0, 1);
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect is { IsAlive: true } f)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // At n = 0.25 the fill spans anchors 0 to 0.25, or 0.75 to 1 when reversed; the other
            // axis stays stretched over 0 to 1.
            if (reverse) SetAxis(ref aMin, axis, 1 - n); else SetAxis(ref aMax, axis, n);
            f.anchorMin = aMin;
            f.anchorMax = aMax;
        }
        if (handleRect is { IsAlive: true } h)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = reverse ? 1 - n : n;
            // Both anchors get the same position, so the handle sits at a point along the axis.
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            h.anchorMin = aMin;
            h.anchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => SetFromPointer(e);

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // The fill's anchors are fractions of its parent, so the pointer is measured in that
        // parent; without one, the slider's own rect serves.
        var area = (fillRect?.parent as RectTransform) ?? (RectTransform)transform;
        var canvas = area.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var local = area.InverseTransformPoint(canvas.ScreenToWorld(e.position));
        var r = area.rect;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        // With xMin -50 and width 200, a local X of 0 gives 50 / 200 = 0.25, which RightToLeft
        // turns into 0.75. The small minimum avoids division by zero on a collapsed rect.
        float t = vertical ? (local.Y - r.yMin) / MathF.Max(1e-5f, r.height) : (local.X - r.xMin) / MathF.Max(1e-5f, r.width);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1 - t;
        normalizedValue = Math.Clamp(t, 0, 1);
    }
}
