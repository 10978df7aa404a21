namespace Corvalune.Engine.Ui;

/// <summary>Receives mouse-wheel movement while the pointer is over its element. Implemented by components on overlay elements.</summary>
public interface IUiScrollHandler
{
    /// <summary>Called on frames with wheel movement.</summary>
    void OnScroll(UiPointerEventData eventData);
}
