using System.Numerics;

namespace TanukiIsland.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The keys the game reacts to. The window maps its own key codes onto these; the runner's <c>key NAME</c> uses these names.</summary>
public enum GameKey
{
    None = 0,
    Escape,
    Enter,
    Space,
    M,
    F11,
    Left,
    Right,
    Up,
    Down,
}

public struct Touch
{
    public int FingerId;
    /// <summary>Reference-canvas pixels, origin top-left, y down.</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>One pointer as the host samples it this frame: an id, where it is and whether it is down.</summary>
public struct PointerSample
{
    public int Id;
    public Vector2 Position;
    public bool Down;
    public PointerSample(int id, Vector2 position, bool down) { Id = id; Position = position; Down = down; }
}

/// <summary>
/// Touches and the primary mouse button, fed by the host once per frame. The mouse counts as a touch
/// (finger 0) while its button is held, as on a phone.
/// </summary>
public static class Input
{
    private static Touch[] _touches = new Touch[10];
    private static int _count;
    private static readonly Touch[] _prev = new Touch[10];
    private static int _prevCount;

    public static int TouchCount => _count;
    public static Touch GetTouch(int i) => i < _count ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public static ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _count);

    public static Vector2 MousePosition { get; private set; }
    public static bool MouseHeld { get; private set; }
    public static bool MouseDown { get; private set; }
    public static bool MouseUp { get; private set; }
    /// <summary>Mouse wheel movement this frame (positive = away from the user).</summary>
    public static float ScrollDelta { get; private set; }
    /// <summary>Keys pressed this frame that the engine cares about (Esc = back).</summary>
    public static bool BackPressed { get; private set; }

    private static readonly bool[] _keysDown = new bool[Enum.GetValues<GameKey>().Length];
    private static readonly bool[] _keysQueued = new bool[Enum.GetValues<GameKey>().Length];

    /// <summary>Whether <paramref name="key"/> was pressed this frame.</summary>
    public static bool GetKeyDown(GameKey key) => (uint)key < (uint)_keysDown.Length && _keysDown[(int)key];

    /// <summary>Queues a press of <paramref name="key"/> for the next frame that input is fed.</summary>
    public static void QueueKey(GameKey key)
    {
        if (key != GameKey.None && (uint)key < (uint)_keysQueued.Length) _keysQueued[(int)key] = true;
    }

    /// <summary>Parses a key name as scripts and settings write it (<c>M</c>, <c>Escape</c>/<c>Esc</c>, <c>F11</c>; case does not matter).</summary>
    public static bool TryParseKey(string? name, out GameKey key)
    {
        key = GameKey.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase)) { key = GameKey.Escape; return true; }
        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase)) { key = GameKey.Enter; return true; }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != GameKey.None && Enum.IsDefined(key);
    }

    public static bool GetMouseButton(int button) => button == 0 && MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && MouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && MouseUp;

    public static void Reset()
    {
        _count = 0; _prevCount = 0; MousePosition = default; MouseHeld = MouseDown = MouseUp = false; ScrollDelta = 0; BackPressed = false;
        Array.Clear(_keysDown);
        Array.Clear(_keysQueued);
    }

    /// <summary>
    /// Feeds this frame's pointers. Pointers that are down become touches with their phase worked out
    /// from the previous frame; a pointer that was down and is now up or gone ends for one frame.
    /// </summary>
    public static void Feed(ReadOnlySpan<PointerSample> pointers, Vector2 mousePosition, float scroll = 0, bool back = false)
    {
        Array.Copy(_touches, _prev, _count);
        _prevCount = _count;
        _count = 0;
        foreach (var p in pointers)
        {
            if (!p.Down) continue;
            int prevIdx = FindPrev(p.Id);
            var t = new Touch { FingerId = p.Id, Position = p.Position };
            if (prevIdx < 0 || _prev[prevIdx].Phase is TouchPhase.Ended or TouchPhase.Canceled) t.Phase = TouchPhase.Began;
            else
            {
                t.DeltaPosition = p.Position - _prev[prevIdx].Position;
                t.Phase = t.DeltaPosition.LengthSquared() > 0.0001f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            if (_count < _touches.Length) _touches[_count++] = t;
        }
        // Touches that were down and are no longer: ended, reported for one frame.
        for (int i = 0; i < _prevCount; i++)
        {
            var pt = _prev[i];
            if (pt.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            bool still = false;
            for (int j = 0; j < _count; j++) if (_touches[j].FingerId == pt.FingerId) { still = true; break; }
            if (still) continue;
            var pos = pt.Position;
            foreach (var p in pointers) if (p.Id == pt.FingerId) pos = p.Position;
            if (_count < _touches.Length)
                _touches[_count++] = new Touch { FingerId = pt.FingerId, Position = pos, DeltaPosition = pos - pt.Position, Phase = TouchPhase.Ended };
        }
        bool held = false;
        foreach (var p in pointers) if (p.Id == 0 && p.Down) held = true;
        MouseDown = held && !MouseHeld;
        MouseUp = !held && MouseHeld;
        MouseHeld = held;
        MousePosition = mousePosition;
        ScrollDelta = scroll;
        // Queued keys become this frame's presses; Esc is also the phone's back button.
        Array.Copy(_keysQueued, _keysDown, _keysDown.Length);
        Array.Clear(_keysQueued);
        if (back) _keysDown[(int)GameKey.Escape] = true;
        BackPressed = _keysDown[(int)GameKey.Escape];
    }

    private static int FindPrev(int id)
    {
        for (int i = 0; i < _prevCount; i++) if (_prev[i].FingerId == id) return i;
        return -1;
    }

    /// <summary>Touches that are on the screen (not ended).</summary>
    public static int ActiveTouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
            return n;
        }
    }
}
