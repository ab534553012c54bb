using System.Security.Cryptography;
using System.Text;
using Kelvane.Utils;

namespace Kelvane.Zombie;

/// <summary>A game-services service that knows the id of its signed-in player.</summary>
public interface ISignedInUser
{
    /// <summary>The signed-in player's id, or null while nobody is signed in.</summary>
    string? LocalUserId { get; }
}

/// <summary>The player signed in to the game services, as the start-up scene and the sync watch see them.</summary>
public static class GameServicesUser
{
    static GameServicesUser() => GameStatics.Register(() => IdOverride = null);

    /// <summary>Replaces the id for tests and tools; null uses the service's own.</summary>
    public static Func<string?>? IdOverride { get; set; }

    public static bool IsAuthenticated => ServiceLocator.IsSet<ISocialService>() && ServiceLocator.Get<ISocialService>().IsLogin;

    /// <summary>
    /// The signed-in player's id. A service that does not name its player stands for the person at this
    /// computer: the id is derived from the user name (hashed, so the name itself never leaves the machine).
    /// </summary>
    public static string Id
    {
        get
        {
            if (IdOverride?.Invoke() is { Length: > 0 } forced)
            {
                return forced;
            }

            if (ServiceLocator.IsSet<ISocialService>() && ServiceLocator.Get<ISocialService>() is ISignedInUser { LocalUserId: { Length: > 0 } id })
            {
                return id;
            }

            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Environment.UserName));
            return "local-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
        }
    }

    /// <summary>An id shortened for log lines.</summary>
    public static string Masked(string id) => id.Length <= 4 ? "****" : id[..4] + "…";
}
