/*
 * Gives the parts of the player's progress a ToJson method that returns their piece of the server
 * document as text. Each one passes ProgressDocument.Object a callback, which receives the writer
 * and calls the Write method for that part. Keys and layout are therefore decided in
 * ProgressDocument, and a change of format belongs there.
 */
using Kelvane.Zombie.Service.Server;

namespace Kelvane.Zombie.Model;

// Each part of the player's progress writes its own object of the server document.

public partial class PlayerDetail
{
    /// <summary>The "Detail" object; a stored season wave below 1 becomes 1.</summary>
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteDetail(w, this));
}

public partial class GlobalBonus
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteBonus(w, this));
}

public partial class PlayerOtherInformation
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteOtherInfo(w, this));
}

public partial class ExtraInformationForAnalytic
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteExtraInfo(w, this));
}

public partial class Vehicle
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteCar(w, this));
}

public partial class TapBonus
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteTap(w, this));
}

public partial class TutorialProgression
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteTutorial(w, this));
}

public partial class WeaponAndAbilityCollection
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteInventory(w, this));
}

public partial class WeaponCollection
{
    /// <summary>An array of card objects, or "null" when there is none.</summary>
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteCards(w, data));
}

public partial class ActiveAbilityCollection
{
    /// <summary>
    /// Passes the card list, not the collection, to the same method as the weapons, so the result
    /// has the same form.
    /// </summary>
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteCards(w, data));
}

public partial class PassiveAbilityCollection
{
    public string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteCards(w, data));
}

public partial interface IWeaponAndAbility
{
    /// <summary>
    /// A default interface method: it is called through a reference of the interface type, and an
    /// implementing class may supply its own version.
    /// </summary>
    string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteCard(w, this));
}

public partial interface IRoomData
{
    /// <summary>
    /// Also a default method, so a room held in a variable of its class type must be seen as
    /// IRoomData to reach it.
    /// </summary>
    string ToJson() => ProgressDocument.Object(w => ProgressDocument.WriteRoom(w, this));
}
