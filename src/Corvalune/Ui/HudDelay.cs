using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Ui;

/// <summary>
/// A counter update or a flying icon the run screen puts up after a wait. Coins and bridge
/// rewards start them by the dozen, so they are kept and run again rather than made anew.
/// </summary>
internal sealed class HudDelay : DelayedRoutine
{
    private UIManager? ui;
    private Kind kind;
    private int number;
    private Vector3 position;

    public enum Kind
    {
        CoinCounter,
        LifeCounter,
        FlyingCoin,
        FlyingLife,
    }

    public static HudDelay Rent(UIManager ui, Kind kind, int number, Vector3 position, float waitTime)
    {
        var d = ui.hudDelays.Rent();
        d.ui = ui;
        d.kind = kind;
        d.number = number;
        d.position = position;
        d.Arm(waitTime);
        return d;
    }

    protected override void Act()
    {
        var owner = ui;
        if (owner == null)
        {
            return;
        }
        switch (kind)
        {
            case Kind.CoinCounter:
                owner.updateCoin(number);
                break;
            case Kind.LifeCounter:
                owner.updateLife(number);
                break;
            case Kind.FlyingCoin:
                owner.flyCoin(position);
                break;
            case Kind.FlyingLife:
                owner.flyLife(position);
                break;
        }
    }

    protected override void Forget() => ui = null;
}
