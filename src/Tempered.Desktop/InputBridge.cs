using System.Numerics;
using Raylib_cs;
using Tempered.Engine;

namespace Tempered.Desktop;

/// <summary>
/// Reports the window's mouse and keyboard to the input model once a frame. The left button is the
/// primary pointer; its state is polled every frame and only changes are reported, so a press never
/// comes from an old position. Keys the host keeps for itself (F11, the Enter of Alt+Enter) never reach
/// the game.
/// </summary>
public sealed class InputBridge
{
    /// <summary>The engine's keys and the raylib keys they read.</summary>
    public static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    private bool _swallowEnter;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }

    /// <summary>True when F11 or Alt+Enter was pressed this frame (the host toggles fullscreen).</summary>
    public bool fullscreenToggleRequested { get; private set; }

    public void Poll(InputState input, Letterbox view)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        fullscreenToggleRequested = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enterPressed);
        if (alt && enterPressed) _swallowEnter = true;
        if (_swallowEnter && !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter)) _swallowEnter = false;

        // Position first, so a press reported now happens where the pointer is now.
        input.SetPointerPosition(view.WindowToCanvas(Raylib.GetMousePosition()));
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));

        foreach (var (key, rk) in KeyMap)
        {
            bool down = Raylib.IsKeyDown(rk);
            if (key == Key.F11) down = false;
            else if (key == Key.Enter) down = (down || Raylib.IsKeyDown(KeyboardKey.KpEnter)) && !_swallowEnter;
            input.SetKey(key, down);
        }
    }
}
