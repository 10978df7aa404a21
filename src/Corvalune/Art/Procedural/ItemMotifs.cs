/*
 * Builds item glyphs as functions from a point to a signed distance, negative inside, which is the
 * form Canvas.Fill paints. For picks a function by exact skin name, and the caller then runs it at
 * each point it samples. Each glyph combines Sdf primitives: unions add parts, subtractions leave
 * unpainted holes, and a constant taken off a distance grows the outline by that much. Order
 * matters, because a cut only affects what was joined before it. Glyphs share no changing state,
 * only fixed outline arrays.
 */
using System.Numerics;
using static Corvalune.Art.Procedural.Sdf;

namespace Corvalune.Art.Procedural;

/// <summary>The glyph of each item skin, as a signed distance in a unit square (y up).</summary>
public static class ItemMotifs
{
    private static readonly Vector2[] Bolt = { new(0.14f, 0.56f), new(-0.26f, -0.04f), new(-0.02f, -0.04f), new(-0.14f, -0.62f), new(0.26f, 0.04f), new(0.02f, 0.04f) };
    private static readonly Vector2[] Rock = { new(-0.8f, -0.2f), new(-0.62f, 0.42f), new(-0.18f, 0.76f), new(0.36f, 0.66f), new(0.82f, 0.24f), new(0.72f, -0.36f), new(0.3f, -0.76f), new(-0.36f, -0.7f) };
    private static readonly Vector2[] Hexagon = RegularPolygon(Vector2.Zero, 0.9f, 6, 0);
    private static readonly Vector2[] FinLeft = { new(-0.26f, -0.28f), new(-0.72f, -0.8f), new(-0.18f, -0.64f) };
    private static readonly Vector2[] FinRight = { new(0.26f, -0.28f), new(0.72f, -0.8f), new(0.18f, -0.64f) };
    private static readonly Vector2[] ShieldOutline = { new(-0.74f, 0.74f), new(0.74f, 0.74f), new(0.74f, 0.06f), new(0, -0.88f), new(-0.74f, 0.06f) };
    private static readonly Vector2[] ShieldStar = Star(new Vector2(0, 0.08f), 0.38f, 0.16f, 5);
    private static readonly Vector2[] Delta = { new(0, 0.92f), new(0.86f, -0.62f), new(0.3f, -0.42f), new(0, -0.74f), new(-0.3f, -0.42f), new(-0.86f, -0.62f) };
    /// <summary>
    /// The corner at (0.58, 0.58) is the drooping tip. It lies under the pompom that Hat centres at
    /// (0.62, 0.62), so move the two together.
    /// </summary>
    private static readonly Vector2[] HatCone = { new(-0.6f, -0.4f), new(0.6f, -0.4f), new(0.22f, 0.42f), new(0.58f, 0.58f), new(0.04f, 0.74f) };

    /// <summary>The glyph of a skin; a five-pointed star for a skin without one of its own.</summary>
    public static Func<Vector2, float> For(string skin) => skin switch
    {
        "Battery_V2" => Battery,
        "UFO_V2" => Saucer,
        "Stone" => Stone,
        "UFO_V3" => SaucerWithLegs,
        "Planet" => RingedPlanet,
        "Gear_Wheel" => Gear,
        "Nut" => Nut,
        "Spaceship" => Rocket,
        "Shield" => Shield,
        "Spaceship_V3" => DeltaShip,
        "Xmas_Hat" => Hat,
        "Xmas_Ball" => Bauble,
        _ => q => Polygon(q, Star(Vector2.Zero, 0.9f, 0.4f, 5)),
    };

    private static float Battery(Vector2 q)
    {
        float body = Box(q, new Vector2(0, -0.08f), new Vector2(0.46f, 0.76f), 0.14f);
        float cap = Box(q, new Vector2(0, 0.78f), new Vector2(0.2f, 0.1f), 0.04f);
        return Subtract(Union(body, cap), Polygon(q, Bolt));
    }

    private static float Saucer(Vector2 q)
    {
        float disc = Ellipse(q, new Vector2(0, -0.14f), new Vector2(0.98f, 0.3f));
        // The second term is negative only above y = -0.1, so the circle loses its lower part and
        // becomes a dome.
        float dome = Intersect(Circle(q, new Vector2(0, 0.02f), 0.5f), -0.1f - q.Y);
        float shape = Union(disc, dome);
        // Negative from y = -0.095 to -0.025; the next line limits this slit to |x| < 0.46, so it
        // parts dome from disc without slicing the whole saucer.
        float gap = MathF.Abs(q.Y + 0.06f) - 0.035f;
        shape = Subtract(shape, Intersect(gap, MathF.Abs(q.X) - 0.46f));
        for (int i = -1; i <= 1; i++)
        {
            shape = Subtract(shape, Circle(q, new Vector2(i * 0.5f, -0.18f), 0.09f));
        }
        return shape;
    }

    private static float Stone(Vector2 q)
    {
        float rock = Polygon(q, Rock) - 0.04f;
        // All three strokes meet at (0.04, 0.1), so they read as one branching crack.
        float cracks = Union(
            Segment(q, new Vector2(-0.22f, 0.52f), new Vector2(0.04f, 0.1f), 0.05f),
            Union(Segment(q, new Vector2(0.04f, 0.1f), new Vector2(-0.12f, -0.32f), 0.05f), Segment(q, new Vector2(0.04f, 0.1f), new Vector2(0.46f, -0.02f), 0.045f)));
        return Subtract(rock, cracks);
    }

    private static float SaucerWithLegs(Vector2 q)
    {
        float disc = Ellipse(q, new Vector2(0, 0), new Vector2(1f, 0.24f));
        float dome = Intersect(Ellipse(q, new Vector2(0, 0.16f), new Vector2(0.44f, 0.4f)), -q.Y);
        float legs = Union(Segment(q, new Vector2(-0.42f, -0.1f), new Vector2(-0.68f, -0.62f), 0.06f), Segment(q, new Vector2(0.42f, -0.1f), new Vector2(0.68f, -0.62f), 0.06f));
        float antenna = Union(Segment(q, new Vector2(0, 0.5f), new Vector2(0, 0.78f), 0.04f), Circle(q, new Vector2(0, 0.84f), 0.1f));
        float shape = Union(Union(disc, dome), Union(legs, antenna));
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at x = -0.69, -0.23, 0.23 and 0.69, evenly spaced about the middle.
            shape = Subtract(shape, Circle(q, new Vector2(-0.69f + (i * 0.46f), 0), 0.07f));
        }
        return shape;
    }

    private static float RingedPlanet(Vector2 q)
    {
        var r = Rotate(q, Vector2.Zero, 0.38f);
        float ball = Circle(q, Vector2.Zero, 0.54f);
        float ellipse = Ellipse(r, Vector2.Zero, new Vector2(0.94f, 0.28f));
        float ring = Outline(ellipse, 0.07f);
        // The sign of y in the ring's turned frame decides which half passes in front. The switch
        // shows no seam because the ring crosses y = 0 about 0.94 out, well clear of the ball.
        bool front = r.Y < 0;
        // In front, a wider copy of the ring is cut from the ball, leaving a gap on both sides of
        // the band.
        float body = front ? Subtract(ball, Outline(ellipse, 0.14f)) : ball;
        // Behind, the ring stops at the ball grown by 0.06, a radius of 0.6, so a gap remains
        // there too.
        float band = front ? ring : Subtract(ring, ball - 0.06f);
        return Union(body, band);
    }

    private static float Gear(Vector2 q)
    {
        float a = MathF.Atan2(q.Y, q.X);
        // Eight teeth per turn. Multiplying by 2.5 before clamping flattens tips and roots: a
        // cosine of 0.4 or more already gives 1.
        float tooth = Math.Clamp(MathF.Cos(8 * a) * 2.5f, -1, 1);
        // The edge lies at 0.83 on a tooth and 0.49 in a root, which must stay outside the 0.26
        // hole.
        float rim = q.Length() - (0.66f + (0.17f * tooth));
        // A radius that changes with angle makes this overstate the distance on tooth flanks;
        // scaling by 0.8 tempers that without moving the zero edge.
        return Subtract(rim * 0.8f, Circle(q, Vector2.Zero, 0.26f));
    }

    private static float Nut(Vector2 q) => Subtract(Polygon(q, Hexagon) - 0.03f, Circle(q, Vector2.Zero, 0.38f));

    private static float Rocket(Vector2 q)
    {
        float body = Ellipse(q, new Vector2(0, 0.06f), new Vector2(0.3f, 0.86f));
        float fins = Union(Polygon(q, FinLeft), Polygon(q, FinRight));
        return Subtract(Union(body, fins), Circle(q, new Vector2(0, 0.26f), 0.13f));
    }

    private static float Shield(Vector2 q)
    {
        float outer = Polygon(q, ShieldOutline) - 0.04f;
        // Adding 0.17 shifts the zero edge inwards, so the groove follows the shield's outline
        // inside its border.
        float line = Outline(outer + 0.17f, 0.04f);
        return Subtract(Subtract(outer, line), Polygon(q, ShieldStar));
    }

    private static float DeltaShip(Vector2 q)
        => Subtract(Polygon(q, Delta) - 0.02f, Ellipse(q, new Vector2(0, 0.18f), new Vector2(0.12f, 0.28f)));

    private static float Hat(Vector2 q)
    {
        float brim = Box(q, new Vector2(0, -0.52f), new Vector2(0.8f, 0.16f), 0.14f);
        // The cone is cut by the brim grown by 0.06 before the brim is added, which leaves a gap
        // between them.
        float cone = Subtract(Polygon(q, HatCone) - 0.02f, brim - 0.06f);
        float pompom = Circle(q, new Vector2(0.62f, 0.62f), 0.18f);
        return Union(Union(cone, brim), pompom);
    }

    private static float Bauble(Vector2 q)
    {
        float ball = Circle(q, new Vector2(0, -0.12f), 0.7f);
        float cap = Box(q, new Vector2(0, 0.64f), new Vector2(0.2f, 0.1f), 0.03f);
        float hook = Outline(Circle(q, new Vector2(0, 0.84f), 0.1f), 0.035f);
        // A wavy band centred on y = -0.12 + 0.08 sin(7x), reaching 0.07 above and below, measured
        // vertically.
        float stripe = MathF.Abs(q.Y + 0.12f - (0.08f * MathF.Sin(q.X * 7))) - 0.07f;
        float stripe2 = MathF.Abs(q.Y - 0.26f - (0.06f * MathF.Sin((q.X * 7) + 1))) - 0.045f;
        // Stripes are cut from the ball before the cap and hook join, so those stay whole.
        return Union(Subtract(Subtract(ball, stripe), stripe2), Union(cap, hook));
    }
}
