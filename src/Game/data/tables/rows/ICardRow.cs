namespace Kelvane.Database.Google;

/// <summary>The columns every card sheet (weapons, active and passive abilities) shares.</summary>
public interface ICardRow
{
    string Name { get; }
    string Displayname { get; }
    string Description { get; }
    int Unlockat { get; }
    RarityType RARITYTYPE { get; }
}
