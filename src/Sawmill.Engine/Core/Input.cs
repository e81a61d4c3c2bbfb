using System.Numerics;

namespace Sawmill.Engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and its debug tools read. Escape is the back key.</summary>
public enum Key : byte
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// Pointer and keyboard state of the current frame. A backend (or a test) feeds raw state before each frame;
/// the loop turns it into touch phases. The mouse is touch 0. Positions are in window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private Vector2 _rawPosition;
    private bool _rawDown;
    private readonly bool[] _rawKeys = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private bool _down, _prevDown;
    private Vector2 _position, _prevPosition;

    public bool Enabled { get; set; } = true;

    /// <summary>Sets the pointer as the backend sees it now.</summary>
    public void SetPointer(Vector2 position, bool pressed)
    {
        _rawPosition = position;
        _rawDown = pressed;
    }

    public void SetKey(Key key, bool pressed) => _rawKeys[(int)key] = pressed;

    internal void BeginFrame()
    {
        _prevDown = _down;
        _prevPosition = _position;
        _down = _rawDown && Enabled;
        _position = _rawPosition;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
    }

    public Vector2 PointerPosition => _position;
    public bool PointerHeld => _down;
    public bool PointerPressedThisFrame => _down && !_prevDown;
    public bool PointerReleasedThisFrame => !_down && _prevDown;

    public int TouchCount => _down || _prevDown ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var delta = _position - _prevPosition;
        var phase = !_prevDown ? TouchPhase.Began
            : !_down ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, _position, _prevDown ? delta : Vector2.Zero, phase);
    }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool BackPressed => GetKeyDown(Key.Escape);
}

/// <summary>Static view of the current runtime's input, for game code.</summary>
public static class Input
{
    private static InputState S => GameRuntime.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool BackPressed => S.BackPressed;
}
