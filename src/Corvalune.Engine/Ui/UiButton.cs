using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// A pressable element. <see cref="onPointerDown"/> fires when the pointer goes down on it;
/// <see cref="onClick"/> fires on release when the press began on this button and ends over
/// it. While held, its target graphic is darkened by <see cref="pressedTint"/>; a button that
/// is not interactable shows <see cref="disabledTint"/> and ignores the pointer (it still
/// blocks what lies under it). The tints never change the graphic's own colour.
/// </summary>
public sealed class UiButton : Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler
{
    private bool interactableValue = true;
    private UiGraphic? targetGraphicValue;
    private UiGraphic? tinted;

    /// <summary>Listeners run on a click.</summary>
    public UiEvent onClick { get; } = new();

    /// <summary>Listeners run when the pointer goes down on the button.</summary>
    public UiEvent onPointerDown { get; } = new();

    /// <summary>False: the button ignores the pointer.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            if (!value)
            {
                isPressed = false;
            }
            UpdateTint();
        }
    }

    /// <summary>The graphic that shows the pressed look: the one on the button's own element unless set.</summary>
    public UiGraphic? targetGraphic
    {
        get => targetGraphicValue is not null && !targetGraphicValue.isDestroyed ? targetGraphicValue : GetComponent<UiGraphic>();
        set
        {
            targetGraphicValue = value;
            UpdateTint();
        }
    }

    /// <summary>Colour multiplier while held.</summary>
    public Color pressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Colour multiplier while not interactable.</summary>
    public Color disabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False: keyboard and gamepad focus passes the button by.</summary>
    public bool focusable { get; set; } = true;

    /// <summary>
    /// Which button takes the focus when a screen appears or the focused one goes away: the
    /// highest priority among those that can be reached (a screen's main action sets it).
    /// </summary>
    public int focusPriority { get; set; }

    /// <summary>True between a press on the button and its release (or until a drag takes the press over).</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and inside no group that forbids interaction.</summary>
    public bool IsInteractable() => interactableValue && UiCanvasGroup.AllowsInteraction(transform);

    /// <inheritdoc/>
    public void OnPointerDown(UiPointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        isPressed = true;
        UpdateTint();
        onPointerDown.Invoke();
    }

    /// <inheritdoc/>
    public void OnPointerUp(UiPointerEventData eventData)
    {
        isPressed = false;
        UpdateTint();
    }

    /// <inheritdoc/>
    public void OnPointerClick(UiPointerEventData eventData)
    {
        if (IsInteractable() && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    /// <summary>Runs the click listeners as if the button were clicked.</summary>
    public void Click()
    {
        if (IsInteractable() && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    /// <inheritdoc/>
    public override void OnEnable() => UpdateTint();

    /// <inheritdoc/>
    public override void OnDisable()
    {
        isPressed = false;
        if (tinted is not null)
        {
            tinted.tint = Color.white;
            tinted = null;
        }
    }

    private void UpdateTint()
    {
        if (OwnerOrNull is null)
        {
            return;
        }
        var target = targetGraphic;
        if (tinted is not null && !ReferenceEquals(tinted, target))
        {
            tinted.tint = Color.white;
        }
        tinted = target;
        if (target is not null)
        {
            target.tint = !interactableValue ? disabledTint : isPressed ? pressedTint : Color.white;
        }
    }
}
