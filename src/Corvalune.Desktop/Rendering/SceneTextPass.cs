using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// 3D text after the 3D stages: each text mesh is projected to the target and drawn flat,
/// its font scaled by distance, far to near. It does not hide behind geometry.
/// </summary>
public sealed class SceneTextPass : IRenderPass
{
    public void Draw(RenderFrame frame)
    {
        var fonts = frame.renderer.fonts;
        foreach (var (text, _) in frame.renderer.collector.texts)
        {
            var t = text.transform;
            var origin = frame.Project(t.position);
            var top = frame.Project(t.position + (t.up * text.characterSize * MathF.Abs(t.lossyScale.Y)));
            if (origin is not { } o || top is not { } tp)
            {
                continue;
            }
            float size = Vector2.Distance(o.pixel, tp.pixel);
            if (size < 2f || size > frame.height * 4f)
            {
                continue;
            }
            var extent = fonts.Measure(text.text, size, text.bold);
            var topLeft = frame.origin + o.pixel - (extent * Anchor(text.anchor));
            if (text.outlineColor.a > 0)
            {
                float r = MathF.Max(1f, size / 20f);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    fonts.Draw(text.text, topLeft + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), size, text.outlineColor, text.bold);
                }
            }
            fonts.Draw(text.text, topLeft, size, text.color, text.bold);
        }
    }

    /// <summary>Where the origin sits inside the text's box, as a fraction (x right, y down).</summary>
    public static Vector2 Anchor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => new Vector2(0f, 0f),
        TextAnchor.UpperCenter => new Vector2(0.5f, 0f),
        TextAnchor.UpperRight => new Vector2(1f, 0f),
        TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
        TextAnchor.MiddleCenter => new Vector2(0.5f, 0.5f),
        TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
        TextAnchor.LowerLeft => new Vector2(0f, 1f),
        TextAnchor.LowerCenter => new Vector2(0.5f, 1f),
        _ => new Vector2(1f, 1f),
    };
}
