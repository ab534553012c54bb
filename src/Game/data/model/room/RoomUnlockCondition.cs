using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>The price of building a room; element i of "Data/RoomUnlockCondition" belongs to list position i.</summary>
public partial class RoomUnlockCondition
{
    public int FloorNumber;
    public double Price;

    /// <summary>The same price as a big number, set by the loader from <see cref="Price"/>.</summary>
    public BigDouble BigPrice = BigDouble.ZERO;
    public byte PaymentType;

    /// <summary>Blueprint parts needed before the first build; 0 = none.</summary>
    public byte BlueprintNumber;
}
