/*
 * Takes the bot through one start, a death it survives with its single stored life, and a second
 * death it answers with a retry. The stages build on each other, and each is checked twice: by the
 * bot's own counter and by click sounds or recorded events, which show that it went through the
 * buttons.
 */
using Corvalune.Autoplay;
using Corvalune.Player;
using Corvalune.Tests.Session;
using Corvalune.Tests.Ui;

namespace Corvalune.Tests.Autoplay;

public class AutoPlayBotButtonTests
{
    [Fact]
    public void The_bot_taps_start_then_revives_with_its_life_then_retries()
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_LIFE", 1));
        var bot = AutoPlayBot.For(rig.world);
        // Fails when the state isn't reached within the given frames, so later checks can rely on
        // it.
        void Play(Func<bool> until, int frames)
        {
            for (int i = 0; i < frames && !until(); i++)
            {
                rig.world.input.BeginFrame();
                bot.PrepareFrame();
                rig.world.Step(MainSceneRig.Frame);
            }
            Assert.True(until());
        }

        Play(() => rig.gm.didStartGame, 600);
        Assert.Equal(1, bot.runsStarted);
        Assert.Equal(1, rig.Sounds("btn_start1"));
        Assert.False(rig.ui.isLobbyShown);

        PlayerController.instance!.Damage();
        Play(() => rig.gm.didRevive && rig.gm.isPlaying, 600);
        Assert.Equal(1, bot.revives);
        Assert.Equal(1, OverlayDriver.Count("gameplay_revive_life"));
        Assert.Equal(0, rig.gm.numLife);

        // Waits out the protection after the revive; the second hit has to count.
        Play(() => PlayerController.instance!.canDamage, 600);
        int loads = rig.world.scenes.loadCount;
        PlayerController.instance!.Damage();
        Play(() => rig.world.scenes.loadCount > loads, 600);
        Assert.Equal(1, bot.retries);
        Assert.Equal(1, OverlayDriver.Count("gameplay_die_tap_to_continue"));
        // Both went through the buttons, which click: the revive and the retry.
        Assert.Equal(2, rig.Sounds("btn_select"));
    }
}
