using System.Numerics;
using Corvalune.Art;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Fx;

/// <summary>
/// Marks what ended a run: its surfaces flash red-hot and a pulsing ring stands around it
/// while the view holds on the death, so the player sees what hit them.
/// </summary>
public sealed class DeathMark : Component
{
    public const string RingName = "DeathRing";

    /// <summary>Seconds of one flash.</summary>
    public const float FlashPeriod = 0.3f;

    public static readonly Color MarkColor = ArtPalette.Danger;

    private readonly List<(MeshRenderer renderer, Material[] own, Material[] lit)> meshes = new();
    private readonly List<(SpriteRenderer renderer, Vector3 own)> sprites = new();
    private SpriteRenderer? ring;
    private float time;

    /// <summary>The ring drawn around the marked object.</summary>
    public SceneObject? ringObject => ring?.gameObject;

    /// <summary>Marks <paramref name="target"/> (once); returns its mark.</summary>
    public static DeathMark Mark(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<DeathMark>() ?? target.AddComponent<DeathMark>();
    }

    public override void Awake()
    {
        // A tunnel the avatar ran into would be thinned to a ghost right now: it shows whole.
        GetComponent<Track.PassThroughFade>()?.Suspend();
        foreach (var renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var own = renderer.materials;
            // Materials are shared by every copy of the asset: the flash works on its own copies.
            var lit = own.Select(m => m.Clone()).ToArray();
            renderer.materials = lit;
            meshes.Add((renderer, own, lit));
        }
        foreach (var sprite in gameObject.GetComponentsInChildren<SpriteRenderer>())
        {
            sprites.Add((sprite, sprite.transform.localScale));
        }
        var holder = new SceneObject(RingName, world);
        holder.transform.SetParent(transform, false);
        // A little raised and in front, so the road and the object itself never cut it.
        holder.transform.localPosition = new Vector3(0, 0.2f, -0.6f);
        ring = holder.AddComponent<SpriteRenderer>();
        ring.sprite = world.assets.Load<Sprite>(Content.AssetPaths.Course.DeathRing);
        ring.billboard = true;
        ring.blendMode = BlendMode.Additive;
        ring.color = MarkColor;
        apply(1f);
    }

    public override void Update()
    {
        // Real time: the mark keeps flashing whatever the game's time scale.
        time += Time.unscaledDeltaTime;
        apply(0.5f + (0.5f * MathF.Cos(time * 2 * MathF.PI / FlashPeriod)));
    }

    /// <summary>Puts the object back as it was and removes the mark.</summary>
    public void Clear()
    {
        foreach (var (renderer, own, _) in meshes)
        {
            renderer.materials = own;
        }
        foreach (var (renderer, own) in sprites)
        {
            renderer.transform.localScale = own;
        }
        if (ring != null)
        {
            Destroy(ring.gameObject);
        }
        if (GetComponent<Track.PassThroughFade>() is { } fade)
        {
            fade.enabled = true;
        }
        Destroy(this);
    }

    private void apply(float flash)
    {
        foreach (var (_, own, lit) in meshes)
        {
            for (int i = 0; i < lit.Length; i++)
            {
                lit[i].emission = Color.Lerp(own[i].emission, MarkColor, 0.35f + (0.65f * flash));
                lit[i].color = Color.Lerp(own[i].color, Color.white, 0.5f * flash);
            }
        }
        // A sprite's colour is what it means (an item's colour), so it beats instead of changing hue.
        foreach (var (renderer, own) in sprites)
        {
            renderer.transform.localScale = own * (1f + (0.25f * flash));
        }
        if (ring != null)
        {
            float size = 1.75f + (0.3f * flash);
            ring.transform.localScale = new Vector3(size, size, 1f);
            ring.color = MarkColor.WithAlpha(0.55f + (0.45f * flash));
        }
    }
}
