/*
 * Prints how keyboard focus moves through the lobby and how the focus ring is drawn, for reading
 * in the console. It asserts nothing, so it fails just when something throws.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
namespace Corvalune.Tests.Ui;
/// <summary>
/// Tests that share a collection do not run in parallel with one another.
/// </summary>
[Collection(Corvalune.Tests.Session.GameStatics.Name)]
public class KbDebugTests
{
    [Fact]
    public void Dbg()
    {
        using var rig = OverlayDriver.Rig(); rig.world.input.SetScreenSize(540, 960);
        rig.ReachLobbyScreen();
        var ev = UiEventSystem.For(rig.world);
        for (int k = 0; k < 10; k++) { rig.Press(KeyCode.Tab); Console.WriteLine("TAB " + ev.focused?.name + " " + ev.showsFocus); }
        // Casts at the button's centre to show which object would take a pointer there.
        var l = rig.ui.selectPlanetLeftButton!; var c = l.GetComponent<RectTransform>()!.GetScreenRect().center; Console.WriteLine("HIT " + ev.Raycast(c)?.name + " at " + c + " can " + ev.CanFocus(l));
        // Focus is forced visible and two frames run before the draw list is collected, so the
        // ring can appear in it.
        ev.focusVisible = true;
        ev.SetFocus(rig.ui.selectPlanetRightButton);
        rig.Step(2);
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(rig.world, items);
        foreach (var i in items.Where(i => i.graphic.name == "FocusRing")) Console.WriteLine("ITEM " + i.rect + " " + i.color + " " + i.sprite?.name + " " + i.imageType + " " + i.sprite?.texture.width+ " clip " + i.clipped);
        var ring = rig.world.Find("FocusRing");
        Console.WriteLine("RING " + (ring == null) + " " + ring?.activeInHierarchy + " " + ring?.GetComponent<UiImage>()?.enabled + " " + ev.showsFocus + " " + ev.focused?.name);
    }
}
