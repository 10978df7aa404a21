using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a
/// handle, and set by pressing or dragging on the slider. The fill rectangle's anchors span
/// from the start to the value (a filled image gets its fill amount instead); the handle's
/// anchors sit at the value. The pointer maps onto the handle's parent, else the fill's parent,
/// else the slider's own rectangle.
/// </summary>
public sealed class UiSlider : Component, IUiPointerDownHandler, IUiDragHandler
{
    private float minValueStore;
    private float maxValueStore = 1f;
    private float valueStore;
    private bool wholeNumbersStore;
    private RectTransform? fillRectStore;
    private RectTransform? handleRectStore;
    private UiSliderDirection directionStore;

    /// <summary>Listeners run with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>False: the pointer does not move the slider.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Lowest value.</summary>
    public float minValue
    {
        get => minValueStore;
        set
        {
            minValueStore = value;
            Set(valueStore, true);
        }
    }

    /// <summary>Highest value.</summary>
    public float maxValue
    {
        get => maxValueStore;
        set
        {
            maxValueStore = value;
            Set(valueStore, true);
        }
    }

    /// <summary>True: the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersStore;
        set
        {
            wholeNumbersStore = value;
            Set(valueStore, true);
        }
    }

    /// <summary>Which way the value grows.</summary>
    public UiSliderDirection direction
    {
        get => directionStore;
        set
        {
            directionStore = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    public float value
    {
        get => valueStore;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValueStore == minValueStore ? 0f : MathUtil.Clamp01((valueStore - minValueStore) / (maxValueStore - minValueStore));
        set => this.value = MathUtil.Lerp(minValueStore, maxValueStore, MathUtil.Clamp01(value));
    }

    /// <summary>The fill's rectangle, or null.</summary>
    public RectTransform? fillRect
    {
        get => fillRectStore;
        set
        {
            fillRectStore = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle's rectangle, or null.</summary>
    public RectTransform? handleRect
    {
        get => handleRectStore;
        set
        {
            handleRectStore = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <inheritdoc/>
    public void OnPointerDown(UiPointerEventData eventData)
    {
        if (interactable && UiCanvasGroup.AllowsInteraction(transform))
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(UiPointerEventData eventData) => eventData.useDragThreshold = false;

    /// <inheritdoc/>
    public void OnBeginDrag(UiPointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(UiPointerEventData eventData)
    {
        if (interactable && UiCanvasGroup.AllowsInteraction(transform))
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <inheritdoc/>
    public void OnEndDrag(UiPointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public override void OnEnable() => UpdateVisuals();

    private bool reversed => directionStore is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    private int axis => directionStore is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom ? 1 : 0;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = handleRectStore?.parentRectTransform ?? fillRectStore?.parentRectTransform ?? GetComponent<RectTransform>();
        if (area is null)
        {
            return;
        }
        var local = area.ScreenToLocal(screenPoint);
        var r = area.rect;
        float t = axis == 0
            ? (r.width > 0 ? (local.X - r.x) / r.width : 0f)
            : (r.height > 0 ? (local.Y - r.y) / r.height : 0f);
        t = MathUtil.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    private void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(minValueStore, maxValueStore);
        float hi = MathF.Max(minValueStore, maxValueStore);
        float v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (wholeNumbersStore)
        {
            v = MathF.Round(v);
        }
        bool changed = v != valueStore;
        valueStore = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        float at = reversed ? 1f - n : n;
        int a = axis;
        if (fillRectStore is not null && !fillRectStore.isDestroyed)
        {
            var image = fillRectStore.GetComponent<UiImage>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (image is not null && image.imageType == UiImageType.Filled)
            {
                image.fillAmount = n;
            }
            else if (reversed)
            {
                min = SetAxis(min, a, 1f - n);
            }
            else
            {
                max = SetAxis(max, a, n);
            }
            fillRectStore.anchorMin = min;
            fillRectStore.anchorMax = max;
        }
        if (handleRectStore is not null && !handleRectStore.isDestroyed)
        {
            handleRectStore.anchorMin = SetAxis(Vector2.Zero, a, at);
            handleRectStore.anchorMax = SetAxis(Vector2.One, a, at);
        }
    }

    private static Vector2 SetAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
