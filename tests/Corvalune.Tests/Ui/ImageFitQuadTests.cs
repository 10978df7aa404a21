/*
 * Checks that a background quad scales itself to cover the view of the orthographic main camera,
 * and that it keeps its scale when there is no such camera.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class ImageFitQuadTests
{
    /// <summary>
    /// The height is twice the half height and the width follows the screen's aspect: 10 * 1080 /
    /// 1920 is 5.625. Halving both screen sides changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, 5.625f, 10f)]
    [InlineData(540, 960, 5f, 5.625f, 10f)]
    [InlineData(1000, 1000, 2.5f, 5f, 5f)]
    public void Quad_fills_the_main_orthographic_view(int width, int height, float halfHeight, float sx, float sy)
    {
        var world = new World();
        world.MakeCurrent();
        world.input.SetScreenSize(width, height);
        var cameraObject = new SceneObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = halfHeight;
        var quad = new SceneObject("Background", world).AddComponent<ImageFitQuad>();
        world.Step(1f / 60f);
        Assert.Equal(new Vector3(sx, sy, 1f), quad.transform.localScale);
    }

    [Fact]
    public void Without_a_main_camera_the_quad_is_left_alone()
    {
        var world = new World();
        world.MakeCurrent();
        var quad = new SceneObject("Background", world).AddComponent<ImageFitQuad>();
        world.Step(1f / 60f);
        // The direct call covers the path outside the world step, which must also cope with no
        // camera.
        quad.SetToPixelPerfect();
        Assert.Equal(Vector3.One, quad.transform.localScale);
    }
}
