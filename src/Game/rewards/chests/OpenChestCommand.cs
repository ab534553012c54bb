/*
 * Runs one chest from request to announcement. Execute either puts the request among the waiting
 * chests or fixes the content, credits it, dispatches the event and counts the chest as opened.
 * For a drawn chest GetDiamond, GetBluePrint and GetCard must run in that order, because GetCard
 * fills only the places the first two left, reading their results from the fields. The static
 * opening flag spans the whole show: it is set here and released when the popup closes. The
 * remaining methods are the drawing helpers: pools by rarity, drop rates, distinct picks and
 * random splits.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Decides a chest's whole content at once, credits it and announces it (event 85) for the chest popup.
/// The first two common chests are fixed (the tutorial relies on them); every other one is drawn from its
/// sheet row and the player's own cards, from the one shared random source.
/// </summary>
public class OpenChestCommand : Command
{
    public const float WaitingChestDelay = 0.3f;

    /// <summary>
    /// Registers a callback that puts the static guard back to false, since a static field outlives
    /// any single command.
    /// </summary>
    static OpenChestCommand() => GameStatics.Register(() => opening = false);

    /// <summary>A chest is being shown; only the chest popup clears it, when it closes.</summary>
    public static bool opening;

    [Inject] public ChestType chestType { get; set; }
    [Inject] public bool isAfterBattle { get; set; }
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection listWeaponAndAbility { get; set; } = null!;
    [Inject] public ChangeWeaponAndAblityCardQuantitySignal changeWeaponAndAbilitySignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamonSignal { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestsSignal { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>
    /// The sheet row of the current chest. It is set only on the drawn path, and GetDiamond,
    /// GetBluePrint and GetCard all read it, so they may not run before it.
    /// </summary>
    public ChestDataRawData data = null!;
    public int normalToolBox;
    public int uniqueToolBox;
    public int diamondGet;
    public OrderedDictionary<string, int> listCard = new();

    public override void Execute()
    {
        // Nothing is credited or counted for a request that has to wait; only the waiting counter
        // of its type goes up.
        if (opening)
        {
            // Asked for while a chest shows: wait with the others and open after it instead of being lost.
            AddWaiting(playerData.OtherInfo, chestType);
            openMultiChestsSignal.Dispatch(WaitingChestDelay);
            return;
        }

        opening = true;
        normalToolBox = 0;
        uniqueToolBox = 0;
        diamondGet = 0;
        listCard = new OrderedDictionary<string, int>();
        var detail = playerData.Detail;
        // The counter is raised at the end of Execute, so it holds the number of common chests
        // opened before this one: 0 and 1 take the fixed contents, 2 and above are drawn. Rare and
        // legendary chests are always drawn.
        if (chestType != ChestType.Common || detail.totalCommonChestOpened > 1)
        {
            var row = ConfigReader.ReadChestData(chestType);
            if (row == null)
            {
                Debugger.LogError("No chest row for " + chestType + "; the chest gives nothing");
                // No event goes out on this path, so no popup would ever close and release the
                // guard; left set, it would send every later chest to the waiting ones. The chest
                // is not counted as opened either.
                opening = false;
                return;
            }

            data = row;
            diamondGet = GetDiamond();
            // Diamonds are credited through the signal, and common chests send a zero. Toolboxes
            // are added straight to the player's detail, and cards follow after the branches.
            changeDiamonSignal.Dispatch(new BigDouble(diamondGet));
            GetBluePrint();
            GetCard();
        }
        else if (detail.totalCommonChestOpened == 0)
        {
            listCard.Add("AlarmClock", 1);
            listCard.Add("SeedsSpitter", 1);
            listCard.Add("ZapGun", 1);
            listCard.Add("Gust", 1);
            listCard.Add("MineralWater", 1);
        }
        else
        {
            listCard.Add("AlarmClock", 4);
            listCard.Add("MineralWater", 1);
            normalToolBox = 2;
            // The fixed content bypasses GetBluePrint, which otherwise credits the toolboxes, so
            // the stock is raised here by the same 2 that the reward reports.
            detail.toolbox += 2;
        }

        // Both fixed and drawn cards are credited here, once, before the event, because the views
        // that receive it work out old stocks from totals that already include the reward.
        foreach (var pair in listCard)
        {
            changeWeaponAndAbilitySignal.Dispatch(pair.Key, pair.Value);
        }

        dispatcher.Dispatch(GameEvent.OnOpenChest,
            new ChestRewardData(diamondGet, normalToolBox, uniqueToolBox, listCard, chestType, isAfterBattle));
        // Counting comes after the event, so listeners still see the count without this chest. Any
        // type other than common or rare counts as legendary.
        switch (chestType)
        {
            case ChestType.Common:
                detail.totalCommonChestOpened += 1;
                break;
            case ChestType.Rare:
                detail.totalRareChestOpened += 1;
                break;
            default:
                detail.totalLegendaryChestOpened += 1;
                break;
        }
    }

    /// <summary>
    /// Raises the counter that TakeWaiting lowers; both must map a type to the same counter, or a
    /// waiting chest would come back as another type.
    /// </summary>
    public static void AddWaiting(PlayerOtherInformation other, ChestType type)
    {
        switch (type)
        {
            case ChestType.Common:
                other.totalNormalChestNotOpened += 1;
                break;
            case ChestType.Rare:
                other.totalRareChestNotOpened += 1;
                break;
            default:
                other.totalLegendaryChestNotOpened += 1;
                break;
        }
    }

    /// <summary>Takes one chest of the type off the waiting ones; false when none waits.</summary>
    public static bool TakeWaiting(PlayerOtherInformation other, ChestType type)
    {
        // A case whose counter is zero fails its guard and falls to the default, so a counter is
        // never taken below zero.
        switch (type)
        {
            case ChestType.Common when other.totalNormalChestNotOpened > 0:
                other.totalNormalChestNotOpened -= 1;
                return true;
            case ChestType.Rare when other.totalRareChestNotOpened > 0:
                other.totalRareChestNotOpened -= 1;
                return true;
            case ChestType.Legendary when other.totalLegendaryChestNotOpened > 0:
                other.totalLegendaryChestNotOpened -= 1;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// One roll from 0 to 100 is compared with the running sum of the five bracket chances. With
    /// chances 50, 20, 15, 5 and 5, a roll of 60 passes 50 and stops at 70, which gives 5 diamonds.
    /// Common chests return before rolling and so use up no random number.
    /// </summary>
    public int GetDiamond()
    {
        if (chestType == ChestType.Common)
        {
            return 0;
        }

        var r = random.Range(0f, 100f);
        var amounts = DiamondAmounts;
        var sum = 0f;
        var brackets = new[] { data.Diamonds1, data.Diamonds2, data.Diamonds3, data.Diamonds4, data.Diamonds5 };
        for (var i = 0; i < brackets.Length; i++)
        {
            sum += brackets[i];
            if (r <= sum)
            {
                Debugger.Log("You got " + amounts[i] + "diamonds");
                return amounts[i];
            }
        }

        // The roll lies above all five brackets, so the share missing to 100 gives the sixth
        // amount, 20.
        Debugger.Log("You got " + amounts[^1] + "diamonds");
        return amounts[^1];
    }

    /// <summary>The fewest and the most diamonds a chest of the row can give: the brackets with a chance, and the rest of 100.</summary>
    public static (int Min, int Max) DiamondRange(ChestDataRawData data)
    {
        var chances = new[] { data.Diamonds1, data.Diamonds2, data.Diamonds3, data.Diamonds4, data.Diamonds5, 0f };
        // The sixth entry is still 0 while summing, so it becomes exactly what the five leave
        // over. Chances 0, 60, 40, 0, 0 leave 0, and the range is 5 to 8; with 30 instead of 40,
        // the rest of 10 raises the maximum to 20.
        chances[^1] = 100f - chances.Sum();
        int? min = null;
        var max = 0;
        for (var i = 0; i < chances.Length; i++)
        {
            // The small threshold keeps a rest that is only floating-point rounding from counting
            // as a real chance.
            if (chances[i] > 0.0001f)
            {
                // The first possible bracket sets the minimum and the last one the maximum, which
                // is right only while DiamondAmounts stays in ascending order.
                min ??= DiamondAmounts[i];
                max = DiamondAmounts[i];
            }
        }

        return (min ?? 0, max);
    }

    /// <summary>Diamonds of the five brackets, then of the rest of 100.</summary>
    public static readonly int[] DiamondAmounts = { 2, 5, 8, 10, 15, 20 };

    /// <summary>
    /// Draws the number of toolboxes, then whether one of them is unique, and credits both. Entry i
    /// of the probabilities stands for the minimum plus i, as fractions of 1: with a minimum of 1
    /// and chances 0.5, 0.3, 0.2, a roll of 0.6 stops at the second entry and gives 2. If the
    /// chances end below the roll, the minimum stands.
    /// </summary>
    public void GetBluePrint()
    {
        uniqueToolBox = 0;
        var a = data.Minblueprint;
        var v = random.Range(0f, 1f);
        var sum = 0f;
        var chances = data.Blueprintprobability;
        for (var i = 0; i < chances.Count; i++)
        {
            sum += chances[i];
            if (sum >= v)
            {
                a = data.Minblueprint + i;
                break;
            }
        }

        a = Math.Max(a, 0);
        // The integer Range leaves out its upper bound, as the card cuts below also rely on, so
        // this is 1 to 100 and compares directly with a percentage.
        var u = random.Range(1, 101);
        var detail = playerData.Detail;
        // The unique toolbox replaces a normal one instead of adding to them: a draw of 3 becomes
        // 2 normal and 1 unique. It therefore needs at least one toolbox drawn.
        if (u <= data.Oneuniqueblueprint && a >= 1)
        {
            Debugger.Log("You got 1 Uniue tool box");
            detail.uniqueToolBox += 1;
            detail.toolbox += a - 1;
            normalToolBox = a - 1;
            uniqueToolBox = 1;
        }
        else
        {
            detail.toolbox += a;
            normalToolBox = a;
        }

        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "You got {0} normal tool box", normalToolBox));
    }

    public void GetCard()
    {
        // The row's total is shared out: each toolbox takes a place, diamonds take one whatever
        // their amount, and the fixed rare and legendary cards take theirs. A total of 20 with 3
        // normal and 1 unique toolbox, diamonds, 4 rare and 1 legendary leaves 20 - 3 - 1 - 1 - 4
        // - 1 = 10 common cards.
        var common = data.Totalitem - normalToolBox - (diamondGet > 0 ? 1 : 0) - uniqueToolBox - data.Rarecards - data.Legendarycards;
        var rare = data.Rarecards;
        var legendary = data.Legendarycards;
        var r = random.Range(0f, 100f);
        // One common place is rolled again and may rise in rarity, leaving the total as it was.
        // With 70 for common and 25 for rare, a roll of 80 makes it rare and one of 97 legendary.
        if (r > data.Commoninlastcard)
        {
            common -= 1;
            if (r <= data.Commoninlastcard + data.Rareinlastcard)
            {
                rare += 1;
            }
            else
            {
                legendary += 1;
            }
        }

        // Toolboxes and fixed cards can take more places than the row's total has, so the rest is
        // held at zero.
        common = Math.Max(common, 0);
        // The number of distinct cards is drawn first and then divided. With 6 types, one
        // legendary type and a rare maximum of 3, rare gets 3 - 1 = 2 and common 6 - 2 - 1 = 3. A
        // rarity with no cards reserves no types.
        var types = random.Range(data.Mincardtype, data.Maxcardtype + 1);
        var legendaryTypes = legendary >= 1 ? data.Maxlegendarytype : 0;
        var rareTypes = rare >= 1 ? data.Maxraretype - legendaryTypes : 0;
        var commonTypes = types - rareTypes - legendaryTypes;
        Debugger.Log("Legendary card quantity: " + legendary);
        Debugger.Log("Rare card quantity: " + rare);
        Debugger.Log("Common card quantity: " + common);
        Debugger.Log("Type card quantity: " + types);

        var commonPool = GetListByType(RarityType.Common);
        var rarePool = GetListByType(RarityType.Rare);
        var legendaryPool = GetListByType(RarityType.Legendary);
        // Common, rare, legendary is also the order in which names enter listCard, and so the
        // order in which the popup reveals them.
        AddRarity(commonPool, common, commonTypes);
        AddRarity(rarePool, rare, rareTypes);
        AddRarity(legendaryPool, legendary, legendaryTypes);
        Debugger.Log("Total card Type: " + listCard.Count);
    }

    // A rarity never asks for more distinct cards than its pool holds or than it has cards to share.
    private void AddRarity(List<IWeaponAndAbility> pool, int count, int types)
    {
        var n = Math.Min(types, Math.Min(pool.Count, count));
        // An empty pool, no cards or a share of types at or below zero adds nothing for this
        // rarity, and its cards are not passed on to another.
        if (n < 1)
        {
            return;
        }

        AddItem(listCard, RandomCardType(pool, n), RandomQuantity(count, n));
    }

    /// <summary>Cards of that rarity that may drop: weapons, then passive, then active abilities.</summary>
    public List<IWeaponAndAbility> GetListByType(RarityType rarity)
    {
        var rooms = playerData.Detail.maxTotalRoomUnlock;
        var pool = new List<IWeaponAndAbility>();
        foreach (var card in listWeaponAndAbility.weaponCollection.data)
        {
            AddIfDroppable(pool, card, rarity, rooms);
        }

        foreach (var card in listWeaponAndAbility.passiveAbilityCollection.data)
        {
            AddIfDroppable(pool, card, rarity, rooms);
        }

        foreach (var card in listWeaponAndAbility.activeAbilityCollection.data)
        {
            AddIfDroppable(pool, card, rarity, rooms);
        }

        return pool;
    }

    /// <summary>
    /// A card qualifies from the room it unlocks at, that room included, measured by the most rooms
    /// the player has ever unlocked according to the detail.
    /// </summary>
    private static void AddIfDroppable(List<IWeaponAndAbility> pool, IWeaponAndAbility card, RarityType rarity, int rooms)
    {
        if (card.rarityType == rarity && card.unlockAt <= rooms)
        {
            pool.Add(card);
        }
    }

    /// <summary>Pick chances of a pool, proportional to 1 / the cards already put into each card.</summary>
    public static List<float> CardDropRate(List<IWeaponAndAbility> pool)
    {
        var rates = new List<float>(pool.Count);
        if (pool.Count == 0)
        {
            return rates;
        }

        float m = pool.Count;
        var totals = new float[pool.Count];
        var s = 0f;
        for (var i = 0; i < pool.Count; i++)
        {
            // The plus one in TotalCardOfItem gives a card never received a total of 1, which
            // keeps the division below from hitting zero.
            totals[i] = TotalCardOfItem(pool[i]);
            s += totals[i];
        }

        var sum = 0f;
        for (var i = 0; i < pool.Count; i++)
        {
            // The pool size and the sum are common factors that cancel out in the next loop, so
            // only 1 / total matters. Totals 1 and 3 give raw values 1 and 0.333, and after
            // dividing by 1.333 the rates are 0.75 and 0.25.
            var raw = 1f / m * (s / m / totals[i]);
            rates.Add(raw);
            sum += raw;
        }

        for (var i = 0; i < rates.Count; i++)
        {
            rates[i] /= sum;
        }

        return rates;
    }

    /// <summary>Cards put into a card so far: those held plus those spent on its levels, plus one.</summary>
    public static int TotalCardOfItem(IWeaponAndAbility item)
    {
        var total = item.Cards + 1;
        if (ConfigReader.ReadCardLevelData().TryGetValue(item.rarityType, out var need))
        {
            // Entry k is the cost of going from level k to k + 1, so level 1 adds nothing and
            // entry 0 is not read. Level 3 with 5 cards held and costs 2 and 4 gives 5 + 1 + 2 + 4
            // = 12. The second condition stops at the table's end.
            for (var k = 1; k <= item.Level - 1 && k < need.Count; k++)
            {
                total += need[k];
            }
        }

        return total;
    }

    public static int TotalCardOfList(List<IWeaponAndAbility> pool)
    {
        var total = 0;
        foreach (var card in pool)
        {
            total += TotalCardOfItem(card);
        }

        return total;
    }

    /// <summary>n distinct card names drawn by their drop rates, renormalised after each pick.</summary>
    public List<string> RandomCardType(List<IWeaponAndAbility> pool, int quantity)
    {
        var names = new List<string>();
        if (quantity < 1 || pool.Count == 0)
        {
            return names;
        }

        var rates = CardDropRate(pool);
        for (var pick = 0; pick < quantity; pick++)
        {
            var v = random.Value;
            var index = -1;
            var running = 0f;
            for (var i = 0; i < rates.Count; i++)
            {
                running += rates[i];
                // The comparison is strict so that a card already picked, whose rate is 0, can't
                // be hit: it adds nothing to the running sum, which therefore can't first pass v
                // there.
                if (running > v)
                {
                    index = i;
                    break;
                }
            }

            if (index < 0 || rates[index] <= 0f)
            {
                // Rounding left the sum short of v: the last card not picked yet, never a picked one again.
                index = rates.FindLastIndex(rate => rate > 0f);
                // No rate is left above zero, so the pool is used up and the list ends with fewer
                // names than asked for.
                if (index < 0)
                {
                    break;
                }
            }

            names.Add(pool[index].Name);
            var p = rates[index];
            rates[index] = 0f;
            if (p < 1f)
            {
                for (var i = 0; i < rates.Count; i++)
                {
                    // Adding p * r / (1 - p) is the same as dividing r by 1 - p, which brings the
                    // sum back to 1. After picking 0.5 out of 0.5, 0.3, 0.2 the others become 0.6
                    // and 0.4. With p at 1 nothing is left to scale and the division would be by
                    // zero, hence the check.
                    rates[i] += p * rates[i] / (1f - p);
                }
            }
        }

        return names;
    }

    /// <summary>n positive quantities that sum to total, cut at n - 1 distinct random points.</summary>
    public List<int> RandomQuantity(int total, int quantity)
    {
        var result = new List<int>();
        if (quantity <= 0)
        {
            return result;
        }

        if (quantity == 1)
        {
            result.Add(total);
            return result;
        }

        // Only total - 1 distinct cuts exist: more would never end.
        quantity = Math.Min(quantity, Math.Max(total, 1));
        if (quantity == 1)
        {
            result.Add(total);
            return result;
        }

        var cuts = new List<int>(quantity - 1);
        // Repeated cuts are drawn again, because two equal cuts would leave a quantity of zero
        // between them.
        while (cuts.Count < quantity - 1)
        {
            var cut = random.Range(1, total);
            if (!cuts.Contains(cut))
            {
                Debugger.Log(cuts.Count + " - " + quantity + " " + cut);
                cuts.Add(cut);
            }
        }

        // Each quantity is the distance between neighbouring cuts, which needs them in order. A
        // total of 10 with cuts 7 and 3 sorts to 3, 7 and gives 3, 4 and 3.
        cuts.Sort();
        var previous = 0;
        foreach (var cut in cuts)
        {
            result.Add(cut - previous);
            previous = cut;
        }

        result.Add(total - previous);
        return result;
    }

    /// <summary>
    /// Pairs names and quantities by index up to the shorter list. A name already in the map has
    /// its quantity added to, so it keeps its place and is revealed once.
    /// </summary>
    public static void AddItem(OrderedDictionary<string, int> map, List<string> names, List<int> quantities)
    {
        for (var i = 0; i < quantities.Count && i < names.Count; i++)
        {
            map[names[i]] = map.TryGetValue(names[i], out var held) ? held + quantities[i] : quantities[i];
        }
    }
}
