/*
 * Runs a floor's level-up button, shows the results, and handles its info, weapon and ability
 * buttons. Pressing the level-up button starts a coroutine that dispatches roomLeveUpSignal in
 * growing bursts until release or until the gas runs short; the outcome comes back through
 * OnLevelUpShown, which refreshes the display. The icon swap and the hiding of the bar particles
 * are stored as deadlines that RunLevelUpTimers checks from Update. Both starts of the coroutine
 * call StopLevelUpRoutine first, so a floor has at most one level-up routine running.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class RoomMediator
{
    public const float FirstBurstWait = 0.2f;
    /// <summary>
    /// Added to the divisor of FirstBurstWait after each wait, so the pauses shrink without
    /// reaching zero.
    /// </summary>
    public const float BurstSpeedUp = 0.2f;
    public const float LevelUpClickVolume = 0.45f;
    public const float IconSwapDelay = 0.5f;
    public const float ParticleBarSeconds = 0.5f;
    public const string NoteNoChest = "you need to open a free chest first";
    public const string NoteBuildFourth = "Unlock by building the 4th room";
    public const int NoteRooms = 3;
    public const float NoteRise = 7.5f;
    /// <summary>
    /// A local height under the note's parent, unlike NoteRise, which is added to a world position.
    /// </summary>
    public const float NoteTopY = 12f;
    public const float NoteShrinkSeconds = 1.5f;
    public const float NoteRiseSeconds = 1f;
    public const float NoteRiseDelay = 0.5f;
    public const int WeaponTab = 0;
    public const int AbilityTab = 1;

    /// <summary>
    /// One wait object given a new length before each burst, which works because two level-up
    /// routines do not run at once on a floor.
    /// </summary>
    private readonly WaitForSeconds burstWait = new(FirstBurstWait);
    /// <summary>
    /// Due time in seconds since start; NaN means no swap is pending.
    /// </summary>
    private float iconSwapAt = float.NaN;
    private float particleBarHideAt = float.NaN;

    /// <summary>The inventory tab the last weapon or ability button asked for; the inventory selects it when it opens.</summary>
    public static int RequestedInventoryTab { get; private set; }

    /// <summary>
    /// The tab is static, so it is shared by the floors and outlives them; the registered callback
    /// puts it back to WeaponTab.
    /// </summary>
    static RoomMediator() => GameStatics.Register(() => RequestedInventoryTab = WeaponTab);

    public void OnLevelUpButtonDown()
    {
        if (!roomModel.IsUnlocked)
        {
            return;
        }

        view.levelUpUI.bg.SetActive(true);
        view.levelUpUI.bgWithArrow.SetActive(false);
        // Cancels a swap scheduled by a recent release, which would otherwise change the art in
        // the middle of this hold.
        iconSwapAt = float.NaN;
        StopLevelUpRoutine();
        countinousLevelUp = routineRunner.StartCoroutine(CountinousLevelUp());
    }

    public void OnLevelUpButtonRelease()
    {
        view.levelUpUI.sprite.SetInteger(RoomLevelUpCommand.AnimatorState, 0);
        iconSwapAt = Time.TimeSinceStart + IconSwapDelay;
        StopLevelUpRoutine();
    }

    /// <summary>Starts the hold-to-level-up routine for a built floor, without the button art.</summary>
    public void LevelUpState()
    {
        if (roomModel.IsUnlocked)
        {
            StopLevelUpRoutine();
            countinousLevelUp = routineRunner.StartCoroutine(CountinousLevelUp());
        }
    }

    public void ChangeIconBG()
    {
        view.levelUpUI.bg.SetActive(false);
        view.levelUpUI.bgWithArrow.SetActive(true);
    }

    /// <summary>
    /// Levels up at once, then in bursts of floor(sqrt(levels so far)) + 1 level-ups after waits of 0.2, 0.2/1.2,
    /// 0.2/1.4, ... s, for as long as the gas covers the price; the price is read again before each level-up.
    /// </summary>
    public IEnumerator CountinousLevelUp()
    {
        var ui = view.levelUpUI;
        PlayArrow();
        // The first request goes out without a gas check here; a refusal is shown by
        // OnLevelUpShown.
        roomLeveUpSignal.Dispatch(this, roomModel, true);
        var count = 1f;
        var levels = 1;
        while (true)
        {
            // Tested before the wait, so the arrow animation stops as soon as the gas is short,
            // not one pause later.
            if (CannotPayNextLevel())
            {
                ui.sprite.SetInteger(RoomLevelUpCommand.AnimatorState, 0);
                yield break;
            }

            burstWait.Seconds = FirstBurstWait / count;
            yield return burstWait;
            count += BurstSpeedUp;
            // The burst size follows the levels gained in this hold: 1 gives most = 1 and two
            // level-ups, 3 gives two more, 5 gives most = 2 and three, 8 three again, 11 four.
            var most = (int)MathF.Floor(MathF.Sqrt(levels));
            // This test depends on the dispatch below having already changed the gas and the price
            // when it returns.
            for (var d = 0; !CannotPayNextLevel() && d <= most; d++)
            {
                // Only the first level-up of a burst passes true, as the opening one did.
                roomLeveUpSignal.Dispatch(this, roomModel, d == 0);
                levels++;
            }

            soundEngine.PlaySFX(SoundFxName.ClickOnButton, false, LevelUpClickVolume);
            PlayArrow();
        }
    }

    /// <summary>Shows what a level-up request did to this floor's room.</summary>
    public void OnLevelUpShown(IRoomData room, LevelUpShown shown)
    {
        // The signal reaches the mediators of other floors too, so results for their rooms are
        // dropped here.
        if (!ReferenceEquals(room, roomModel))
        {
            return;
        }

        var ui = view.levelUpUI;
        // Compared as a whole value before the flag tests below; a refusal leaves level and price
        // as displayed.
        if (shown == LevelUpShown.Refused)
        {
            ui.sprite.SetInteger(RoomLevelUpCommand.AnimatorState, 0);
            return;
        }

        var effect = (shown & LevelUpShown.Effect) != 0;
        if (effect)
        {
            ui.sprite.SetInteger(RoomLevelUpCommand.AnimatorState, 1);
        }

        if (room.Level >= RoomView.ROOM_MAX_LEVEL)
        {
            view.ActiveLevelUpAction(true);
        }

        if ((shown & LevelUpShown.Achievement) != 0)
        {
            // The particles need both flags, while the message needs Achievement alone.
            if (effect)
            {
                showParticle();
            }

            view.ShowRoomLevelUpMessage(room.NextLevelEffected);
        }

        view.SetLevelUpView(room);
        view.SetNextUpgradePrice(AmountTexts.Of(room.NextUpgradePrice.RoundSmall(ZombieMath.RoundingExponent)));
    }

    /// <summary>Shows the level bar's particles for half a second.</summary>
    public void showParticle()
    {
        view.levelUpUI.particleProgressBar.SetActive(true);
        // A further call moves the deadline, so the particles go half a second after the last one.
        particleBarHideAt = Time.TimeSinceStart + ParticleBarSeconds;
    }

    public void disableParticlePB() => view.levelUpUI.particleProgressBar.SetActive(false);

    public void OnClickInfoButton()
    {
        // Set before the popup opens, so code that reads the static view during opening finds this
        // floor.
        RoomView.currentRoomView = view;
        popupController.Open(GamePopup.RoomInfo);
    }

    public void OnWeaponButtonClick() => OnEquipButtonClick(view.levelUpUI.btnWeapon.Node, WeaponTab);

    public void OnAbilityButtonClick() => OnEquipButtonClick(view.levelUpUI.btnAbility.Node, AbilityTab);

    /// <summary>
    /// Shows a short note that floats up and shrinks away above the button. It is centred on the tower, whatever the
    /// button's <paramref name="x"/>.
    /// </summary>
    public void ShowNotification(float x, float y)
    {
        _ = x;
        var note = view.levelUpUI.note;
        // With 3 rooms unlocked and the tutorial flag off the note asks for the 4th room; with 4
        // it asks for the chest.
        var text = playerModel.Detail.totalRoomIDUnlocked > NoteRooms || playerModel.Tutorial.IsShowChestShopStep ? NoteNoChest : NoteBuildFourth;
        if (note.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = text;
        }

        note.WorldPosition = new Vector2(0f, y + NoteRise);
        note.SetActive(true);
        // A second click can come while the note is still moving. The old tweens must stop before
        // the scale is reset, or they would keep changing it and their completion would hide the
        // new note early.
        Tweens.Kill(note);
        note.LocalScale = Vector2.One;
        note.TweenScale(new Vector2(0.5f, 0.5f), NoteShrinkSeconds).SetEase(Ease.InBack).OnComplete(() => note.SetActive(false));
        // X is read after the note was placed, so it moves only vertically. The 0.5 s delay plus 1
        // s of movement ends together with the 1.5 s shrink that hides the note.
        note.TweenLocalMove(new Vector2(note.LocalPosition.X, NoteTopY), NoteRiseSeconds).SetDelay(NoteRiseDelay);
    }

    /// <summary>Refreshes the equipment slot showing the card whose count changed.</summary>
    public void OnCardQuantityChange(object? payload)
    {
        if (payload is not string name)
        {
            return;
        }

        if (view.weaponModel is { } weapon && weapon.Name == name)
        {
            view.weaponUI.Init(weapon);
        }

        if (view.abilityModel is { } ability && ability.Name == name)
        {
            view.abilityUI.Init(ability);
        }
    }

    private void OnEquipButtonClick(Node button, int tab)
    {
        // The same tutorial flag opens the inventory or, when off, leads to the note. The tab is
        // stored before opening because the inventory reads it then.
        if (playerModel.Tutorial.IsShowChestShopStep)
        {
            RoomView.currentRoomView = view;
            RequestedInventoryTab = tab;
            popupController.Open(GamePopup.Inventory);
            return;
        }

        var at = button.WorldPosition;
        ShowNotification(at.X, at.Y);
    }

    /// <summary>
    /// Gas equal to the price is enough, since only a smaller amount counts as short.
    /// </summary>
    private bool CannotPayNextLevel() => playerModel.Detail.gas < roomModel.NextUpgradePrice;

    private void PlayArrow()
    {
        var arrow = view.levelUpUI.arrow;
        // Switched off first so that an arrow still showing is activated anew; SetActive(true)
        // alone would change nothing.
        arrow.SetActive(false);
        arrow.SetActive(true);
    }

    private void StopLevelUpRoutine()
    {
        if (countinousLevelUp.IsRunning)
        {
            routineRunner.StopCoroutine(countinousLevelUp);
        }

        // Cleared even when the routine had ended by itself, so the handle does not keep pointing
        // to a finished run.
        countinousLevelUp = default;
    }

    private void RunLevelUpTimers()
    {
        var now = Time.TimeSinceStart;
        if (!float.IsNaN(iconSwapAt) && now >= iconSwapAt)
        {
            // The deadline is cleared before the action, so one release leads to one swap and not
            // one per frame.
            iconSwapAt = float.NaN;
            ChangeIconBG();
        }

        if (!float.IsNaN(particleBarHideAt) && now >= particleBarHideAt)
        {
            particleBarHideAt = float.NaN;
            disableParticlePB();
        }
    }
}
