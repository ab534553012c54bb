/*
 * Talks to the local social network for login, profile, pictures and friend invitations, and turns
 * its callback answers into plain values. Once constructed, the service registers itself and
 * fetches the profile if a session exists but no id is stored; a successful login fetches it too.
 * An invitation logs the player in first when needed, then has its raw JSON answer filtered down
 * to new friend ids before the caller sees it. Login state stays in the network and the profile
 * goes to the preferences, so the service itself holds only the two request texts.
 */
using System.Text.Json;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The invitation result of the social network, as its JSON reader reads it.</summary>
public class FacebookInviteData
{
    public string? Request { get; set; }

    public string? To { get; set; }

    /// <summary>
    /// Case-insensitive matching lets a key such as "to" fill To. Malformed text throws
    /// JsonException, which NewFriends catches, and the JSON literal null gives a null result.
    /// </summary>
    public static FacebookInviteData? Parse(string raw) =>
        JsonSerializer.Deserialize<FacebookInviteData>(raw, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
}

/// <summary>The social-network side of the social service, over the local social network.</summary>
public class FacebookService : ISocialService
{
    /// <summary>
    /// Compared with the length of an id: "123" is dropped and "1234" is kept.
    /// </summary>
    public const int MinimumIdLength = 4;

    public string AppRequestMessage;
    public string AppRequestTitle;

    public FacebookService()
    {
        AppRequestMessage = "Come play this great game!";
        AppRequestTitle = "Select friends to increase the productivity!";
    }

    private static LocalSocialNetwork Network => LocalSocialNetwork.Instance;

    private static Shelter.Engine.Services.IPreferences Prefs => Shelter.Engine.Services.EngineServices.Preferences;

    public bool IsLogin => Network.IsLoggedIn;

    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set(this);
        Init();
    }

    public void Init()
    {
        if (IsLogin && !Prefs.HasKey(PreferenceKeys.FacebookId))
        {
            FetchProfile();
        }
    }

    public void Login(Action<bool>? callback)
    {
        Debugger.Log("Facebook login");
        Network.LogIn(() =>
        {
            // The network's callback carries no result, so the login state is read again here.
            // True reports the login only, not that the profile has been stored.
            if (IsLogin)
            {
                FetchProfile();
                callback?.Invoke(true);
            }
            else
            {
                callback?.Invoke(false);
            }
        });
    }

    public void Logout(Action<bool>? callback) => Network.LogOut();

    private static void FetchProfile() => Network.FetchProfile(result =>
    {
        try
        {
            if (result == null)
            {
                Debugger.Log("Facebook profile: no result.");
                return;
            }

            // Read everything before writing, so a partial answer stores nothing. Only the id and e-mail are
            // kept: the progress push reads them, nothing reads the names.
            var id = (string)result["id"];
            var email = (string)result["email"];
            // The names are discarded, yet the lookup and cast still count: a missing key or a
            // value of another type throws before either preference is written.
            _ = (string)result["first_name"];
            _ = (string)result["last_name"];
            Prefs.SetString(PreferenceKeys.FacebookId, id);
            Prefs.SetString(PreferenceKeys.FacebookEmail, email);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or NullReferenceException)
        {
            Debugger.Log("Facebook profile not stored: " + e.GetType().Name);
        }
    });

    public void GetProfilePicture(string id, Action<string?> callback) => Network.PictureOf(id, (error, cancelled, data) =>
    {
        // A failed or cancelled request ends without calling back, so the caller keeps whatever
        // picture it already shows.
        if (!string.IsNullOrEmpty(error) || cancelled || data == null)
        {
            return;
        }

        // The address sits one level down, as in { "data": { "url": "..." } }. If a level is
        // missing or has another type, the callback receives null instead of an exception being
        // thrown.
        var url = data.TryGetValue("data", out var inner) && inner is IDictionary<string, object> d && d.TryGetValue("url", out var u)
            ? u as string
            : null;
        callback(url);
    });

    public void InviteFriend(List<string> currentFriendIDs, Action<List<string>> callback)
    {
        if (!IsLogin)
        {
            // Once logged in, the same call is repeated with the same arguments and passes the
            // check above. A refused login ends here without an answer, which AddFriendMediator
            // covers with its own routine.
            Login(success =>
            {
                if (success)
                {
                    InviteFriend(currentFriendIDs, callback);
                }
            });
            return;
        }

        Network.AppRequest(AppRequestMessage, AppRequestTitle, (cancelled, raw) =>
        {
            if (cancelled)
            {
                // An empty list still tells the caller that the invitation has ended, so it can
                // stop waiting.
                callback(new List<string>());
                return;
            }

            callback(NewFriends(raw, currentFriendIDs));
        });
    }

    /// <summary>The new ids of an invitation result: not already friends, longer than 3 characters, in order.</summary>
    public static List<string> NewFriends(string raw, IReadOnlyCollection<string> currentFriendIDs)
    {
        var ids = new List<string>();
        try
        {
            var data = FacebookInviteData.Parse(raw);
            // With "1001,22,1002" and 1001 already a friend, only 1002 is added. Missing data
            // becomes an empty string, which splits into one empty piece that the length check
            // rejects. Pieces are compared exactly as they come, spaces included.
            foreach (var piece in (data?.To ?? string.Empty).Split(','))
            {
                if (!currentFriendIDs.Contains(piece) && piece.Length >= MinimumIdLength)
                {
                    ids.Add(piece);
                }
            }

            // The count only: the result names the player's friends.
            Debugger.Log("Facebook invite: " + ids.Count + " new friend(s)");
        }
        catch (JsonException)
        {
            Debugger.Log("Invite 0 friend");
        }

        return ids;
    }
}
