namespace Corvalune.Autoplay;

/// <summary>
/// What the bot sees of the road at one moment: the avatar, and the nearest rows ahead,
/// nearest first. Plain data: the driver fills it from the scene, tests write it by hand.
/// Places across the road are in the avatar's container, in units (0 is the road's middle).
/// </summary>
public sealed class RoadSnapshot
{
    /// <summary>The avatar's place across the road.</summary>
    public float avatarX { get; set; }

    /// <summary>Half the avatar's width across the road.</summary>
    public float avatarHalfWidth { get; set; } = 0.45f;

    /// <summary>The avatar's colour index; 0 when it has none the bot knows.</summary>
    public int colour { get; set; }

    /// <summary>How fast the avatar moves along the road, units per second.</summary>
    public float speed { get; set; }

    /// <summary>The rows ahead, nearest first.</summary>
    public List<SnapshotRow> rows { get; } = new();
}

/// <summary>One row of the road ahead, and how the bot happens to see it.</summary>
public sealed class SnapshotRow
{
    /// <summary>How far ahead of the avatar the row is, in units along the road.</summary>
    public float distance { get; set; }

    /// <summary>The bot overlooks the colours in this row: its items and coins count for nothing, danger still does.</summary>
    public bool distracted { get; set; }

    /// <summary>The bot fails to see this row's walls and wrong colours.</summary>
    public bool blind { get; set; }

    /// <summary>What the row carries.</summary>
    // Room for a crowded row from the start: rows are reused, and a list growing mid-run allocates.
    public List<SnapshotItem> items { get; } = new(16);

    internal void Reset(float rowDistance, bool isDistracted, bool isBlind)
    {
        distance = rowDistance;
        distracted = isDistracted;
        blind = isBlind;
        items.Clear();
    }
}

/// <summary>What a thing on the road is to the bot.</summary>
public enum ItemKind
{
    None,
    Item,
    Coin,
    Block,
    Switch,
}

/// <summary>
/// A thing in a row: its kind, its colour (items and switches; 0 for none or a random
/// switch), where its middle is across the road now, half its width, and how it slides.
/// </summary>
public readonly record struct SnapshotItem(ItemKind kind, int colour, float centre, float halfWidth, ItemSlide? slide = null);

/// <summary>
/// A sliding thing's motion: its slider's place <paramref name="x"/> in the band
/// <paramref name="min"/> to <paramref name="max"/>, bouncing at its ends at
/// <paramref name="speed"/> units per second, heading right when <paramref name="direction"/> is 0 or more.
/// </summary>
public readonly record struct ItemSlide(float x, float min, float max, float speed, int direction);
