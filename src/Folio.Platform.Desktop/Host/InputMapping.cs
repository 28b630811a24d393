using System.Numerics;
using Folio.Platform.Input;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>How the window's input becomes the engine's: pure functions, tested without a window.</summary>
public static class InputMapping
{
    private static readonly KeyboardKey[] RaylibKeys = BuildKeyTable();
    private static readonly Dictionary<int, Key> EngineKeys = BuildEngineKeys();

    /// <summary>The window's keys for every engine key, indexed by <see cref="Key"/>; <see cref="Key.None"/> maps to no key.</summary>
    public static ReadOnlySpan<KeyboardKey> Keys => RaylibKeys;

    /// <summary>A window position (origin top-left, y down) as the engine has it (origin bottom-left, y up).</summary>
    public static Vector2 FromWindow(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>An engine position (origin bottom-left) in window coordinates (origin top-left).</summary>
    public static Vector2 ToWindow(Vector2 engine, int windowHeight) => new(engine.X, windowHeight - engine.Y);

    /// <summary>Adds a typed Unicode code point as one or two UTF-16 characters; control characters and invalid values are dropped.</summary>
    public static void AppendTyped(List<char> typed, int codepoint)
    {
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF)
        {
            return;
        }
        if (codepoint < 0x10000)
        {
            typed.Add((char)codepoint);
            return;
        }
        var rune = new System.Text.Rune(codepoint);
        Span<char> pair = stackalloc char[2];
        rune.EncodeToUtf16(pair);
        typed.Add(pair[0]);
        typed.Add(pair[1]);
    }

    public static KeyboardKey ToRaylib(Key key) => RaylibKeys[(int)key];

    /// <summary>The engine key for a window key code; <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromRaylib(int keyCode) => EngineKeys.GetValueOrDefault(keyCode, Key.None);

    private static Dictionary<int, Key> BuildEngineKeys()
    {
        var keys = new Dictionary<int, Key>();
        for (var k = 1; k < RaylibKeys.Length; k++)
        {
            keys[(int)RaylibKeys[k]] = (Key)k;
        }
        return keys;
    }

    private static KeyboardKey[] BuildKeyTable()
    {
        var table = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            table[(int)k] = KeyboardKey.A + (k - Key.A);
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            table[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            table[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }
        table[(int)Key.None] = KeyboardKey.Null;
        table[(int)Key.Space] = KeyboardKey.Space;
        table[(int)Key.Enter] = KeyboardKey.Enter;
        table[(int)Key.Escape] = KeyboardKey.Escape;
        table[(int)Key.Tab] = KeyboardKey.Tab;
        table[(int)Key.Backspace] = KeyboardKey.Backspace;
        table[(int)Key.Delete] = KeyboardKey.Delete;
        table[(int)Key.Insert] = KeyboardKey.Insert;
        table[(int)Key.Left] = KeyboardKey.Left;
        table[(int)Key.Right] = KeyboardKey.Right;
        table[(int)Key.Up] = KeyboardKey.Up;
        table[(int)Key.Down] = KeyboardKey.Down;
        table[(int)Key.PageUp] = KeyboardKey.PageUp;
        table[(int)Key.PageDown] = KeyboardKey.PageDown;
        table[(int)Key.Home] = KeyboardKey.Home;
        table[(int)Key.End] = KeyboardKey.End;
        table[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        table[(int)Key.RightShift] = KeyboardKey.RightShift;
        table[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        table[(int)Key.RightControl] = KeyboardKey.RightControl;
        table[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        table[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        table[(int)Key.Minus] = KeyboardKey.Minus;
        table[(int)Key.Equal] = KeyboardKey.Equal;
        table[(int)Key.KeypadAdd] = KeyboardKey.KpAdd;
        table[(int)Key.KeypadSubtract] = KeyboardKey.KpSubtract;
        table[(int)Key.Keypad0] = KeyboardKey.Kp0;
        return table;
    }
}
