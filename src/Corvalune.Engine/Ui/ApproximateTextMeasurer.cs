using System.Numerics;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Font-free measure used when the host installs none (headless runs, tests): every
/// character is 0.55 × the font size wide and every line one font size high.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Shared instance.</summary>
    public static readonly ApproximateTextMeasurer instance = new();

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }
        int lines = 1;
        int longest = 0;
        int current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                longest = Math.Max(longest, current);
                current = 0;
            }
            else
            {
                current++;
            }
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * 0.55f * fontSize, lines * fontSize);
    }
}
