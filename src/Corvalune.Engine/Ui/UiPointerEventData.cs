using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Ui;

/// <summary>
/// The primary pointer as the event system hands it to handlers. One instance per event
/// system is reused every frame: read it inside the handler, do not keep it.
/// </summary>
public sealed class UiPointerEventData
{
    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y positive: away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer when the event was raised.</summary>
    public UiGraphic? hitGraphic { get; internal set; }

    /// <summary>The object that received the press (its down or click handler), or null.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that receives drags of this press, or null.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>True once the press has turned into a drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once the press can no longer end in a click (a drag took it over).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>A drag handler may clear this in its potential-drag call to drag from the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;
}
