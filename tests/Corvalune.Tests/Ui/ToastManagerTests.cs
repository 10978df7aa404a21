/*
 * Checks how ToastManager queues notices and turns them into panels under its container. show only
 * stores a text; a later step takes the newest one and creates a panel, provided none is on show.
 * createToast skips the queue and builds the panel at once. The tests read both ends: the waiting
 * texts in toasts, and the live panels that Panels finds among the container's children.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class ToastManagerTests
{
    private static (OverlayRig rig, ToastManager manager, RectTransform container) Setup()
    {
        var rig = new OverlayRig();
        var container = UiFactory.CreateRect("ToastArea", rig.root);
        container.Stretch(0f, 0f, 0f, 300f);
        var manager = new SceneObject("ToastManager", rig.world).AddComponent<ToastManager>();
        manager.container = container.gameObject;
        return (rig, manager, container);
    }

    /// <summary>
    /// Destroyed panels are left out, so a toast that has just ended does not count as a second one
    /// on show.
    /// </summary>
    private static List<Transform> Panels(RectTransform container)
        => container.transform.GetChildrenSnapshot().Where(t => t.name == ToastManager.ToastPanelName && !t.gameObject.isDestroyed).ToList();

    [Fact]
    public void Instance_is_the_scene_manager()
    {
        var (_, manager, _) = Setup();
        Assert.Same(manager, ToastManager.instance);
    }

    [Fact]
    public void Three_notices_pushed_in_one_frame_show_newest_first_one_at_a_time()
    {
        var (rig, manager, container) = Setup();
        manager.show("first");
        manager.show("second");
        manager.show("third");
        var shown = new List<string>();
        // Three toasts need three durations; the fourth leaves room for the frames between them
        // and lets the area empty before the final checks.
        int frames = (int)(4f * UiArt.ToastDuration / rig.dt);
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            var panels = Panels(container);
            Assert.True(panels.Count <= 1, "two toasts on show at once");
            if (panels.Count == 1)
            {
                string text = panels[0].Find("Text")!.gameObject.GetComponent<UiText>()!.text;
                // A panel is seen again on each frame it lives, so only a change of text is
                // recorded.
                if (shown.Count == 0 || shown[^1] != text)
                {
                    shown.Add(text);
                }
            }
        }
        Assert.Equal(new[] { "third", "second", "first" }, shown);
        Assert.Empty(manager.toasts);
        Assert.Empty(Panels(container));
    }

    [Fact]
    public void A_notice_waits_while_a_panel_is_on_show()
    {
        var (rig, manager, container) = Setup();
        manager.show("one");
        rig.Step();
        manager.show("two");
        // Half a duration keeps the first panel alive, so "two" must still be waiting in the
        // queue.
        rig.StepSeconds(UiArt.ToastDuration * 0.5f);
        Assert.Single(manager.toasts);
        Assert.Equal("one", Panels(container)[0].Find("Text")!.gameObject.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void Created_toast_is_a_strip_200_high_along_the_container_top_at_scale_one()
    {
        var (rig, manager, container) = Setup();
        manager.createToast("Unlocked!");
        var panel = Panels(container).Single();
        var rt = panel.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, -200f), rt.offsetMin);
        Assert.Equal(Vector2.Zero, rt.offsetMax);
        Assert.Equal(Vector3.One, panel.localScale);
        Assert.Equal("Unlocked!", panel.Find("Text")!.gameObject.GetComponent<UiText>()!.text);
        // No frame has run since the panel was created, so the layout is brought up to date here
        // before the screen rectangles are read.
        Canvas.ForceUpdateCanvases(rig.world);
        var strip = rt.GetScreenRect();
        var area = container.GetScreenRect();
        // Y grows upwards, so y + height is the top edge: the strip must touch the top of the area
        // and hang 200 down from it.
        Assert.Equal(area.y + area.height, strip.y + strip.height, 2);
        Assert.Equal(200f, strip.height, 2);
        Assert.Equal(area.width, strip.width, 2);
    }

    [Fact]
    public void Without_the_toast_asset_or_a_container_nothing_is_shown_and_nothing_fails()
    {
        var (rig, manager, container) = Setup();
        // Registering a loader that yields null under the same path stands in for a missing
        // prefab.
        rig.world.assets.Register<Prefab>(AssetPaths.Ui.ToastPanel, () => null!);
        manager.show("lost");
        rig.Step(3);
        Assert.Empty(Panels(container));

        manager.container = null;
        manager.show("kept");
        rig.Step(3);
        // The two failures differ. With no prefab the notice is taken from the queue and dropped,
        // so "lost" is gone; with no container the queue is left alone and "kept" goes on waiting.
        Assert.Equal(new[] { "kept" }, manager.toasts);
    }
}
