using Corvalune.Art;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>
/// The sizes and speeds that decide whether a row can be passed, read from the objects the
/// game builds its roads and avatar with (never copied), so a change there moves the check too.
/// All lateral figures are in road units across the row, 0 at the road's middle.
/// </summary>
public sealed record TrackGeometry
{
    /// <summary>x of lane 0; lanes step by <see cref="LaneSpacing"/>.</summary>
    public required double FirstLaneX { get; init; }

    public required double LaneSpacing { get; init; }

    public required int Lanes { get; init; }

    /// <summary>Half the width the avatar's middle may move in.</summary>
    public required double BandHalfWidth { get; init; }

    /// <summary>Half the width of the avatar's contact box.</summary>
    public required double AvatarHalfWidth { get; init; }

    /// <summary>Sideways speed with an arrow key held, in units per second.</summary>
    public required double LateralSpeed { get; init; }

    public required double ItemHalfWidth { get; init; }

    public required double SwitchHalfWidth { get; init; }

    public required double TunnelWidth { get; init; }

    public required double PillarWidth { get; init; }

    /// <summary>The band a sliding item or coin bounces in, centred on the row.</summary>
    public required double ItemSlideWidth { get; init; }

    /// <summary>The band a sliding tunnel bounces in, centred on the row.</summary>
    public required double TunnelSlideWidth { get; init; }

    public required double DefaultSlideSpeed { get; init; }

    public required double InitZ { get; init; }

    public required double RowSpacing { get; init; }

    /// <summary>The geometry of the game as built.</summary>
    public static TrackGeometry Game { get; } = Read();

    private static TrackGeometry Read()
    {
        // Plain components: their field defaults are the values a scene starts with.
        var items = new ItemManager();
        var player = new PlayerController();
        var session = new GameManager();
        return new TrackGeometry
        {
            FirstLaneX = -items.ROAD_ITEM_WIDTH / 2,
            LaneSpacing = items.ROAD_ITEM_WIDTH / (items.MAX_ITEM_PER_ROW - 1),
            Lanes = items.MAX_ITEM_PER_ROW,
            BandHalfWidth = player.maxWidth / 2,
            AvatarHalfWidth = PlayerArt.ColliderSize.X / 2,
            // The keys steer by pixels a second times the drag gain the session hands the avatar.
            LateralSpeed = player.keySteerPixelsPerSecond * session.DRAGGING_SPEED,
            ItemHalfWidth = ItemArt.ItemTriggerSize / 2,
            SwitchHalfWidth = ItemArt.SwitchTriggerWidth / 2,
            TunnelWidth = CourseArt.TunnelWidth,
            PillarWidth = CourseArt.PillarWidth,
            ItemSlideWidth = items.ROAD_ITEM_WIDTH,
            TunnelSlideWidth = items.TUNNEL_WIDTH,
            DefaultSlideSpeed = session.MOVEABLE_DEFAULT_SPEED,
            InitZ = items.INIT_POS.Z,
            RowSpacing = items.ITEM_SPACE_Z,
        };
    }

    public double LaneX(int lane) => FirstLaneX + (lane * LaneSpacing);

    /// <summary>The middle of a tunnel standing in <paramref name="lane"/> at offset <paramref name="x"/>, as the cell builder places it.</summary>
    public double TunnelCentre(int lane, double x) => FirstLaneX - (LaneSpacing / 2) + ((x + lane) * LaneSpacing);

    /// <summary>False for a tunnel the builder leaves out: one off the road.</summary>
    public bool TunnelOnRoad(int lane, double x) => x + lane >= 0 && x + lane <= Lanes;

    /// <summary>The outer edges of the lane area, where side blocks end.</summary>
    public double LeftEdge => FirstLaneX - (LaneSpacing / 2);

    public double RightEdge => LaneX(Lanes - 1) + (LaneSpacing / 2);
}
