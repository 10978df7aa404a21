/*
 * Turns the canvases of an event system into one stream of placed graphics for a visitor that
 * draws or hit-tests. Walk starts a recursion with fresh state for each active root canvas;
 * VisitNode gathers a node's components, measures its rectangle, reports its graphic and then
 * descends. State is a struct passed by value, so a group's alpha or a mask's clip reaches
 * descendants but not siblings. The visitor goes by ref, so a struct visitor keeps what it
 * collects over the whole walk.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>One visible graphic met by <see cref="UiWalker"/>, with its resolved placement.</summary>
internal readonly struct UiVisit
{
    public UiGraphic graphic { get; init; }

    /// <summary>The element's local rectangle.</summary>
    public Rect local { get; init; }

    /// <summary>Box around the element on screen.</summary>
    public Rect bounds { get; init; }

    /// <summary>The element's unrotated screen rectangle.</summary>
    public Rect screen { get; init; }

    /// <summary>
    /// Degrees, taken from the direction of the element's x axis; it turns the screen rectangle
    /// about its centre.
    /// </summary>
    public float rotation { get; init; }

    public bool clipped { get; init; }

    /// <summary>
    /// Means something only while clipped is true. It holds the ancestors' clips, not that of a
    /// mask on this same element.
    /// </summary>
    public Rect clip { get; init; }

    public float alpha { get; init; }

    public bool raycastable { get; init; }

    /// <summary>False for a mask's hidden graphic: hit, not drawn.</summary>
    public bool drawn { get; init; }

    /// <summary>Screen pixels per local unit along y (text size).</summary>
    public float scaleY { get; init; }

    /// <summary>Screen pixels per local unit along x.</summary>
    public float scaleX { get; init; }
}

/// <summary>Receives the graphics of every canvas in draw order.</summary>
internal interface IUiVisitor
{
    void Visit(in UiVisit visit);
}

/// <summary>
/// Walks every root canvas in sorting order and each tree depth first (later siblings on
/// top), skipping inactive elements and disabled graphics, carrying clip rectangles of masks
/// and scroll viewports and the alpha and raycast flags of canvas groups.
/// </summary>
internal static class UiWalker
{
    public static void Walk<TVisitor>(UiEventSystem system, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        var canvases = system.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
            {
                continue;
            }
            // VisitNode reads the root's rectangle through OwnRect without syncing it, so the
            // canvas is fitted to the screen first.
            c.ApplyScreen();
            var state = new State(default, false, 1f, true);
            VisitNode(c.transform, c.rectTransform, default, true, state, ref visitor);
        }
    }

    private static void VisitNode<TVisitor>(Transform node, RectTransform? rt, Rect parentRect, bool isRoot, State state, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        UiGraphic? graphic = null;
        UiCanvasGroup? group = null;
        UiMask? mask = null;
        var comps = node.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The first live component of each kind counts. A disabled one is passed over and
                // leaves room for a later one.
                case UiGraphic g when graphic is null && UiLayoutUtility.IsLive(g):
                    graphic = g;
                    break;
                case UiCanvasGroup cg when group is null && UiLayoutUtility.IsLive(cg):
                    group = cg;
                    break;
                case UiMask m when mask is null && UiLayoutUtility.IsLive(m):
                    mask = m;
                    break;
            }
        }
        if (group is not null)
        {
            // Applied before Measure, so a group also affects the graphic on its own node. Alphas
            // multiply (0.5 inside 0.5 gives 0.25), and a descendant cannot turn raycasts back on.
            state.alpha *= group.alpha;
            state.raycastable &= group.blocksRaycasts;
        }

        // A node without a RectTransform reports nothing and hands its parent's rectangle on to
        // its children.
        Rect own = parentRect;
        if (rt is not null)
        {
            if (!isRoot)
            {
                rt.Sync(parentRect);
            }
            own = isRoot ? rt.OwnRect() : rt.ComputeRect(parentRect);
            bool clips = mask is not null || (rt.scrollClipOwner is { } sv && !sv.isDestroyed && sv.isActiveAndEnabled);
            if (graphic is not null || clips)
            {
                var visit = Measure(node, own, state);
                // Culling skips only this graphic; the children are still walked, since they may
                // reach outside their parent's box.
                if (graphic is not null && (!state.clipped || visit.bounds.Overlaps(state.clip)))
                {
                    visitor.Visit(visit with { graphic = graphic, drawn = mask is null || mask.showMaskGraphic });
                }
                if (clips)
                {
                    // Set after the visit, so a mask never clips its own graphic. Nested clips
                    // only narrow: x 0 to 100 inside x 50 to 150 leaves 50 to 100. A rotated mask
                    // clips to its enclosing box.
                    state.clip = state.clipped ? state.clip.Intersect(visit.bounds) : visit.bounds;
                    state.clipped = true;
                }
            }
        }

        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // An inactive child takes its whole subtree out of the walk.
            if (child.gameObject.activeSelf)
            {
                VisitNode(child, child.gameObject.rectTransformComponent, own, false, state, ref visitor);
            }
        }
    }

    /// <summary>
    /// Maps the four local corners to the screen. A 100 x 20 element turned 90 degrees at scale 1
    /// gets bounds of 20 x 100, while screen stays 100 x 20 with rotation 90.
    /// </summary>
    private static UiVisit Measure(Transform node, Rect local, State state)
    {
        var m = node.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(local.x, local.y), m);
        var b = Vector2.Transform(new Vector2(local.x + local.width, local.y), m);
        var c = Vector2.Transform(new Vector2(local.x, local.y + local.height), m);
        var d = Vector2.Transform(new Vector2(local.x + local.width, local.y + local.height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Vector2.Transform uses row vectors, so the matrix's first row is the image of the x axis
        // and the second that of y; their lengths are the scales.
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        // The midpoint of opposite corners remains the centre under rotation, scale and skew.
        var centre = (a + d) * 0.5f;
        float w = local.width * sx;
        float h = local.height * sy;
        return new UiVisit
        {
            local = local,
            bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y),
            screen = new Rect(centre.X - (w / 2), centre.Y - (h / 2), w, h),
            rotation = MathF.Abs(rotation) < 0.001f ? 0f : rotation,
            clipped = state.clipped,
            clip = state.clip,
            alpha = state.alpha,
            raycastable = state.raycastable,
            scaleX = sx,
            scaleY = sy,
        };
    }

    private struct State
    {
        public Rect clip;
        public bool clipped;
        public float alpha;
        public bool raycastable;

        public State(Rect clip, bool clipped, float alpha, bool raycastable)
        {
            this.clip = clip;
            this.clipped = clipped;
            this.alpha = alpha;
            this.raycastable = raycastable;
        }
    }
}
