using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Ui;

/// <summary>Stretches a unit quad to fill the view of the main orthographic camera.</summary>
public sealed class ImageFitQuad : Component
{
    public override void Start() => SetToPixelPerfect();

    public void SetToPixelPerfect()
    {
        var camera = Camera.FindMain(world);
        if (camera is null)
        {
            return;
        }
        double h = camera.orthographicSize;
        double w = world.input.screenWidth;
        double height = world.input.screenHeight;
        transform.localScale = new Vector3((float)(2.0 * h * w / height), (float)(2.0 * h), 1f);
    }
}
