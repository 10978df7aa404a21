using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>Makes a button act when the finger touches it rather than when it lifts.</summary>
public sealed class UIPressButton : Component, IUiPointerDownHandler
{
    public UiEvent? onPressDown;

    public void OnPointerDown(UiPointerEventData eventData) => onPressDown?.Invoke();
}
