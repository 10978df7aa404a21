using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Ui;

/// <summary>
/// Drains a bar over <see cref="waitTime"/> seconds of game time. The masking element slides
/// left while the bar inside slides right by as much, so the bar stays put on screen and
/// the visible part shrinks from its right end.
/// </summary>
public sealed class CountDownMask : Component
{
    public float waitTime = 4f;
    public bool didStart;
    public bool didFinish;
    public float currTime;
    public float percent;
    public SceneObject? maskObj;
    public SceneObject? imageObj;

    public override void Start()
    {
        maskObj = gameObject;
        imageObj = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
    }

    public override void Update()
    {
        if (!didStart || didFinish)
        {
            return;
        }
        currTime += world.time.deltaTime;
        percent = currTime / waitTime;
        if (percent >= 1f)
        {
            didFinish = true;
            percent = 1f;
        }
        var mask = maskObj?.GetComponent<RectTransform>();
        if (mask is null)
        {
            return;
        }
        float w = mask.rect.width;
        mask.anchoredPosition = new Vector2(-percent * w, mask.anchoredPosition.Y);
        var image = imageObj?.GetComponent<RectTransform>();
        if (image is not null)
        {
            image.anchoredPosition = new Vector2(percent * w, mask.anchoredPosition.Y);
        }
    }

    public void finish() => currTime = waitTime;
}
