/*
 * Stands in for a social SDK whose callbacks a test drives by hand. Init stores both callbacks,
 * and CompleteInit and RaiseHideGame invoke them later. With CompletesInitImmediately off, Init
 * returns without calling back until the test calls CompleteInit.
 */
using Corvalune.Platform;

namespace Corvalune.Testing;

// Init succeeds and calls back at once unless told otherwise, so a test can also finish it later.
public sealed class RecordingSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }

    public bool InitSucceeds { get; set; } = true;

    public bool CompletesInitImmediately { get; set; } = true;

    public int InitCount { get; private set; }

    public int ActivateAppCount { get; private set; }

    public Action? OnInitComplete { get; private set; }

    public Action<bool>? OnHideGame { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        InitCount++;
        // Stored before completing, because CompleteInit invokes this property.
        OnInitComplete = onInitComplete;
        OnHideGame = onHideGame;
        if (CompletesInitImmediately)
        {
            CompleteInit(InitSucceeds);
        }
    }

    public void CompleteInit(bool success)
    {
        // Set before the callback, which also runs on failure and gets no argument, so
        // IsInitialized already shows the outcome.
        IsInitialized = success;
        OnInitComplete?.Invoke();
    }

    public void RaiseHideGame(bool gameShown) => OnHideGame?.Invoke(gameShown);

    public void ActivateApp() => ActivateAppCount++;
}
