using System.Numerics;
using System.Text.RegularExpressions;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Track;

/// <summary>
/// Carries its object along a chain of curves (roads and the bridges between them) at
/// <see cref="speed"/>, turning with the road without rolling, and reports the travelled
/// fraction of every curve.
/// </summary>
public sealed partial class PathFollower : Component
{
    public PathCreator? pathCreator;
    public SceneObject? pathCreatorObj;
    public List<SceneObject> pathCreatorObjList = new();
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public PassPathCallback? passPathCallback;
    public float speed = 5f;
    public float percent;
    public float distanceTravelled;
    public int currPathIndex;
    public bool didStartPath;
    public bool isConnecting;

    private SceneObject? typeFor;
    private string? typeForParentName;
    private int cachedType;

    [GeneratedRegex(@"Road\d", RegexOptions.CultureInvariant)]
    private static partial Regex RoadName();

    /// <summary>0 when the path object's parent is a road ("Road" and a digit anywhere in its name), else 1.</summary>
    public static int CurveType(SceneObject? pathObj)
    {
        var parentName = pathObj?.transform.parent?.name;
        return parentName is not null && RoadName().IsMatch(parentName) ? 0 : 1;
    }

    public override void Update()
    {
        if (pathCreator is not null && pathCreator.isAlive && speed > 0)
        {
            var path = pathCreator.path;
            if (path is null)
            {
                return;
            }
            distanceTravelled += speed * Time.deltaTime;
            transform.position = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            var r = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
            // Turn with the road but never roll with it.
            var flat = new Quaternion(r.X, r.Y, 0, r.W);
            transform.rotation = flat.LengthSquared() > 1e-12f ? Quaternion.Normalize(flat) : Quaternion.Identity;

            int type = CurrentType();
            float length = path.length;
            percent = length > 0 ? distanceTravelled / length : 1f;
            if (!didStartPath)
            {
                didStartPath = true;
                isConnecting = false;
                passPathCallback?.Invoke(type, 0f);
            }
            else if (distanceTravelled < length)
            {
                passPathCallback?.Invoke(type, distanceTravelled / length);
            }
            else if (!isConnecting)
            {
                didStartPath = false;
                isConnecting = true;
                passPathCallback?.Invoke(type, 1f);
                connectNewPath();
            }
        }
        else if (pathCreatorObj is not null && pathCreatorObj.isAlive)
        {
            pathCreator = pathCreatorObj.GetComponent<PathCreator>();
        }
    }

    /// <summary>Appends a path object to the chain.</summary>
    public void addNewPath(SceneObject pathObj) => pathCreatorObjList.Add(pathObj);

    /// <summary>Switches to the next curve of the chain, if one has been added.</summary>
    public void connectNewPath()
    {
        if (currPathIndex >= pathCreatorObjList.Count - 1)
        {
            return;
        }
        currPathIndex++;
        pathCreatorObj = pathCreatorObjList[currPathIndex];
        pathCreator = pathCreatorObj.isAlive ? pathCreatorObj.GetComponent<PathCreator>() : null;
        var path = pathCreator?.path;
        distanceTravelled = path is null ? 0 : path.GetClosestDistanceAlongPath(transform.position);
    }

    /// <summary>Fraction of the current curve travelled (can pass 1 on the frame the end is passed).</summary>
    public float getTravelledProgress()
    {
        float length = pathCreator?.path?.length ?? 0;
        return length > 0 ? distanceTravelled / length : 0;
    }

    /// <summary>Moves further along the current curve.</summary>
    public void addDistance(float distance) => distanceTravelled += distance;

    /// <summary>Jumps to a fraction of the current curve.</summary>
    public void jumpToPoint(float percentValue) => distanceTravelled = (pathCreator?.path?.length ?? 0) * percentValue;

    /// <summary>Puts the carrier at the origin and measures the current curve from there.</summary>
    public void resetPath()
    {
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        var path = pathCreator?.path;
        distanceTravelled = path is null ? 0 : path.GetClosestDistanceAlongPath(Vector3.Zero);
    }

    /// <summary>Replaces the receiver of progress reports.</summary>
    public void updatePassPathCallback(PassPathCallback callback) => passPathCallback = callback;

    private int CurrentType()
    {
        var parentName = pathCreatorObj?.transform.parent?.name;
        if (!ReferenceEquals(typeFor, pathCreatorObj) || !ReferenceEquals(typeForParentName, parentName))
        {
            typeFor = pathCreatorObj;
            typeForParentName = parentName;
            cachedType = CurveType(pathCreatorObj);
        }
        return cachedType;
    }
}
