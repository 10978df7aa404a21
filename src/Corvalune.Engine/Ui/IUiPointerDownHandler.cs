namespace Corvalune.Engine.Ui;

/// <summary>Receives the press of the primary pointer on its element or a child. Implemented by components on overlay elements.</summary>
public interface IUiPointerDownHandler
{
    /// <summary>Called on the frame the pointer goes down over the element.</summary>
    void OnPointerDown(UiPointerEventData eventData);
}
