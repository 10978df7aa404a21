namespace Corvalune.Services.Ads;

/// <summary>Where one advertisement of the local network stands.</summary>
public enum LocalAdState
{
    New,
    Loading,
    Loaded,
    Failed,
    Showing,
    Spent,
    Destroyed,
}
