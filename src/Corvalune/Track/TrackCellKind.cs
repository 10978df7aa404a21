/*
 * Sorts lane cells for TrackCell, where a non-integer Switch colour gives RandomSwitch.
 */
namespace Corvalune.Track;

public enum TrackCellKind
{
    Start,
    Finish,
    Coin,
    Item,
    Switch,
    RandomSwitch,
    Tunnel,
    TunnelWithBlock,
    MoveItem,
    MoveCoin,
    MoveTunnel,
}
