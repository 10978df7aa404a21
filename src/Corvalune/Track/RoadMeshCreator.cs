using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;

namespace Corvalune.Track;

/// <summary>
/// Builds a road's strip mesh along its curve (top, underside and two sides) under a
/// "RoadMeshHolder" child, and a "RoadPath" child carrying a copy of the curve.
/// </summary>
public sealed class RoadMeshCreator : Component
{
    public PathCreator? pathCreator;
    public bool autoUpdate = true;
    public bool autoCreatePath = true;
    public bool showRoad = true;
    public bool showRoadPath = true;
    public float roadWidth = 0.4f;
    public float thickness = 0.15f;
    public bool flattenSurface;
    public Material? roadMaterial;
    public Material? undersideMaterial;
    public Material? transparentMaterial;
    public float textureTiling = 1f;

    // Roads of one shape share their sampled curve, and so their strip: built in the road's own space once.
    private static readonly ConditionalWeakTable<object, List<(float width, float thickness, bool flat, Mesh mesh)>> Strips = new();

    private bool built;

    // A road given its material on the frame it was made is built already.
    public override void Start()
    {
        if (!built)
        {
            Build();
        }
    }

    /// <summary>Rebuilds the mesh, the holder and the path child at once.</summary>
    public void TriggerUpdate() => Build();

    private void Build()
    {
        if (pathCreator is null || !pathCreator.isAlive || !autoCreatePath)
        {
            return;
        }
        var path = pathCreator.path;
        if (path is null)
        {
            return;
        }
        var holder = FindOrMakeChild(0, "RoadMeshHolder", atWorldOrigin: false);
        var renderer = holder.GetComponent<MeshRenderer>() ?? holder.AddComponent<MeshRenderer>();
        if (showRoad && roadMaterial is not null && undersideMaterial is not null)
        {
            var top = roadMaterial.Clone();
            top.mainTextureScale = new Vector2(1, textureTiling);
            renderer.materials = new[] { top, undersideMaterial, undersideMaterial };
        }
        else if (!showRoad && transparentMaterial is not null)
        {
            renderer.materials = new[] { transparentMaterial };
        }
        renderer.mesh = SharedStrip(path);
        built = true;

        if (showRoadPath)
        {
            var roadPathObj = FindOrMakeChild(1, "RoadPath", atWorldOrigin: false);
            if (roadPathObj.GetComponent<PathCreator>() is null)
            {
                var copy = roadPathObj.AddCopyOf(pathCreator);
                if (copy?.bezierPath is not null)
                {
                    // The copy owns its curve, so turning its normals leaves the road's alone.
                    copy.bezierPath = new BezierPath(copy.bezierPath) { GlobalNormalsAngle = 90 };
                }
            }
            if (roadPathObj.GetComponent<RoadPath>() is null)
            {
                roadPathObj.AddComponent<RoadPath>();
            }
        }
    }

    private SceneObject FindOrMakeChild(int index, string childName, bool atWorldOrigin)
    {
        if (transform.childCount > index && transform.GetChild(index).name == childName)
        {
            return transform.GetChild(index).gameObject;
        }
        var o = new SceneObject(childName, world);
        if (atWorldOrigin)
        {
            o.transform.SetParent(transform, worldPositionStays: true);
        }
        else
        {
            o.transform.SetParent(transform, false);
            o.transform.localPosition = Vector3.Zero;
            o.transform.localRotation = Quaternion.Identity;
            o.transform.localScale = Vector3.One;
        }
        o.transform.SetSiblingIndex(Math.Min(index, transform.childCount - 1));
        return o;
    }

    /// <summary>Samples a road curve and builds its strip ahead of need (on any thread), so building a road of that shape later finds both made.</summary>
    public static void PrepareStrip(BezierPath curve, float width, float thickness, bool flat = false)
    {
        SharedStrip(SampledPaths.Get(curve), width, thickness, flat);
        // The road's path copy, turned for the follower.
        SampledPaths.Get(new BezierPath(curve) { GlobalNormalsAngle = 90 });
    }

    private Mesh SharedStrip(VertexPath path) => SharedStrip(path, roadWidth, thickness, flattenSurface);

    private static Mesh SharedStrip(VertexPath path, float width, float thickness, bool flat)
    {
        var local = path.Share();
        var list = Strips.GetValue(local.localPoints, static _ => new());
        lock (list)
        {
            foreach (var s in list)
            {
                if (s.width == width && s.thickness == thickness && s.flat == flat)
                {
                    return s.mesh;
                }
            }
            var mesh = new Mesh("RoadMesh");
            BuildStrip(local, mesh, width, thickness, flat);
            list.Add((width, thickness, flat, mesh));
            return mesh;
        }
    }

    private static void BuildStrip(VertexPath path, Mesh target, float roadWidth, float thickness, bool flattenSurface)
    {
        int n = path.NumPoints;
        bool is3D = false;
        for (int i = 1; i < n && !is3D; i++)
        {
            is3D = MathF.Abs(path.localPoints[i].Y - path.localPoints[0].Y) > 1e-3f;
        }
        // Eight vertices a point: top pair, bottom pair, and each side duplicated for flat shading.
        var verts = new Vector3[n * 8];
        var uvs = new Vector2[n * 8];
        var normals = new Vector3[n * 8];
        var topTris = new int[(n - 1) * 6];
        var bottomTris = new int[(n - 1) * 6];
        var sideTris = new int[(n - 1) * 12];
        for (int i = 0; i < n; i++)
        {
            var p = path.GetPoint(i);
            var tangent = path.GetTangent(i);
            // The rotation keeps the banking of the curve whatever its normals angle.
            var rot = path.GetRotationAtDistance(path.cumulativeLengthAtEachVertex[i], EndOfPathInstruction.Stop);
            var up = flattenSurface && is3D ? MathUtil.Up : MathUtil.Rotate(rot, MathUtil.Up);
            var right = Vector3.Normalize(Vector3.Cross(up, tangent));
            if (flattenSurface && is3D)
            {
                up = Vector3.Normalize(Vector3.Cross(tangent, right));
            }
            var topL = p - (right * roadWidth);
            var topR = p + (right * roadWidth);
            var botL = topL - (up * thickness);
            var botR = topR - (up * thickness);
            int b = i * 8;
            float v = path.times[i];
            verts[b] = topL; verts[b + 1] = topR;
            verts[b + 2] = botL; verts[b + 3] = botR;
            verts[b + 4] = topL; verts[b + 5] = botL;
            verts[b + 6] = topR; verts[b + 7] = botR;
            uvs[b] = new Vector2(0, v); uvs[b + 1] = new Vector2(1, v);
            uvs[b + 2] = new Vector2(1, v); uvs[b + 3] = new Vector2(0, v);
            uvs[b + 4] = new Vector2(1, v); uvs[b + 5] = new Vector2(0, v);
            uvs[b + 6] = new Vector2(0, v); uvs[b + 7] = new Vector2(1, v);
            normals[b] = up; normals[b + 1] = up;
            normals[b + 2] = -up; normals[b + 3] = -up;
            normals[b + 4] = -right; normals[b + 5] = -right;
            normals[b + 6] = right; normals[b + 7] = right;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 8;
            int c = (i + 1) * 8;
            int t = i * 6;
            // Clockwise seen from outside: top from above, bottom from below.
            Quad(topTris, t, a, c, c + 1, a + 1);
            Quad(bottomTris, t, a + 3, c + 3, c + 2, a + 2);
            int s = i * 12;
            Quad(sideTris, s, a + 5, c + 5, c + 4, a + 4);
            Quad(sideTris, s + 6, a + 6, c + 6, c + 7, a + 7);
        }
        target.vertices = verts;
        target.uv = uvs;
        target.normals = normals;
        target.SetTriangles(topTris, 0);
        target.SetTriangles(bottomTris, 1);
        target.SetTriangles(sideTris, 2);
    }

    private static void Quad(int[] tris, int at, int a, int b, int c, int d)
    {
        tris[at] = a;
        tris[at + 1] = b;
        tris[at + 2] = c;
        tris[at + 3] = a;
        tris[at + 4] = c;
        tris[at + 5] = d;
    }
}
