/*
 * Signs the player in to the local game services, reports achievements and opens their screen. A
 * fresh sign-in announces itself by event and stores the player's id, with a second event when
 * that id differs from the stored one. Opening the achievements screen goes through the same
 * sign-in when the player is not authenticated. Authentication state is always read from the
 * platform, so no copy of it is kept here.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The game-services sign-in and achievements, over the local game-services platform.</summary>
public class GooglePlayService : ISocialService, IGamePlaySocialService, ISignedInUser
{
    /// <summary>
    /// Used for events only while no SignalManager is registered; see Events.
    /// </summary>
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    private static LocalGameServices Platform => LocalGameServices.Instance;

    public bool IsLogin => Platform.IsAuthenticated;

    /// <summary>
    /// The platform's own account id, even when an override was pinned for the sign-in events and
    /// the stored id.
    /// </summary>
    public string? LocalUserId => Platform.IsAuthenticated ? Platform.AccountId : null;

    [PostConstruct]
    public void PostConstruct()
    {
        // The first instance takes both registrations, and a later one leaves them in place.
        // Checking one interface is enough here because the two are set together.
        if (!ServiceLocator.IsSet<ISocialService>())
        {
            ServiceLocator.Set<ISocialService>(this);
            ServiceLocator.Set<IGamePlaySocialService>(this);
        }
    }

    public void Init()
    {
    }

    public void Login(Action<bool>? callback)
    {
        // An existing sign-in is answered at once without OnSignedIn, so the login events are not
        // sent again.
        if (Platform.IsAuthenticated)
        {
            callback?.Invoke(true);
            return;
        }

        Platform.Authenticate(success =>
        {
            if (success)
            {
                try
                {
                    // The id the rest of the game knows the player by (tools may pin it).
                    OnSignedIn(GameServicesUser.IdOverride?.Invoke() is { Length: > 0 } pinned ? pinned : Platform.AccountId);
                }
                catch (Exception e)
                {
                    // Event listeners run inside OnSignedIn, and an exception from one of them
                    // must not keep the caller from its answer: the callback below still receives
                    // success.
                    Debugger.LogError("Game services: handling the sign-in failed: " + e.GetType().Name);
                }
            }

            callback?.Invoke(success);
        });
    }

    private void OnSignedIn(string id)
    {
        // Fetched once so that both events reach the same dispatcher, even if a listener of the
        // first changes the registration.
        var events = Events;
        events.Dispatch(GameEvent.LoginToGameService);
        // Signing in again under the stored id sends only the first event; a first or different id
        // sends both. The id is stored before the second event, so its listeners already find it
        // in the preferences.
        if (!PreferenceKeys.HasGameCenterId || PreferenceKeys.GetGameCenterId() != id)
        {
            PreferenceKeys.SetGameCenterId(id);
            events.Dispatch(GameEvent.NewLoginToGameService, id);
        }
    }

    // One instance serves both scenes: its events go to the scene that is running, whose listeners wait for them.
    private IEventDispatcher Events => ServiceLocator.IsSet<SignalManager>() ? ServiceLocator.Get<SignalManager>().dispatcher : dispatcher;

    public void Logout(Action<bool>? callback) => Platform.SignOut();

    public void InviteFriend(List<string> currentFriendIDs, Action<List<string>> callback)
    {
    }

    public void GetProfilePicture(string id, Action<string?> callback)
    {
    }

    public void ShowAchievement()
    {
        if (Platform.IsAuthenticated)
        {
            LocalAchievementsScreen.Show();
            return;
        }

        // The screen opens from the callback because the sign-in may finish later; after a refusal
        // nothing opens.
        Login(success =>
        {
            if (success)
            {
                LocalAchievementsScreen.Show();
            }
        });
    }

    public void ShowLeaderboad() => Debugger.Log("Game services: the local platform has no leaderboard screen.");

    public void UnlockAchievement(string achievementID) => Platform.ReportProgress(achievementID, 100d);

    public void IncrementAchievement(string achievemntID, int nextStep)
    {
    }
}
