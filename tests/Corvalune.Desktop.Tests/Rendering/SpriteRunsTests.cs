using System.Numerics;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Tests.Rendering;

public class SpriteRunsTests
{
    // A letter is a look (told apart by emission); upper case batches, lower case does not.
    // '+' after a letter makes it additive, '~' transparent; plain letters are opaque.
    private static List<DrawItem> Items(string spec)
    {
        var items = new List<DrawItem>();
        for (int i = 0; i < spec.Length; i++)
        {
            char look = spec[i];
            var blend = BlendMode.Opaque;
            if (i + 1 < spec.Length && spec[i + 1] is '+' or '~')
            {
                blend = spec[++i] == '+' ? BlendMode.Additive : BlendMode.Transparent;
            }
            float e = char.ToUpperInvariant(look) - 'A';
            var style = new SurfaceStyle(null, Color.white, new Color(e / 10f, 0, 0), Vector2.One, Vector2.Zero, blend, lit: false, doubleSided: true);
            // The sequence carries the letter, so a test reads the plan back as text.
            items.Add(new DrawItem(null!, 0, Matrix4x4.Identity, style, 0f, 0, char.IsUpper(look) ? 1 : 0, look));
        }
        return items;
    }

    private static string Plan(string spec)
    {
        var items = Items(spec);
        var order = new List<int>();
        var runs = new List<int>();
        new SpriteRuns().Plan(items, static i => i.order == 1, order, runs);
        Assert.Equal(items.Count, order.Distinct().Count());
        Assert.Equal(items.Count, runs.Sum());
        var text = new List<string>();
        int at = 0;
        foreach (int length in runs)
        {
            text.Add(new string(order.Skip(at).Take(length).Select(k => (char)items[k].sequence).ToArray()));
            at += length;
        }
        return string.Join(" ", text);
    }

    [Theory]
    // Neighbours of one look join; another look, or a draw that cannot batch, ends the run.
    [InlineData("AAABBA", "AAA BB A")]
    [InlineData("AAaAA", "AA a AA")]
    [InlineData("A~A~B~A~", "AA B A")]
    // Additive neighbours are gathered by look; what cannot batch goes first, on its own.
    [InlineData("A+B+A+c+B+A+", "c AAA BB")]
    // A blended draw between additive ones keeps its place: additive light only reorders among itself.
    [InlineData("A+B+C~A+B+", "A B C A B")]
    [InlineData("A+A~A+A+", "A A AA")]
    [InlineData("", "")]
    public void Runs_join_neighbouring_sprites_of_a_look_and_reorder_only_additive_ones(string spec, string expected)
        => Assert.Equal(expected, Plan(spec));
}
