namespace Corvalune.Engine.Core;

/// <summary>Something with a tint that animations and effects may change.</summary>
public interface IColorTarget
{
    /// <summary>The tint, alpha included.</summary>
    Color color { get; set; }
}
