namespace Kelvane.Zombie;

/// <summary>The names under which the social services are bound for injection.</summary>
public enum SocialServiceProvider : byte
{
    Facebook = 0,
    GooglePlay = 1,
    GameCenter = 2,
}

/// <summary>A social service: sign-in, friend invitations and profile pictures.</summary>
public interface ISocialService
{
    void Init();

    void Login(Action<bool>? callback);

    void Logout(Action<bool>? callback);

    bool IsLogin { get; }

    /// <summary>Invites friends; the callback gets the ids of the new ones (none when cancelled).</summary>
    void InviteFriend(List<string> currentFriendIDs, Action<List<string>> callback);

    void GetProfilePicture(string id, Action<string?> callback);
}

/// <summary>The game-services side: achievements and leaderboards.</summary>
public interface IGamePlaySocialService
{
    void ShowAchievement();

    void ShowLeaderboad();

    void UnlockAchievement(string achievementID);

    void IncrementAchievement(string achievemntID, int nextStep);
}

/// <summary>How a local stand-in answers its next request (tests and the developer switches set it).</summary>
public enum LocalAnswer
{
    /// <summary>Ask on screen and wait for the player.</summary>
    Ask,
    Accept,
    Refuse,
    Cancel,
}
