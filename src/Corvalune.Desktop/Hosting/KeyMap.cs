/*
 * Builds, once at type initialization, a fixed table that pairs engine key codes with raylib keys;
 * runs of consecutive keys come from loops, the rest are listed by name.
 */
using Corvalune.Engine.Core;
using Raylib_cs;

namespace Corvalune.Desktop.Hosting;

/// <summary>The engine's key codes and the raylib keys behind them.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with its raylib key.</summary>
    public static readonly IReadOnlyList<(KeyCode engine, KeyboardKey raylib)> Pairs = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            // Adding the same offset to both sides works only while both enums number A to Z
            // consecutively: i = 2 pairs C with C.
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            // Digits start at zero on both sides, so i = 7 pairs Alpha7 with Seven.
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            // The offset counts from F1, so the last, i = 11, is F12.
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        // Paired by name because the names or numbering need not match, as with Return and Enter.
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
        });
        return list.ToArray();
    }
}
