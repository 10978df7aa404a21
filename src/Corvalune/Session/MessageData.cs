namespace Corvalune.Session;

/// <summary>Texts shown in the alert panel.</summary>
public static class MessageData
{
    public const string NOT_ENOUGH_COIN = "Not enough coins";
    public const string NO_REWARED_AD = "Reward video is not available at the moment, please try again later.";
}
