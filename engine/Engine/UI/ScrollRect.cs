/*
 * Scrolls by changing the content's anchoredPosition in response to drags, the wheel, inertia and
 * scrollbars. Those paths meet in SetContentPosition, which ignores a move to the same place and
 * otherwise refreshes the bars and raises onValueChanged. GetBounds expresses the content in the
 * view's space and Overshoot derives from it the correction back to the limits, which Update
 * applies gradually or at once depending on the movement type. Scrollbar turns its value and size
 * into handle anchors and reports changes by event; ScrollRect subscribes in Start and uses
 * syncingBars to ignore changes it made itself.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Content moved inside a masked viewport by dragging, with inertia and deceleration on release. Runs on unscaled
/// time, so lists scroll while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted is not corrected after a drag or wheel step, Elastic may be dragged past the
    /// limits and is drawn back on release, and Clamped is corrected during the drag itself.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The visible area; the scroll rect's own rect when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Bars that show, and can set, the scroll position.</summary>
    public Scrollbar? horizontalScrollbar, verticalScrollbar;

    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Change of anchoredPosition per second, sampled by Update while dragging and spent by it
    /// after release.
    /// </summary>
    Vector2 velocityValue;
    bool dragging;
    /// <summary>
    /// Taken once when the drag begins; OnDrag works from these, so errors don't build up from
    /// event to event.
    /// </summary>
    Vector2 pointerStartLocal, contentStart;
    Vector2 lastPosition;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }
    public bool isDragging => dragging;

    RectTransform View => viewport ?? (RectTransform)transform;

    // Bounds of the view and the content, both in the view's local space.
    void GetBounds(out Rect view, out Rect contentRect)
    {
        var v = View;
        view = v.rect;
        contentRect = default;
        if (content is null) return;
        var cr = content.rect;
        // Applied left to right: content space to world, then world to view.
        var m = content.localToWorld2D * v.worldToLocal2D;
        var a = Vector2.Transform(cr.position, m);
        var b = Vector2.Transform(cr.position + cr.size, m);
        // Min and Abs keep the size positive when a negative scale swaps the corners. Two opposite
        // corners describe the content only while it isn't rotated against the view.
        contentRect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>How far the content must move to sit inside the limits (zero when it does).</summary>
    Vector2 Overshoot(Vector2 delta)
    {
        GetBounds(out var view, out var c);
        c.x += delta.X;
        c.y += delta.Y;
        Vector2 o = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= view.width) o.X = view.xMin - c.xMin;   // short content rests at the start (left)
            else if (c.xMin > view.xMin) o.X = view.xMin - c.xMin;
            else if (c.xMax < view.xMax) o.X = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height) o.Y = view.yMax - c.yMax;   // short content rests at the top
            else if (c.yMax < view.yMax) o.Y = view.yMax - c.yMax;
            else if (c.yMin > view.yMin) o.Y = view.yMin - c.yMin;
        }
        return o;
    }

    /// <summary>
    /// Stops a coasting list before the drag proper begins.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        dragging = true;
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        pointerStartLocal = PointerLocal(e.pressPosition);
        contentStart = content.anchoredPosition;
        // Without this the first velocity sample could include movement from before the drag.
        lastPosition = contentStart;
        velocityValue = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null) return;
        var delta = PointerLocal(e.position) - pointerStartLocal;
        var target = contentStart + delta;
        if (!horizontal) target.X = content.anchoredPosition.X;
        if (!vertical) target.Y = content.anchoredPosition.Y;
        SetContentPosition(target);
        // Elastic content keeps its overshoot here; Update pulls it back once dragging is false.
        if (movementType == MovementType.Clamped) SetContentPosition(content.anchoredPosition + Overshoot(Vector2.Zero));
    }

    /// <summary>
    /// The velocity is kept, and Update coasts with it from the next frame.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    // A list switched off mid-drag never hears the drag end, so it would stay held when shown again.
    protected override void OnDisable()
    {
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    public void OnScroll(Vector2 delta)
    {
        if (content is null) return;
        var d = new Vector2(horizontal ? -delta.X : 0, vertical ? -delta.Y : 0) * scrollSensitivity;
        // A horizontal-only list also follows an ordinary vertical wheel: one notch of +1 at
        // sensitivity 40 moves the content by -40 in X.
        if (!vertical && horizontal && delta.X == 0) d.X = -delta.Y * scrollSensitivity;
        SetContentPosition(content.anchoredPosition + d);
        // Wheel steps stop at the limit at once, even for Elastic.
        if (movementType != MovementType.Unrestricted) SetContentPosition(content.anchoredPosition + Overshoot(Vector2.Zero));
    }

    Vector2 PointerLocal(Vector2 screen)
    {
        // Content positions are in its parent's space, so the pointer is measured there too.
        var space = content?.parent ?? View;
        var canvas = space.gameObject.GetComponentInParent<Canvas>();
        // With no canvas above, screen coordinates are used as world coordinates.
        var world = canvas?.ScreenToWorld(screen) ?? screen;
        return space.InverseTransformPoint(world);
    }

    void SetContentPosition(Vector2 p)
    {
        // Update calls this every frame when not dragging, so without the equality test a resting
        // list would raise onValueChanged continually.
        if (content is null || content.anchoredPosition == p) return;
        content.anchoredPosition = p;
        UpdateScrollbars();
        onValueChanged.Invoke(normalizedPosition);
    }

    void UpdateScrollbars()
    {
        if (horizontalScrollbar is null && verticalScrollbar is null) return;
        GetBounds(out var view, out var c);
        // Setting a bar's value raises its event immediately. If the listeners from Start acted on
        // it, SetNormalized would clear the velocity and cut inertia short.
        syncingBars = true;
        if (horizontalScrollbar is { IsAlive: true } h)
        {
            // The visible share: a view of 100 over content of 400 gives 0.25. Empty content fills
            // the bar.
            h.size = c.width > 0 ? Math.Clamp(view.width / c.width, 0, 1) : 1;
            h.value = horizontalNormalizedPosition;
        }
        if (verticalScrollbar is { IsAlive: true } v)
        {
            v.size = c.height > 0 ? Math.Clamp(view.height / c.height, 0, 1) : 1;
            v.value = verticalNormalizedPosition;
        }
        syncingBars = false;
    }

    bool syncingBars;

    protected override void Start()
    {
        // Only bars assigned by this point can drive the list; one assigned later is still updated
        // but not listened to.
        horizontalScrollbar?.onValueChanged.AddListener(v => { if (!syncingBars) horizontalNormalizedPosition = v; });
        verticalScrollbar?.onValueChanged.AddListener(v => { if (!syncingBars) verticalNormalizedPosition = v; });
        UpdateScrollbars();
    }

    protected override void Update()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        // Also protects the division by dt in the velocity sample below.
        if (dt <= 0) return;
        var pos = content.anchoredPosition;
        var offset = Overshoot(Vector2.Zero);
        if (!dragging)
        {
            if (movementType == MovementType.Elastic && offset != Vector2.Zero)
            {
                // Settle back towards the limit, critically damped over about one elasticity time.
                float k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, elasticity) * 3f);
                pos += offset * k;
                velocityValue = Vector2.Zero;
            }
            else if (inertia && velocityValue != Vector2.Zero)
            {
                // Raising to dt gives the same slowdown at any frame rate: at 0.135, two
                // half-second steps each keep about 0.367, together 0.135.
                velocityValue *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
                // Decay alone only approaches zero, so speeds under one unit per second are cut
                // off.
                if (velocityValue.LengthSquared() < 1f) velocityValue = Vector2.Zero;
                pos += velocityValue * dt;
            }
            else velocityValue = Vector2.Zero;
            if (!horizontal) velocityValue.X = 0;
            if (!vertical) velocityValue.Y = 0;
            SetContentPosition(pos);
            if (movementType == MovementType.Clamped)
            {
                // Measured again because the move above may have crossed a limit. Only the axis
                // that hit loses its speed, so a diagonal fling carries on along the other.
                var o = Overshoot(Vector2.Zero);
                if (o != Vector2.Zero)
                {
                    SetContentPosition(content.anchoredPosition + o);
                    if (o.X != 0) velocityValue.X = 0;
                    if (o.Y != 0) velocityValue.Y = 0;
                }
            }
        }
        else if (inertia)
        {
            var now = content.anchoredPosition;
            var v = (now - lastPosition) / dt;
            // Smooths uneven pointer movement: at dt 0.02 each frame takes 20% of the new sample.
            // Holding still before release lets the velocity fade, so the list doesn't fly off.
            velocityValue = Vector2.Lerp(velocityValue, v, MathF.Min(1, dt * 10));
        }
        lastPosition = content.anchoredPosition;
    }

    /// <summary>0 at the left or bottom of the scroll range, 1 at the right or top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each axis moves separately, so one assignment can raise onValueChanged twice.
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var c);
            float range = c.width - view.width;
            if (range <= 0) return view.xMin > c.xMin ? 1 : 0;
            // Share of the hidden width already passed: view 0 to 100 and content of width 300
            // starting at -50 give 50 / 200 = 0.25.
            return Math.Clamp((view.xMin - c.xMin) / range, 0, 1);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        // Measured from the bottom, so a list resting at its top reads 1.
        get
        {
            GetBounds(out var view, out var c);
            float range = c.height - view.height;
            if (range <= 0) return view.yMin > c.yMin ? 1 : 0;
            return Math.Clamp((view.yMin - c.yMin) / range, 0, 1);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Inverse of the two getters: it finds where the content's minimum edge must lie and shifts by
    /// the difference. The shift is measured in view space but added to anchoredPosition, so both
    /// need the same scale and orientation. Content that fits the view is left alone.
    /// </summary>
    void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        GetBounds(out var view, out var c);
        value = Math.Clamp(value, 0, 1);
        var ap = content.anchoredPosition;
        if (axis == 0)
        {
            float range = c.width - view.width;
            if (range <= 0) return;
            float desiredMin = view.xMin - value * range;
            ap.X += desiredMin - c.xMin;
        }
        else
        {
            float range = c.height - view.height;
            if (range <= 0) return;
            float desiredMin = view.yMin - value * range;
            ap.Y += desiredMin - c.yMin;
        }
        // Otherwise leftover inertia would carry the content away from the position just set.
        velocityValue = Vector2.Zero;
        SetContentPosition(ap);
    }

    public void StopMovement() => velocityValue = Vector2.Zero;
}

/// <summary>A handle sliding along a track: its size shows the visible share, its value the position (0..1).</summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float valueField, sizeField = 0.2f;

    public RectTransform? handleRect;
    public Direction direction = Direction.BottomToTop;
    public readonly UIEvent<float> onValueChanged = new();

    [SerializeField]
    public float value
    {
        get => valueField;
        set
        {
            // Clamping before the comparison means that setting 1.2 on a bar already at 1 raises
            // no event.
            value = Math.Clamp(value, 0, 1);
            bool changed = value != valueField;
            valueField = value;
            UpdateHandle();
            if (changed) onValueChanged.Invoke(value);
        }
    }

    [SerializeField]
    public float size
    {
        get => sizeField;
        // Changing the size moves the handle but raises no event.
        set { sizeField = Math.Clamp(value, 0, 1); UpdateHandle(); }
    }

    bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    bool Reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateHandle()
    {
        if (handleRect is not { IsAlive: true } h) return;
        // The handle's start travels over the track left free by its size: size 0.25 and value 0.5
        // give anchors 0.375 to 0.625. Reversed directions count from the other end, so value 0
        // starts at 0.75.
        float start = (1 - sizeField) * (Reverse ? 1 - valueField : valueField);
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
        if (Vertical) { aMin.Y = start; aMax.Y = start + sizeField; }
        else { aMin.X = start; aMax.X = start + sizeField; }
        h.anchorMin = aMin;
        h.anchorMax = aMax;
    }

    /// <summary>
    /// Handled like a drag, so the handle jumps to the pointer without waiting for movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => SetFromPointer(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // The handle's anchors are fractions of its parent, so the pointer must be measured in
        // that same rect.
        var track = (handleRect?.parent as RectTransform) ?? (RectTransform)transform;
        var canvas = track.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var local = track.InverseTransformPoint(canvas.ScreenToWorld(e.position));
        var r = track.rect;
        float span = (Vertical ? r.height : r.width) * (1 - sizeField);
        float along = Vertical ? local.Y - r.yMin : local.X - r.xMin;
        // Half the handle is subtracted so that its centre follows the pointer: on a track of 200
        // with size 0.25, the span is 150 and a pointer at 100 gives (100 - 25) / 150 = 0.5.
        float handleHalf = (Vertical ? r.height : r.width) * sizeField * 0.5f;
        // A handle filling the track has no span to divide by. Beyond the ends t leaves 0..1, and
        // the value setter clamps it.
        float t = span > 1e-4f ? (along - handleHalf) / span : 0;
        value = Reverse ? 1 - t : t;
    }
}
