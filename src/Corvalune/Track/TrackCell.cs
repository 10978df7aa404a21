using System.Globalization;

namespace Corvalune.Track;

/// <summary>
/// One lane cell of a track row as its code reads ("Item-3", "Move-Tunnel-1.5|1"): its kind and
/// numbers. Reals are written with a decimal point only and must fit a float.
/// </summary>
public sealed record TrackCell(string Code, TrackCellKind Kind, int? Colour = null, double? TunnelX = null, double? Speed = null)
{
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    private const NumberStyles RealStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    public bool IsMoving => Kind is TrackCellKind.MoveItem or TrackCellKind.MoveCoin or TrackCellKind.MoveTunnel;

    public bool IsTunnel => Kind is TrackCellKind.Tunnel or TrackCellKind.TunnelWithBlock or TrackCellKind.MoveTunnel;

    // A null speed means the cell did not name one: the builder uses its default moving speed.
    public double SpeedOr(double defaultSpeed) => Speed ?? defaultSpeed;

    public static TrackCell? Parse(string? code) => TryParse(code, out TrackCell? cell) == TrackCellParseStatus.Parsed ? cell : null;

    public static TrackCellParseStatus TryParse(string? code, out TrackCell? cell)
    {
        cell = null;
        if (string.IsNullOrEmpty(code))
        {
            return TrackCellParseStatus.Empty;
        }
        string[] parts = code.Split('-');
        switch (parts[0])
        {
            case "Start":
                cell = new TrackCell(code, TrackCellKind.Start);
                return TrackCellParseStatus.Parsed;
            case "Finish":
                cell = new TrackCell(code, TrackCellKind.Finish);
                return TrackCellParseStatus.Parsed;
            case "Coin":
                cell = new TrackCell(code, TrackCellKind.Coin);
                return TrackCellParseStatus.Parsed;
            case "Item":
                if (parts.Length < 2 || !TryInteger(parts[1], out int colour))
                {
                    return TrackCellParseStatus.Malformed;
                }
                cell = new TrackCell(code, TrackCellKind.Item, Colour: colour);
                return TrackCellParseStatus.Parsed;
            case "Switch":
                if (parts.Length < 2)
                {
                    return TrackCellParseStatus.Malformed;
                }
                cell = TryInteger(parts[1], out int switchColour)
                    ? new TrackCell(code, TrackCellKind.Switch, Colour: switchColour)
                    : new TrackCell(code, TrackCellKind.RandomSwitch);
                return TrackCellParseStatus.Parsed;
            case "Tunnel":
            case "TunnelWithBlock":
                if (parts.Length < 2 || !TryReal(parts[1], out double x))
                {
                    return TrackCellParseStatus.Malformed;
                }
                cell = new TrackCell(code, parts[0] == "Tunnel" ? TrackCellKind.Tunnel : TrackCellKind.TunnelWithBlock, TunnelX: x);
                return TrackCellParseStatus.Parsed;
            case "Move":
                return TryParseMoving(code, parts, out cell);
            default:
                return TrackCellParseStatus.UnknownKind;
        }
    }

    private static TrackCellParseStatus TryParseMoving(string code, string[] parts, out TrackCell? cell)
    {
        cell = null;
        if (parts.Length < 2)
        {
            return TrackCellParseStatus.Malformed;
        }
        if (parts[1] is not ("Item" or "Coin" or "Tunnel"))
        {
            return TrackCellParseStatus.UnknownKind;
        }
        string[] pieces = parts.Length >= 3 ? parts[2].Split('|') : [];
        // The second piece, when there is one, is the sliding speed.
        double? speed = null;
        if (pieces.Length >= 2)
        {
            if (!TryReal(pieces[1], out double s))
            {
                return TrackCellParseStatus.Malformed;
            }
            speed = s;
        }
        switch (parts[1])
        {
            case "Item":
                if (pieces.Length == 0 || !TryInteger(pieces[0], out int colour))
                {
                    return TrackCellParseStatus.Malformed;
                }
                cell = new TrackCell(code, TrackCellKind.MoveItem, Colour: colour, Speed: speed);
                return TrackCellParseStatus.Parsed;
            case "Coin":
                // The first piece is a placeholder the builder never reads.
                cell = new TrackCell(code, TrackCellKind.MoveCoin, Speed: speed);
                return TrackCellParseStatus.Parsed;
            case "Tunnel":
                if (pieces.Length == 0 || !TryReal(pieces[0], out double x))
                {
                    return TrackCellParseStatus.Malformed;
                }
                cell = new TrackCell(code, TrackCellKind.MoveTunnel, TunnelX: x, Speed: speed);
                return TrackCellParseStatus.Parsed;
            default:
                return TrackCellParseStatus.UnknownKind;
        }
    }

    private static bool TryInteger(string text, out int value) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out value);

    // NaN and infinities are rejected: they would put an object nowhere on the road. The road
    // is built in floats, so a number too large for one is as bad, and the value kept is one
    // that turns back into exactly the float the text reads as.
    private static bool TryReal(string text, out double value)
    {
        value = 0;
        if (!float.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out float single) || !float.IsFinite(single))
        {
            return false;
        }
        value = double.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out double precise) && (float)precise == single ? precise : single;
        return true;
    }
}
