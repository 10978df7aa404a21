/*
 * Builds one showcase scene in code and hooks it into the host. Bootstrap registers Build under
 * Name, loads that scene and, only when there is a renderer, adds the pass that draws the UI.
 * Build sets up sky, fog and camera, then makes one VertexPath from which the road mesh, the items
 * and the rider all take their places. It only sets the objects up: the movement comes from the
 * Spin and PathRider components, which advance in their own Update.
 */
using System.Numerics;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Demo;

/// <summary>
/// Stand-in for the game until its scenes are wired: a glowing road winding into a nebula
/// sky, items of four colours turning along it, a rider, a planet, a star and a title.
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Demo";

    /// <summary>Colours of the four item kinds.</summary>
    public static readonly Color[] ItemColors =
    {
        new(1f, 0.25f, 0.55f),
        new(0.2f, 0.85f, 1f),
        new(1f, 0.82f, 0.2f),
        new(0.35f, 1f, 0.45f),
    };

    /// <summary>The host bootstrap: registers and loads the scene, adds the overlay when there is a window.</summary>
    public static void Bootstrap(World world, HostContext context)
    {
        // Registration has to come first, because the load finds the scene by this name.
        world.scenes.Register(Name, _ => Build(world));
        world.scenes.LoadSceneImmediate(Name);
        if (context.renderer is { } renderer)
        {
            renderer.AddPass(RenderStage.Overlay, new UiOverlayPass());
            // The measurer is static, so this one assignment serves every UiText.
            Engine.Ui.UiText.measurer = renderer.fonts;
        }
    }

    /// <summary>
    /// The order counts: the path exists before the road, items and rider that read it, and the
    /// rider before the glow, trail and sparks attached to it.
    /// </summary>
    private static void Build(World world)
    {
        var settings = world.renderSettings;
        settings.skybox = new Material("DemoSky", Color.white, DemoArt.Sky()) { lit = false };
        settings.ambientLight = new Color(0.28f, 0.24f, 0.42f);
        settings.fog = true;
        settings.fogColor = new Color(0.04f, 0.03f, 0.1f);
        // Fog ends at 900, well inside the camera's far plane of 1500, so distant things fade
        // before they could be cut off.
        settings.fogStartDistance = 110f;
        settings.fogEndDistance = 900f;

        var cameraObject = new SceneObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 1500f;
        cameraObject.transform.position = new Vector3(0f, 6.5f, -13f);
        // The rotation needs a direction, not a target, so the position must be set first. Here it
        // is (0, -5, 27), about 10 degrees downward.
        cameraObject.transform.rotation = MathUtil.LookRotation(new Vector3(0f, 1.5f, 14f) - cameraObject.transform.position);

        // Moving a point here reshapes the road and shifts the items and the rider with it.
        var path = new VertexPath(new BezierPath(new[]
        {
            new Vector3(0, 0, -20), new Vector3(0, 0, 8), new Vector3(-5, 0, 30), new Vector3(4, 1, 58),
            new Vector3(-3, 3, 90), new Vector3(6, 2, 125), new Vector3(0, 0, 170), new Vector3(-8, -2, 220),
        }), spacing: 0.5f);

        var roadTexture = DemoArt.Road();
        var road = new SceneObject("Road", world);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.mesh = DemoMeshes.Road(path, 4.4f, 0.35f);
        roadRenderer.materials = new[]
        {
            new Material("RoadTop", Color.white, roadTexture) { emission = new Color(0.04f, 0.03f, 0.09f) },
            new Material("RoadSide", new Color(0.9f, 0.3f, 0.9f)) { lit = false, emission = new Color(0.3f, 0.05f, 0.3f) },
        };

        var box = PrimitiveMeshes.Box(new Vector3(0.9f, 0.9f, 0.9f));
        var ball = PrimitiveMeshes.Sphere(0.5f, 32, 16);
        // Lane centres lie 1.1 apart, so four lanes span 4.4, the same number passed to
        // DemoMeshes.Road. Change them together.
        float[] lanes = { -1.65f, -0.55f, 0.55f, 1.65f };
        for (int i = 0; i < 14; i++)
        {
            // Items stand 7 apart, from distance 28 to 119 for the last one (i = 13).
            float d = 28f + (i * 7f);
            // Colour and lane both repeat every four items, so each colour keeps to one lane: (i *
            // 3) % 4 gives lanes 0, 3, 2, 1. Shape follows parity, so colours 0 and 2 are boxes
            // and 1 and 3 are balls.
            var colour = ItemColors[i % ItemColors.Length];
            var item = new SceneObject("Item" + i, world);
            var r = item.AddComponent<MeshRenderer>();
            r.mesh = i % 2 == 0 ? box : ball;
            r.material = new Material("Item", colour) { emission = colour * 0.18f };
            var rotation = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
            var right = MathUtil.Rotate(rotation, MathUtil.Right);
            // The sideways offset uses the path's own right, so lanes follow the bends; the lift
            // of 0.75 is along world Y, whatever the slope.
            item.transform.position = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + (right * lanes[(i * 3) % 4]) + (Vector3.UnitY * 0.75f);
            item.transform.rotation = rotation;
            item.AddComponent<Spin>().degreesPerSecond = new Vector3(20f, 70f + (i * 5f), 0f);
        }

        var rider = new SceneObject("Rider", world);
        var riderRenderer = rider.AddComponent<MeshRenderer>();
        riderRenderer.mesh = PrimitiveMeshes.Sphere(0.45f, 32, 16);
        riderRenderer.material = new Material("Rider", new Color(0.85f, 0.95f, 1f)) { emission = new Color(0.35f, 0.45f, 0.6f) };
        var riding = rider.AddComponent<PathRider>();
        // Without a path PathRider returns early and the rider stays put.
        riding.path = path;
        riding.startDistance = 14f;
        // The rider covers distances 14 to 44 and then jumps back to 14. At the default speed of 8
        // a lap takes 3.75 seconds and passes the first three items, at 28, 35 and 42.
        riding.loopLength = 30f;
        riding.height = 0.5f;
        var halo = new SceneObject("RiderGlow", world);
        halo.transform.SetParent(rider.transform, false);
        var haloSprite = halo.AddComponent<SpriteRenderer>();
        // The last argument is the texture size over the wanted width: 128 pixels at 128 / 2.6 per
        // unit come out 2.6 units wide.
        haloSprite.sprite = new Sprite(DemoArt.Glow(128, new Color(0.4f, 0.8f, 1f)), "RiderGlow", 128f / 2.6f);
        haloSprite.billboard = true;
        haloSprite.blendMode = BlendMode.Additive;

        var trail = rider.AddComponent<Engine.Effects.TrailRenderer>();
        // At the rider's speed of 8, 0.6 seconds leaves a tail about 4.8 units long.
        trail.time = 0.6f;
        trail.startWidth = 0.7f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.45f, 0.85f, 1f, 0.9f);
        trail.endColor = new Color(0.6f, 0.3f, 1f, 0f);
        trail.material = new Material("Trail", Color.white) { blendMode = BlendMode.Additive };

        var sparks = new SceneObject("Sparks", world);
        sparks.transform.SetParent(rider.transform, false);
        var ps = sparks.AddComponent<Engine.Effects.ParticleSystem>();
        ps.rateOverTime = 40f;
        ps.startLifetime = new Engine.Effects.FloatRange(0.5f, 0.9f);
        ps.startSpeed = new Engine.Effects.FloatRange(1f, 3f);
        ps.startSize = new Engine.Effects.FloatRange(0.35f, 0.7f);
        ps.shape = Engine.Effects.ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        // The emitter moves with the rider, but world space leaves sparks already emitted behind
        // it.
        ps.simulationSpace = Engine.Effects.ParticleSimulationSpace.World;
        ps.startColor = new Engine.Effects.ColorRange(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.4f, 0.9f));
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.material = new Material("Spark", Color.white, DemoArt.Glow(64)) { blendMode = BlendMode.Additive };

        var planet = new SceneObject("Planet", world);
        var planetRenderer = planet.AddComponent<MeshRenderer>();
        planetRenderer.mesh = PrimitiveMeshes.Sphere(60f, 64, 32);
        planetRenderer.material = new Material("Planet", Color.white, DemoArt.Planet());
        planet.transform.position = new Vector3(-95f, 40f, 330f);
        planet.transform.rotation = MathUtil.Euler(18f, 0f, -12f);
        planet.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 3f, 0f);

        var star = new SceneObject("Star", world);
        var starSprite = star.AddComponent<SpriteRenderer>();
        // Sized like the rider's glow: 256 pixels come out 70 units wide.
        starSprite.sprite = new Sprite(DemoArt.Glow(256), "Star", 256f / 70f);
        starSprite.billboard = true;
        starSprite.blendMode = BlendMode.Additive;
        star.transform.position = new Vector3(75f, 80f, 380f);

        var title = new SceneObject("Title", world);
        var text = title.AddComponent<TextMesh>();
        text.text = "Corvalune";
        text.characterSize = 1.9f;
        text.bold = true;
        text.color = new Color(0.96f, 0.92f, 1f);
        text.outlineColor = new Color(0.35f, 0.1f, 0.5f, 0.9f);
        title.transform.position = new Vector3(0f, 11.5f, 12f);

        // The canvas and button are built even without a renderer; only the pass that draws them
        // depends on one.
        DemoOverlay.Build(world);
    }
}
