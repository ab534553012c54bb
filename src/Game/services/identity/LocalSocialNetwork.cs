using System.Collections;
using System.Text.Json;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>A made-up friend of the local social network.</summary>
public sealed record LocalFriend(string Id, string Name, Color Color);

/// <summary>
/// The desktop's social network: a local account, made-up friends with pictures, and login and invitation
/// dialogs that say they are local. Every answer comes on a later frame and can be refused or cancelled, in the
/// window or by setting the next answer.
/// </summary>
public sealed class LocalSocialNetwork
{
    public const string PictureScheme = "local-avatar://";

    private static LocalSocialNetwork? _instance;

    static LocalSocialNetwork() => GameStatics.Register(() => _instance = null);

    public static LocalSocialNetwork Instance => _instance ??= new LocalSocialNetwork();

    public static readonly LocalFriend[] Friends =
    {
        new("100201", "Ada Brook", Color.FromHex("#e07a5f")),
        new("100202", "Ben Carver", Color.FromHex("#3d85c6")),
        new("100203", "Cleo Dunn", Color.FromHex("#81b29a")),
        new("100204", "Dev Ellis", Color.FromHex("#f2cc8f")),
        new("100205", "Eve Fraser", Color.FromHex("#9b5de5")),
        new("100206", "Finn Gale", Color.FromHex("#f15bb5")),
        new("100207", "Gus Hale", Color.FromHex("#00bbf9")),
    };

    /// <summary>The preference that keeps the login across restarts, as a phone's social app keeps its session.</summary>
    public const string SessionKey = "LOCAL_SOCIAL_SESSION";

    private bool? _loggedIn;

    public bool IsLoggedIn
    {
        get => _loggedIn ??= Shelter.Engine.Services.EngineServices.Preferences.GetInt(SessionKey) == 1;
        private set
        {
            _loggedIn = value;
            var prefs = Shelter.Engine.Services.EngineServices.Preferences;
            if (value)
            {
                prefs.SetInt(SessionKey, 1);
            }
            else
            {
                prefs.DeleteKey(SessionKey);
            }
        }
    }

    /// <summary>How the next login is answered; <see cref="LocalAnswer.Ask"/> shows the dialog.</summary>
    public LocalAnswer NextLoginAnswer { get; set; } = LocalAnswer.Ask;

    /// <summary>How the next invitation is answered; accepted invitations send <see cref="AcceptedInvite"/>.</summary>
    public LocalAnswer NextInviteAnswer { get; set; } = LocalAnswer.Ask;

    public List<string> AcceptedInvite { get; set; } = new() { Friends[0].Id, Friends[1].Id, Friends[2].Id };

    /// <summary>App requests sent so far (tests count them).</summary>
    public int AppRequestsSent { get; private set; }

    public static LocalFriend? FindFriend(string? id) => Array.Find(Friends, f => f.Id == id);

    public void LogIn(Action done)
    {
        var answer = NextLoginAnswer;
        Later(() =>
        {
            if (answer == LocalAnswer.Ask && LocalSocialDialog.AskLogin(ok => Finish(ok, done)))
            {
                return;
            }

            Finish(answer == LocalAnswer.Accept, done);
        });
    }

    private void Finish(bool ok, Action done)
    {
        IsLoggedIn = ok;
        done();
    }

    public void LogOut() => IsLoggedIn = false;

    /// <summary>The profile of the local account, as the network's profile query answers it.</summary>
    public void FetchProfile(Action<IDictionary<string, object>?> answer) => Later(() => answer(IsLoggedIn ? Profile : null));

    /// <summary>What the profile query answers for the local account (tests take fields away).</summary>
    public Dictionary<string, object> Profile { get; set; } = new()
    {
        ["id"] = "100100",
        ["email"] = "player@local.invalid",
        ["first_name"] = "Local",
        ["last_name"] = "Player",
    };

    /// <summary>Sends an app request; the answer is (cancelled, raw result text).</summary>
    public void AppRequest(string message, string title, Action<bool, string> answer)
    {
        AppRequestsSent++;
        var reply = NextInviteAnswer;
        Later(() =>
        {
            if (reply == LocalAnswer.Ask && LocalSocialDialog.AskInvite(message, title, ids => Answer(ids, answer)))
            {
                return;
            }

            Answer(reply == LocalAnswer.Accept ? AcceptedInvite : null, answer);
        });
    }

    private static void Answer(List<string>? ids, Action<bool, string> answer)
    {
        if (ids == null)
        {
            answer(true, "{\"cancelled\":true}");
            return;
        }

        var raw = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["request"] = "local-" + Guid.NewGuid().ToString("N")[..12],
            ["to"] = string.Join(",", ids),
        });
        answer(false, raw);
    }

    /// <summary>A friend's picture address: (error text, cancelled, result data).</summary>
    public void PictureOf(string id, Action<string?, bool, IDictionary<string, object>?> answer) => Later(() =>
    {
        if (FindFriend(id) == null)
        {
            answer("unknown id", false, null);
            return;
        }

        answer(null, false, new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["url"] = PictureScheme + id } });
    });

    private static void Later(Action answer) => Routines.Shared.StartRoutine(NextFrame(answer));

    private static IEnumerator NextFrame(Action answer)
    {
        yield return null;
        answer();
    }
}
