/*
 * Checks that the table from engine keys to raylib keys is complete and one to one.
 */
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Tests.Hosting;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_distinct_raylib_key()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();

        // Comparing sorted lists catches a missing key and a key listed twice alike; None is left
        // out because it has no counterpart.
        Assert.Equal(keys.OrderBy(k => k), KeyMap.Pairs.Select(p => p.engine).OrderBy(k => k));
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.raylib).Distinct().Count());
        Assert.Contains((KeyCode.Q, Raylib_cs.KeyboardKey.Q), KeyMap.Pairs);
        Assert.Contains((KeyCode.Alpha7, Raylib_cs.KeyboardKey.Seven), KeyMap.Pairs);
        Assert.Contains((KeyCode.F12, Raylib_cs.KeyboardKey.F12), KeyMap.Pairs);
    }
}
