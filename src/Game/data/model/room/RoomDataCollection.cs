namespace Kelvane.Zombie.Model;

public interface IRoomDataCollection
{
    List<RoomData> data { get; set; }
}

/// <summary>The rooms as saved in the room save file.</summary>
public partial class RoomDataCollection : IRoomDataCollection
{
    public List<RoomData> data { get; set; } = new();
}

/// <summary>A list of rooms; declared for completeness, nothing builds one.</summary>
public class RoomList : List<IRoomData>
{
}
