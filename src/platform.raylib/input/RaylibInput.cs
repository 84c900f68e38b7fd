using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>
/// The window's keyboard, mouse, touch screen and first gamepad, read once per frame. The
/// window size goes to <see cref="Screen"/> at the same time. Touch points are passed on only
/// when two or more are down: a single touch arrives as the mouse already.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, KeyCode> codeOf = keys.ToDictionary(k => k.Key, k => k.Code);

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        });
        return list.ToArray();
    }

    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] pad =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private static readonly (GamepadAxis Ours, Raylib_cs.GamepadAxis Theirs)[] axes =
    [
        (GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger), (GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    private QuickClicks? clicks;
    private bool clicksTried;

    public void Sample(RawInput into)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        Screen.SetSize(w, h);

        foreach (var (code, key) in keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(key)) into.Held.Add(code);
            if (Raylib_cs.Raylib.IsKeyPressed(key)) into.Pressed.Add(code);
        }
        // A key pressed and released between two frames leaves no trace in the key states, only
        // in the press queue: on a slow frame a quick tap would otherwise be lost.
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (codeOf.TryGetValue((KeyboardKey)k, out var tapped)) into.Pressed.Add(tapped);
        // Mouse buttons have no such queue, and the gesture state forgets a tap on its release:
        // a click whose press and release both fall between two polls leaves no trace there.
        // The display server's own record of the buttons catches it (a quick click, or any click
        // on a slow frame), and it comes through as a press for this one frame.
        Span<bool> held = stackalloc bool[3];
        Span<bool> quick = stackalloc bool[3];
        for (int b = 0; b < 3; b++) held[b] = Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)b);
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = QuickClicks.TryOpen();
        }
        var m = Raylib_cs.Raylib.GetMousePosition();
        if (clicks is not null)
        {
            clicks.Poll(held, quick);
            // Only a click on this window, while it has the focus, is ours.
            if (!Raylib_cs.Raylib.IsWindowFocused() || m.X < 0 || m.Y < 0 || m.X >= w || m.Y >= h) quick.Clear();
        }
        for (int b = 0; b < 3; b++)
        {
            if (held[b] || quick[b]) into.Held.Add(KeyCode.Mouse0 + b);
            if (quick[b]) into.Pressed.Add(KeyCode.Mouse0 + b);
        }
        into.MousePosition = new Vector2(m.X, h - m.Y);
        into.Wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();

        int touches = Raylib_cs.Raylib.GetTouchPointCount();
        if (touches >= 2)
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib_cs.Raylib.GetTouchPosition(i);
                into.TouchPoints.Add((Raylib_cs.Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
            }

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            into.GamepadPresent = true;
            foreach (var (ours, theirs) in pad) into.GamepadButtons[(int)ours] = Raylib_cs.Raylib.IsGamepadButtonDown(0, theirs);
            foreach (var (ours, theirs) in axes)
            {
                float v = Raylib_cs.Raylib.GetGamepadAxisMovement(0, theirs);
                bool stick = ours is GamepadAxis.LeftX or GamepadAxis.LeftY or GamepadAxis.RightX or GamepadAxis.RightY;
                into.GamepadAxes[(int)ours] = stick && MathF.Abs(v) < StickDeadZone ? 0f : v;
            }
        }
    }
}
