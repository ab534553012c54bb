using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Moves a room's pending gas into the wallet and empties the room.</summary>
public class CollectGasCommand : Command
{
    public const double MinimumCollected = 0.1;

    [Inject] public RoomMediator roomMediator { get; set; } = null!;
    [Inject] public IRoomData model { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public PendingGasChangedSignal pendingGasChanged { get; set; } = null!;

    public override void Execute()
    {
        if (!(model.CurrentRoomRevenue > MinimumCollected))
        {
            return;
        }

        changeGasSignal.Dispatch(model.CurrentRoomRevenue, true);
        model.CurrentRoomRevenue = new BigDouble(0);
        if (!model.AutoCollectProduction)
        {
            model.CurrentLoadingTime = 0;
        }

        pendingGasChanged.Dispatch(model);
    }
}

/// <summary>The pending gas of a room changed outside its floor; the floor shows it.</summary>
public class PendingGasChangedSignal : Signal<IRoomData>
{
}

/// <summary>While the tutorial runs, every cycle end credits one whole cycle.</summary>
public class RoomRevenueCountdownFinishedCommand : Command
{
    [Inject] public RoomMediator roomMediator { get; set; } = null!;
    [Inject] public IRoomData model { get; set; } = null!;
    [Inject] public PendingGasChangedSignal pendingGasChanged { get; set; } = null!;

    public override void Execute()
    {
        model.CurrentRoomRevenue = model.CurrentRoomRevenue + model.RoomRevenue;
        pendingGasChanged.Dispatch(model);
    }
}
