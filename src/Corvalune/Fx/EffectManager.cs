using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// Creates named one-shot effects after a delay: in the sky (under the sky camera), free in
/// the world, or attached to an object. An effect that would remove itself when done is put
/// away instead and played again the next time its name is asked for.
/// </summary>
public sealed class EffectManager : Component
{
    /// <summary>Name of the object that draws the sky and the sky effects.</summary>
    public const string SkyCameraName = "SkyboxCamera";


    // Effects playing, and the ones put away after playing, by name.
    private readonly List<Pooled> playing = new();
    private readonly Dictionary<string, Stack<Pooled>> idle = new(StringComparer.Ordinal);
    private readonly RoutinePool<DelayedEffect> delayedEffects = new(static () => new DelayedEffect());

    /// <summary>Index of the "Skybox" render layer, looked up at start.</summary>
    public int effectLayer;

    /// <summary>The scene's effect manager.</summary>
    public static EffectManager? instance => Singleton.Resolve<EffectManager>();

    /// <inheritdoc/>
    public override void Start()
    {
        effectLayer = LayerMask.NameToLayer("Skybox");
    }

    /// <summary>Puts away the effects that have finished playing, at the end of the frame as a removal would.</summary>
    public override void LateUpdate()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var fx = playing[i];
            if (fx.root.isDestroyed)
            {
                playing.RemoveAt(i);
                continue;
            }
            // A replayed effect plays from its next late update: until then it has not finished.
            if (fx.system.isPlaying)
            {
                fx.started = true;
                continue;
            }
            if (!fx.started)
            {
                continue;
            }
            playing.RemoveAt(i);
            fx.root.SetActive(false);
            // Kept here, out of the avatar's tree, and gone with this scene.
            fx.root.transform.SetParent(transform, false);
            if (!idle.TryGetValue(fx.name, out var stack))
            {
                stack = new Stack<Pooled>();
                idle[fx.name] = stack;
            }
            stack.Push(fx);
        }
    }

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect in the sky, at <paramref name="pos"/> in the sky camera's space.</summary>
    public void ShowFX(string name, Vector3 pos, float delay) => RunSequence(Delayed(Placement.Sky, name, null, pos, Vector3.One, delay));

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect at the world position <paramref name="pos"/>.</summary>
    public void ShowWordFX(string name, Vector3 pos, float delay) => RunSequence(Delayed(Placement.World, name, null, pos, Vector3.One, delay));

    /// <summary>After <paramref name="delay"/> scaled seconds: an effect attached to <paramref name="obj"/>, at a local position and scale.</summary>
    public void ShowObjFX(string name, SceneObject obj, Vector3 pos, Vector3 scale, float delay)
        => RunSequence(Delayed(Placement.Attached, name, obj, pos, scale, delay));

    // Effects start several times a second in play: their waits are kept and run again.
    private DelayedEffect Delayed(Placement placement, string name, SceneObject? obj, Vector3 pos, Vector3 scale, float delay)
    {
        var d = delayedEffects.Rent();
        d.Set(this, placement, name, obj, pos, scale, delay);
        return d;
    }

    private void ShowInSky(string name, Vector3 pos)
    {
        var fx = Create(name);
        if (fx is null)
        {
            return;
        }
        fx.layer = effectLayer;
        var sky = world.Find(SkyCameraName);
        if (sky is not null)
        {
            fx.transform.SetParent(sky.transform, true);
        }
        fx.transform.localPosition = pos;
    }

    private void ShowInWorld(string name, Vector3 pos)
    {
        var fx = Create(name);
        if (fx is not null)
        {
            fx.transform.localPosition = pos;
        }
    }

    private void ShowOn(string name, SceneObject? obj, Vector3 pos, Vector3 scale)
    {
        // An object gone during the wait (the avatar of a finished run) takes its effect with it.
        if (obj is null || obj.isDestroyed)
        {
            return;
        }
        var fx = Create(name);
        if (fx is null)
        {
            return;
        }
        fx.transform.SetParent(obj.transform, true);
        fx.transform.localPosition = pos;
        fx.transform.localScale = scale;
    }

    private SceneObject? Create(string name)
    {
        if (idle.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0)
            {
                var fx = stack.Pop();
                if (fx.root.isDestroyed)
                {
                    continue;
                }
                fx.Reset();
                fx.started = false;
                playing.Add(fx);
                fx.root.SetActive(true);
                return fx.root;
            }
        }
        string path = AssetPaths.Effects.PathOf(name);
        // Checked first so a missing effect stays silent instead of logging a missing asset.
        if (!world.assets.Contains(path))
        {
            return null;
        }
        var prefab = world.assets.Load<Prefab>(path);
        if (prefab is null)
        {
            return null;
        }
        var made = world.Instantiate(prefab);
        var system = made.GetComponent<ParticleSystem>();
        if (system is { stopAction: ParticleStopAction.Destroy })
        {
            system.stopAction = ParticleStopAction.None;
            playing.Add(new Pooled(name, made, system));
        }
        return made;
    }

    private enum Placement
    {
        Sky,
        World,
        Attached,
    }

    // One effect waiting for its delay, then placed as asked.
    private sealed class DelayedEffect : DelayedRoutine
    {
        private EffectManager? manager;
        private Placement placement;
        private string name = "";
        private SceneObject? obj;
        private Vector3 position;
        private Vector3 scale;

        public void Set(EffectManager owner, Placement where, string effect, SceneObject? on, Vector3 pos, Vector3 size, float delay)
        {
            manager = owner;
            placement = where;
            name = effect;
            obj = on;
            position = pos;
            scale = size;
            Arm(delay);
        }

        protected override void Act()
        {
            switch (placement)
            {
                case Placement.Sky:
                    manager?.ShowInSky(name, position);
                    break;
                case Placement.World:
                    manager?.ShowInWorld(name, position);
                    break;
                default:
                    manager?.ShowOn(name, obj, position, scale);
                    break;
            }
        }

        protected override void Forget()
        {
            manager = null;
            obj = null;
        }
    }

    // An effect kept for replay, with the placement it was made with.
    private sealed class Pooled
    {
        private readonly Vector3 position;
        private readonly Quaternion rotation;
        private readonly Vector3 scale;
        private readonly int layer;

        public Pooled(string name, SceneObject root, ParticleSystem system)
        {
            this.name = name;
            this.root = root;
            this.system = system;
            position = root.transform.localPosition;
            rotation = root.transform.localRotation;
            scale = root.transform.localScale;
            layer = root.layer;
        }

        public string name { get; }

        public SceneObject root { get; }

        public ParticleSystem system { get; }

        public bool started { get; set; }

        // Back to how a new copy comes out of the prefab, so the callers place it the same way.
        public void Reset()
        {
            var t = root.transform;
            t.SetParent(null, false);
            t.localPosition = position;
            t.localRotation = rotation;
            t.localScale = scale;
            root.layer = layer;
        }
    }
}
