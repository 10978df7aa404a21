/*
 * Checks that instantiating a button under another parent gives a copy that is laid out by its new
 * parent and answers only its own clicks. Counters on both buttons are compared after a press and
 * release on each.
 */
using System.Numerics;
using Corvalune.Engine.Ui;

namespace Corvalune.Engine.Tests.Ui;

public class CloneTests
{
    [Fact]
    public void A_copied_tile_under_another_parent_has_its_own_place_and_its_own_listeners()
    {
        var scene = new UiScene();
        var left = UiFactory.CreateRect("Left", scene.root);
        left.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var right = UiFactory.CreateRect("Right", scene.root);
        right.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var template = UiFactory.CreateButton("Tile", left.transform, "Buy");
        template.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200, 100);
        int originalClicks = 0;
        template.onClick.AddListener(() => originalClicks++);

        var copy = scene.world.Instantiate(template.gameObject, right.transform).GetComponent<UiButton>()!;
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        scene.Step();

        // The right panel spans x from 680 to 1080, so a 200 wide tile centred in it starts at
        // 780, and its centre at (880, 960) is where the press lands.
        RectAssert.Near(new Corvalune.Engine.Rendering.Rect(1080 - 300, 910, 200, 100), copy.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal("Buy", copy.transform.Find("Text")!.GetComponent<UiText>()!.text);
        scene.Press(880, 960);
        scene.Release(880, 960);
        // The template's listener was added before copying, so a count of 0 here shows it was not
        // carried over.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        scene.Press(200, 960);
        scene.Release(200, 960);
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }
}
