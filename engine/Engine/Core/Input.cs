using System.Numerics;

namespace Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the canvas, in logical pixels (origin bottom-left, y up).</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public struct RawPointer
{
    public int Id;
    public Vector2 Position;

    public RawPointer(int id, Vector2 position) { Id = id; Position = position; }
}

/// <summary>What a host read this frame, already in canvas pixels. Hosts reuse one instance.</summary>
public sealed class RawInput
{
    public bool MouseDown;
    public Vector2 MousePosition;
    public bool LeftHeld, RightHeld, CentreHeld;
    /// <summary>Tilt of the device along x, −1 to 1.</summary>
    public float Tilt;
    public bool BackPressed;
    /// <summary>Set for one frame when the window goes to the background: every touch is cancelled.</summary>
    public bool CancelTouches;
    public Vector2 Scroll;
    public readonly List<RawPointer> TouchPoints = new(10);
    public readonly HashSet<int> KeysHeld = new();

    public void Clear()
    {
        MouseDown = LeftHeld = RightHeld = CentreHeld = BackPressed = CancelTouches = false;
        Tilt = 0;
        Scroll = default;
        TouchPoints.Clear();
        KeysHeld.Clear();
    }
}

/// <summary>
/// Touches are the game's input. The mouse is finger 0; the held Left/Right keys are touches in the middle of the
/// left and right halves (fingers 1 and 2), Space one at the centre (finger 3); real touch points are fingers 10 and up.
/// </summary>
public static class Input
{
    public const int MouseFinger = 0, LeftKeyFinger = 1, RightKeyFinger = 2, CentreKeyFinger = 3, TouchFingerBase = 10;

    struct Tracked
    {
        public int Id;
        public Vector2 Position;
    }

    static readonly List<Touch> touches = new(12);
    static readonly List<Tracked> previous = new(12);
    static readonly List<Tracked> current = new(12);
    static readonly HashSet<int> keysPrevious = new();
    static readonly HashSet<int> keysNow = new();
    static bool mouseWasDown, mouseIsDown;

    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> touchesList => touches;

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Accelerometer; only x is fed (the desktop's Q and E keys tilt it).</summary>
    public static Vector3 acceleration { get; private set; }

    /// <summary>True on the frame the back key (Escape or Backspace) went down.</summary>
    public static bool backKeyDown { get; private set; }

    public static bool GetMouseButton(int button) => button == 0 && mouseIsDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && mouseIsDown && !mouseWasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !mouseIsDown && mouseWasDown;

    /// <summary>Raw key codes as the host reports them (developer shortcuts).</summary>
    public static bool GetKey(int code) => keysNow.Contains(code);
    public static bool GetKeyDown(int code) => keysNow.Contains(code) && !keysPrevious.Contains(code);

    internal static void BeginFrame(RawInput raw)
    {
        mouseWasDown = mouseIsDown;
        mouseIsDown = raw.MouseDown;
        mousePosition = raw.MousePosition;
        mouseScrollDelta = raw.Scroll;
        acceleration = new Vector3(Math.Clamp(raw.Tilt, -1f, 1f), 0, 0);
        backKeyDown = raw.BackPressed;
        keysPrevious.Clear();
        foreach (var k in keysNow) keysPrevious.Add(k);
        keysNow.Clear();
        foreach (var k in raw.KeysHeld) keysNow.Add(k);

        current.Clear();
        if (!raw.CancelTouches)
        {
            if (raw.MouseDown) current.Add(new Tracked { Id = MouseFinger, Position = raw.MousePosition });
            float w = Screen.width, h = Screen.height;
            if (raw.LeftHeld) current.Add(new Tracked { Id = LeftKeyFinger, Position = new Vector2(w * 0.25f, h * 0.5f) });
            if (raw.RightHeld) current.Add(new Tracked { Id = RightKeyFinger, Position = new Vector2(w * 0.75f, h * 0.5f) });
            if (raw.CentreHeld) current.Add(new Tracked { Id = CentreKeyFinger, Position = new Vector2(w * 0.5f, h * 0.5f) });
            foreach (var p in raw.TouchPoints)
                current.Add(new Tracked { Id = TouchFingerBase + p.Id, Position = p.Position });
        }

        touches.Clear();
        foreach (var c in current)
        {
            int prev = IndexOf(previous, c.Id);
            if (prev < 0)
            {
                touches.Add(new Touch { fingerId = c.Id, position = c.Position, phase = TouchPhase.Began });
                continue;
            }
            var delta = c.Position - previous[prev].Position;
            touches.Add(new Touch
            {
                fingerId = c.Id,
                position = c.Position,
                deltaPosition = delta,
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            });
        }
        foreach (var p in previous)
        {
            if (IndexOf(current, p.Id) >= 0) continue;
            touches.Add(new Touch
            {
                fingerId = p.Id,
                position = p.Position,
                phase = raw.CancelTouches ? TouchPhase.Canceled : TouchPhase.Ended,
            });
        }
        previous.Clear();
        previous.AddRange(current);
    }

    static int IndexOf(List<Tracked> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    internal static void Reset()
    {
        touches.Clear();
        previous.Clear();
        current.Clear();
        keysNow.Clear();
        keysPrevious.Clear();
        mouseIsDown = mouseWasDown = false;
        mousePosition = default;
        acceleration = default;
        backKeyDown = false;
    }
}
