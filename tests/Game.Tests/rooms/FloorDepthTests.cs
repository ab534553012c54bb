/*
 * Checks the drawing order of floors that were built in quick succession. It compares the sorting
 * order of each floor's name and gas bar with the highest order among its visible walls.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

public sealed class FloorDepthTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Fact]
    public void AFloorBuiltWhileItSlidesInKeepsItsNameAndBarOverItsWalls()
    {
        // Half a second apart: each floor is built before its slide into place has ended.
        using var run = device.StartWithFloors(3);
        // Lets the slides finish, so the orders are read in their final state.
        run.Host.RunSeconds(2f);
        for (var i = 0; i < 3; i++)
        {
            var floor = (RoomView)run.Rooms[i].view!;
            var walls = floor.roomSprite.Node.GetComponentsInChildren<Renderable>()
                .Where(r => r.Node.Name == "Wall" && r.Node.ActiveInHierarchy).ToList();
            Assert.NotEmpty(walls);
            // Only the topmost wall matters: a label strictly above it is above them all, while an
            // equal order would fail.
            var wall = walls.Max(r => r.OrderInLayer);
            Assert.True(floor.normalUI.lbFloorName.OrderInLayer > wall, $"floor {i}: name at {floor.normalUI.lbFloorName.OrderInLayer}, wall at {wall}");
            Assert.True(floor.normalUI.gasProgressBar.OrderInLayer > wall, $"floor {i}: bar at {floor.normalUI.gasProgressBar.OrderInLayer}, wall at {wall}");
        }
    }
}
