using Corvalune.Engine.Core;

namespace Corvalune.Session;

// The advertising SDK calls these on its own thread: only the log line and the flag
// happen here, the rest is handed to the main thread. The rewards of each placement
// are granted by the ad-outcome work; here only the revive is.
public sealed partial class GameManager
{
    public void onUserOpeningAd(string adName)
    {
        var ads = adManager;
        world.mainThread.Enqueue(() =>
        {
            if (ads != null)
            {
                ads.didEarnAd = false;
                ads.adAmount = 0;
            }
        });
    }

    public void onUserEarnedReward(string adName, string type, double amount)
    {
        Debug.Log("onUserEarnedReward " + adName + " for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);
        var ads = adManager;
        world.mainThread.Enqueue(() =>
        {
            if (ads != null)
            {
                ads.adAmount = amount;
                ads.didEarnAd = true;
            }
        });
    }

    public void onUserClosedAd(string adName)
    {
        Debug.Log("onUserCloseAd adName: " + adName);
        var ads = adManager;
        if (adName == MobileAdType.REWARDED_AD_REVIVE_LIFE)
        {
            world.mainThread.Enqueue(() =>
            {
                if (ads != null && ads.didEarnAd && isAlive)
                {
                    revivePlayerLife();
                }
            });
        }
        if (ads != null)
        {
            ads.isShowingAd = false;
        }
    }
}
