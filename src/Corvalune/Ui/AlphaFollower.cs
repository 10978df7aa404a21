using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>Keeps its canvas group as opaque as a source graphic, so decoration fades with the element it sits on.</summary>
public sealed class AlphaFollower : Component
{
    public UiGraphic? source;

    public override void LateUpdate()
    {
        var group = GetComponent<UiCanvasGroup>();
        if (group is not null && source is { isDestroyed: false })
        {
            group.alpha = source.color.a;
        }
    }
}
