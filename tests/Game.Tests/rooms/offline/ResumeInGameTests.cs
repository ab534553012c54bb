using Kelvane.Zombie.Common;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Offline;

public sealed class ResumeInGameTests
{
    [Fact]
    public void ComingBackFromTheBackgroundPaysTheFirstRoomAndRaisesGameResume()
    {
        using var device = new Device();
        using var run = device.Start();
        var seconds = new List<object?>();
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.GameResume, data => seconds.Add(data));
        var room = run.Rooms[0].model;
        room.IsUnlocked = true;
        room.AutoCollectProduction = true;
        room.CurrentLoadingTime = 0;
        var before = room.CurrentRoomRevenue;

        run.PauseFor(TimeSpan.FromSeconds(90));

        Assert.Equal(new object?[] { 90 }, seconds);
        Assert.True(room.CurrentRoomRevenue > before);
        Assert.Empty(run.Errors);
    }
}
