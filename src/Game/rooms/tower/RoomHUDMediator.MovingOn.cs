/*
 * Carries the tower through a moving on as a chain of tweens: OnMovingOnStart scrolls to the top,
 * OnTowerAtTop slides the tower out, and OnTowerOut puts it on the other side and brings it back,
 * each step started by the completion of the tween before. OnMovingOnFinished and
 * OnMovingOnDiscard are separate game events that restore the one-floor layout and the floors'
 * states. The car and the scenery are looked up at each use and may be absent, in which case the
 * tower's own steps still run.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The tower's share of a moving on: up to its top, the survivors into the car, out and back as one floor.</summary>
public partial class RoomHUDMediator
{
    public const float TowerOutX = 80f;
    public const float OneFloorTopY = 13.8f;
    public const float OneFloorContentLength = 35f;

    public SoundSource? windTreeSFX;

    private static RestartMovingOnElementView? Car =>
        ServiceLocator.IsSet<RestartMovingOnElementView>() ? ServiceLocator.Get<RestartMovingOnElementView>() : null;

    private static ParalaxScrollManager? Scenery =>
        ServiceLocator.IsSet<ParalaxScrollManager>() ? ServiceLocator.Get<ParalaxScrollManager>() : null;

    public void OnMovingOnStart()
    {
        // An empty list silences RandomRoomSound, which skips its turn while no room is listed.
        unlockedRooms.Clear();
        soundEngine.CrossOutMusic(2f);
        // The source is kept so that OnMovingOnFinished can stop this very sound.
        windTreeSFX = soundEngine.PlaySFX(SoundFxName.AmbianceWindTreesEtc, false, 1f);
        view.scrollView.SwipeEnabled = false;
        var car = Car;
        if (car != null)
        {
            car.carIcon.SpriteName = IconName.CarFull;
            car.wheelEffect.SetActive(true);
            car.DoIncreaseSurvivorNumberIE(ZombieMath.NumberOfSurvivorCanBeCollected(playerData).RoundSmall(ZombieMath.RoundingExponent));
        }

        ActiveAllRoom();
        car?.PreStartMoving();
        var content = view.scrollView.Content;
        content.TweenLocalMoveY(ScrollConstraintPoint, 2f).SetEase(Ease.OutExpo).OnComplete(OnTowerAtTop);
    }

    private void OnTowerAtTop()
    {
        view.instruction.SetActive(false);
        Car?.StartMoving();
        Scenery?.DoStart();
        // The tower follows the scroll content's x, so the slide moves the content; its y is left to the journey's end,
        // which may set the one-floor geometry while a slide still runs.
        var content = view.scrollView.Content;
        content.TweenLocalMoveX(RoomHUDView.ContentX + TowerOutX, 1.8f).SetEase(Ease.InSine).OnComplete(OnTowerOut);
    }

    private void OnTowerOut()
    {
        var content = view.scrollView.Content;
        // The content stands at ContentX + 80 here; taking off 160 puts it at ContentX - 80, so
        // the tower comes back in from the opposite side.
        content.LocalPosition -= new Vector2(2 * TowerOutX, 0f);
        view.Top.LocalPosition = new Vector2(RoomHUDView.TopX, OneFloorTopY);
        content.TweenLocalMoveX(RoomHUDView.ContentX, 1.86f).SetDelay(4f).SetEase(Ease.InSine)
            .OnComplete(() => view.scrollView.Enabled = true);
        // Starts at 1 so that the bottom floor alone keeps its place: the others go 80 to the left
        // and stay out of line when the content is back at ContentX. OnUnlockedRoom sets x to 0
        // again for a floor it adds.
        for (var i = 1; i < roomViewModelCollection.Count; i++)
        {
            if (roomViewModelCollection[i].view is RoomView floor)
            {
                floor.Node.LocalPosition -= new Vector2(TowerOutX, 0f);
            }
        }
    }

    public void PutSurvivorIntoCar()
    {
        var car = Car;
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is not RoomView floor)
            {
                continue;
            }

            floor.roomMediator?.ReleaseAllEvent();
            floor.roomFx?.SetActive(false);
            var survivor = floor.Survivor;
            if (!survivor.ActiveSelf)
            {
                continue;
            }

            pair.model.IsGathered = true;
            if (car != null)
            {
                // The parent changes before the tweens start, so the local target below is
                // measured from the car icon; keepWorld prevents a visible jump.
                survivor.SetParent(car.carIcon.Node, keepWorld: true);
            }

            survivor.TweenScale(new Vector2(0.5f, 0.5f), 0.6f).SetEase(Ease.InBack);
            // Spreads the survivors at random over x 3.5 to 8 and y -2 to 0.8, so they do not land
            // on one spot.
            var target = new Vector2(3.5f + (float)Random.Shared.NextDouble() * 4.5f, -2f + (float)Random.Shared.NextDouble() * 2.8f);
            survivor.TweenLocalMove(target, 1f);
        }
    }

    public void ActiveAllRoom()
    {
        if (roomPool == null)
        {
            return;
        }

        // With 3 rooms unlocked this covers indexes 0 to 2; index 3, the next floor to build, is
        // left as it is.
        for (var i = 0; i < playerData.Detail.totalRoomIDUnlocked; i++)
        {
            var floor = roomPool.GetRoomByID(i);
            if (floor != null && !floor.Node.ActiveSelf)
            {
                floor.Node.SetActive(true);
            }
        }
    }

    public void OnMovingOnFinished()
    {
        if (windTreeSFX != null)
        {
            soundEngine.StopSFX(windTreeSFX);
            windTreeSFX = null;
        }

        soundEngine.CrossInMusic(2f);
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }

        Scenery?.DoStop();
        view.instruction.SetActive(true);
        TweenShortcuts.DoFadeIncludeChildren(view.instruction, 1f, 0.4f, 0f);
        view.blueprintInfo.SetActive(false);
        view.scrollView.SwipeEnabled = true;
        // From here on the layout that OnUnlockedRoom stretched floor by floor goes back to its
        // one-floor values.
        view.MainObject.LocalPosition = new Vector2(0f, RoomHUDView.MainObjectStartY);
        view.scrollView.ContentLength = OneFloorContentLength;
        // The setter also passes the new limit to the scroll view, so the position set next
        // matches that limit.
        ScrollConstraintPoint = RoomHUDView.ScrollBase;
        view.scrollView.Content.LocalPosition = new Vector2(RoomHUDView.ContentX, RoomHUDView.ScrollBase);
    }

    public void OnMovingOnDiscard()
    {
        var car = Car;
        if (car != null)
        {
            car.carIcon.SpriteName = IconName.CarEmpty;
            car.wheelEffect.SetActive(false);
        }

        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is not RoomView floor)
            {
                continue;
            }

            var room = pair.model;
            if (room.IsUnlocked)
            {
                floor.SetState(RoomState.NormalState);
                floor.Survivor.TweenScale(new Vector2(0.62f, 0.62f), 0.6f).SetEase(Ease.OutBack);
                // Only a survivor whose former parent was recorded is moved back; keepWorld lets
                // it stay where it is on screen at that moment.
                if (floor.survivorOriginalParent != null)
                {
                    floor.Survivor.SetParent(floor.survivorOriginalParent, keepWorld: true);
                }
            }
            else
            {
                floor.SetState(room.UnlockCondition.BlueprintNumber != 0 ? RoomState.BluePrintState : RoomState.BuildFloorState);
            }
        }
    }
}
