using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public enum SocialServiceProvider : byte
{
    Facebook = 0,
    GooglePlay = 1,
    GameCenter = 2,
}

public enum AnalyticProvider
{
    Google = 0,
    Facebook = 1,
    Flury = 2,
    Adjust = 3,
}

public interface ISocialService
{
    bool IsLogin { get; }
    void Init();
    void Login(Action<bool>? callback);
}

public interface IGamePlaySocialService : ISocialService
{
}

/// <summary>Stand-in for the game-services platform: a local sign-in that always succeeds.</summary>
public class GooglePlayService : IGamePlaySocialService
{
    public bool IsLogin { get; private set; }

    [PostConstruct]
    public void PostConstruct()
    {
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
        IsLogin = true;
        callback?.Invoke(true);
    }
}

public class FacebookService : ISocialService
{
    public bool IsLogin => false;

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set(this);

    public void Init()
    {
    }

    public void Login(Action<bool>? callback) => callback?.Invoke(false);
}

public class GoogleAchievementHandler
{
}

public class AddFacebookFriendFinishedCommand : Command
{
    [Inject] public List<string> friendIDs { get; set; } = null!;
    public override void Execute() { }
}
