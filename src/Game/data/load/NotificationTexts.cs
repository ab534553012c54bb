/*
 * Resolves notification keys to English text from one fixed in-memory table, filled when the class
 * is first used and only read after that.
 */
namespace Kelvane.Zombie
{
    /// <summary>The English texts of the local notifications, by localisation key; an unknown key reads as itself.</summary>
    public static class NotificationTexts
    {
        /// <summary>
        /// Ordinal comparison makes keys case-sensitive, so "tid_noti_1" finds nothing. The indexer
        /// syntax lets a repeated key silently replace the earlier text instead of throwing.
        /// </summary>
        private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal)
        {
            ["TID_NOTI_1"] = "The lucky wheel is ready for a free spin.",
            ["TID_NOTI_2"] = "Fresh coffee is ready: your workers can speed up again.",
            ["TID_NOTI_3"] = "The fog is back. Clear it again to keep doubling your gas.",
            ["TID_NOTI_5"] = "Your shelter misses you!",
            ["TID_NOTI_6"] = "The rooms are full of gas waiting to be collected.",
            ["TID_NOTI_7"] = "Zombies at the gate! Come back and defend the shelter.",
            ["TID_NOTI_8"] = "Your survivors are waiting for orders.",
            ["TID_NOTI_9"] = "A new day in the shelter: come and collect your gas.",
            ["TID_NOTI_10"] = "Shelter",
            ["TID_NOTI_11"] = "Fog away is over",
            ["TID_NOTI_12"] = "Coffee is ready",
            ["TID_NOTI_13"] = "Lucky wheel",
            ["TID_NOTI_15"] = "A free chest is waiting in the shop!",
        };

        /// <summary>
        /// A miss is not reported: "TID_NOTI_4" has no entry and comes back as "TID_NOTI_4". A null
        /// key throws ArgumentNullException from the lookup.
        /// </summary>
        public static string Get(string key) => Texts.TryGetValue(key, out var text) ? text : key;
    }
}
