using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The tower on the main screen: the scroll area holding the floors, the roof and the hint elements.</summary>
public class RoomHUDView : EventView
{
    public const float TopX = 20.37f;
    public const float ContentX = 18.37f;
    public const float ScrollBase = 3.5f;
    public const float MainObjectStartY = 101f;

    public RoomScrollView scrollView = null!;
    public Node Top = null!;
    public Node friendList = null!;
    public Node MainObject = null!;
    public Node blueprintInfo = null!;
    public Node scrollContent = null!;
    public Node instruction = null!;
    public Node btnBluePrintInfo = null!;
    public Button btnRoofTop = null!;

    /// <summary>The node the floors are placed under.</summary>
    public Node tower = null!;

    public RoomScrollView RoomScrollView => scrollView;
}
