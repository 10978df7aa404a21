using System.Numerics;

namespace Corvalune.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn in world units by <see cref="SpriteRenderer"/> or on the overlay.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over a whole texture.</summary>
    public Sprite(Texture2D texture, string name = "", float pixelsPerUnit = 100f)
        : this(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name)
    {
    }

    /// <summary>Creates a sprite over part of a texture; pivot 0..1 from the bottom left.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.name = name;
    }

    /// <summary>The texture.</summary>
    public Texture2D texture { get; }

    /// <summary>Rectangle in texels (y from the top of the texture).</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle, from the bottom left.</summary>
    public Vector2 pivot { get; }

    /// <summary>Texels per world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Name (asset name).</summary>
    public string name { get; }

    /// <summary>Nine-slice border (left, bottom, right, top) in texels; zero for a sprite drawn whole.</summary>
    public Vector4 border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
