/*
 * Maps pack kinds, rarities and amounts to the texts and sprite names of the shop. The box and
 * frame tables hold one entry for a whole group of pack kinds, and the comparer passed to each
 * dictionary makes the other kinds of that group find it. PackBoxTypeComparer groups by pack
 * family, PackFrameTypeComparer by steel or gold frame. The tables keyed by a number need an exact
 * match, and priveOfIAPPack keeps each pack kind apart.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Offers;

/// <summary>Texts and sprite names of the variable shop.</summary>
public static class VariableShopStringValue
{
    public const string SMALL_TITLE_SPRITE = "small_title_";
    public const string BIG_TITLE_SPRITE = "big_title_";

    /// <summary>
    /// Indexing with a rarity that has no entry throws KeyNotFoundException.
    /// </summary>
    public static readonly Dictionary<RarityType, string> weaponText = new()
    {
        [RarityType.Common] = "Common weapon",
        [RarityType.Rare] = "Rare weapon",
        [RarityType.Legendary] = "Legendary weapon",
    };

    /// <summary>
    /// A kind for which IsCommonSpecificPack holds hashes to 23 and finds small_common_box,
    /// whatever its size. A second entry of the same family would overwrite the first without an
    /// error. The name with {0} is a pattern and must be formatted before use.
    /// </summary>
    public static readonly Dictionary<TypeOfPack, string> smallPackBoxSprite = new(new PackBoxTypeComparer())
    {
        [TypeOfPack.BigBluePrintFull] = "small_room_{0}",
        [TypeOfPack.BigBluePrintPack] = "small_blue_print",
        [TypeOfPack.BigCommonSpecific] = "small_common_box",
        [TypeOfPack.BigDiamondPack] = "small_diamond",
        [TypeOfPack.BigLegendaryChest] = "small_legendary_chest",
        [TypeOfPack.BigLegendarySpecific] = "small_legend_box",
        [TypeOfPack.BigRareChest] = "small_rare_chest",
        [TypeOfPack.BigRareSpecific] = "small_rare_box",
        [TypeOfPack.StarterPack] = "small_started",
    };

    /// <summary>
    /// Has the same keys as the small table, so a new family needs an entry in both. The pattern
    /// here has a space before {0}, where the small one has an underscore.
    /// </summary>
    public static readonly Dictionary<TypeOfPack, string> bigPackBoxSprite = new(new PackBoxTypeComparer())
    {
        [TypeOfPack.BigBluePrintFull] = "big_room {0}",
        [TypeOfPack.BigBluePrintPack] = "big_blue_print",
        [TypeOfPack.BigCommonSpecific] = "big_common_box",
        [TypeOfPack.BigDiamondPack] = "big_diamond",
        [TypeOfPack.BigLegendaryChest] = "big_legendary_chest",
        [TypeOfPack.BigLegendarySpecific] = "big_legend_box",
        [TypeOfPack.BigRareChest] = "big_rare_chest",
        [TypeOfPack.BigRareSpecific] = "big_rare_box",
        [TypeOfPack.StarterPack] = "big_started",
    };

    /// <summary>
    /// Two entries are enough: the comparer puts a pack kind in either the steel or the gold group,
    /// so a lookup finds one of them.
    /// </summary>
    public static readonly Dictionary<TypeOfPack, string> bigFrameSprite = new(new PackFrameTypeComparer())
    {
        [TypeOfPack.SteelPack] = "big_frame_steel",
        [TypeOfPack.GoldPack] = "big_frame_gold",
    };

    public static readonly Dictionary<TypeOfPack, string> clockFrameSrite = new(new PackFrameTypeComparer())
    {
        [TypeOfPack.SteelPack] = "clock_steel",
        [TypeOfPack.GoldPack] = "clock_gold",
    };

    /// <summary>
    /// Only these exact amounts have a sprite; a caller with another amount must expect no entry.
    /// </summary>
    public static readonly Dictionary<int, string> diamondSprite = new() { [600] = "600 title", [800] = "800 title", [10000] = "10000 title" };
    /// <summary>
    /// The legendary tables have keys 2, 3 and 5, the rare ones 3, 4 and 5, so a count valid for
    /// one chest may be missing for the other.
    /// </summary>
    public static readonly Dictionary<int, string> smallLegendaryChestSprite = new() { [2] = "small2b", [3] = "small3b", [5] = "x5 small" };
    public static readonly Dictionary<int, string> bigLegendaryChestSprite = new() { [2] = "x2 big", [3] = "x3 big", [5] = "x5 big" };
    public static readonly Dictionary<int, string> smallRareChestSprite = new() { [3] = "small3", [4] = "small4", [5] = "small5" };
    public static readonly Dictionary<int, string> bigRareChestSprite = new() { [3] = "big3", [4] = "big4", [5] = "big5" };

    /// <summary>Price texts by pack kind, filled with the catalogue.</summary>
    public static readonly Dictionary<TypeOfPack, string> priveOfIAPPack = new();

    /// <summary>A pack kind in any size stands for its family; starter, steel and gold share hash 0.</summary>
    public sealed class PackBoxTypeComparer : IEqualityComparer<TypeOfPack>
    {
        /// <summary>
        /// Equality is decided by the hash alone, so two families given the same number would
        /// become one dictionary key.
        /// </summary>
        public bool Equals(TypeOfPack x, TypeOfPack y) => GetHashCode(x) == GetHashCode(y);

        /// <summary>
        /// The first test that holds decides. Full blueprint packs are tested before blueprint
        /// packs, so a kind that passes both tests gets 17 and not 24.
        /// </summary>
        public int GetHashCode(TypeOfPack t)
        {
            if (t.IsFullBluePrintPack())
            {
                return 17;
            }

            if (t.IsBluePrintPack())
            {
                return 24;
            }

            if (t.IsCommonSpecificPack())
            {
                return 23;
            }

            if (t.IsDiamondPack())
            {
                return 20;
            }

            if (t.IsLegendaryChestPack())
            {
                return 18;
            }

            if (t.IsLegendarySpecificPack())
            {
                return 21;
            }

            if (t.IsRareChestPack())
            {
                return 19;
            }

            // A kind that passes none of the tests gets 0 and so finds the StarterPack entry
            // instead of missing.
            return t.IsRareSpecificPack() ? 22 : 0;
        }
    }

    /// <summary>Card packs and the steel pack have steel frames; every other pack gold ones.</summary>
    public sealed class PackFrameTypeComparer : IEqualityComparer<TypeOfPack>
    {
        /// <summary>
        /// A kind not listed here counts as gold, so a new card pack needs a line here to get the
        /// steel frame.
        /// </summary>
        private static readonly HashSet<TypeOfPack> Steel = new()
        {
            TypeOfPack.BigCommonSpecific, TypeOfPack.MediumCommonSpecific, TypeOfPack.SmallCommonSpecific,
            TypeOfPack.BigRareSpecific, TypeOfPack.MediumRareSpecific, TypeOfPack.SmallRareSpecific,
            TypeOfPack.BigLegendarySpecific, TypeOfPack.MediumLegendarySpecific, TypeOfPack.SmallLegendarySpecific,
            TypeOfPack.SteelPack,
        };

        public bool Equals(TypeOfPack x, TypeOfPack y) => Steel.Contains(x) == Steel.Contains(y);

        /// <summary>
        /// Agrees with Equals: SmallRareSpecific and SteelPack are equal and both give 25, while
        /// GoldPack gives 26.
        /// </summary>
        public int GetHashCode(TypeOfPack t) => Steel.Contains(t) ? 25 : 26;
    }
}
