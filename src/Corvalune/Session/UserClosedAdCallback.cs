namespace Corvalune.Session;

/// <summary>A rewarded advertisement has closed.</summary>
public delegate void UserClosedAdCallback(string adName);
