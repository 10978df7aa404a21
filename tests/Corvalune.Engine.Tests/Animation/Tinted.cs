using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Animation;

/// <summary>A component with a colour that does not declare it as a colour target.</summary>
internal sealed class Tinted : Component
{
    public Color color { get; set; } = Color.white;
}
