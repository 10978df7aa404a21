using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// The overlay's pointer handling, one per world. Each frame (driven by the first canvas
/// update) it takes the primary pointer, the first touch or else mouse button 0, hit-tests
/// the topmost raycast-target graphic under it (canvases by sorting order, then each tree
/// depth first, later siblings on top; inactive, disabled, group-blocked and clipped
/// graphics are not hit) and sends the press to the nearest element at or above that
/// graphic with a down or click handler, drags to the nearest drag handler, the release to
/// the pressed element and a click when the release comes over the same element.
/// </summary>
public sealed partial class UiEventSystem
{
    private static readonly ConditionalWeakTable<World, UiEventSystem> Systems = new();

    private readonly World world;
    private readonly UiPointerEventData data = new();
    private int processedFrame = int.MinValue;
    private int sampledFrame = int.MinValue;
    private int hoverFrame = int.MinValue;
    private Vector2 hoverPosition;
    private UiGraphic? hoverGraphic;
    private bool pointerDown;
    private bool pointerHeld;
    private bool pointerUp;
    private bool pressActive;
    private bool clearPressFlag;

    private UiEventSystem(World world)
    {
        this.world = world;
    }

    /// <summary>The event system of the calling thread's current world.</summary>
    public static UiEventSystem current => For(World.Current);

    /// <summary>Screen pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Primary pointer position this frame, screen pixels, y up.</summary>
    public Vector2 pointerPosition
    {
        get
        {
            Sample();
            return data.position;
        }
    }

    /// <summary>True when the primary pointer is over a raycast-target graphic of a shown canvas.</summary>
    public bool IsPointerOverUi => pointerOverGraphic is not null;

    /// <summary>The topmost raycast-target graphic under the pointer this frame, or null.</summary>
    public UiGraphic? pointerOverGraphic
    {
        get
        {
            Sample();
            return RaycastCached(data.position);
        }
    }

    /// <summary>
    /// True from the frame a press began over the overlay until the frame it ends: world
    /// input (drag steering) should ignore such a press.
    /// </summary>
    public bool pressStartedOverUi
    {
        get
        {
            Sample();
            return pressFlag;
        }
    }

    /// <summary>True while the primary pointer is held after a press this system has seen.</summary>
    public bool isPressing => pressActive;

    /// <summary>The element that received the last press (the graphic's own element when no handler took it).</summary>
    public SceneObject? lastPressed { get; private set; }

    /// <summary>The element holding the current press, or null.</summary>
    public SceneObject? currentPressed => data.pointerPress;

    /// <summary>Canvases enabled in this world, in draw order.</summary>
    internal List<Canvas> canvases { get; } = new();

    private bool pressFlag { get; set; }

    /// <summary>The event system of a world.</summary>
    public static UiEventSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new UiEventSystem(w));
    }

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        var visitor = new HitVisitor { point = screenPoint };
        UiWalker.Walk(this, ref visitor);
        return visitor.result;
    }

    /// <summary>Handles this frame's pointer once; later calls in the same frame do nothing.</summary>
    public void Process()
    {
        int frame = world.time.frameCount;
        if (processedFrame == frame)
        {
            return;
        }
        processedFrame = frame;
        Sample();
        var pos = data.position;
        if (pointerDown)
        {
            if (pressActive)
            {
                Release(pos, allowClick: false);
            }
            Press(pos);
        }
        else if (pressActive && pointerHeld)
        {
            Move(pos);
        }
        if (pointerUp && pressActive)
        {
            Release(pos, allowClick: true);
        }
        var wheel = world.input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            Scroll(wheel);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].sortingOrder > canvas.sortingOrder)
        {
            i--;
        }
        canvases.Insert(i, canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Resort()
    {
        // Stable insertion sort: equal orders keep the order they were enabled in.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i;
            while (j > 0 && canvases[j - 1].sortingOrder > c.sortingOrder)
            {
                canvases[j] = canvases[j - 1];
                j--;
            }
            canvases[j] = c;
        }
    }

    private void Sample()
    {
        int frame = world.time.frameCount;
        if (sampledFrame == frame)
        {
            return;
        }
        sampledFrame = frame;
        var input = world.input;
        Vector2 pos;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            pos = t.position;
            pointerDown = t.phase == TouchPhase.Began;
            pointerUp = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointerHeld = !pointerUp;
        }
        else
        {
            var m = input.mousePosition;
            pos = new Vector2(m.X, m.Y);
            pointerDown = input.GetMouseButtonDown(0);
            pointerUp = input.GetMouseButtonUp(0);
            pointerHeld = input.GetMouseButton(0);
        }
        // A press whose release never came (a touch that vanished) ends now.
        if (pressActive && !pointerHeld && !pointerDown)
        {
            pointerUp = true;
        }
        NotePointer(pos, pointerDown, input.touchCount > 0);
        data.delta = pointerHeld ? pos - data.position : Vector2.Zero;
        data.position = pos;
        if (clearPressFlag)
        {
            pressFlag = false;
            clearPressFlag = false;
        }
        if (pointerDown)
        {
            pressFlag = RaycastCached(pos) is not null;
        }
        if (pointerUp)
        {
            clearPressFlag = true;
        }
    }

    private UiGraphic? RaycastCached(Vector2 pos)
    {
        int frame = world.time.frameCount;
        if (hoverFrame != frame || hoverPosition != pos)
        {
            hoverGraphic = Raycast(pos);
            hoverFrame = frame;
            hoverPosition = pos;
        }
        return hoverGraphic;
    }

    private UiGraphic? FreshRaycast(Vector2 pos)
    {
        hoverGraphic = Raycast(pos);
        hoverFrame = world.time.frameCount;
        hoverPosition = pos;
        return hoverGraphic;
    }

    private struct HitVisitor : IUiVisitor
    {
        public Vector2 point;
        public UiGraphic? result;

        public void Visit(in UiVisit visit)
        {
            if (visit.raycastable && visit.graphic.raycastTarget && visit.bounds.Contains(point)
                && (!visit.clipped || visit.clip.Contains(point)))
            {
                result = visit.graphic;
            }
        }
    }
}
