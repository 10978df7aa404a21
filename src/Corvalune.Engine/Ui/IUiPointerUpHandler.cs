namespace Corvalune.Engine.Ui;

/// <summary>Receives the release of a press it received. Implemented by components on overlay elements.</summary>
public interface IUiPointerUpHandler
{
    /// <summary>Called when the press ends, wherever the pointer is (or when a drag takes the press over).</summary>
    void OnPointerUp(UiPointerEventData eventData);
}
