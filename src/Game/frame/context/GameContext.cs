using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The main scene's context: every service, command and mediator of the shelter.</summary>
public class GameContext : SignalContext
{
    public GameContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        MapInjectionBindings();
        MapCommandBindings();
        MapMediationBindings();
    }

    protected override void postBindings() => base.postBindings();

    private void MapInjectionBindings()
    {
        var binder = injectionBinder;
        if (isFirstContext)
        {
            // Started without the start-up scene: make the shared services the loading context would have made.
            binder.Bind<ISocialService>().Bind<IGamePlaySocialService>().To<GooglePlayService>().ToSingleton()
                .ToName(SocialServiceProvider.GooglePlay).CrossContext();
            binder.Bind<IGameAnalyticsService>().To<GoogleAnalyticsService>().ToSingleton()
                .ToName(AnalyticProvider.Google).CrossContext();
            binder.Bind<IGameAnalyticsService>().To<FacebookAnalyticsService>().ToSingleton()
                .ToName(AnalyticProvider.Facebook).CrossContext();
            binder.Bind<IGameAnalyticsService>().To<FluryAnalyticsService>().ToSingleton()
                .ToName(AnalyticProvider.Flury).CrossContext();
        }

        binder.Bind<IAdMediation>().To<AdMediation>().ToSingleton();
        binder.Bind<IStoreService>().To<LocalStore>().ToSingleton();
        binder.Bind<IAPPurchaseSucceededSignal>().ToSingleton();
        binder.Bind<IAPPurchaseFailedSignal>().ToSingleton();
        binder.Bind<ISoundEngine>().To<SoundEngine>().ToSingleton().CrossContext();
        binder.Bind<IRoutineRunner>().To<RoutineRunner>().ToSingleton();
        binder.Bind<IZombieController>().To<ZombieController>().ToSingleton();
        binder.Bind<PlayerDataResponse>().ToValue(new PlayerDataResponse());
        binder.Bind<INotificationService>().To<AndroidNotificationService>().ToSingleton();
        binder.Bind<IBattleGameBridge>().To<BattleGameBridge>().ToSingleton().CrossContext();
        binder.Bind<BattleMainViewSignal>().ToSingleton().CrossContext();
        binder.Bind<IRandomSource>().To<SeededRandom>().ToSingleton().CrossContext();
        binder.Bind<ISaveGame>().ToValue(new SaveGame());
        binder.Bind<EffectManager>().ToSingleton();
        // The mode enumeration is bound to itself as the framework's tables do; nothing injects it.
        binder.Bind<GameState>().ToValue(GameState.Normal);
        binder.Bind<SignalManager>().ToSingleton();
        binder.Bind<ButtonController>().ToSingleton();
        binder.Bind<ExtraInformationManager>().ToSingleton();
        binder.Bind<GameObjectRoot>().ToSingleton();
        binder.Bind<GoogleAchievementHandler>().ToValue(new GoogleAchievementHandler());
        binder.Bind<RoomViewModelCollection>().ToValue(new RoomViewModelCollection()).CrossContext();
        binder.Bind<TotalItemData>().ToValue(new TotalItemData());
        binder.Bind<IGlobalGameState>().To<GameGlobalState>().ToSingleton();
        binder.Bind<KelvaneDateTime>().ToSingleton();
        binder.Bind<IPlayerData>().To<PlayerData>().ToSingleton().CrossContext();
        binder.Bind<IWeaponAndAbilityCollection>().To<WeaponAndAbilityCollection>().ToSingleton().CrossContext();
        binder.Bind<IRoomDataCollection>().To<RoomDataCollection>().ToSingleton();
        binder.Bind<IGlobalGameConfig>().To<GlobalGameConfig>().ToSingleton();
        binder.Bind<LogActionService>().ToValue(new LogActionService());
        binder.Bind<ZombieConfig>().ToValue(new ZombieConfig());
        binder.Bind<RoomLevelUpAchievementConfig>().ToValue(new RoomLevelUpAchievementConfig());
        binder.Bind<ISocialService>().To<FacebookService>().ToSingleton().ToName(SocialServiceProvider.Facebook);
        binder.Bind<ISocialService>().Bind<IGamePlaySocialService>().To<GooglePlayService>().ToSingleton()
            .ToName(SocialServiceProvider.GooglePlay).CrossContext();
        binder.Bind<IPopupController>().To<PopupController>().ToSingleton().CrossContext();
        binder.Bind<ITotalLeaderboardData>().To<TotalLeaderboardData>().ToSingleton();
        binder.Bind<LoadReport>().ToSingleton();
        binder.Bind<SaveHealth>().ToSingleton();

        // Levelling: a floor shows pending gas that changed outside it and what a level-up request did; the info
        // panel announces an all-room achievement.
        binder.Bind<PendingGasChangedSignal>().ToSingleton();
        binder.Bind<RoomLevelUpShownSignal>().ToSingleton();
        binder.Bind<AllRoomAchievementReachedSignal>().ToSingleton();

        // Seasons: the season tables follow the player's league and season; the season popup hears when a
        // leaderboard page gave up.
        ConfigReader.PlayerLeagueAndSeason = SeasonPlayer.LeagueAndSeason;
        binder.Bind<LeaderboardPageGaveUpSignal>().ToSingleton();

        // Blueprints: what a box opening gave, and the buy-a-chest button's request for the shop's chest tab.
        binder.Bind<BluePrintBoxOpenedSignal>().ToSingleton();
        binder.Bind<ShopChestTabRequestedSignal>().ToSingleton();
    }

    private void MapCommandBindings()
    {
        var commands = commandBinder;
        commands.Bind<FirstUnlocked9thRoomSignal>().To<FirstUnlocked9thRoomCommand>();
        commands.Bind<DailyDoubleSignal>().To<DailyDoubleCommand>().Once();
        commands.Bind<StartSignal>()
            .To<StartCommand>()
            .To<LoadDataCommand>()
            .To<CreateRoomCommand>()
            .To<InitSignalManagerCommand>()
            .To<AutoSaveGameCommand>()
            .To<AutoSynchronizeCommand>()
            .InSequence()
            .Once();
        commands.Bind<RoomRevenueCountdownFinishedSignal>().To<RoomRevenueCountdownFinishedCommand>().Pooled();
        commands.Bind<CollectGasSignal>().To<CollectGasCommand>().Pooled();
        commands.Bind<RoomLevelUpSignal>().To<RoomLevelUpCommand>().To<ReCalculateRoomRevenueCommand>().InSequence().Pooled();
        commands.Bind<ViewVideoAdFinishedSignal>().To<ViewVideoAdFinishedCommand>();
        commands.Bind<ViewVideoAdSkippedSignal>().To<ViewVideoAdsSkippedCommand>();
        commands.Bind<CoffeeTimeActiveSignal>().To<CoffeeTimeActiveCommand>();
        commands.Bind<FogAwayActiveSignal>().To<FogAwayActiveCommand>().Pooled();
        commands.Bind<GetLuckySpinSignal>().To<GetLuckySpinCommand>();
        commands.Bind<ChangeGasSignal>().To<ChangeGasCommand>().Pooled();
        commands.Bind<ChangeSurvivorSignal>().To<ChangeSurvivorCommand>();
        commands.Bind<ChangeToolboxSignal>().To<ChangeToolboxCommand>();
        commands.Bind<ChangeDiamondSignal>().To<ChangeDiamondCommand>().Pooled();
        commands.Bind<ChangeLuckySpinSignal>().To<ChangeLuckySpinCommand>().Pooled();
        commands.Bind<ChangeWeaponAndAblityCardQuantitySignal>().To<ChangeWeaponAndAbilityCardQuantityCommand>().Pooled();
        commands.Bind<EquipWeaponAndAbilitySignal>().To<EquipWeaponAndAbilityCommand>().Pooled();
        commands.Bind<OpenChestSignal>().To<OpenChestCommand>().Pooled();
        commands.Bind<OpenMultiChestsSignal>().To<OpenMultiChestsCommand>();
        commands.Bind<PassingTimeSignal>().To<PassingTimeCommand>().Pooled();
        commands.Bind<PauseSignal>().To<PauseCommand>();
        commands.Bind<ResumeSignal>().To<ResumeCommand>();
        commands.Bind<QuitGameSignal>().To<QuitGameCommand>();
        commands.Bind<SaveProgressSignal>().To<SaveProgressCommand>();
        commands.Bind<TapOnZombieSignal>().To<TapOnZombieCommand>().To<KillZombieCommand>().InSequence().Pooled();
        commands.Bind<RoomUnlockSignal>().To<RoomUnlockCommand>();
        commands.Bind<RoomUnlockSuccessSignal>().To<RoomUnlockSuccessComand>();
        commands.Bind<TapSignal>().To<TapCommand>().To<PlayerLevelUpCommand>().InSequence().Pooled();
        commands.Bind<GatherSurvivorSignal>().To<GatherSurvivorCommand>();
        commands.Bind<MovingOnStartSignal>().To<MovingOnStartCommand>();
        commands.Bind<BuyItemSignal>().To<BuyItemCommand>().Pooled();
        commands.Bind<BackButtonSignal>().To<BackButtonCommand>();
        commands.Bind<CheckAdsSignal>().To<CheckAdsCommand>();
        commands.Bind<FacebookExtendTimeSignal>().To<FacebookExtendTimeCommand>();
        commands.Bind<AddFacebookFriendFinishedSignal>().To<AddFacebookFriendFinishedCommand>();
        commands.Bind<OpenBluePrintBoxSignal>().To<OpenBluePrintBoxCommand>();
        commands.Bind<UpgradeRoomWithBluePrintSignal>().To<UpgradeRoomWithBluePrintCommand>();
        commands.Bind<OpenToolBoxFromShopSignal>().To<OpenToolBoxFromShopCommand>();
        commands.Bind<ToolboxBonusSignal>().To<ToolboxBonusCommand>().Pooled();
        commands.Bind<YoloBoostAnimationSignal>().To<YoloBoostAnimationCommand>().Pooled();
        commands.Bind<PushLeaderboardSignal>().To<PushLeaderboardCommand>().Pooled();
        commands.Bind<PushAllLeaderboardSignal>().To<PushAllLeaderboardCommand>().Pooled();
        commands.Bind<GetLeaderboardSignal>().To<GetLeaderboardCommand>().Pooled();
        commands.Bind<GetAllLeaderboardSignal>().To<GetAllLeaderboardCommand>().Pooled();
        commands.Bind<GetPlayerRankSignal>().To<GetPlayerRankCommand>().Pooled();
    }

    private void MapMediationBindings()
    {
        var mediation = mediationBinder;
        mediation.Bind<RoomHUDView>().To<RoomHUDMediator>();
        mediation.Bind<PlayerInfoView>().To<PlayerInfoMediator>();
        mediation.Bind<RoomView>().To<RoomMediator>();
        mediation.Bind<RootView>().To<RootMeditator>();
        mediation.Bind<ProgressSyncPopupView>().To<ProgressSyncPopupMediator>();
        mediation.Bind<ProgressSyncSuccessPopupView>().To<ProgressSyncSuccessPopupMediator>();
        mediation.Bind<ProgressSyncConfirmPopupView>().To<ProgressSyncConfirmPopupMediator>();
        mediation.Bind<NoInternetPopupView>().To<NoInternetPopupMediator>();
        mediation.Bind<RateUsPopupView>().To<RateUsPopupMediator>();
        mediation.Bind<CloseButtonView>().To<CloseButtonMediator>();
        mediation.Bind<UIHUDBottomButtonView>().To<UIHUDBottomButtonMediator>();
        mediation.Bind<UIIngameNotificationView>().To<UIIngameNotificationMediator>();
        mediation.Bind<UIPopupPanelView>().To<UIPopupPanelMediator>();
        mediation.Bind<IAPPackListView>().To<IAPPackListMediator>();
        mediation.Bind<Walker>().To<WalkerMediator>();
        mediation.Bind<FlyPig>().To<FlyPigMediator>();
        mediation.Bind<TripleRewardPopupView>().To<TripleRewardPopupMediator>();
        mediation.Bind<CommingBackPopupView>().To<CommingBackPopupMediator>();
        mediation.Bind<UIFacebookCountDownView>().To<UIFacebookCountDownMediator>();
        mediation.Bind<UIFacebookExtendTimePopupView>().To<UIFacebookExtendTimePopupMediator>();
        mediation.Bind<PaydayPopupStartView>().To<PaydayPopupStartMediator>();
        mediation.Bind<PaydayPopupFinishView>().To<PaydayPopupFinishMediator>();

        // Levelling: the level-up button, the survivors popup and the room information popup.
        mediation.Bind<LevelUpView>().To<LevelUpMediator>();
        mediation.Bind<SurvivorInfoPopupView>().To<SurvivorInfoPopupMediator>();
        mediation.Bind<RoomInforView>().To<RoomInforMediator>();
        mediation.Bind<RoomAchievementItemView>().To<RoomAchievementItemMediator>();

        // Boosts: the coffee button and its popups, the fog-away button and its popups.
        mediation.Bind<CoffeeTimeView>().To<CoffeeTimeMediator>();
        mediation.Bind<CoffeeTimeStartPopupView>().To<CoffeeTimeStartPopupMediator>();
        mediation.Bind<CoffeeTimeFinishPopupView>().To<CoffeeTimeFinishPopupMediator>();
        mediation.Bind<FogAwayView>().To<FogAwayMediator>();
        mediation.Bind<FogAwayStartPopupView>().To<FogAwayStartPopupMediator>();
        mediation.Bind<FogAwayFinishPopupView>().To<FogAwayFinishPopupMediator>();

        // Who the player is: social login, friends, profile and name.
        mediation.Bind<FacebookLoginPopupView>().To<FacebookLoginPopupMediator>();
        mediation.Bind<AddFriendView>().To<AddFriendMediator>();
        mediation.Bind<FacebookFriendListView>().To<FacebookFriendListMediator>();
        mediation.Bind<FriendAvaItemView>().To<FriendAvaItemMediator>();
        mediation.Bind<PlayerInfoPopupView>().To<PlayerInfoPopupMediator>();
        mediation.Bind<PlayerNameRequestView>().To<PlayerNameRequestMediator>();

        // The road into a battle: the battle button, the battle-mode, ready and all-won popups, the chest popup, and
        // the cool-down and result screens nothing opens.
        mediation.Bind<BattleButtonView>().To<BattleButtonMediator>();
        mediation.Bind<BattleReadyPopupView>().To<BattleReadyPopupMediator>();
        mediation.Bind<FinishAllBattlePopupView>().To<FinishAllBattlePopupMediator>();
        mediation.Bind<BattleModePopupView>().To<BattleModePopupMediator>();
        mediation.Bind<OpenChestPopupView>().To<OpenChestPopupMediator>();
        mediation.Bind<BattleStartedPopupView>().To<BattleStartedPopupMediator>();
        mediation.Bind<BattleResultPopupView>().To<BattleResultPopupMediator>();
        mediation.Bind<BattleRewardPopupView>().To<BattleRewardPopupMediator>();

        // Chests and cards up close: the chest's reward card, the chest information panel, the card popups over the
        // inventory (information, equip confirmation, upgrade) and their dim background.
        mediation.Bind<ChestRewardItemView>().To<ChestRewardItemMediator>();
        mediation.Bind<ChestInfoView>().To<ChestInfoMediator>();
        mediation.Bind<WeaponAndAbilityInfoPopupView>().To<WeaponAndAbilityInfoPopupMediator>();
        mediation.Bind<ConfirmationPopupView>().To<ConfirmationPopupMediator>();
        mediation.Bind<InventoryFadeBackGroundView>().To<InventoryFadeBackGroundMediator>();
        mediation.Bind<UpgradeItemPopupView>().To<UpgradeItemPopupMediator>();

        // Moving on: the button, its two popups and the car.
        mediation.Bind<GoView>().To<GoMediator>();
        mediation.Bind<MovingOnPreperationPopupView>().To<MovingOnPreparationPopupMediator>();
        mediation.Bind<MovingOnFinishedPopupView>().To<MovingOnFinishedPopupMediator>();
        mediation.Bind<RestartMovingOnElementView>().To<RestartMovingOnElementMediator>();

        // Seasons: the season popup, its wave elements and their reward cells.
        mediation.Bind<SeasonBattlePopupView>().To<SeasonBattlePopupMediator>();
        mediation.Bind<WaveElementView>().To<WaveElementMediator>();
        mediation.Bind<SeasonWaveRewardView>().To<SeasonWaveRewardMediator>();

        // Ranking: the ranking popup with its board and tier rows, the season reward popups and the rule popup.
        mediation.Bind<RankingTiersPopupView>().To<RankingTiersPopupMediator>();
        mediation.Bind<UIRankItemElementView>().To<UIRankItemElementMediator>();
        mediation.Bind<UIRankTierItemElementView>().To<UIRankTierItemElementMediator>();
        mediation.Bind<SeasonRankPopupRewardView>().To<SeasonRankRewardPopupMediator>();
        mediation.Bind<SeasonUpRankRewardPopupView>().To<SeasonUpRankRewardPopupMediator>();
        mediation.Bind<SeasonRulePopupView>().To<SeasonRulePopupMediator>();

        // Inventory: the popup, its room pages and its card cells.
        mediation.Bind<InventoryView>().To<InventoryMediator>();
        mediation.Bind<InventoryPantryView>().To<InventoryPantryMediator>();
        mediation.Bind<InventoryItemView>().To<InventoryItemMediator>();

        // Blueprint boxes: the presentation, the open-box popup and the toolbox-count popup.
        mediation.Bind<OpenBlueBoxView>().To<OpenBlueBoxMediator>();
        mediation.Bind<OpenBlueBoxPopupView>().To<OpenBlueBoxPopupMediator>();
        mediation.Bind<TotalbluePrintPopupView>().To<TotalBluePrintsPopupMediator>();

        // Blueprints: the toolbox popup and the popup shown before room 9.
        mediation.Bind<ToolBoxPopupView>().To<ToolBoxPopupMediator>();
        mediation.Bind<BluePrintUnavailablePopupView>().To<BluePrintUnavailablePopupMediator>();

        // Lucky wheel: the HUD button with its offer loop, the overview, the wheel and the result.
        mediation.Bind<LuckySpinStartView>().To<LuckySpinStartMediator>();
        mediation.Bind<LuckySpinEndView>().To<LuckySpinEndMediator>();
        mediation.Bind<UIButtonLuckyWheelView>().To<UIButtonLuckyWheelMediator>();
        mediation.Bind<LuckyWheelOverviewView>().To<LuckyWheelOverviewMediator>();

        // Shop: the popup, its cells, the HUD upgrade button and the survivor spending confirmation.
        mediation.Bind<UIShopView>().To<UIShopMediator>();
        mediation.Bind<UIItemElementView>().To<UIItemElementMediator>();
        mediation.Bind<UIUpgradeView>().To<UIUpgradeMediator>();
        mediation.Bind<SpendSurvivorConfirmView>().To<SpendSurvivorConfirmMediator>();

        // Rewards: the bonus wheel after battles with its result panel, the daily calendar and its cells.
        mediation.Bind<BattleBonusGiftPopupView>().To<BattleBonusGiftPopupMediator>();
        mediation.Bind<BattleBonusGiftResultView>().To<BattleBonusGiftResultMediator>();
        mediation.Bind<DailyRewardPopupView>().To<DailyRewardPopupMediator>();
        mediation.Bind<DailyRewardItemView>().To<DailyRewardItemMediator>();

        // Offers: the sale-off popup, the bottom bar's offer button and the reward card of packs bought with diamonds.
        mediation.Bind<SaleOffPopUpView>().To<SaleOffPopUpMediator>();
        mediation.Bind<VariableShopOfferButtonView>().To<VariableShopOfferButtonMediator>();
        mediation.Bind<VariableShopOfferRewardView>().To<VariableShopOfferRewardMediator>();

        // Tutorial: the tutorial zombie (the controller and the story panel are scene components).
        mediation.Bind<TutorialWalker>().To<TutorialWalkerMediator>();
    }
}
