using System.Collections;
using System.Text.Json;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// The desktop's game-services platform: a local account that signs in on a later frame, and the achievements
/// it has unlocked, kept per account in the data folder. The achievements screen says it is local and can switch
/// the account.
/// </summary>
public sealed class LocalGameServices
{
    public const string FileName = "local_game_services.json";
    public const string SecondAccountId = "local-player-2";

    private static LocalGameServices? _instance;
    private readonly Dictionary<string, HashSet<string>> _unlocked = new(StringComparer.Ordinal);
    private string? _folder;

    static LocalGameServices() => GameStatics.Register(() => _instance = null);

    public const string AccountVariable = "SHELTER_GAME_SERVICES_ACCOUNT";

    /// <summary>How sign-ins are answered: accept (the default), ask, refuse or cancel.</summary>
    public const string SignInVariable = "SHELTER_GAME_SERVICES_SIGN_IN";

    public static LocalGameServices Instance => _instance ??= new LocalGameServices();

    private LocalGameServices()
    {
        // Developer switches, read before the first sign-in and only while cheats are allowed.
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(AccountVariable) is { Length: > 0 } account)
        {
            AccountId = account.Trim();
        }

        if (Enum.TryParse<LocalAnswer>(Environment.GetEnvironmentVariable(SignInVariable), ignoreCase: true, out var answer))
        {
            NextAnswer = answer;
        }
    }

    /// <summary>The account the next sign-in uses; by default the person at this computer.</summary>
    public string AccountId { get; private set; } = DefaultAccountId();

    public bool IsAuthenticated { get; private set; }

    /// <summary>How the next sign-in is answered; accepted unless a test or the window says otherwise.</summary>
    public LocalAnswer NextAnswer { get; set; } = LocalAnswer.Accept;

    public bool SignInPending { get; private set; }

    /// <summary>The person at this computer, as an id that does not carry the user name itself.</summary>
    public static string DefaultAccountId()
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Environment.UserName));
        return "local-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    /// <summary>Signs the local account in; the answer comes on a later frame.</summary>
    public void Authenticate(Action<bool> answer)
    {
        if (SignInPending)
        {
            Later(() => answer(false));
            return;
        }

        SignInPending = true;
        var reply = NextAnswer;
        Later(() =>
        {
            if (reply == LocalAnswer.Ask && LocalSocialDialog.AskSignIn(LocalAchievementsScreen.Title, LocalAchievementsScreen.Notice,
                    "Sign in as " + GameServicesUser.Masked(AccountId) + "?", "Sign in", ok => Finish(ok, answer)))
            {
                return;
            }

            Finish(reply is LocalAnswer.Accept or LocalAnswer.Ask, answer);
        });
    }

    private void Finish(bool ok, Action<bool> answer)
    {
        SignInPending = false;
        IsAuthenticated = ok;
        answer(ok);
    }

    public void SignOut() => IsAuthenticated = false;

    /// <summary>Another account for the next sign-in; the current one is signed out.</summary>
    public void SwitchAccount(string accountId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(accountId);
        AccountId = accountId;
        IsAuthenticated = false;
    }

    /// <summary>Records full progress of an achievement for the signed-in account; without one it has no effect.</summary>
    public void ReportProgress(string achievementId, double progress)
    {
        if (!IsAuthenticated || progress < 100d)
        {
            return;
        }

        Load();
        if (Unlocked(AccountId).Add(achievementId))
        {
            Save();
        }
    }

    public bool IsUnlocked(string achievementId)
    {
        Load();
        return _unlocked.TryGetValue(AccountId, out var set) && set.Contains(achievementId);
    }

    private HashSet<string> Unlocked(string account)
    {
        if (!_unlocked.TryGetValue(account, out var set))
        {
            set = new HashSet<string>(StringComparer.Ordinal);
            _unlocked[account] = set;
        }

        return set;
    }

    private string PathOf() => Path.Combine(Kelvane.Zombie.Model.SaveOptions.Current.DataFolder, FileName);

    private void Load()
    {
        var path = PathOf();
        if (_folder == path)
        {
            return;
        }

        _folder = path;
        _unlocked.Clear();
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string?[]?>>(BoundedFile.ReadAllText(path));
            foreach (var (account, ids) in stored ?? new())
            {
                // An account without a list, or an empty entry in one, holds nothing to keep.
                Unlocked(account).UnionWith((ids ?? []).OfType<string>());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection; the platform starts again from nothing.
            Debugger.LogError("Local game services: " + FileName + " cannot be read (" + e.GetType().Name + "); " + KeepAside(path));
        }
    }

    private static string KeepAside(string path)
    {
        try
        {
            return "kept as " + AtomicFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be moved aside: " + e.Message;
        }
    }

    private void Save()
    {
        var path = PathOf();
        var data = _unlocked.ToDictionary(p => p.Key, p => p.Value.Order(StringComparer.Ordinal).ToArray());
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The achievement stays unlocked for this run; a full or read-only folder must not stop the game.
            Debugger.LogError("Local game services: " + path + " could not be written: " + e.Message);
        }
    }

    // The platform answers from outside the game's frame: never inside the call that asked.
    private static void Later(Action answer) => Routines.Shared.StartRoutine(NextFrame(answer));

    private static IEnumerator NextFrame(Action answer)
    {
        yield return null;
        answer();
    }
}
