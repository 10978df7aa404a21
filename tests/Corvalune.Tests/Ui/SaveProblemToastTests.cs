/*
 * Runs the main scene over a store that can be made to fail, and collects the save-problem toast
 * texts as the frames go by. The wrapped store works at first, then reports a problem, and halfway
 * through the main scene is loaded again. The collected list must hold a single text.
 */
using Corvalune.Engine.Ui;
using Corvalune.Tests.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class SaveProblemToastTests
{
    [Fact]
    public void The_player_is_told_once_per_launch_when_the_store_cannot_save_even_across_a_reload()
    {
        var store = new SaveProblemStore();
        using var rig = new MainSceneRig(wrapStore: s => store.Over(s));
        rig.ReachLobby();
        rig.Step(30);
        Assert.Empty(Toasts(rig));

        store.problem = "the disk is full";
        var seen = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            rig.Step();
            // Holds changes of text, not frames: a toast that stays up for many steps adds one
            // entry, because its text equals the last one recorded.
            seen.AddRange(Toasts(rig).Where(t => seen.Count == 0 || seen[^1] != t));
            if (i == 200)
            {
                // A retry reloads the main scene, toasts and all: the player was told already.
                rig.world.scenes.LoadSceneImmediate(MainScene.NAME);
            }
        }

        Assert.Equal(new[] { SaveProblemToast.TEXT + "the disk is full" }, seen);
    }

    private static List<string> Toasts(MainSceneRig rig) => rig.world.FindObjectsOfType<UiText>()
        .Where(t => t.gameObject.transform.parent?.name == ToastManager.ToastPanelName && !t.gameObject.isDestroyed && t.text.StartsWith(SaveProblemToast.TEXT, StringComparison.Ordinal))
        .Select(t => t.text)
        .ToList();
}
