/*
 * Checks that the mirrored raylib space shows the same picture as the engine's own camera. Engine
 * points go through RenderSpace's view and projection by hand and are compared with
 * WorldToScreenPoint. The remaining tests cover what mirroring affects or raylib expects: model
 * matrices, triangle winding and matrix layout.
 */
using System.Numerics;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Tests.Rendering;

public class RenderSpaceTests
{
    /// <summary>
    /// The screen size must agree with the 1080 / 1920 aspect and the 540 and 960 half sizes in
    /// Raylib, or the pixel comparison means nothing. The camera is offset and turned on three axes
    /// so that a swapped axis or wrong sign shows up.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var world = new World();
        world.input.SetScreenSize(1080, 1920);
        var o = new SceneObject("Cam", world);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 7f;
        o.transform.position = new Vector3(3f, 6f, -12f);
        o.transform.rotation = MathUtil.Euler(14f, -25f, 5f);
        return cam;
    }

    // Where raylib puts an engine point: mirrored, through view and projection, in pixels with y up.
    private static Vector3 Raylib(Camera cam, Vector3 p)
    {
        var view = RenderSpace.View(cam.transform.position, cam.transform.rotation);
        var proj = RenderSpace.Projection(cam, 1080f / 1920f);
        var eye = Vector3.Transform(RenderSpace.ToRaylibPoint(p), view);
        var clip = Vector4.Transform(new Vector4(eye, 1f), proj);
        // Dividing by W gives -1 to 1 across the screen, so 0 lands on pixel 540 or 960. The view
        // looks along -z, hence the negated Z for a positive depth.
        return new Vector3(((clip.X / clip.W) + 1f) * 540f, ((clip.Y / clip.W) + 1f) * 960f, -eye.Z);
    }

    public static TheoryData<bool, Vector3> Points => new()
    {
        { false, new Vector3(0, 0, 10) },
        { false, new Vector3(-4, 2, 30) },
        { false, new Vector3(8, -1, 3) },
        { true, new Vector3(0, 0, 10) },
        { true, new Vector3(-4, 2, 30) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_mirrored_camera_sees_what_the_engine_camera_sees(bool orthographic, Vector3 point)
    {
        var cam = MakeCamera(orthographic);

        var expected = cam.WorldToScreenPoint(point);
        var actual = Raylib(cam, point);

        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void The_model_matrix_places_local_points_where_the_transform_does()
    {
        var world = new World();
        var o = new SceneObject("Thing", world);
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.rotation = MathUtil.Euler(30, 60, 10);
        o.transform.localScale = new Vector3(2, 1, 0.5f);
        var local = new Vector3(0.3f, -1f, 2f);

        // The uneven scale and three-axis rotation make the order of scale, rotation and mirroring
        // matter here.
        var viaModel = Vector3.Transform(local, RenderSpace.Model(o.transform.localToWorldMatrix));

        var expected = RenderSpace.ToRaylibPoint(o.transform.TransformPoint(local));
        Assert.Equal(expected.X, viaModel.X, 4);
        Assert.Equal(expected.Y, viaModel.Y, 4);
        Assert.Equal(expected.Z, viaModel.Z, 4);
    }

    [Fact]
    public void A_front_face_of_the_engine_is_counter_clockwise_on_the_raylib_screen()
    {
        var cam = MakeCamera(orthographic: false);
        // The quad faces -z: towards a camera looking along +z, so it is seen from the front.
        var quad = PrimitiveMeshes.Quad();
        var corners = quad.triangles[..3];
        // Mirroring turns a triangle's winding around, so the indices are reversed to compensate.
        // The range above copied them, leaving the quad's own triangles alone.
        RenderSpace.ReverseWinding(corners);
        var p = corners.Select(i => Raylib(cam, quad.vertices[i] + new Vector3(0, 0, 10))).ToArray();

        // Twice the triangle's signed area: (0,0), (1,0), (0,1) gives 1, positive for
        // counter-clockwise with y up.
        float signedArea = ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[2].X - p[0].X) * (p[1].Y - p[0].Y));

        Assert.True(signedArea > 0, "counter-clockwise in a y-up window is what OpenGL culls as front");
    }

    [Fact]
    public void Raylib_matrices_are_the_transpose()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);

        var r = RenderSpace.ToRaylib(m);

        // System.Numerics keeps translation in M41 to M43, so after transposing it must appear in
        // M14, M24 and M34.
        Assert.Equal((1f, 2f, 3f), (r.M14, r.M24, r.M34));
    }
}
