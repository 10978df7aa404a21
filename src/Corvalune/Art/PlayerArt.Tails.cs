/*
 * Builds the trails that stream behind the avatar, one prefab per row of a table of looks.
 * Registration in the other part of the class walks that table, and so does the list of textures
 * to paint ahead, so a new row reaches both. Building a prefab gives a trail whose strip texture
 * comes from the process-wide paint cache, keyed by pattern and rainbow flag. Looks that name a
 * kind of spark also get a child particle emitter, drawn with the glow of the world's shared kit.
 */
using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.TailTextures;

namespace Corvalune.Art;

public static partial class PlayerArt
{
    /// <summary>Every tail of the shop's tail tab, with its look.</summary>
    public static readonly TailLook[] Tails =
    {
        new("Tail_Default", Pattern.Beam, false, 0.14f, 0.62f, 0.05f, Hex("#D8F6FF"), Hex("#5A7CFF", 0f), BlendMode.Additive),
        new("Tail_Square", Pattern.Squares, false, 0.15f, 0.7f, 0.3f, Hex("#FF7AD9"), Hex("#8A4DFF", 0f), BlendMode.Additive),
        new("Tail_Smoke", Pattern.Smoke, false, 0.2f, 0.55f, 1.3f, Hex("#F2F4FF", 0.75f), Hex("#8A90A8", 0f), BlendMode.Transparent),
        new("Tail_Stars", Pattern.Stars, false, 0.17f, 0.8f, 0.35f, Hex("#FFE58A"), Hex("#FF9A3D", 0f), BlendMode.Additive, Sparks.Stars),
        new("Tail_Bling", Pattern.Bling, false, 0.15f, 0.75f, 0.3f, Hex("#FFFFFF"), Hex("#7FE8FF", 0f), BlendMode.Additive, Sparks.Glints),
        new("Tail_Bubbles2", Pattern.Bubbles, false, 0.19f, 0.8f, 0.5f, Hex("#9FF3FF", 0.95f), Hex("#3DA8FF", 0f), BlendMode.Transparent, Sparks.Bubbles),
        new("Tail_Default_Rainbow", Pattern.Beam, true, 0.15f, 0.75f, 0.1f, Hex("#FFFFFF"), Hex("#FFFFFF", 0f), BlendMode.Additive),
        new("Tail_Square_Rainbow", Pattern.Squares, true, 0.15f, 0.75f, 0.3f, Hex("#FFFFFF"), Hex("#FFFFFF", 0f), BlendMode.Additive),
        new("Tail_Smoke_Rainbow", Pattern.Smoke, true, 0.2f, 0.55f, 1.3f, Hex("#FFFFFF", 0.85f), Hex("#FFFFFF", 0f), BlendMode.Transparent),
        new("Tail_Stars_Rainbow", Pattern.Stars, true, 0.17f, 0.8f, 0.35f, Hex("#FFFFFF"), Hex("#FFFFFF", 0f), BlendMode.Additive, Sparks.Stars),
        new("Tail_Bling_Rainbow", Pattern.Bling, true, 0.15f, 0.75f, 0.3f, Hex("#FFFFFF"), Hex("#FFFFFF", 0f), BlendMode.Additive, Sparks.Glints),
        new("Tail_Bubbles_Rainbow", Pattern.Bubbles, true, 0.19f, 0.8f, 0.5f, Hex("#FFFFFF", 0.95f), Hex("#FFFFFF", 0f), BlendMode.Transparent, Sparks.Bubbles),
        new("Tail_Thruster", Pattern.Flame, false, 0.09f, 0.85f, 0.15f, Hex("#FFFFFF"), Hex("#FFFFFF", 0f), BlendMode.Additive, Sparks.Embers),
    };

    /// <summary>Small particles some tails shed as they go.</summary>
    public enum Sparks
    {
        /// <summary>
        /// The default of a look's last argument, so a row that leaves it out gets no emitter.
        /// </summary>
        None,
        Stars,
        Glints,
        Bubbles,
        Embers,
    }

    /// <summary>
    /// The alpha is set apart from the hex text, so an end colour given alpha 0 keeps its hue while
    /// the trail fades out.
    /// </summary>
    private static Color Hex(string html, float alpha = 1f) => ArtPalette.Hex(html).WithAlpha(alpha);

    /// <summary>
    /// Nothing is built or painted here: the lambda does the work when it is given a world. The kit
    /// stays lazy because the avatar and the glow materials share it.
    /// </summary>
    private static Prefab Tail(TailLook look, Lazy<Kit> kit) => new(look.name, w =>
    {
        var root = new SceneObject(look.name, w);
        // Just behind and below the body's centre.
        root.transform.localPosition = new Vector3(0, -0.08f, -0.3f);
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = look.time;
        trail.startWidth = look.startWidth;
        trail.endWidth = look.endWidth;
        trail.startColor = look.startColor;
        trail.endColor = look.endColor;
        // This spacing and the point limit below work together: 96 points at least 0.25 apart
        // cover about 24 units of path.
        trail.minVertexDistance = 0.25f;
        trail.maxPoints = 96;
        // DefineStrip returns a getter, and the call at the end fetches the texture, painting it
        // now if no warm-up has. Defining the same key again is harmless, as the cache keeps the
        // first painter.
        trail.material = new Material("Tail/" + look.name, Color.white, DefineStrip(look.pattern, look.rainbow)())
        {
            blendMode = look.blend,
            lit = false,
            doubleSided = true,
        };
        // The kit's value is read only inside this branch, so a plain tail does not force the glow
        // and shadow to be painted.
        if (look.sparks != Sparks.None)
        {
            Shed(root, look, kit.Value.glow);
        }
        return root;
    });

    /// <summary>
    /// Sets what all kinds of spark share, then lets the switch give each kind its rate, life, size
    /// and colours. A new kind needs its own case, or it runs on the emitter's defaults.
    /// </summary>
    private static void Shed(SceneObject root, TailLook look, Texture2D glow)
    {
        var o = new SceneObject("Sparks", root.world);
        o.transform.SetParent(root.transform, false);
        var ps = o.AddComponent<ParticleSystem>();
        // Simulated in the world, so sparks stay where they were shed while the avatar moves on.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.25f;
        // Room to spare at these rates: the fullest case is stars, with 28 a second living at most
        // 0.6 seconds, about 17 alive at once. Raise the cap if a rate or lifetime grows much.
        ps.maxParticles = 40;
        ps.startSpeed = new FloatRange(0.2f, 0.8f);
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        switch (look.sparks)
        {
            case Sparks.Stars:
                ps.rateOverTime = 28;
                ps.startLifetime = new FloatRange(0.3f, 0.6f);
                ps.startSize = new FloatRange(0.12f, 0.24f);
                ps.startColor = new ColorRange(Hex("#FFF3B0"), Hex("#FFB347"));
                break;
            case Sparks.Glints:
                ps.rateOverTime = 34;
                ps.startLifetime = new FloatRange(0.2f, 0.45f);
                ps.startSize = new FloatRange(0.08f, 0.2f);
                ps.startColor = new ColorRange(Color.white, Hex("#9DEBFF"));
                break;
            case Sparks.Bubbles:
                ps.rateOverTime = 18;
                ps.startLifetime = new FloatRange(0.4f, 0.8f);
                ps.startSize = new FloatRange(0.14f, 0.3f);
                // Negative, so the bubbles drift upwards.
                ps.gravityModifier = -0.08f;
                ps.startColor = new ColorRange(Hex("#C9F7FF", 0.7f), Hex("#7FD3FF", 0.5f));
                break;
            case Sparks.Embers:
                ps.rateOverTime = 40;
                ps.startLifetime = new FloatRange(0.12f, 0.28f);
                ps.startSize = new FloatRange(0.06f, 0.14f);
                ps.startColor = new ColorRange(Hex("#BFF4FF"), Hex("#7A4DFF"));
                break;
        }
        // Must follow the switch, since it replaces the colours chosen there; the rate, lifetime
        // and size of the kind stand.
        if (look.rainbow)
        {
            ps.startColor = new ColorRange(Hex("#FF6B6B"), Hex("#6BB8FF"));
        }
        // Tinted white so the start colours above show unchanged. Sparks are additive even on
        // tails whose own strip is blended as transparent.
        ps.material = MaterialKit.Additive("Tail/Sparks", Color.white, glow);
    }

    /// <summary>How one tail looks: its strip, how long it lasts, its widths and colours, and what it sheds.</summary>
    public sealed record TailLook(
        string name,
        Pattern pattern,
        bool rainbow,
        float time,
        float startWidth,
        float endWidth,
        Color startColor,
        Color endColor,
        BlendMode blend,
        Sparks sparks = Sparks.None);
}
