/*
 * Runs two battle lessons as chains of one-shot waits: a story ends, a highlight is spawned on the
 * control to tap, and the event that follows starts the next link. In the first-battle lesson the
 * taps arrive through the lessons' shared dispatcher, while the ability slots are heard on the
 * battle's own one, so a coroutine first waits for the battle's HUD. The _won field joins the two
 * paths, since a win ends that wait. Both lessons record their end as a flag in Player.Tutorial,
 * and a missing battle button, win screen or bonus wheel stops the chain before that flag is set.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The first-battle lesson: the battle button, the ready popup's start button and the first active-ability slot,
/// then, after the first win, where the game goes next.
/// </summary>
public class FirstTimeBattleStep : LessonStep
{
    public const float StartPause = 1f;
    public const int BluePrintRooms = 9;
    public const float ScrollSeconds = 1f;

    public IButton? battleButton;
    public Node? battleButtonBlink;
    public Node? battleStartButtonBlink;
    private bool _won;

    public override TutorialStepName StepName => TutorialStepName.FirstTimeBattle;

    /// <summary>
    /// After the one-second pause the test repeats once a frame; the normal state and
    /// Controller.IsDone must hold in the same frame before the story shows.
    /// </summary>
    public override void Start() =>
        WhenNormal(() => Controller.IsDone, () => ShowOwnStory(StoryName.FirstTimeBattle, OnEndMission), StartPause);

    private void OnEndMission()
    {
        // After a moving on the story can end with too few rooms: the button then comes with the fourth room, as the
        // start-up would decide, instead of now and gone again at the next start.
        if (Player.Detail.totalRoomIDUnlocked > BattleButtonMediator.UnlockRooms)
        {
            Dispatcher.Dispatch(GameEvent.BattleUnlocked);
        }

        battleButton = HudButton(ButtonState.battle);
        if (!Has(battleButton, "the battle button"))
        {
            return;
        }

        battleButtonBlink = Spawn(TutorialResourceConfig.FXBattleButtonBlink, battleButton!.buttonObj, reset: false);
        Once(GameEvent.OnBattleButtonClick, _ => OnBattleButtonClick());
    }

    private void OnBattleButtonClick()
    {
        // The popup may not be registered; the highlight is then left out, but the start button is
        // still listened for and the lesson goes on.
        if (Find<BattleReadyPopupMediator>() is { } ready)
        {
            battleStartButtonBlink = Spawn(TutorialResourceConfig.FXStartBattleButtonBlink, ready.view.btnBattle.Node, reset: false);
        }

        Once(GameEvent.OnStartBattleButtonClick, _ => OnStartBattleButtonClick());
    }

    private void OnStartBattleButtonClick()
    {
        // The ability slots belong to the battle, whose events go through the battle's own dispatcher.
        Runner.StartCoroutine(ListenToBattleHud());
        Once(GameEvent.FirstWinBattle, _ => OnFirstWinBattle());
    }

    private IEnumerator ListenToBattleHud()
    {
        // The HUD may not exist yet when the start button is tapped, so it is looked for once a
        // frame. Without the _won test the coroutine would keep polling if the battle were won
        // before a HUD was found.
        while (!_won && Find<HUDActiveAbilityMediator>() == null)
        {
            yield return null;
        }

        if (_won || Find<HUDActiveAbilityMediator>() is not { } hud)
        {
            yield break;
        }

        var battle = hud.view.dispatcher;
        // Once works on the lessons' shared dispatcher, so this handler has to drop itself from
        // the battle's one; otherwise a later showing of the abilities would start the story
        // again.
        void Handler()
        {
            battle.RemoveListener(GameEvent.OnShowActiveAbilities, Handler);
            OnShowActiveAbility(hud);
        }

        battle.AddListener(GameEvent.OnShowActiveAbilities, Handler);
    }

    private void OnShowActiveAbility(HUDActiveAbilityMediator hud)
    {
        Show(battleStartButtonBlink, false);
        // With an empty array slot stays null: the story still shows, and the steps that touch the
        // slot are skipped.
        var slot = hud.view.activeAbilities.Length > 0 ? hud.view.activeAbilities[0] : null;
        if (slot != null)
        {
            slot.GetComponent<ChangeParticleSortingLayerName>()?.ChangeSortingLayerName();
            slot.GetComponent<ChangeSpriteSortingLayer>()?.ChangeSpriteSortingLayerName();
        }

        ShowBattleStory(StoryName.FirstTimeUseActiveAbility, () => OnEndFirstTimeUseActiveAbilityMission(slot));
    }

    private void OnEndFirstTimeUseActiveAbilityMission(Node? slot)
    {
        // The slot was captured before the story began, so it may be going away by the time the
        // story ends.
        if (slot != null && !slot.IsDestroying)
        {
            // Lifted above the story's dim, so the slot to tap stands out.
            var particles = slot.GetComponent<ChangeParticleSortingLayerName>() ?? slot.AddComponent<ChangeParticleSortingLayerName>();
            var sprites = slot.GetComponent<ChangeSpriteSortingLayer>() ?? slot.AddComponent<ChangeSpriteSortingLayer>();
            particles.sortingLayer = SortingLayer.BattleUI;
            sprites.sortingLayer = SortingLayer.BattleUI;
            particles.ChangeSortingLayerName();
            sprites.ChangeSpriteSortingLayerName();
        }

        Once(GameEvent.FirstTimeOpenChestFromBattle, _ =>
        {
            Show(battleButtonBlink, false);
            Show(battleStartButtonBlink, false);
        });
    }

    private void OnFirstWinBattle()
    {
        // Set first so that ListenToBattleHud gives up at its next test. Finished also runs before
        // the wait for the normal state, so the flag does not depend on the closing stories being
        // seen.
        _won = true;
        Finished();
        Show(battleButtonBlink, false);
        Show(battleStartButtonBlink, false);
        WhenNormal(WaitToNormalState);
    }

    private static void WaitToNormalState()
    {
        // The limit is exclusive: with 8 rooms unlocked the blueprint story comes first, with 9
        // the closing story shows directly.
        if (Player.Detail.totalRoomIDUnlocked < BluePrintRooms)
        {
            ShowOwnStory(StoryName.YouGetBluePrint, OnEndGetBluePrintMisson);
            return;
        }

        ShowOwnStory(StoryName.FinishV2Tutorial, () => { });
    }

    private static void OnEndGetBluePrintMisson()
    {
        if (Find<RoomHUDMediator>() is { } tower)
        {
            tower.view.scrollContent.TweenLocalMoveY(0f, ScrollSeconds);
        }

        ShowOwnStory(StoryName.FinishV2Tutorial, () => { });
    }

    public override void Finished() => Player.Tutorial.IsShowFirstTimeBattleStep = true;
}

/// <summary>The first-won-battle lesson: the win screen's bonus button and the bonus wheel's spin button.</summary>
public class FirstTimeWinBattleStep : LessonStep
{
    public Node? bonusRewardBlink;
    public Node? spinButtonBlink;

    public override TutorialStepName StepName => TutorialStepName.FirstTimeWinBattle;

    public override void Start() => ShowBattleStory(StoryName.FirstTimeWinBattle, OnEndMidssion);

    private void OnEndMidssion()
    {
        var win = Find<BattleWinPopup>();
        var wheel = Find<BattleBonusGiftPopupMediator>();
        // The test short-circuits, so when both are missing just the win screen is logged.
        if (!Has(win, "the battle-win screen") || !Has(wheel, "the bonus wheel"))
        {
            return;
        }

        spinButtonBlink = Spawn(TutorialResourceConfig.FXSpinAfterBattle, wheel!.view.btnDoSpin.Node, reset: false);
        bonusRewardBlink = Spawn(TutorialResourceConfig.FXBattleBonusRewardButton, win!.openLuckySpinBtn.Node, reset: false);
        // The highlights stay until the wheel is spun, and the lesson counts as finished at that
        // moment, not when its story ends.
        Once(GameEvent.DoSpinAfterBattle, _ =>
        {
            Show(bonusRewardBlink, false);
            Show(spinButtonBlink, false);
            Finished();
        });
    }

    public override void Finished() => Player.Tutorial.IsShowFirstTimeWinBattleStep = true;
}
