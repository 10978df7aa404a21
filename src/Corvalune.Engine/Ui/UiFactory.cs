using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>Builds common overlay elements by code, each an ordinary scene object with components.</summary>
public static class UiFactory
{
    /// <summary>A root canvas object with its rectangle.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(name, world);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under a parent: centred anchors and pivot, 100 × 100.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name, parent.gameObject.world);
        o.transform.SetParent(parent, false);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>An image element; without a sprite it draws a solid rectangle of its colour.</summary>
    public static UiImage CreateImage(string name, Transform parent, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent);
        var image = rt.gameObject.AddComponent<UiImage>();
        image.sprite = sprite;
        return image;
    }

    /// <summary>A text element.</summary>
    public static UiText CreateText(string name, Transform parent, string text = "", float fontSize = 40f)
    {
        var rt = CreateRect(name, parent);
        var label = rt.gameObject.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    /// <summary>A button: an image that takes the pointer, with a centred label child "Text" filling it when a label is given.</summary>
    public static UiButton CreateButton(string name, Transform parent, string? label = null, Sprite? sprite = null)
    {
        var image = CreateImage(name, parent, sprite);
        var button = image.gameObject.AddComponent<UiButton>();
        if (label is not null)
        {
            var text = CreateText("Text", image.transform, label);
            text.alignment = TextAnchor.MiddleCenter;
            text.rectTransform.Stretch();
        }
        return button;
    }

    /// <summary>
    /// A vertical scroll view: the element (a background image that takes drags) holds a
    /// clipping "Viewport" that fills it, which holds the "Content" anchored along its top edge.
    /// </summary>
    public static UiScrollView CreateScrollView(string name, Transform parent)
    {
        var background = CreateImage(name, parent);
        background.color = Color.clear;
        var scroll = background.gameObject.AddComponent<UiScrollView>();
        var viewport = CreateRect("Viewport", background.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<UiMask>();
        var content = CreateRect("Content", viewport.transform);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 0f);
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A left-to-right slider: a background image with a "Fill Area" holding the "Fill" image.</summary>
    public static UiSlider CreateSlider(string name, Transform parent)
    {
        var background = CreateImage(name, parent);
        var slider = background.gameObject.AddComponent<UiSlider>();
        var area = CreateRect("Fill Area", background.transform);
        area.Stretch();
        var fill = CreateImage("Fill", area.transform);
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        slider.fillRect = fill.rectTransform;
        return slider;
    }
}
