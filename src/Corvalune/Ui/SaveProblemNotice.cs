using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;

namespace Corvalune.Ui;

/// <summary>
/// Tells the player in the lobby, in place of the subtitle, that progress is not being saved
/// and why, for as long as the store says so (a read-only folder, a store another program
/// holds, a full disk).
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>The start of the notice; the store's reason follows.</summary>
    public const string Lead = "Progress cannot be saved: ";

    public SceneObject? panel;
    public UiText? text;
    public SceneObject? subtitle;

    private string? shown;

    public override void Update()
    {
        string? problem = (GameServices.For(world).store as ISaveStatus)?.saveProblem;
        if (problem == shown)
        {
            return;
        }
        shown = problem;
        if (text is not null)
        {
            text.text = problem is null ? "" : Lead + problem;
        }
        panel?.SetActive(problem is not null);
        subtitle?.SetActive(problem is null);
        if (problem is not null)
        {
            Debug.Log("Lobby notice: " + Lead + problem);
        }
    }
}
