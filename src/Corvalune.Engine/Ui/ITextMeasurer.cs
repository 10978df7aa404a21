using System.Numerics;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Measures text as the host will draw it. Sizes are in the units of <c>fontSize</c>
/// (reference pixels for layout); the text may hold line breaks.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/>.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}
