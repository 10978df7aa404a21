using System.Numerics;
using System.Text;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Text drawn inside the element's rectangle. Sizes are reference pixels; line breaks for
/// wrapping and best fit are worked out here with <see cref="measurer"/> (again only when the
/// text, the size or the rectangle changes), so the renderer only splits the rendered text
/// at line breaks and aligns each line. Texts are not hit by the pointer unless
/// <see cref="UiGraphic.raycastTarget"/> is set: labels never block the buttons around them.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string textValue = "";

    // Inputs and result of the last line-breaking pass.
    private string? cachedText;
    private float cachedFontSize = -1f;
    private Vector2 cachedBox = new(-1f, -1f);
    private int cachedFlags = -1;
    private float cachedMin;
    private float cachedMax;
    private ITextMeasurer? cachedMeasurer;
    private string renderedTextValue = "";
    private float renderedFontSizeValue;

    /// <summary>Creates a text that the pointer passes through.</summary>
    public UiText()
    {
        raycastTarget = false;
    }

    /// <summary>
    /// Measures text for layout in the current world; the host installs one that matches its
    /// font. Null restores the approximation, which is also what a thread without a world reads.
    /// </summary>
    public static ITextMeasurer measurer
    {
        get => World.HasCurrent ? World.Current.Local<MeasurerSlot>().value : ApproximateTextMeasurer.instance;
        set => World.Current.Local<MeasurerSlot>().value = value ?? ApproximateTextMeasurer.instance;
    }

    /// <summary>The text (null reads as empty).</summary>
    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>Font size in reference pixels (one line is this high).</summary>
    public float fontSize { get; set; } = 40f;

    /// <summary>Where the block of lines sits in the rectangle, and how each line is aligned.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Bold face.</summary>
    public bool bold { get; set; }

    /// <summary>Outline colour; alpha 0 means no outline.</summary>
    public Color outlineColor { get; set; } = Color.clear;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float outlineWidth { get; set; } = 2f;

    /// <summary>True: lines break at spaces to fit the rectangle's width; false: lines run on.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>True: the largest size from <see cref="minFontSize"/> to <see cref="maxFontSize"/> that fits the rectangle is used.</summary>
    public bool bestFit { get; set; }

    /// <summary>Smallest size best fit may choose.</summary>
    public float minFontSize { get; set; } = 10f;

    /// <summary>Largest size best fit may choose.</summary>
    public float maxFontSize { get; set; } = 40f;

    /// <summary>Width of the text on one line per paragraph, at <see cref="fontSize"/>.</summary>
    public float preferredWidth => measurer.Measure(textValue, fontSize, bold).X;

    /// <summary>Height of the text wrapped to the current width (unwrapped when wrapping is off).</summary>
    public float preferredHeight
    {
        get
        {
            if (!wrap)
            {
                return measurer.Measure(textValue, fontSize, bold).Y;
            }
            var width = rectTransform.rect.width;
            return measurer.Measure(Wrap(textValue, fontSize, width), fontSize, bold).Y;
        }
    }

    /// <inheritdoc/>
    public override Vector2 preferredSize => measurer.Measure(textValue, fontSize, bold);

    /// <summary>The text as drawn: with the line breaks wrapping added, for the current rectangle.</summary>
    public string renderedText
    {
        get
        {
            Refresh(rectTransform.rect.Size());
            return renderedTextValue;
        }
    }

    /// <summary>The size drawn at, in reference pixels (best fit may lower it).</summary>
    public float renderedFontSize
    {
        get
        {
            Refresh(rectTransform.rect.Size());
            return renderedFontSizeValue;
        }
    }

    /// <summary>Rendered text of the last <see cref="Refresh"/>.</summary>
    internal string lastRenderedText => renderedTextValue;

    /// <summary>Rendered size of the last <see cref="Refresh"/>.</summary>
    internal float lastRenderedFontSize => renderedFontSizeValue;

    /// <summary>Brings the rendered text up to date for a rectangle size.</summary>
    internal void Refresh(Vector2 box)
    {
        int flags = (bold ? 1 : 0) | (wrap ? 2 : 0) | (bestFit ? 4 : 0);
        var m = measurer;
        if (ReferenceEquals(cachedText, textValue) && cachedFontSize == fontSize && cachedBox == box && cachedFlags == flags
            && cachedMin == minFontSize && cachedMax == maxFontSize && ReferenceEquals(cachedMeasurer, m))
        {
            return;
        }
        cachedText = textValue;
        cachedFontSize = fontSize;
        cachedBox = box;
        cachedFlags = flags;
        cachedMin = minFontSize;
        cachedMax = maxFontSize;
        cachedMeasurer = m;

        float size = fontSize;
        if (bestFit && textValue.Length > 0)
        {
            size = BestFitSize(box);
        }
        renderedFontSizeValue = size;
        renderedTextValue = wrap ? Wrap(textValue, size, box.X) : textValue;
    }

    private float BestFitSize(Vector2 box)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minFontSize));
        int hi = (int)MathF.Floor(MathF.Max(lo, maxFontSize));
        if (!Fits(hi, box))
        {
            // Binary search for the largest size that still fits; the smallest is used when none does.
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, box))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }
        return hi;
    }

    private bool Fits(float size, Vector2 box)
    {
        var laid = wrap ? Wrap(textValue, size, box.X) : textValue;
        var s = measurer.Measure(laid, size, bold);
        return s.X <= box.X + 0.01f && s.Y <= box.Y + 0.01f;
    }

    // Greedy breaking at spaces; a word wider than the line keeps a line of its own.
    private string Wrap(string source, float size, float width)
    {
        var m = measurer;
        if (source.Length == 0 || m.Measure(source, size, bold).X <= width)
        {
            return source;
        }
        var sb = new StringBuilder(source.Length + 8);
        var paragraphs = source.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                sb.Append('\n');
            }
            var line = "";
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || m.Measure(candidate, size, bold).X <= width)
                {
                    line = candidate;
                }
                else
                {
                    sb.Append(line).Append('\n');
                    line = word;
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    private sealed class MeasurerSlot
    {
        public ITextMeasurer value = ApproximateTextMeasurer.instance;
    }
}
