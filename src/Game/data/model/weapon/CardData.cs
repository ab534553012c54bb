/*
 * Carries the state and sheet texts shared by the card kinds, leaving the stats to derived
 * classes, which compute them from Data and Level. A new card has level 0, no spare cards and no
 * room. Data may be null, so each text read from the row has a fallback.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>What the three card kinds share: identity, counts, equipped room and the texts of their sheet row.</summary>
public abstract class CardData<TRow> : WeaponAndAbilityElement<TRow>
    where TRow : class, ICardRow
{
    private string name;

    protected CardData(string name, TRow? data)
    {
        this.name = name;
        Data = data;
        roomIdEquip = 0;
    }

    public override string Name { get => name; set => name = value; }
    public override int Cards { get; set; }
    public override int Level { get; set; }
    public override TRow? Data { get; set; }
    public override int roomIdEquip { get; set; }
    public bool isNew { get; set; }

    /// <summary>
    /// Returns the row's Name, not the card's own name field, so renaming the card does not change
    /// its image.
    /// </summary>
    public override string image { get => Data?.Name ?? string.Empty; set { } }
    public override RarityType rarityType { get => Data?.RARITYTYPE ?? RarityType.Empty; set { } }
    public string DisplayName => Data?.Displayname ?? string.Empty;
    public string Description => Data?.Description ?? string.Empty;
    public int unlockAt => Data?.Unlockat ?? 0;
}
