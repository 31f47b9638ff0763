using System.Numerics;

namespace Engine.UI;

/// <summary>One finger's state as the handlers see it; positions in logical screen pixels.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object the press went down on (the first with a down or click handler).</summary>
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    /// <summary>What the raycast hit first at the press.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    /// <summary>False once the finger moved beyond the drag threshold: the release then clicks nothing.</summary>
    public bool eligibleForClick;
    public float clickTime;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(Vector2 delta); }

/// <summary>
/// Turns touches into UI events: a raycast from the top at each press, then down, up, click, and drag begin, drag
/// and end. A finger that moves beyond <see cref="dragThreshold"/> cancels the click, so a button inside a scroll
/// view does not fire after a scroll. The back key is raised as <see cref="backPressed"/> for the UI manager.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public static EventSystem? current { get; private set; }

    /// <summary>Movement in logical pixels before a press becomes a drag.</summary>
    public float dragThreshold = 20f;

    /// <summary>Raised on the frame the back key (Escape, Backspace) went down.</summary>
    public event Action? backPressed;

    readonly UIDrawList raycastList = new();
    readonly List<PointerEventData> pointers = new(4);
    readonly List<PointerEventData> spare = new(4);
    readonly List<Component> handlerBuffer = new(8);

    protected override void OnEnable()
    {
        current = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
        for (int i = pointers.Count - 1; i >= 0; i--) Cancel(pointers[i]);
        pointers.Clear();
    }

    internal static void ProcessCurrent()
    {
        if (current is { isActiveAndEnabled: true } es) es.Process();
    }

    internal static void ResetStatics()
    {
        current = null;
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screen)
    {
        collectedFrame = -1;
        EnsureCollected();
        return raycastList.RaycastTop(screen)?.gameObject;
    }

    /// <summary>True when some finger is on a UI raycast target (game input can ignore such touches).</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == pointerId) return pointers[i].pointerCurrentRaycast is not null;
        return false;
    }

    int collectedFrame = -1;

    // The hit list is gathered at most once per frame, and only on frames that need it.
    void EnsureCollected()
    {
        if (collectedFrame == Time.frameCount) return;
        collectedFrame = Time.frameCount;
        raycastList.CollectEntries();
    }

    void Process()
    {
        if (Input.backKeyDown)
        {
            try { backPressed?.Invoke(); }
            catch (Exception e) when (GameCodeErrors.Caught(this, nameof(backPressed), e)) { }
        }
        for (int t = 0; t < Input.touchCount; t++)
        {
            var touch = Input.GetTouch(t);
            var p = Find(touch.fingerId);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    EnsureCollected();
                    if (p is not null) Cancel(p);
                    Press(touch.fingerId, touch.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p is not null) Move(p, touch.position);
                    break;
                case TouchPhase.Ended:
                    if (p is not null) Release(p, touch.position, click: true);
                    break;
                case TouchPhase.Canceled:
                    if (p is not null) Cancel(p);
                    break;
            }
        }
        if (Input.mouseScrollDelta != Vector2.Zero)
        {
            EnsureCollected();
            var hit = raycastList.RaycastTop(Input.mousePosition)?.gameObject;
            if (hit is not null && FindHandler<IScrollHandler>(hit) is { } sh)
            {
                try { sh.OnScroll(Input.mouseScrollDelta); }
                catch (Exception e) when (GameCodeErrors.Caught(sh as EngineObject, nameof(IScrollHandler.OnScroll), e)) { }
            }
        }
    }

    PointerEventData? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == id) return pointers[i];
        return null;
    }

    void Press(int id, Vector2 position)
    {
        var p = spare.Count > 0 ? spare[^1] : new PointerEventData();
        if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
        p.pointerId = id;
        p.position = p.pressPosition = position;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.eligibleForClick = true;
        p.clickTime = Time.unscaledTime;
        p.pointerPress = p.pointerDrag = null;
        var hit = raycastList.RaycastTop(position)?.gameObject;
        p.pointerCurrentRaycast = hit;
        pointers.Add(p);
        if (hit is null) return;

        var down = FindHandlerObject<IPointerDownHandler>(hit);
        var click = FindHandlerObject<IPointerClickHandler>(hit);
        p.pointerPress = down ?? click;
        p.pointerDrag = FindHandlerObject<IDragHandler>(hit);
        if (down is not null) Send<IPointerDownHandler>(down, p, static (h, e) => h.OnPointerDown(e));
        if (p.pointerDrag is not null) Send<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void Move(PointerEventData p, Vector2 position)
    {
        p.delta = position - p.position;
        p.position = position;
        if (!p.dragging && (position - p.pressPosition).LengthSquared() >= dragThreshold * dragThreshold)
        {
            p.eligibleForClick = false;
            if (p.pointerDrag is { IsAlive: true } d)
            {
                p.dragging = true;
                Send<IBeginDragHandler>(d, p, static (h, e) => h.OnBeginDrag(e));
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag is { IsAlive: true } drag)
            Send<IDragHandler>(drag, p, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerEventData p, Vector2 position, bool click)
    {
        if (position != p.position) Move(p, position);
        if (p.pointerPress is { IsAlive: true } press)
        {
            Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
            if (click && p.eligibleForClick)
            {
                // The release must still be over the pressed object.
                EnsureCollected();
                var hit = raycastList.RaycastTop(position)?.gameObject;
                if (hit is not null && ReferenceEquals(FindHandlerObject<IPointerClickHandler>(hit), press))
                    Send<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (p.dragging && p.pointerDrag is { IsAlive: true } drag)
            Send<IEndDragHandler>(drag, p, static (h, e) => h.OnEndDrag(e));
        p.dragging = false;
        pointers.Remove(p);
        p.pointerPress = p.pointerDrag = p.pointerCurrentRaycast = null;
        spare.Add(p);
    }

    void Cancel(PointerEventData p)
    {
        p.eligibleForClick = false;
        Release(p, p.position, click: false);
    }

    /// <summary>The first object from <paramref name="start"/> up that has an enabled handler of the kind.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject start) where T : class, IEventSystemHandler
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsAlive && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        }
        return null;
    }

    static T? FindHandler<T>(GameObject start) where T : class, IEventSystemHandler
    {
        var go = FindHandlerObject<T>(start);
        if (go is null) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsAlive) return h;
        return null;
    }

    // Every enabled handler of the kind on one object gets the event; handlers may change the object's components.
    void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive) return;
        handlerBuffer.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsAlive && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) handlerBuffer.Add(comps[i]);
        for (int i = 0; i < handlerBuffer.Count; i++)
        {
            if (!handlerBuffer[i].IsAlive) continue;
            try { call((T)(object)handlerBuffer[i], data); }
            catch (Exception e) when (GameCodeErrors.Caught(handlerBuffer[i], typeof(T).Name, e)) { }
        }
        handlerBuffer.Clear();
    }
}
