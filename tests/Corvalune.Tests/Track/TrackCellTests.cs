/*
 * Pins down how the text of one grid cell becomes a TrackCell. TryParse reports a status and hands
 * out the cell, while Parse returns the cell directly. Accepted codes are compared as whole
 * records, rejected ones by their status and a null cell, and the remaining tests cover the
 * default speed and the precision of real numbers.
 */
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public sealed class TrackCellTests
{
    /// <summary>
    /// What follows the kind matters differently by kind: Item needs a whole number, a Switch
    /// without one becomes a random switch, and Coin and Move-Coin ignore it. A bar introduces the
    /// speed, so Move-Item-2|1.5 is colour 2 at speed 1.5.
    /// </summary>
    [Theory]
    [InlineData("Start", TrackCellKind.Start, null, null, null)]
    [InlineData("Finish", TrackCellKind.Finish, null, null, null)]
    [InlineData("Coin", TrackCellKind.Coin, null, null, null)]
    [InlineData("Item-3", TrackCellKind.Item, 3, null, null)]
    [InlineData("Switch-4", TrackCellKind.Switch, 4, null, null)]
    [InlineData("Switch-?", TrackCellKind.RandomSwitch, null, null, null)]
    [InlineData("Switch-b", TrackCellKind.RandomSwitch, null, null, null)]
    [InlineData("Switch-", TrackCellKind.RandomSwitch, null, null, null)]
    [InlineData("Tunnel-0.1", TrackCellKind.Tunnel, null, 0.1, null)]
    [InlineData("TunnelWithBlock-1.9", TrackCellKind.TunnelWithBlock, null, 1.9, null)]
    [InlineData("Move-Item-2", TrackCellKind.MoveItem, 2, null, null)]
    [InlineData("Move-Item-2|1.5", TrackCellKind.MoveItem, 2, null, 1.5)]
    [InlineData("Move-Coin", TrackCellKind.MoveCoin, null, null, null)]
    [InlineData("Move-Coin-0", TrackCellKind.MoveCoin, null, null, null)]
    [InlineData("Move-Coin-0|2", TrackCellKind.MoveCoin, null, null, 2.0)]
    [InlineData("Move-Coin-x|2", TrackCellKind.MoveCoin, null, null, 2.0)]
    [InlineData("Move-Tunnel-1.5", TrackCellKind.MoveTunnel, null, 1.5, null)]
    [InlineData("Move-Tunnel-1.5|1", TrackCellKind.MoveTunnel, null, 1.5, 1.0)]
    [InlineData("Coin-7", TrackCellKind.Coin, null, null, null)]
    public void Codes_parse_to_their_kind_and_numbers(string code, TrackCellKind kind, int? colour, double? x, double? speed)
    {
        Assert.Equal(TrackCellParseStatus.Parsed, TrackCell.TryParse(code, out TrackCell? cell));
        // Record equality covers the original code text as well as the kind and the three numbers,
        // so a value set in the wrong field fails.
        Assert.Equal(new TrackCell(code, kind, colour, x, speed), cell);
    }

    [Fact]
    public void A_cell_without_a_speed_moves_at_the_builders_default()
    {
        // No speed was written, so the caller's 5 is returned; the next cell carries its own 2,
        // which wins over the same default.
        Assert.Equal(5, TrackCell.Parse("Move-Item-2")!.SpeedOr(5));
        Assert.Equal(2, TrackCell.Parse("Move-Coin-0|2")!.SpeedOr(5));
        Assert.True(TrackCell.Parse("Move-Coin")!.IsMoving);
        Assert.False(TrackCell.Parse("TunnelWithBlock-1")!.IsMoving);
    }

    [Fact]
    public void A_real_gives_the_builder_the_float_its_text_reads_as()
    {
        // Just above a float midpoint: read through a double first it would round down, to 1.
        const string text = "1.00000005960464477539062500000001";
        // The midpoint between 1 and the next float is 1 + 2^-24. The text exceeds it by too
        // little for a double to hold, and a tie rounds to the even neighbour, which is 1; reading
        // straight to float rounds up.
        float single = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(single, (float)TrackCell.Parse("Tunnel-" + text)!.TunnelX!.Value);
        Assert.Equal(single, (float)TrackCell.Parse("Move-Coin-0|" + text)!.Speed!.Value);
        // Makes sure the sample really tells the two ways of reading apart.
        Assert.NotEqual(1f, single);
    }

    /// <summary>
    /// The kind is matched exactly, so a leading space or a small letter makes it unknown. A known
    /// kind with a missing or bad number is malformed; exponents, decimal commas, NaN, Infinity and
    /// values beyond the float range, such as 4 followed by 38 zeros, count as bad.
    /// </summary>
    [Theory]
    [InlineData("", TrackCellParseStatus.Empty)]
    [InlineData(" Coin", TrackCellParseStatus.UnknownKind)]
    [InlineData("coin", TrackCellParseStatus.UnknownKind)]
    [InlineData("Bell-1", TrackCellParseStatus.UnknownKind)]
    [InlineData("Move-Bell-1", TrackCellParseStatus.UnknownKind)]
    [InlineData("Item", TrackCellParseStatus.Malformed)]
    [InlineData("Item-", TrackCellParseStatus.Malformed)]
    [InlineData("Item-two", TrackCellParseStatus.Malformed)]
    [InlineData("Item-1.5", TrackCellParseStatus.Malformed)]
    [InlineData("Switch", TrackCellParseStatus.Malformed)]
    [InlineData("TunnelWithBlock", TrackCellParseStatus.Malformed)]
    [InlineData("TunnelWithBlock-1,5", TrackCellParseStatus.Malformed)]
    [InlineData("Tunnel-NaN", TrackCellParseStatus.Malformed)]
    [InlineData("Tunnel-Infinity", TrackCellParseStatus.Malformed)]
    [InlineData("Tunnel-1e0", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Item-1|5E-1", TrackCellParseStatus.Malformed)]
    [InlineData("TunnelWithBlock-400000000000000000000000000000000000000", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Coin-0|-400000000000000000000000000000000000000", TrackCellParseStatus.Malformed)]
    [InlineData("Move", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Item", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Item-x|1", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Item-1|", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Coin-0|fast", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Tunnel", TrackCellParseStatus.Malformed)]
    [InlineData("Move-Tunnel-|1", TrackCellParseStatus.Malformed)]
    public void Empty_unknown_and_malformed_cells_build_nothing(string code, TrackCellParseStatus status)
    {
        Assert.Equal(status, TrackCell.TryParse(code, out TrackCell? cell));
        // Whatever the reason for the refusal, no half-filled cell is handed out.
        Assert.Null(cell);
    }
}
