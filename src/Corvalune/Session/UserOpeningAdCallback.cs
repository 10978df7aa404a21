namespace Corvalune.Session;

/// <summary>A rewarded advertisement has recorded its impression.</summary>
public delegate void UserOpeningAdCallback(string adName);
