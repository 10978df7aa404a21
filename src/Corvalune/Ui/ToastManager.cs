using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;

namespace Corvalune.Ui;

/// <summary>
/// Shows short notices one at a time under <see cref="container"/>. Waiting notices are a
/// stack, so of several the most recent comes first; the next one appears only after the
/// panel on show has removed itself.
/// </summary>
public sealed class ToastManager : Component
{
    public const string ToastPanelName = "ToastPanel";

    /// <summary>Height of a toast panel under its container's top edge, reference pixels.</summary>
    public const float ToastHeight = 200f;


    public SceneObject? container;
    public Stack<string> toasts = new();

    public static ToastManager? instance => Singleton.Resolve<ToastManager>();

    public override void Update()
    {
        if (toasts.Count > 0 && container is { isDestroyed: false } && container.transform.Find(ToastPanelName) is null)
        {
            createToast(toasts.Pop());
        }
    }

    public void show(string toast) => toasts.Push(toast);

    public void createToast(string toast)
    {
        var prefab = world.assets.Load<Prefab>(AssetPaths.Ui.ToastPanel);
        if (prefab is null || container is null || container.isDestroyed)
        {
            return;
        }
        var panel = world.Instantiate(prefab);
        panel.name = ToastPanelName;
        var text = panel.transform.Find("Text")?.gameObject.GetComponent<UiText>();
        if (text is not null)
        {
            text.text = toast;
        }
        panel.transform.SetParent(container.transform, true);
        panel.transform.localScale = Vector3.One;
        var rt = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>();
        rt.offsetMin = new Vector2(0f, -200f);
        rt.offsetMax = Vector2.Zero;
    }
}
