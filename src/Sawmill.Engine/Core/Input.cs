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
    private readonly bool[] _rawTaps = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private bool _down, _prevDown;
    private Vector2 _position, _prevPosition;
    private readonly char[] _rawTyped = new char[MaxTypedPerFrame];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _rawTypedCount, _typedCount;
    private float _rawScroll, _scroll;

    /// <summary>Characters kept per frame; a burst beyond it is dropped.</summary>
    public const int MaxTypedPerFrame = 64;

    public bool Enabled { get; set; } = true;

    /// <summary>Sets the pointer as the backend sees it now.</summary>
    public void SetPointer(Vector2 position, bool pressed)
    {
        _rawPosition = position;
        _rawDown = pressed;
    }

    public void SetKey(Key key, bool pressed) => _rawKeys[(int)key] = pressed;

    /// <summary>
    /// A press the backend saw since the last frame, whether or not the key is still down: the key reads as down for
    /// the next frame, so a tap shorter than a frame is not lost.
    /// </summary>
    public void TapKey(Key key) => _rawTaps[(int)key] = true;

    /// <summary>Wheel turns since the last frame, in notches; positive turns away from the user (scrolls up).</summary>
    public void AddScroll(float notches) => _rawScroll += notches;

    /// <summary>A character typed since the last frame, as the backend's text queue gives it.</summary>
    public void TypeChar(char c)
    {
        if (_rawTypedCount < _rawTyped.Length && !char.IsControl(c)) _rawTyped[_rawTypedCount++] = c;
    }

    /// <summary>
    /// The text field that takes typing: while one has focus, the characters typed and the keys of typing (letters,
    /// digits, space, Enter, Backspace, Tab and the arrows) reach it alone; the game sees neither.
    /// </summary>
    public object? TextFocus { get; set; }

    /// <summary>What was typed this frame; empty while a text field has focus.</summary>
    public ReadOnlySpan<char> TypedText => TextFocus == null ? _typed.AsSpan(0, _typedCount) : default;

    /// <summary>What was typed this frame, for <paramref name="field"/> when it has focus.</summary>
    public ReadOnlySpan<char> TypedTextFor(object field) => ReferenceEquals(field, TextFocus) ? _typed.AsSpan(0, _typedCount) : default;

    /// <summary>A key's press this frame, for <paramref name="field"/> when it has focus.</summary>
    public bool GetKeyDownFor(object field, Key key) => ReferenceEquals(field, TextFocus) && _keys[(int)key] && !_prevKeys[(int)key];

    private bool Hidden(Key key) => TextFocus != null && IsTypingKey(key);

    public static bool IsTypingKey(Key key) => key is Key.Space or Key.Enter or Key.Backspace or Key.Tab
        or >= Key.Left and <= Key.Down or >= Key.A and <= Key.D9;

    internal void BeginFrame()
    {
        _prevDown = _down;
        _prevPosition = _position;
        _down = _rawDown && Enabled;
        _position = _rawPosition;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = _rawKeys[i] || _rawTaps[i];
            _rawTaps[i] = false;
        }
        Array.Copy(_rawTyped, _typed, _rawTypedCount);
        _typedCount = _rawTypedCount;
        _rawTypedCount = 0;
        _scroll = Enabled ? _rawScroll : 0f;
        _rawScroll = 0f;
    }

    public Vector2 PointerPosition => _position;
    public bool PointerHeld => _down;
    public bool PointerPressedThisFrame => _down && !_prevDown;
    public bool PointerReleasedThisFrame => !_down && _prevDown;

    /// <summary>The wheel's turn this frame, in notches; positive scrolls up.</summary>
    public float ScrollDelta => _scroll;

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

    public bool GetKey(Key key) => _keys[(int)key] && !Hidden(key);
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key] && !Hidden(key);
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key] && !Hidden(key);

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
