using System.Globalization;
using Google.FlatBuffers;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.SaveData;

namespace Kelvane.Zombie.Model;

/// <summary>The card save file "weaponandability.flatbuffers": name, cards, level and room of every card.</summary>
public partial class WeaponAndAbilityCollection : SaveGameElement<WeaponNAbilitySaveData>
{
    public override Offset<WeaponNAbilitySaveData> ToFlatBuffersOffset(FlatBufferBuilder fbb)
    {
        var weapons = Cards(fbb, weaponCollection.data);
        var active = Cards(fbb, activeAbilityCollection.data);
        var passive = Cards(fbb, passiveAbilityCollection.data);
        var weaponVector = Vector(fbb, weapons);
        var activeVector = Vector(fbb, active);
        var passiveVector = Vector(fbb, passive);
        return WeaponNAbilitySaveData.CreateWeaponNAbilitySaveData(fbb, weaponVector, activeVector, passiveVector);
    }

    public override WeaponNAbilitySaveData ToFlatBuffersData(ByteBuffer bb) => WeaponNAbilitySaveData.GetRootAsWeaponNAbilitySaveData(bb);

    public override void LoadFromFlatBuffersData(WeaponNAbilitySaveData data)
    {
        for (var i = 0; i < data.WeaponLength; i++)
        {
            Apply(weaponCollection.data, data.Weapon(i)!.Value);
        }

        for (var i = 0; i < data.ActiveAbilityLength; i++)
        {
            Apply(activeAbilityCollection.data, data.ActiveAbility(i)!.Value);
        }

        for (var i = 0; i < data.PassiveAbilityLength; i++)
        {
            Apply(passiveAbilityCollection.data, data.PassiveAbility(i)!.Value);
        }
    }

    private static void Apply<TCard>(List<TCard> cards, WeaponOrAbilityInfo entry) where TCard : class, IWeaponAndAbility
    {
        var name = entry.Name;
        foreach (var card in cards)
        {
            if (string.Equals(card.Name, name, StringComparison.Ordinal))
            {
                SetWithinRange(card, entry.Cards, entry.Level, "saved");

                // An entry without the field reads -1, which is no room; such a card is not equipped.
                card.roomIdEquip = Math.Max(0, entry.RoomIdEquip);
                return;
            }
        }
    }

    /// <summary>
    /// Gives a card a stored count and level as play can hold them. Below zero, a count would swallow the cards earned
    /// next; a level past the card table's last has no stats; cards beyond what the card's remaining levels take
    /// are never kept (the extra ones are paid in diamonds), and a count near the int's limit would overflow with
    /// the next card into a negative one.
    /// </summary>
    internal static void SetWithinRange(IWeaponAndAbility card, int cards, int level, string source)
    {
        var keptLevel = Math.Max(0, level);
        var keptCards = Math.Max(0, cards);
        if (ConfigReader.ReadCardLevelData().GetValueOrDefault(card.rarityType) is { } perLevel)
        {
            var last = perLevel.IndexOf(0);
            keptLevel = Math.Min(keptLevel, last < 0 ? perLevel.Count : last);
            keptCards = Math.Min(keptCards, ZombieMath.MaxCardOfRarityAtLevel(card.rarityType, keptLevel));
        }

        if (keptCards != cards || keptLevel != level)
        {
            Debugger.LogWarning($"The {source} card {card.Name} (level {level.ToString(CultureInfo.InvariantCulture)}, {cards.ToString(CultureInfo.InvariantCulture)} cards) "
                + $"is out of range; it reads as level {keptLevel.ToString(CultureInfo.InvariantCulture)} with {keptCards.ToString(CultureInfo.InvariantCulture)} cards.");
        }

        card.Cards = keptCards;
        card.Level = keptLevel;
    }

    private static Offset<WeaponOrAbilityInfo>[] Cards<TCard>(FlatBufferBuilder fbb, List<TCard> cards) where TCard : IWeaponAndAbility
    {
        var offsets = new Offset<WeaponOrAbilityInfo>[cards.Count];
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var name = fbb.CreateString(card.Name ?? string.Empty);
            WeaponOrAbilityInfo.StartWeaponOrAbilityInfo(fbb);
            WeaponOrAbilityInfo.AddName(fbb, name);
            WeaponOrAbilityInfo.AddCards(fbb, card.Cards);
            WeaponOrAbilityInfo.AddLevel(fbb, card.Level);
            WeaponOrAbilityInfo.AddRoomIdEquip(fbb, card.roomIdEquip);
            offsets[i] = WeaponOrAbilityInfo.EndWeaponOrAbilityInfo(fbb);
        }

        return offsets;
    }

    private static VectorOffset Vector(FlatBufferBuilder fbb, Offset<WeaponOrAbilityInfo>[] offsets)
    {
        fbb.StartVector(4, offsets.Length, 4);
        for (var i = offsets.Length - 1; i >= 0; i--)
        {
            fbb.AddOffset(offsets[i].Value);
        }

        return fbb.EndVector();
    }
}
