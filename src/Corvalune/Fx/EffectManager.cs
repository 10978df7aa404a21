using System.Collections;
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// Creates named one-shot effects after a delay: in the sky (under the sky camera), free in
/// the world, or attached to an object. It never removes them; each effect removes itself.
/// </summary>
public sealed class EffectManager : Component
{
    /// <summary>Folder of the effect assets; the name is appended.</summary>
    public const string EffectFolder = "Prefabs/Effects/";

    /// <summary>Name of the object that draws the sky and the sky effects.</summary>
    public const string SkyCameraName = "SkyboxCamera";

    private static EffectManager? recorded;

    /// <summary>Index of the "Skybox" render layer, looked up at start.</summary>
    public int effectLayer;

    /// <summary>The scene's effect manager.</summary>
    public static EffectManager? instance => Singleton.Resolve(ref recorded);

    /// <inheritdoc/>
    public override void Start()
    {
        effectLayer = LayerMask.NameToLayer("Skybox");
    }

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect in the sky, at <paramref name="pos"/> in the sky camera's space.</summary>
    public Sequence ShowFX(string name, Vector3 pos, float delay) => StartSequence(ShowFXRoutine(name, pos, delay));

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect at the world position <paramref name="pos"/>.</summary>
    public Sequence ShowWordFX(string name, Vector3 pos, float delay) => StartSequence(ShowWordFXRoutine(name, pos, delay));

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect attached to <paramref name="obj"/>, at a local position and scale.</summary>
    public Sequence ShowObjFX(string name, SceneObject obj, Vector3 pos, Vector3 scale, float delay)
        => StartSequence(ShowObjFXRoutine(name, obj, pos, scale, delay));

    private IEnumerator ShowFXRoutine(string name, Vector3 pos, float delay)
    {
        yield return new WaitForSeconds(delay);
        var fx = Create(name);
        if (fx is null)
        {
            yield break;
        }
        fx.layer = effectLayer;
        var sky = world.Find(SkyCameraName);
        if (sky is not null)
        {
            fx.transform.SetParent(sky.transform, true);
        }
        fx.transform.localPosition = pos;
    }

    private IEnumerator ShowWordFXRoutine(string name, Vector3 pos, float delay)
    {
        yield return new WaitForSeconds(delay);
        var fx = Create(name);
        if (fx is not null)
        {
            fx.transform.localPosition = pos;
        }
    }

    private IEnumerator ShowObjFXRoutine(string name, SceneObject obj, Vector3 pos, Vector3 scale, float delay)
    {
        yield return new WaitForSeconds(delay);
        // An object gone during the wait (the avatar of a finished run) takes its effect with it.
        if (obj is null || obj.isDestroyed)
        {
            yield break;
        }
        var fx = Create(name);
        if (fx is null)
        {
            yield break;
        }
        fx.transform.SetParent(obj.transform, true);
        fx.transform.localPosition = pos;
        fx.transform.localScale = scale;
    }

    private SceneObject? Create(string name)
    {
        string path = EffectFolder + name;
        // Checked first so a missing effect stays silent instead of logging a missing asset.
        if (!world.assets.Contains(path))
        {
            return null;
        }
        var prefab = world.assets.Load<Prefab>(path);
        return prefab is null ? null : world.Instantiate(prefab);
    }
}
