/*
 * Checks that generated meshes have triangles wound to face outward and normals that agree. A face
 * direction is the cross product of two edges taken in index order; with x right, y up and z
 * forward, it points at a viewer who sees the corners run clockwise. The first test takes its
 * shapes by name from Shapes and builds them through Make.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "sphere" => Primitives.Sphere(1.5f),
        _ => Primitives.Cylinder(1, 2),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_wound_clockwise_seen_from_outside(string shape)
    {
        var mesh = Make(shape);
        var tris = mesh.triangles;
        int checkedFaces = 0;
        // Three indices make one triangle, hence the step of 3.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.vertices[tris[i]];
            var b = mesh.vertices[tris[i + 1]];
            var c = mesh.vertices[tris[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // degenerate pole triangles
            }
            var centroid = (a + b + c) / 3;
            // These shapes are convex and centred on the origin, so a triangle's centroid itself
            // points outward and can stand in for the outside.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, mesh.normals[tris[i]]) > 0, $"{shape} triangle {i / 3} disagrees with its normal");
            checkedFaces++;
        }
        // Guards against passing because nearly everything was skipped; even a box needs 12
        // triangles.
        Assert.True(checkedFaces > 10);
    }

    [Fact]
    public void Torus_faces_agree_with_their_normals()
    {
        var mesh = Primitives.Torus(2, 0.5f);
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]);
            // The inner side of the ring faces the origin, so the centroid test does not work here
            // and only the normals are compared.
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_looking_forward()
    {
        var q = Primitives.Quad(2, 1);
        var t = q.triangles;
        var face = Vector3.Cross(q.vertices[t[1]] - q.vertices[t[0]], q.vertices[t[2]] - q.vertices[t[0]]);
        // A camera looking along +z sees faces that point towards -z.
        Assert.True(face.Z < 0);
        Assert.Equal(new Vector3(-1, -0.5f, 0), q.boundsMin);
    }
}
