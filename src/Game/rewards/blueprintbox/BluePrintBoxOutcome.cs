using Kelvane.Big;

namespace Kelvane.Zombie;

/// <summary>One part found in a box: the room and the part number.</summary>
public readonly record struct FoundBluePrintPart(int RoomID, int Part);

/// <summary>
/// What one opening gave, raised by <see cref="OpenBluePrintBoxCommand"/> through <see cref="BluePrintBoxOpenedSignal"/>:
/// one box (its room, its part, new or duplicate) or a batch of all toolboxes (the last box's room and flag, the
/// summed payouts and the count of new parts). The presentation and the toolbox popup show it from here.
/// </summary>
public sealed class BluePrintBoxOutcome
{
    /// <summary>The parts new to their rooms, in the order found.</summary>
    public readonly List<FoundBluePrintPart> NewParts = new();

    /// <summary>True for the open-all batch (10 toolboxes or more).</summary>
    public bool IsBatch { get; set; }

    /// <summary>Toolboxes spent.</summary>
    public int Boxes { get; set; }

    /// <summary>The room of the (last) box.</summary>
    public int RoomID { get; set; }

    /// <summary>The part of the (last) box.</summary>
    public int PartID { get; set; }

    /// <summary>The (last) box gave a part its room already held.</summary>
    public bool IsDuplicate { get; set; }

    /// <summary>Boxes that gave a duplicate.</summary>
    public int Duplicates { get; set; }

    /// <summary>Gas paid for the duplicates.</summary>
    public BigDouble Gas { get; set; } = BigDouble.ZERO;

    /// <summary>Diamonds paid for the duplicates.</summary>
    public int Diamonds { get; set; }

    /// <summary>Parts new to their rooms.</summary>
    public int NewPartCount => NewParts.Count;

    /// <summary>A special box (a unique toolbox or the shop's special box), which always gives a missing part.</summary>
    public bool IsSpecial { get; set; }

    public void Clear()
    {
        NewParts.Clear();
        IsBatch = false;
        IsSpecial = false;
        Boxes = 0;
        RoomID = 0;
        PartID = 0;
        IsDuplicate = false;
        Duplicates = 0;
        Gas = BigDouble.ZERO;
        Diamonds = 0;
    }
}

/// <summary>Raised once per opening (one box, one batch or one special box) with what it gave.</summary>
public class BluePrintBoxOpenedSignal : Shelter.Wiring.Signal<BluePrintBoxOutcome> { }
