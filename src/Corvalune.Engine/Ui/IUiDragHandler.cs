namespace Corvalune.Engine.Ui;

/// <summary>
/// Receives drags that start on its element or a child (the nearest such handler wins).
/// A drag begins once the pointer moves past the event system's drag threshold from the
/// press; when it begins on another element than the one that took the press, that
/// element gets its release and no click.
/// </summary>
public interface IUiDragHandler
{
    /// <summary>Called at the press, before any drag: clear <see cref="UiPointerEventData.useDragThreshold"/> to drag at once.</summary>
    void OnInitializePotentialDrag(UiPointerEventData eventData);

    /// <summary>Called once when the drag begins.</summary>
    void OnBeginDrag(UiPointerEventData eventData);

    /// <summary>Called on every frame the pointer moves while dragging.</summary>
    void OnDrag(UiPointerEventData eventData);

    /// <summary>Called when the press ends after a drag.</summary>
    void OnEndDrag(UiPointerEventData eventData);
}
