namespace Corvalune.Engine.Ui;

/// <summary>Receives a click: press and release over the same element. Implemented by components on overlay elements.</summary>
public interface IUiPointerClickHandler
{
    /// <summary>Called on release when the press began on this element and ends over it.</summary>
    void OnPointerClick(UiPointerEventData eventData);
}
