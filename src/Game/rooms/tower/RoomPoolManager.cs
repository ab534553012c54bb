using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The pre-made floor views, one per floor index, made once with the main scene and reused for good.</summary>
public class RoomPoolManager : Component
{
    public const string ObjectName = "RoomPool";

    public string roomTemplate = RoomTemplates.Room;
    public int roomQuantity = RoomTemplates.FloorCount;
    public List<RoomView> roomPools = null!;

    private bool initialised;

    public void Init()
    {
        roomPools = new List<RoomView>(roomQuantity);
        for (var i = 0; i < roomQuantity; i++)
        {
            var copy = Templates.Instantiate(roomTemplate, Node);
            copy.SetActive(false);
            roomPools.Add(copy.GetComponent<RoomView>() ?? throw new InvalidOperationException($"Template '{roomTemplate}' has no room view."));
        }

        ServiceLocator.Set(this);
    }

    /// <summary>The view of floor <paramref name="index"/> (0 to 14), or nothing past the pool.</summary>
    public RoomView? GetRoomByID(int index) => index >= 0 && index < roomPools.Count ? roomPools[index] : null;

    /// <summary>Takes a view back under the pool, switched off.</summary>
    public void SpawnRoom(RoomView view)
    {
        view.Node.SetParent(Node);
        view.Enabled = false;
        view.Node.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!initialised)
        {
            initialised = true;
            Init();
        }
    }
}
