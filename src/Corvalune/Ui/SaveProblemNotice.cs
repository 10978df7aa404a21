using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Ui;

/// <summary>
/// Tells the player once per launch, as a toast, when the store says progress is not
/// reaching the disk (a full disk, a read-only file): what is earned then lives only until
/// the game closes. Lives across scene loads, so a reload does not tell again.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>The toast's text before the store's reason.</summary>
    public const string TEXT = "Progress cannot be saved: ";

    private bool told;

    /// <summary>Adds the notice to the world unless one is there.</summary>
    public static void Ensure(World world)
    {
        if (world.FindObjectOfType<SaveProblemNotice>(includeInactive: true) == null)
        {
            new SceneObject("SaveProblemNotice", world).AddComponent<SaveProblemNotice>();
        }
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Update()
    {
        if (told || GameServices.For(world).store is not IStoreHealth { SaveProblem: { } why } || ToastManager.instance is not { } toasts)
        {
            return;
        }
        told = true;
        toasts.show(TEXT + why);
        Debug.LogWarning("Told the player: " + TEXT + why);
    }
}
