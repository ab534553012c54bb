/*
 * Declares what the start-up scene shares: social, analytics and progress objects, each a
 * cross-context singleton. StartSignal, dispatched by SignalContext's Launch, then runs
 * LoadingCommand, whose injection asks for two of them.
 */
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The start-up scene's context: shared online services and the holder of pulled progress.</summary>
public class LoadingContext : SignalContext
{
    public LoadingContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        // Both interfaces lead to one GooglePlayService, and an injection must give the GooglePlay
        // name to reach it, as LoadingCommand does.
        injectionBinder.Bind<ISocialService>().Bind<IGamePlaySocialService>().To<GooglePlayService>().ToSingleton()
            .ToName(SocialServiceProvider.GooglePlay).CrossContext();
        // The four analytics services share one interface, so the provider name is what tells
        // their bindings apart.
        injectionBinder.Bind<IGameAnalyticsService>().To<GoogleAnalyticsService>().ToName(AnalyticProvider.Google)
            .ToSingleton().CrossContext();
        injectionBinder.Bind<IGameAnalyticsService>().To<FacebookAnalyticsService>().ToName(AnalyticProvider.Facebook)
            .ToSingleton().CrossContext();
        injectionBinder.Bind<IGameAnalyticsService>().To<AdjustAnalyticsService>().ToName(AnalyticProvider.Adjust)
            .ToSingleton().CrossContext();
        injectionBinder.Bind<IGameAnalyticsService>().To<FluryAnalyticsService>().ToName(AnalyticProvider.Flury)
            .ToSingleton().CrossContext();
        injectionBinder.Bind<ServerDataResponse>().ToSingleton().CrossContext();

        commandBinder.Bind<StartSignal>().To<LoadingCommand>();
    }

    protected override void postBindings() => base.postBindings();
}
