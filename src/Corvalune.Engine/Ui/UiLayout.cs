using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// The layout pass: for each element, depth first, a layout group sizes the children it
/// controls, the children lay out their own content, the element's fitter sizes it from
/// that content, its layout group positions the children, and its scroll view moves and
/// clamps the content. Canvases run it every frame after the updates.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out an element and everything inside it now.</summary>
    public static void RebuildImmediate(RectTransform element)
    {
        element.SyncUp();
        var canvas = element.RootCanvas();
        if (canvas is not null)
        {
            Run(element, 0f);
            return;
        }
        VisitNode(element, element.ParentRect(), 0f);
    }

    /// <summary>Lays out a root canvas's tree.</summary>
    internal static void Run(RectTransform root, float dt)
    {
        var canvas = root.RootCanvas();
        if (canvas is null)
        {
            VisitNode(root, root.ParentRect(), dt);
            return;
        }
        Scan(root, out var group, out _, out var scroll);
        group?.SizeChildren();
        VisitChildren(root.transform, canvas.canvasRect, dt);
        group?.Arrange();
        scroll?.Tick(dt);
    }

    private static void VisitChildren(Transform node, Rect parentRect, float dt)
    {
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf)
            {
                continue;
            }
            var rt = child.gameObject.rectTransformComponent;
            if (rt is null)
            {
                VisitChildren(child, parentRect, dt);
            }
            else
            {
                VisitNode(rt, parentRect, dt);
            }
        }
    }

    private static void VisitNode(RectTransform rt, Rect parentRect, float dt)
    {
        rt.Sync(parentRect);
        Scan(rt, out var group, out var fitter, out var scroll);
        group?.SizeChildren();
        VisitChildren(rt.transform, rt.ComputeRect(parentRect), dt);
        if (fitter is not null)
        {
            fitter.Fit();
            rt.Sync(parentRect);
        }
        group?.Arrange();
        scroll?.Tick(dt);
    }

    internal static bool TakesPart(Component c) => c is UiLayoutGroup or UiContentSizeFitter or UiScrollView;

    private static void Scan(RectTransform rt, out UiLayoutGroup? group, out UiContentSizeFitter? fitter, out UiScrollView? scroll)
    {
        group = null;
        fitter = null;
        scroll = null;
        if (rt.gameObject.layoutParts == 0)
        {
            return;
        }
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiLayoutGroup g when group is null && UiLayoutUtility.IsLive(g):
                    group = g;
                    break;
                case UiContentSizeFitter f when fitter is null && UiLayoutUtility.IsLive(f):
                    fitter = f;
                    break;
                case UiScrollView s when scroll is null && UiLayoutUtility.IsLive(s):
                    scroll = s;
                    break;
            }
        }
    }
}
