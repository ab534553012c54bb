namespace Kelvane.Zombie.Model;

/// <summary>A room's view and model pair.</summary>
public class IRoomViewModel
{
    /// <summary>The room's view in the scene; empty until the view is created.</summary>
    public IRoomView? view { get; set; }

    /// <summary>The room's state; set by the loader.</summary>
    public IRoomData model { get; set; } = null!;
}

public partial class RoomViewModel : IRoomViewModel
{
}
