using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Ui;

/// <summary>
/// How long a player can see an item coming in each lane: the time an item stands on the
/// screen, at least <see cref="MinHeightPixels"/> tall and under no overlay element, before
/// the avatar reaches it. It moves the real avatar's carrier along the current road and lets
/// the real camera follow it, and takes every overlay element of the run screen where it
/// would draw (the score pop-ups, the praise and the best-score fireworks included, as if
/// always shown), so it is a figure of the composition, not of one moment.
/// </summary>
public static class ClearSight
{
    /// <summary>Window pixels an item must stand to count as seen.</summary>
    public const float MinHeightPixels = 6f;

    /// <summary>Size of an item's picture on the road (its box), in world units.</summary>
    public const float ItemSize = 1.1f;

    private const float Step = 0.5f;
    private const float MaxAhead = 400f;
    private const float ItemSpacing = 20f;

    /// <summary>One lane's figure over the sampled items: the median and the worst item.</summary>
    public readonly record struct LaneSight(int lane, float medianSeconds, float worstSeconds);

    /// <summary>
    /// Measures every lane of the road the avatar is on at <paramref name="speed"/> units a
    /// second, for a <paramref name="width"/> × <paramref name="height"/> window. The scene is
    /// put back as it was; empty when there is no run to measure.
    /// </summary>
    public static LaneSight[] Measure(World world, int width, int height, float speed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var gm = world.FindObjectOfType<GameManager>();
        var items = world.FindObjectOfType<ItemManager>();
        var ui = world.FindObjectOfType<UIManager>();
        var container = gm?.playerContainer;
        var follower = container?.GetComponent<PathFollower>();
        var path = follower?.pathCreator?.path;
        var camera = gm?.mainCamera;
        var follow = camera?.GetComponent<CameraFollow>();
        if (gm is null || items is null || ui is null || container is null || path is null || camera is null || follow is null || speed <= 0)
        {
            return Array.Empty<LaneSight>();
        }

        int oldWidth = world.input.screenWidth;
        int oldHeight = world.input.screenHeight;
        var carrier = container.transform;
        var (oldPos, oldRot) = (carrier.position, carrier.rotation);
        var (camPos, camRot) = (camera.transform.position, camera.transform.rotation);
        try
        {
            world.input.SetScreenSize(width, height);
            Canvas.ForceUpdateCanvases(world);
            int lanes = items.MAX_ITEM_PER_ROW;
            var seconds = new List<float>[lanes];
            for (int lane = 0; lane < lanes; lane++)
            {
                seconds[lane] = new List<float>();
            }
            var clear = new float[lanes];
            var covers = new List<Rect>();
            // Items far enough in that the whole approach lies on this road.
            for (float at = MaxAhead * 0.5f; at < path.length - 20f; at += ItemSpacing)
            {
                Array.Clear(clear);
                var rowPos = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
                var rowRot = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
                for (float ahead = 0f; ahead <= MathF.Min(MaxAhead, at); ahead += Step)
                {
                    place(carrier, path, at - ahead);
                    follow.LateUpdate();
                    overlayCovers(ui, camera, carrier, covers);
                    for (int lane = 0; lane < lanes; lane++)
                    {
                        float x = items.itemPosXRange.min + (lane * items.itemDisX);
                        var centre = rowPos + MathUtil.Rotate(rowRot, new Vector3(x, 0.05f, 0));
                        if (seen(camera, centre, width, height, covers))
                        {
                            clear[lane] += Step;
                        }
                    }
                }
                for (int lane = 0; lane < lanes; lane++)
                {
                    seconds[lane].Add(clear[lane] / speed);
                }
            }
            var result = new LaneSight[lanes];
            for (int lane = 0; lane < lanes; lane++)
            {
                var s = seconds[lane];
                s.Sort();
                result[lane] = s.Count == 0 ? new LaneSight(lane + 1, 0, 0) : new LaneSight(lane + 1, s[s.Count / 2], s[0]);
            }
            return result;
        }
        finally
        {
            carrier.position = oldPos;
            carrier.rotation = oldRot;
            camera.transform.position = camPos;
            camera.transform.rotation = camRot;
            world.input.SetScreenSize(oldWidth, oldHeight);
            Canvas.ForceUpdateCanvases(world);
        }
    }

    // The carrier where the follower would put it at that distance: on the road, turned with it, never rolled.
    private static void place(Transform carrier, VertexPath path, float distance)
    {
        carrier.position = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        var r = path.GetRotationAtDistance(distance, EndOfPathInstruction.Stop);
        var flat = new Quaternion(r.X, r.Y, 0, r.W);
        carrier.rotation = flat.LengthSquared() > 1e-12f ? Quaternion.Normalize(flat) : Quaternion.Identity;
    }

    private static bool seen(Camera camera, Vector3 centre, int width, int height, List<Rect> covers)
    {
        var up = camera.transform.up * (ItemSize / 2);
        var side = camera.transform.right * (ItemSize / 2);
        var top = camera.WorldToScreenPoint(centre + up);
        var bottom = camera.WorldToScreenPoint(centre - up);
        var left = camera.WorldToScreenPoint(centre - side);
        var right = camera.WorldToScreenPoint(centre + side);
        if (top.Z <= camera.nearClipPlane || bottom.Z <= camera.nearClipPlane)
        {
            return false;
        }
        var box = new Rect(left.X, bottom.Y, right.X - left.X, top.Y - bottom.Y);
        if (box.height < MinHeightPixels || box.center.X < 0 || box.center.X > width || box.center.Y < 0 || box.center.Y > height)
        {
            return false;
        }
        foreach (var cover in covers)
        {
            if (overlaps(box, cover))
            {
                return false;
            }
        }
        return true;
    }

    private static bool overlaps(Rect a, Rect b)
        => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    // Every element the run screen draws, where it draws, whether or not it shows this instant.
    private static void overlayCovers(UIManager ui, Camera camera, Transform carrier, List<Rect> covers)
    {
        covers.Clear();
        foreach (var screen in new[] { ui.gamePlayUI, ui.coinPanel?.gameObject, ui.lifePanel?.gameObject })
        {
            if (screen is not null && screen.activeInHierarchy)
            {
                addGraphics(screen.transform, ui.gameEffectPanel, covers);
            }
        }
        // Pop-ups appear at the avatar, wherever it is in its band, and drift as they play.
        var avatar = PlayerController.instance;
        float band = avatar is null ? 0f : avatar.maxWidth / 2;
        foreach (float x in new[] { -band, 0f, band })
        {
            var at = camera.WorldToScreenPoint(carrier.position + MathUtil.Rotate(carrier.rotation, new Vector3(x, 0.5f, 0)));
            covers.Add(ui.popUpZone(at, UiAnimations.GainScoreTextSize * UiAnimations.PopUpMaxScale, UiAnimations.PopUpDrift));
            covers.Add(ui.popUpZone(at, UiAnimations.MissTextSize, UiAnimations.PopUpDrift));
        }
        // The best-score show, each burst as the sphere it fills at its widest.
        foreach (var (_, trails, x, y, z) in PlayerController.FireworkShow)
        {
            var local = trails ? new Vector3(x, y + 0.5f, z + 0.5f) : new Vector3(x, y, z);
            var centre = camera.transform.TransformPoint(local);
            float radius = trails ? PlayerController.FireworkTrailReach : PlayerController.FireworkBurstReach;
            var c = camera.WorldToScreenPoint(centre);
            var edge = camera.WorldToScreenPoint(centre + (camera.transform.up * radius));
            if (c.Z > camera.nearClipPlane)
            {
                float r = MathF.Abs(edge.Y - c.Y);
                covers.Add(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r));
            }
        }
    }

    private static void addGraphics(Transform node, SceneObject? skip, List<Rect> covers)
    {
        var o = node.gameObject;
        if (!o.activeSelf || o == skip)
        {
            return;
        }
        if (o.GetComponent<UiGraphic>() is not null && o.GetComponent<RectTransform>() is { } rt)
        {
            // Empty and clear texts count too: the combo and the praise fill them during a run.
            var r = rt.GetScreenRect();
            if (r.width > 0 && r.height > 0)
            {
                covers.Add(r);
            }
        }
        for (int i = 0; i < node.childCount; i++)
        {
            addGraphics(node.GetChild(i), skip, covers);
        }
    }
}
