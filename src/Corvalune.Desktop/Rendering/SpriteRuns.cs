using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Plans which draws of a sorted list go to the GPU together. Neighbouring sprites that
/// share a look become one run, drawn as one mesh. Additive draws add the same light in any
/// order (they neither write depth nor read what the others wrote), so within a stretch of
/// neighbouring additive draws the sprites are gathered by look first: a star field sorted
/// by distance interleaves its two textures, and would otherwise break into a run per star.
/// </summary>
public sealed class SpriteRuns
{
    private bool[] taken = new bool[64];

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of <paramref name="items"/> in draw
    /// order and <paramref name="runs"/> with the length of each run along it: a run of one is
    /// drawn on its own, a longer one is sprites of one look (see <see cref="SameLook"/>).
    /// </summary>
    public void Plan(List<DrawItem> items, Func<DrawItem, bool> batchable, List<int> order, List<int> runs)
    {
        order.Clear();
        runs.Clear();
        int n = items.Count;
        if (taken.Length < n)
        {
            taken = new bool[Math.Max(n, taken.Length * 2)];
        }
        Array.Clear(taken, 0, n);
        int i = 0;
        while (i < n)
        {
            if (items[i].style.blend != BlendMode.Additive)
            {
                int end = i + 1;
                if (batchable(items[i]))
                {
                    while (end < n && batchable(items[end]) && SameLook(items[i].style, items[end].style))
                    {
                        end++;
                    }
                }
                for (int k = i; k < end; k++)
                {
                    order.Add(k);
                }
                runs.Add(end - i);
                i = end;
                continue;
            }
            int spanEnd = i + 1;
            while (spanEnd < n && items[spanEnd].style.blend == BlendMode.Additive)
            {
                spanEnd++;
            }
            PlanAdditive(items, batchable, i, spanEnd, order, runs);
            i = spanEnd;
        }
    }

    /// <summary>True when two sprite styles draw with the same texture, blending, emission and sides (tint and texture window may differ).</summary>
    public static bool SameLook(in SurfaceStyle a, in SurfaceStyle b)
        => ReferenceEquals(a.texture, b.texture) && a.blend == b.blend && a.lit == b.lit && a.doubleSided == b.doubleSided && a.emission == b.emission;

    private void PlanAdditive(List<DrawItem> items, Func<DrawItem, bool> batchable, int start, int end, List<int> order, List<int> runs)
    {
        for (int k = start; k < end; k++)
        {
            if (!batchable(items[k]))
            {
                order.Add(k);
                runs.Add(1);
            }
        }
        // Sprites by look, each look in the list's order; a span holds few looks, so a rescan per look is cheap.
        for (int k = start; k < end; k++)
        {
            if (taken[k] || !batchable(items[k]))
            {
                continue;
            }
            int length = 0;
            for (int j = k; j < end; j++)
            {
                if (!taken[j] && batchable(items[j]) && SameLook(items[k].style, items[j].style))
                {
                    taken[j] = true;
                    order.Add(j);
                    length++;
                }
            }
            runs.Add(length);
        }
    }
}
