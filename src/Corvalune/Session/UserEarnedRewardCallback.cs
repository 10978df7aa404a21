namespace Corvalune.Session;

/// <summary>The user has earned the reward of a rewarded advertisement.</summary>
public delegate void UserEarnedRewardCallback(string adName, string type, double amount);
