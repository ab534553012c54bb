using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

/// <summary>Starting a run as a player well into the game: every HUD button unlocked and shown, the first floors built.</summary>
internal static class BuiltFloors
{
    /// <summary>Starts a run on the device, unlocks and opens every button and builds the first <paramref name="floors"/> floors.</summary>
    public static GameRun StartWithFloors(this Device device, int floors)
    {
        var run = device.Start();
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        var signals = ServiceLocator.Get<SignalManager>();
        for (var i = 0; i < floors; i++)
        {
            signals.changeGasSignal.Dispatch(new BigDouble(10_000), true);
            ((RoomView)run.Rooms[i].view!).btnBuildFloor.Click();
            run.Host.RunSeconds(0.5f);
        }

        return run;
    }
}
