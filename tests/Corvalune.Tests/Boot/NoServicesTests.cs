using Corvalune.Ads;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Tests.Boot;

// A game handed no services runs on the do-nothing defaults: the remote configuration must
// still answer its dependency check and fetch, or the game never gets past its launch screen.
public class NoServicesTests
{
    [Fact]
    public void A_game_given_no_services_boots_to_its_lobby_and_plays_a_run_with_no_advertisement_loaded()
    {
        var exceptions = new List<Exception>();
        var world = new World(5);
        world.exceptionCaught += exceptions.Add;
        GameApp.Configure(world, new GameServices());

        int frame = 0;
        for (; frame < 1200 && world.FindObjectOfType<GameManager>() is not { isStartGameReady: true }; frame++)
        {
            world.input.BeginFrame();
            world.Step(1f / 60f);
        }
        Assert.True(frame < 1200, "the lobby was never reached");
        var gm = world.FindObjectOfType<GameManager>()!;
        world.FindObjectOfType<UIManager>()!.startGame();
        for (int i = 0; i < 600; i++)
        {
            world.input.BeginFrame();
            world.Step(1f / 60f);
        }

        Assert.True(gm.didStartGame);
        Assert.Empty(exceptions);
        Assert.DoesNotContain(AdvertisingManager.rewardedAdList, a => a?.IsLoaded() == true);
    }
}
