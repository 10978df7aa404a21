using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Root of an overlay tree. It fills the screen (<see cref="InputState.screenWidth"/> by
/// <see cref="InputState.screenHeight"/>) and lays its elements out in reference pixels:
/// the scale factor is the smaller of screen width / reference width and screen height /
/// reference height, so the whole reference area stays visible and the longer side of an
/// off-ratio screen gains room. Canvases draw in <see cref="sortingOrder"/> order (ties in
/// the order they were enabled); each frame the first canvas update feeds the pointer to
/// the world's <see cref="UiEventSystem"/> and each canvas lays out its tree after the updates.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrderValue;
    private RectTransform? rectTransformCache;

    /// <summary>Size the layout is authored for, in reference pixels.</summary>
    public Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Draw and hit order among canvases: higher is drawn later, on top.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value)
            {
                return;
            }
            sortingOrderValue = value;
            if (OwnerOrNull is not null && isActiveAndEnabled)
            {
                UiEventSystem.For(world).Resort();
            }
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float scaleFactor
    {
        get
        {
            var input = world.input;
            float sx = referenceResolution.X > 0 ? input.screenWidth / referenceResolution.X : 1f;
            float sy = referenceResolution.Y > 0 ? input.screenHeight / referenceResolution.Y : 1f;
            float s = MathF.Min(sx, sy);
            return s > 0 ? s : 1f;
        }
    }

    /// <summary>The canvas size in reference pixels (the screen divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(world.input.screenWidth / s, world.input.screenHeight / s);
        }
    }

    /// <summary>The canvas's own rectangle transform (added when missing).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.isDestroyed)
            {
                rectTransformCache = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }
            return rectTransformCache;
        }
    }

    /// <summary>True when no rectangle transform lies above it: only root canvases draw on their own.</summary>
    public bool isRootCanvas => rectTransform.parentRectTransform is null;

    internal Rect canvasRect
    {
        get
        {
            var s = size;
            return new Rect(-s.X / 2, -s.Y / 2, s.X, s.Y);
        }
    }

    /// <summary>Lays out every canvas of a world now (layout groups, fitters, scroll views).</summary>
    public static void ForceUpdateCanvases(World world)
    {
        var canvases = UiEventSystem.For(world).canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas)
            {
                c.ApplyScreen();
                UiLayout.Run(c.rectTransform, 0f);
            }
        }
    }

    /// <inheritdoc/>
    public override void Awake() => _ = rectTransform;

    /// <summary>Layout follows the window and the pointer is handled even under a full-screen overlay.</summary>
    protected internal override bool runsWhileSuspended => true;

    /// <inheritdoc/>
    public override void OnEnable()
    {
        // Placed at once, so positions written before the first frame are already screen pixels.
        ApplyScreen();
        UiEventSystem.For(world).Register(this);
    }

    /// <inheritdoc/>
    public override void OnDisable() => UiEventSystem.For(world).Unregister(this);

    /// <inheritdoc/>
    public override void Update()
    {
        ApplyScreen();
        UiEventSystem.For(world).Process();
    }

    /// <inheritdoc/>
    public override void LateUpdate()
    {
        if (isRootCanvas)
        {
            ApplyScreen();
            UiLayout.Run(rectTransform, world.time.unscaledDeltaTime);
        }
    }

    /// <summary>Places the root at the screen centre with the scale factor, so world units are screen pixels.</summary>
    internal void ApplyScreen()
    {
        var input = world.input;
        var centre = new Vector3(input.screenWidth / 2f, input.screenHeight / 2f, 0f);
        float s = scaleFactor;
        var t = transform;
        if (t.parent is null)
        {
            if (t.localPosition != centre)
            {
                t.localPosition = centre;
            }
        }
        else if (t.position != centre)
        {
            t.position = centre;
        }
        if (t.localRotation != Quaternion.Identity)
        {
            t.localRotation = Quaternion.Identity;
        }
        var scale = new Vector3(s, s, 1f);
        if (t.localScale != scale)
        {
            t.localScale = scale;
        }
    }
}
