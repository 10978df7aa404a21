/*
 * Tests the icon that flies to a counter when something is collected: each frame it covers a share
 * of the remaining gap, and it destroys itself once close enough. Setup places icon and target 800
 * pixels apart on one height, so the tests can follow the x position alone. Without a living
 * target the icon neither moves nor disappears.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class FlyingCollectItemTests
{
    private static (OverlayRig rig, FlyingCollectItem item, RectTransform target) Setup()
    {
        // Frames of 0.1 s at speed 5 close half the gap each.
        var rig = new OverlayRig(dt: 0.1f);
        var target = rig.Rect("CoinIcon", rig.root, 1000f, 1800f, 80f, 80f);
        var icon = rig.Rect("FlyingCoin", rig.root, 200f, 1800f, 80f, 80f);
        Canvas.ForceUpdateCanvases(rig.world);
        var item = icon.gameObject.AddComponent<FlyingCollectItem>();
        return (rig, item, target);
    }

    [Fact]
    public void Flies_halfway_each_frame_and_removes_itself_within_50_pixels()
    {
        var (rig, item, target) = Setup();
        Assert.Equal(5f, item.speed);
        item.target = target.gameObject;
        float goal = target.transform.position.X;
        // Exactly 50 away is not yet there.
        float[] gaps = { 400f, 200f, 100f, 50f };
        foreach (float gap in gaps)
        {
            // The share per frame is 0.1 s times 5, or 0.5, which turns 800 into 400, 200, 100 and
            // 50.
            rig.Step();
            Assert.False(item.gameObject.isDestroyed);
            Assert.Equal(goal - gap, item.transform.position.X, 2);
        }
        rig.Step();
        Assert.True(item.gameObject.isDestroyed);
        Assert.Null(item.target);
    }

    [Fact]
    public void Without_a_target_the_icon_stays()
    {
        var (rig, item, _) = Setup();
        var start = item.transform.position;
        rig.Step(10);
        Assert.Equal(start, item.transform.position);
        Assert.False(item.gameObject.isDestroyed);
    }

    [Fact]
    public void An_icon_whose_target_is_removed_in_flight_stays_where_it_is()
    {
        var (rig, item, target) = Setup();
        item.target = target.gameObject;
        rig.Step();
        var halfway = item.transform.position;
        // Removed at once and not at the end of a frame, so the next step already finds the target
        // gone.
        Component.DestroyImmediate(target.gameObject);
        rig.Step(10);
        Assert.Equal(halfway, item.transform.position);
        Assert.False(item.gameObject.isDestroyed);
    }
}
