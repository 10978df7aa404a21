using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;

namespace Corvalune.Ui;

/// <summary>
/// Tells the player once per launch, as a toast, when the store says progress is not
/// reaching the disk (a full disk, a read-only file): what is earned then lives only until
/// the game closes. Lives across scene loads, so a reload does not tell again.
/// </summary>
public sealed class SaveProblemToast : Component
{
    /// <summary>The toast's text before the store's reason.</summary>
    public const string TEXT = "Progress cannot be saved: ";

    private bool told;
    private string? shown;
    private ToastManager? toldThrough;

    /// <summary>Adds the notice to the world unless one is there.</summary>
    public static void Ensure(World world)
    {
        if (world.FindObjectOfType<SaveProblemToast>(includeInactive: true) == null)
        {
            new SceneObject("SaveProblemToast", world).AddComponent<SaveProblemToast>();
        }
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Update()
    {
        if (shown is not null)
        {
            MarkAsProblem();
            return;
        }
        if (told || GameServices.For(world).store is not ISaveStatus { saveProblem: { } why } || ToastManager.instance is not { } toasts)
        {
            return;
        }
        // Under the launch cover the toast would come and go unseen.
        if (UIManager.instance is { launchScreen: { activeSelf: true } })
        {
            return;
        }
        told = true;
        shown = TEXT + why;
        toldThrough = toasts;
        toasts.show(shown);
        Debug.LogWarning("Told the player: " + shown);
    }

    // The toast panel carries the achievements' trophy: this notice shows a cross instead.
    private void MarkAsProblem()
    {
        if (ToastManager.instance is not { } toasts)
        {
            return;
        }
        if (!ReferenceEquals(toasts, toldThrough))
        {
            // A reload dropped the waiting notice with its scene: the new overlay gets it.
            toldThrough = toasts;
            toasts.show(shown!);
        }
        if (toasts.container is not { isDestroyed: false } container || container.transform.Find(ToastManager.ToastPanelName) is not { } panel)
        {
            return;
        }
        if (panel.Find("Text")?.gameObject.GetComponent<UiText>()?.text != shown)
        {
            return;
        }
        if (panel.Find("Icon")?.gameObject.GetComponent<UiImage>() is { } icon)
        {
            UiStyle.SetSprite(icon, AssetPaths.Ui.IconClose);
        }
        shown = null;
    }
}
