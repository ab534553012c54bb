/*
 * Decides whether progress pulled from the server may replace what the device holds. Validate
 * insists on the required parts, then passes the numbers through a Checker that remembers the
 * first failure. IsUsable turns that result into a yes or no with a log line, and ReadStored puts
 * parsing in front of it for an answer kept as text. The checks change nothing in the document.
 */
using System.Text.Json;
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Zombie.Service.Server;

namespace Kelvane.Zombie;

public partial class PlayerDataResponse
{
    /// <summary>Amounts beyond 10^this (or below its inverse) are taken for damage, not progress.</summary>
    public const long MaxAmountExponent = 1_000_000;

    /// <summary>
    /// Null when the pulled document can replace the device's progress; otherwise what is wrong with it,
    /// naming keys, never values. Missing parts, unreadable or out-of-range numbers are refused.
    /// </summary>
    public string? Validate()
    {
        var info = Document;
        if (info == null)
        {
            return "the answer carries no progress document";
        }

        var problems = new Checker();
        // The five required parts return at once when absent, because the checks below read their
        // members. RoomData and InventoryData may be missing.
        if (info.Detail is not { } d)
        {
            return "the document has no \"Detail\"";
        }

        if (info.Bonus is not { } b)
        {
            return "the document has no \"Bonus\"";
        }

        if (info.OtherInfo is not { } o)
        {
            return "the document has no \"OtherInfo\"";
        }

        if (info.Car is not { } car)
        {
            return "the document has no \"Car\"";
        }

        if (info.Tap is not { } tap)
        {
            return "the document has no \"Tap\"";
        }

        // The upper limit is the largest tick count a DateTime can hold, so an accepted value can
        // be turned into a date without an exception.
        problems.Range("LastTimePlayed", info.LastTimePlayed, 0, DateTime.MaxValue.Ticks);
        // Amounts arrive as text and are parsed as BigDouble, as they may go far beyond what a
        // double can hold.
        problems.Amount("Detail.Gas", d.Gas);
        problems.Amount("Detail.Survivor", d.Survivor);
        problems.Amount("Detail.TotalGasSinceLastTimeReset", d.TotalGasSinceLastTimeReset);
        problems.Amount("Detail.TotalLifeTimeGas", d.TotalLifeTimeGas);
        problems.Amount("Detail.PreviousSurvivorFromLastTimeRestart", d.PreviousSurvivorFromLastTimeRestart);
        problems.Amount("Detail.SessionGasEarning", d.SessionGasEarning);
        problems.NonNegative("Detail.Diamond", d.Diamond);
        // The player's level starts at 1, while the levels of the car, tap and rooms may be 0.
        problems.Range("Detail.Level", d.Level, 1, int.MaxValue);
        problems.Range("Detail.Toolbox", d.Toolbox, 0, int.MaxValue);
        problems.Range("Detail.UniqueToolBox", d.UniqueToolBox, 0, int.MaxValue);
        problems.Range("Detail.LuckySpinRemain", d.LuckySpinRemain, 0, int.MaxValue);

        // Factors at or below zero are repaired by the mapping, as the local load repairs them.
        problems.Finite("Bonus.PermamentProfitBonus", b.PermamentProfitBonus);
        problems.Finite("Bonus.LoadingTimeBonus", b.LoadingTimeBonus);
        problems.Finite("Bonus.SurvivorProfitBonus", b.SurvivorProfitBonus);
        problems.Finite("Bonus.ProfitBonusPerFBFriend", b.ProfitBonusPerFBFriend);
        // This bonus comes as text, unlike the other factors, so it is parsed first; unreadable
        // text and a non-finite number fail under the same key.
        if (!ResponseJson.TryParseNumberText(b.ProfitBonus, out var profit) || !double.IsFinite(profit))
        {
            problems.Fail("Bonus.ProfitBonus");
        }

        problems.NonNegative("OtherInfo.TotalSurvivorUsed", o.TotalSurvivorUsed);
        problems.NonNegative("OtherInfo.TotalSurvivorSinceGameStarted", o.TotalSurvivorSinceGameStarted);
        problems.NonNegative("OtherInfo.TotalTimePlayed", o.TotalTimePlayed);
        // This and the three values after it need only be finite, unlike the counters above, which
        // must not be negative either.
        problems.Finite("OtherInfo.TotalDiamondsSpent", o.TotalDiamondsSpent);
        problems.Finite("OtherInfo.VariableShopLastDateRefreshSlot1", o.VariableShopLastDateRefreshSlot1);
        problems.Finite("OtherInfo.VariableShopLastDateRefreshSlot2", o.VariableShopLastDateRefreshSlot2);
        problems.Finite("OtherInfo.TotalMoneyUsed", o.TotalMoneyUsed);

        problems.Finite("Car.DisatanceBonus", car.DisatanceBonus);
        problems.Range("Car.Level", car.Level, 0, int.MaxValue);
        problems.Finite("Tap.ProfitBonus", tap.ProfitBonus);
        problems.Range("Tap.Level", tap.Level, 0, int.MaxValue);

        if (info.RoomData != null)
        {
            // An absent list is accepted, but a null entry in it is not. The loop goes on after
            // one, since its members cannot be read.
            foreach (var room in info.RoomData)
            {
                if (room == null)
                {
                    problems.Fail("RoomData (an entry is null)");
                    continue;
                }

                problems.Range("RoomData.Level", room.Level, 0, int.MaxValue);
                problems.Finite("RoomData.LoadingTimeBonus", room.LoadingTimeBonus);
                problems.NonNegative("RoomData.CurrentLoadingTime", room.CurrentLoadingTime);
                problems.Finite("RoomData.AtkDmgBonus", room.AtkDmgBonus);
                problems.Finite("RoomData.AtkSpeedBonus", room.AtkSpeedBonus);
                problems.Finite("RoomData.LevelUpPriceReducePermanent", room.LevelUpPriceReducePermanent);
                problems.Finite("RoomData.LevelUpPriceReduceTemp", room.LevelUpPriceReduceTemp);
                problems.Finite("RoomData.LevelUpPriceUpgradeBonus", room.LevelUpPriceUpgradeBonus);
                problems.Amount("RoomData.CurrentRoomRevenue", room.CurrentRoomRevenue);
                // The infinity marker is accepted as it stands; any other text has to parse as an
                // amount within the limits.
                if (room.ProfitBonus != InfinityText)
                {
                    problems.Amount("RoomData.ProfitBonus", room.ProfitBonus);
                }
            }
        }

        // The inventory is optional as a whole, and so is each of its three card lists.
        if (info.InventoryData is { } inventory)
        {
            problems.Cards("InventoryData.WeaponCollection", inventory.WeaponCollection);
            problems.Cards("InventoryData.ActiveAbilityCollection", inventory.ActiveAbilityCollection);
            problems.Cards("InventoryData.PassiveAbilityCollection", inventory.PassiveAbilityCollection);
        }

        // Null when no check failed; otherwise the first failure in the order of the checks above.
        return problems.Problem;
    }

    /// <summary>True when the answer passed <see cref="Validate"/>; otherwise logs why it is refused.</summary>
    public bool IsUsable(string where)
    {
        var problem = Validate();
        if (problem == null)
        {
            return true;
        }

        Debugger.LogWarning($"Refused the server progress from {where}: {problem}. The device's own progress stays.");
        return false;
    }

    /// <summary>The whole answer in its stored form (one key per member, absent members as null).</summary>
    public string ToStoredJson() => ResponseJson.Write(this);

    /// <summary>A stored answer read back; null (with a log line) when it is unreadable or refused.</summary>
    public static PlayerDataResponse? ReadStored(string? text, string where)
    {
        // Blank text gives null without a log line, unlike the two refusals below.
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        PlayerDataResponse response;
        try
        {
            // Only the three listed exception types count as unreadable text; anything else thrown
            // here reaches the caller.
            response = ResponseJson.Map<PlayerDataResponse>(text);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Logs the exception's type and not its message, which could quote parts of the stored
            // text.
            Debugger.LogWarning($"The server progress from {where} cannot be read ({ex.GetType().Name}); the device's own progress stays.");
            return null;
        }

        // Text that parses can still hold bad numbers, so a stored answer passes the same checks
        // as a new one.
        return response.IsUsable(where) ? response : null;
    }

    /// <summary>
    /// Lets Validate run its checks in a row without testing each result: a failure is noted and
    /// the run goes on.
    /// </summary>
    private sealed class Checker
    {
        public string? Problem { get; private set; }

        /// <summary>
        /// Only the first failure is kept. With Diamond at -1 and Level at 0, the message names
        /// Detail.Diamond alone.
        /// </summary>
        public void Fail(string key) => Problem ??= $"\"{key}\" is missing or out of range";

        public void Range(string key, long value, long min, long max)
        {
            // Both ends are allowed: with a minimum of 1, a value of 1 passes and 0 fails.
            if (value < min || value > max)
            {
                Fail(key);
            }
        }

        public void Finite(string key, double value)
        {
            // Refuses NaN and both infinities; zero and negative numbers pass.
            if (!double.IsFinite(value))
            {
                Fail(key);
            }
        }

        public void NonNegative(string key, double value)
        {
            // The comparison alone would let NaN and positive infinity through, since neither is
            // below zero.
            if (!double.IsFinite(value) || value < 0)
            {
                Fail(key);
            }
        }

        public void Amount(string key, string? text)
        {
            // Text that does not parse and a number outside the accepted range fail alike.
            if (!ZombieMath.TryToBigDouble(text, out var value) || !IsSaneAmount(value))
            {
                Fail(key);
            }
        }

        public void Cards(string key, List<ServerInventoryData>? cards)
        {
            if (cards == null)
            {
                return;
            }

            foreach (var card in cards)
            {
                // One bad card settles the whole list, because the message names the list and not
                // the card.
                if (card == null || card.Level < 0 || card.Cards < 0 || card.roomIdEquip < 0)
                {
                    Fail(key);
                    return;
                }
            }
        }

        private static bool IsSaneAmount(BigDouble value)
        {
            // Zero is accepted before the exponent is looked at, so its exponent does not matter.
            if (value.numerator == 0.0)
            {
                return true;
            }

            // Other amounts must be positive, and the exponent limits are inclusive: 1,000,000 and
            // -1,000,000 pass, 1,000,001 is refused.
            return double.IsFinite(value.numerator) && value.numerator > 0 &&
                   value.exponent <= MaxAmountExponent && value.exponent >= -MaxAmountExponent;
        }
    }
}
