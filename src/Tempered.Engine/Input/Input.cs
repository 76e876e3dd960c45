using System.Numerics;

namespace Tempered.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The input of one world. The host (or a test script) reports the pointer and keys as they are; the
/// frame's first phase latches them, so "pressed this frame" and "released this frame" are exact and a
/// press and release reported before the same frame both count.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;

    // What the host reported since the last frame.
    private bool _reportedDown;
    private bool _pressQueued, _releaseQueued;
    private Vector2 _reportedPosition;
    private readonly bool[] _reportedKeys = new bool[KeyCount];
    private readonly bool[] _keyPressQueued = new bool[KeyCount];
    private readonly bool[] _keyReleaseQueued = new bool[KeyCount];

    // Latched for the current frame.
    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public Vector2 pointerPosition { get; private set; }
    public Vector2 pointerDelta { get; private set; }
    private readonly bool[] _keyHeld = new bool[KeyCount];

    // The press guard of a scene change: presses are ignored until this unscaled time, and a press that is
    // being ignored stays ignored (not down, not held, no release) until the pointer is let go.
    private double _guardUntil = double.NegativeInfinity;
    private bool _ignoringPress;
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];

    /// <summary>Reports the pointer position in reference-canvas units (origin bottom-left, y up).</summary>
    public void SetPointerPosition(Vector2 position) => _reportedPosition = position;

    /// <summary>Reports the primary button state. A down-up pair before one frame still yields a press and a release.</summary>
    public void SetPointerButton(bool down)
    {
        if (down == _reportedDown) return;
        if (down) _pressQueued = true; else _releaseQueued = true;
        _reportedDown = down;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || _reportedKeys[k] == down) return;
        if (down) _keyPressQueued[k] = true; else _keyReleaseQueued[k] = true;
        _reportedKeys[k] = down;
    }

    /// <summary>Releases everything (focus lost), so no key or button stays stuck.</summary>
    public void ReleaseAll()
    {
        SetPointerButton(false);
        for (int k = 0; k < KeyCount; k++) SetKey((Key)k, false);
    }

    /// <summary>
    /// Ignores presses for <paramref name="seconds"/> of unscaled time from <paramref name="now"/>, and the press under
    /// way, if any, until it is released: a tap meant for the screen that was just left must not land on the new
    /// one. The pointer still moves. Nothing happens for 0 seconds or less.
    /// </summary>
    public void GuardPresses(double now, float seconds)
    {
        if (!(seconds > 0f)) return;
        _guardUntil = now + seconds;
        if (pointerDown || pointerHeld)
        {
            _ignoringPress = pointerHeld;
            pointerDown = pointerHeld = pointerUp = false;
        }
    }

    /// <summary>Ends the wait of a press guard at once; a press already being ignored stays so until released.</summary>
    public void EndPressGuard() => _guardUntil = double.NegativeInfinity;

    /// <summary>Whether a press would be ignored now (the guard's wait is running, or a press is being ignored).</summary>
    public bool PressGuarded(double now) => _ignoringPress || now < _guardUntil;

    internal void Latch(double now)
    {
        var prevHeld = pointerHeld;
        pointerDown = _pressQueued;
        pointerUp = _releaseQueued && (prevHeld || _pressQueued);
        pointerHeld = _reportedDown;
        pointerDelta = _reportedPosition - pointerPosition;
        pointerPosition = _reportedPosition;
        _pressQueued = _releaseQueued = false;
        if (_ignoringPress || (pointerDown && now < _guardUntil))
        {
            _ignoringPress = pointerHeld;
            pointerDown = pointerHeld = pointerUp = false;
        }
        for (int k = 0; k < KeyCount; k++)
        {
            _keyDown[k] = _keyPressQueued[k];
            _keyUp[k] = _keyReleaseQueued[k];
            _keyHeld[k] = _reportedKeys[k] || _keyPressQueued[k];
            _keyPressQueued[k] = _keyReleaseQueued[k] = false;
        }
    }

    public bool GetKey(Key k) => (uint)k < KeyCount && (_keyHeld[(int)k]);
    public bool GetKeyDown(Key k) => (uint)k < KeyCount && _keyDown[(int)k];
    public bool GetKeyUp(Key k) => (uint)k < KeyCount && _keyUp[(int)k];
    public bool anyKeyDown { get { if (pointerDown) return true; foreach (var d in _keyDown) if (d) return true; return false; } }
}

/// <summary>The input of the current world, in the names game code uses.</summary>
public static class Input
{
    private static InputState S => World.Current.input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    /// <summary>Pointer position in reference-canvas units (x, y, 0).</summary>
    public static Vector3 mousePosition { get { var p = S.pointerPosition; return new Vector3(p.X, p.Y, 0f); } }
    public static Vector2 pointerPosition => S.pointerPosition;
    public static Vector2 pointerDelta => S.pointerDelta;
    public static bool pointerDown => S.pointerDown;
    public static bool pointerHeld => S.pointerHeld;
    public static bool pointerUp => S.pointerUp;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.anyKeyDown;
}
