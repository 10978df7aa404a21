using System.Numerics;
using Corvalune.Desktop.Hosting;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Tests.Hosting;

public class GamepadMapTests
{
    [Fact]
    public void Every_engine_button_has_one_distinct_raylib_button_and_the_stick_reads_y_up()
    {
        Assert.Equal(Enum.GetValues<GamepadButton>().OrderBy(b => b), GamepadMap.Pairs.Select(p => p.engine).OrderBy(b => b));
        Assert.Equal(GamepadMap.Pairs.Count, GamepadMap.Pairs.Select(p => p.raylib).Distinct().Count());
        // A is the bottom face button, B the right one, Start the right middle one, the d-pad the left face.
        Assert.Contains((GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), GamepadMap.Pairs);
        Assert.Contains((GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight), GamepadMap.Pairs);
        Assert.Contains((GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), GamepadMap.Pairs);
        Assert.Contains((GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), GamepadMap.Pairs);
        // raylib's stick reads down as positive y.
        Assert.Equal(new Vector2(0.5f, 1f), GamepadMap.Stick(0.5f, -1f));
    }
}
