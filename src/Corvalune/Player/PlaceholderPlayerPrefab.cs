/*
 * Registers a factory under the player's asset path; the prefab it makes builds a tagged, glowing
 * sphere with the collider, body and PlayerController needed to play.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Player;

/// <summary>A plain bright avatar at "Prefabs/Players/Player" until the real one is drawn.</summary>
public static class PlaceholderPlayerPrefab
{
    public const string PATH = "Prefabs/Players/Player";

    public static void Register(Assets assets) => assets.Register(PATH, () => new Prefab("Player", Build));

    private static SceneObject Build(World world)
    {
        var root = new SceneObject("Player", world) { tag = "Player" };
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Sphere(0.5f);
        renderer.material = new Material("Avatar", new Color(1f, 0.85f, 0.25f)) { emission = new Color(0.9f, 0.6f, 0.1f) };
        var box = root.AddComponent<BoxCollider>();
        // A trigger reports overlaps without pushing back, and PlayerController takes its contacts
        // from OnTriggerEnter.
        box.isTrigger = true;
        box.size = Vector3.One;
        // Kinematic, because PlayerController writes the position itself.
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<PlayerController>();
        return root;
    }
}
