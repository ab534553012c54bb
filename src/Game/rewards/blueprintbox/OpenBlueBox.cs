/*
 * Plays the opening of blueprint boxes as a timed routine and backs two small toolbox popups. The
 * mediator puts itself in the service locator; its two open calls store what was won in fields and
 * start one routine, replacing a running one. A single box goes through a rise, a landing page and
 * a flight that reveals the part on the room's picture, while a batch shows a summary and hands
 * over to the toolbox popup. A skip stops the routine and goes to the same ending, reading the
 * stored fields, so these must be set before the routine starts. The popups only read the toolbox
 * counts and dispatch a signal or open the shop.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The box's two animation flags, "Open" and "Close"; the lid follows them.</summary>
public class BlueBoxStateAnimator : Component
{
    public const string Open = "Open";
    public const string Close = "Close";

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);

    public SpriteRenderer? lid;

    public void SetBool(string name, bool value)
    {
        // Either flag may be written, but the lid is worked out from Open alone: it is hidden
        // while Open is true and shown otherwise. Setting Close to true while Open is still true
        // would leave the lid hidden, so callers clear Open as well.
        _flags[name] = value;
        if (lid != null)
        {
            lid.Node.SetActive(!GetBool(Open));
        }
    }

    /// <summary>
    /// A flag that was never set reads as false, so a fresh box counts as not open.
    /// </summary>
    public bool GetBool(string name) => _flags.TryGetValue(name, out var v) && v;
}

/// <summary>The blueprint box on screen: the dimmed background (the skip area), the box and the drawn part.</summary>
public class OpenBlueBoxView : View
{
    public const string ClosedSprite = "toolbox_anim_01";
    public const string OpenClip = "Open";
    public const string CloseClip = "Close";

    /// <summary>
    /// The layout fills these references when it adds the view to its node; the mediator uses them
    /// without null checks, so a new field must be set there too.
    /// </summary>
    public SpriteRenderer background = null!;
    public BlueBoxStateAnimator blueBoxStateAnimator = null!;
    public SpriteAnimator blueBoxSpriteAnimator = null!;
    public SpriteRenderer blueBoxSprite = null!;
    public SpriteRenderer bluePrintPart = null!;
    public Node bluePrintFx = null!;
    public Node openAllAnim = null!;
    public Label lbNewParts = null!;
    public Label lbDuplicates = null!;
    public Label lbDiamonds = null!;
    public Label lbGas = null!;

    /// <summary>Where a single box's part lands.</summary>
    public Node landing = null!;
}

/// <summary>
/// Presents what a box gave, as the toolbox popup asks: the box slides in and opens, the part rises and lands in the
/// popup's congratulation page; a batch shows one summary. A tap on the background or the back key skips to the end.
/// </summary>
public class OpenBlueBoxMediator : EventMediator, IBlueBoxPresentation
{
    /// <summary>
    /// Hidden and shown positions lie 110 units apart, more than the 96-unit screen height, so the
    /// slide carries the whole box out of sight.
    /// </summary>
    public const float PanelHiddenY = -100f;
    public const float PanelShownY = 10f;
    public const float SlideSeconds = 1.2f;
    public const float BackgroundInSeconds = 0.3f;
    public const float BackgroundOutSeconds = 0.9f;
    /// <summary>
    /// Must outlast the slide and the opening clip: 1.2 s of slide plus three frames at 12 per
    /// second (0.25 s) is 1.45 s, which leaves about half a second before the part's steps begin.
    /// </summary>
    public const float SingleWait = 2f;
    /// <summary>
    /// Shorter than the slide, so the summary turns on 0.2 s before the panel settles and rides in
    /// with it.
    /// </summary>
    public const float OpenAllWait = 1f;
    public const float OpenAllSummarySeconds = 6f;
    public const float PartStartY = -8f;
    public const float PartRiseY = 8f;
    public const float PartRiseSeconds = 0.6f;
    public const string PartSpritePrefix = "blueprint_floor";

    [Inject] public OpenBlueBoxView view { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModel { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public RoutineHandle OpenBlueBoxRoutine;
    /// <summary>
    /// Read by the landing page and the skip long after the call that set it. A batch does not set
    /// it, and its branch of the routine does not use it.
    /// </summary>
    public int partID;
    public int roomID;
    /// <summary>
    /// Looked up anew for each single box, and null if the collection has no such room; the landing
    /// page then shows no parts.
    /// </summary>
    public IRoomData? roomModel;
    public HitArea skipItem = null!;
    public List<int> roomWithMissingBluePrint = new();
    /// <summary>
    /// Chosen for each single box whose room is found; otherwise the earlier choice stays. The skip
    /// plays it too.
    /// </summary>
    public SoundFxName printBoxCongratsSoundName = SoundFxName.AddFriend;
    public bool isDuplicated;
    /// <summary>
    /// True from the routine's start until the batch has ended, the part has landed or a skip came
    /// in. It gates the tap and the back key, so each way out must clear it.
    /// </summary>
    public bool isOpening;
    public bool isOpenAll;
    public bool isUnlockFullFX;

    /// <summary>The found part's effect and the completed set's effect of the last presentation, from the pool.</summary>
    public Node? SmallBluePrintFX;
    /// <summary>
    /// Fetched when the landing page is set up but activated only when the part arrives.
    /// </summary>
    public Node? FullBluePrintFX;
    public BigDouble bonusGas = BigDouble.ZERO;
    public int bonusDimond;
    public int totalPart;

    /// <summary>The picture of the room's blueprint in the congratulation page, chosen by its part count.</summary>
    public BluePrintPartView? blueprintFullPart;

    public override void OnRegister()
    {
        skipItem = view.background.Node.GetComponent<HitArea>()!;
        Listen(view.background.Node.GetComponent<Button>()!, SkipItem_OnClick);
        // Registered under both types, so callers can ask for the interface or for the mediator
        // itself. The release step below must clear both keys again.
        ServiceLocator.Set(this);
        ServiceLocator.Set<IBlueBoxPresentation>(this);
        ReleaseOnRemove(() =>
        {
            // Another instance may have registered since; the keys are cleared only while they
            // still point to this one, so the newer registration survives.
            if (ServiceLocator.IsSet<OpenBlueBoxMediator>() && ReferenceEquals(ServiceLocator.Get<OpenBlueBoxMediator>(), this))
            {
                ServiceLocator.Unset<OpenBlueBoxMediator>();
                ServiceLocator.Unset<IBlueBoxPresentation>();
            }
        });
        // Idle state: no dimming, no skip area taking taps, and the panel parked below the screen
        // until the first opening.
        isOpening = false;
        view.background.Node.SetActive(false);
        skipItem.Enabled = false;
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, PanelHiddenY);
    }

    protected override void Update()
    {
        if (isOpening && Input.GetKeyDown(Key.Escape))
        {
            SkipItem_OnClick();
        }
    }

    public void OpenOneBlueBox(int partID, int roomID, bool isDuplicated)
    {
        // The parameters hide the fields of the same name, hence "this". The routine gets the
        // values as arguments, while ShowLandingPage, RevealLandedPart and the skip read the
        // fields.
        this.partID = partID;
        this.roomID = roomID;
        this.isDuplicated = isDuplicated;
        StartPresentation(partID, roomID, isDuplicated, false);
    }

    public void OpenAllBlueBox(int roomID, BigDouble gas, int diamond, int part)
    {
        this.roomID = roomID;
        bonusGas = gas;
        bonusDimond = diamond;
        totalPart = part;
        view.lbNewParts.Text = Localization.Format("TID_BLUEPRINT_14", part);
        // The number of duplicates is worked back from the diamonds, as each duplicate pays a
        // fixed 2: 14 diamonds give 14 / 2 = 7 duplicates. The division holds only while the whole
        // amount comes from duplicates.
        view.lbDuplicates.Text = Localization.Format("TID_BLUEPRINT_13", diamond / OpenBluePrintBoxCommand.DuplicateDiamonds);
        view.lbDiamonds.Text = "+" + diamond.ToString(CultureInfo.InvariantCulture);
        view.lbGas.Text = "+" + ZombieMath.ConvertToWackyString(gas, 2);
        StartPresentation(partID, roomID, true, true);
    }

    /// <summary>Lists the rooms up to one above the highest built whose blueprint is incomplete.</summary>
    public bool IsAvaiableRoomwithMissingBluePrint() =>
        BluePrintBoxDraw.RoomsMissingParts(roomViewModel, playerData.Detail.totalRoomIDUnlocked, roomWithMissingBluePrint);

    private void StartPresentation(int part, int room, bool duplicated, bool openAll)
    {
        // Only one routine may drive the shared nodes. Stopping it is not enough on its own, since
        // tweens run apart from it; the new routine kills those it would collide with.
        if (OpenBlueBoxRoutine.IsValid)
        {
            StopRoutine(OpenBlueBoxRoutine);
        }

        OpenBlueBoxRoutine = StartRoutine(OpenBlueBoxRoutineSteps(part, room, duplicated, openAll));
    }

    private IEnumerator OpenBlueBoxRoutineSteps(int part, int room, bool duplicated, bool openAll)
    {
        isOpenAll = openAll;
        isOpening = true;
        view.bluePrintFx.SetActive(false);
        isDuplicated = duplicated;
        // Has to run before a new picture is chosen, because it recognises the old effects by
        // their place under blueprintFullPart.
        RecycleBluePrintFX();
        isUnlockFullFX = false;
        // A flight left from the previous opening would, on arrival, clear isOpening and reveal a
        // part in the middle of this one.
        Tweens.Kill(view.bluePrintPart.Node);
        soundEngine.Play(SoundFxName.OpenToolBox);

        if (!openAll)
        {
            // Room IDs count from 1 and the collection from 0: room 11 sits at index 10.
            roomModel = BluePrintBoxDraw.RoomAt(roomViewModel, room - 1)?.model;
            if (roomModel != null)
            {
                // Also true for a duplicate drawn in a room that was already complete, which is
                // why RevealLandedPart checks isDuplicated as well.
                isUnlockFullFX = BluePrintBoxDraw.IsComplete(roomModel);
                printBoxCongratsSoundName = isUnlockFullFX ? SoundFxName.ShowRewardOfWheelVeryhigh : SoundFxName.ShowRewardOfWheelVerylow;
            }
        }

        // The box comes in.
        var background = view.background;
        // A fade-out still running would switch the background off when it completes, even after
        // this opening has turned it on.
        Tweens.Kill(background);
        background.Node.SetActive(true);
        background.Color = background.Color.WithAlpha(0f);
        background.TweenAlpha(1f, BackgroundInSeconds);
        view.bluePrintPart.Node.SetActive(false);
        // The clips change this same sprite, so it is set back to the closed frame before the box
        // slides in.
        view.blueBoxSprite.SpriteName = OpenBlueBoxView.ClosedSprite;
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Close, false);
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Open, false);
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(0f, PanelHiddenY);
        // The opening clip hangs on the end of the slide, so the box does not open while still
        // moving.
        Node.TweenLocalMove(new Vector2(0f, PanelShownY), SlideSeconds).SetEase(Ease.OutElastic, 0.6f, 0.9f)
            .OnComplete(() => view.blueBoxSpriteAnimator.Play(OpenBlueBoxView.OpenClip));
        skipItem.Enabled = true;
        if (openAll)
        {
            // Batch timeline: summary on at 1 s, closing at 7 s, slide-out and hand-over at 8 s.
            yield return new WaitForSeconds(OpenAllWait);
            view.openAllAnim.SetActive(true);
            yield return new WaitForSeconds(OpenAllSummarySeconds);
            view.blueBoxSpriteAnimator.Play(OpenBlueBoxView.CloseClip);
            FadeBackgroundOut();
            yield return new WaitForSeconds(1f);
            Node.TweenLocalMove(new Vector2(0f, PanelHiddenY), SlideSeconds);
            view.bluePrintFx.SetActive(false);
            view.openAllAnim.SetActive(false);
            // Cleared before the hand-over, so a late tap or back key cannot open the summary page
            // a second time.
            isOpening = false;
            skipItem.Enabled = false;
            Presented();
            yield break;
        }

        yield return new WaitForSeconds(SingleWait);

        // The part comes into view and rises.
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Close, false);
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Open, true);
        var sprite = view.bluePrintPart;
        // The last landing left the part under the landing node. It comes back to the panel here,
        // with position and scale reset, because the old local values belonged to the other
        // parent.
        sprite.Node.SetParent(Node, keepWorld: false);
        sprite.Node.LocalPosition = new Vector2(0f, PartStartY);
        sprite.Node.LocalScale = Vector2.One;
        sprite.SpriteName = PartSprite(room, part);
        sprite.Color = sprite.Color.WithAlpha(0f);
        sprite.TweenAlpha(1f, 0.2f);
        yield return new WaitForSeconds(1f);
        // The node has been inactive up to this point, so the part appears at full opacity
        // whatever the fade reached. The fade is killed first, since it writes the same alpha.
        Tweens.Kill(sprite);
        sprite.Color = sprite.Color.WithAlpha(1f);
        sprite.Node.SetActive(true);
        // While shrinking from 1 to 0.8 the part climbs from -8 to 8, that is 16 units in 0.6 s.
        // The wait below has the same length, so the box closes only when the rise is over.
        sprite.Node.TweenScale(0.8f, PartRiseSeconds);
        sprite.Node.TweenLocalMove(new Vector2(0f, PartRiseY), PartRiseSeconds).SetEase(Ease.InElastic, 0.8f, 0.9f);
        yield return new WaitForSeconds(PartRiseSeconds);

        // The box closes.
        view.bluePrintFx.SetActive(true);
        // Clearing Open brings the lid back; the clip and the Close flag alone would not.
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Open, false);
        view.blueBoxSpriteAnimator.Play(OpenBlueBoxView.CloseClip);
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Close, true);
        FadeBackgroundOut();
        // Covers the 0.9 s background fade, so the dimming is gone before the landing page shows,
        // 4.6 s after the start (2 + 1 + 0.6 + 1).
        yield return new WaitForSeconds(1f);

        // The part lands.
        soundEngine.Play(printBoxCongratsSoundName);
        // Keeping the world position avoids a jump as the parent changes, and leaving the panel
        // keeps the part on screen while the panel slides away. The scale is then set to 2 so that
        // Land can shrink it to 1.
        sprite.Node.SetParent(view.landing, keepWorld: true);
        sprite.Node.LocalScale = new Vector2(2f);
        // Goes before Land, whose completion reveals the part on the picture chosen here.
        ShowLandingPage();
        Node.TweenLocalMove(new Vector2(0f, PanelHiddenY), SlideSeconds);
        Land(sprite, 0f);
    }

    /// <summary>The part flies to its landing place; the presentation ends when it arrives.</summary>
    private void Land(SpriteRenderer sprite, float startScaleDelay)
    {
        // Rise and fade tweens would fight the flight over the same position, scale and alpha.
        Tweens.Kill(sprite.Node);
        Tweens.Kill(sprite);
        // Brings the alpha back up: the previous landing ends by fading this same sprite to 0, and
        // the skip path does not set it.
        sprite.TweenAlpha(1f, 0.2f);
        sprite.Node.TweenScale(1f, 1f).SetDelay(0.35f + startScaleDelay);
        // With its 0.15 s delay the move ends at 0.75 s. The scale tween runs on to 1.35 s, but
        // the sprite has faded out by 0.95 s, when the picture's own part has taken its place.
        sprite.Node.TweenLocalMove(Vector2.Zero, 0.6f).SetDelay(0.15f).SetEase(Ease.InElastic, 0.8f, 0.8f).OnComplete(() =>
        {
            isOpening = false;
            skipItem.Enabled = false;
            view.bluePrintFx.SetActive(false);
            sprite.TweenAlpha(0f, 0.2f);
            RevealLandedPart();
        });
    }

    /// <summary>
    /// Null while no toolbox popup is registered; the callers then leave out their popup step and
    /// the animation still finishes.
    /// </summary>
    private static ToolBoxPopupMediator? ToolBoxPopup =>
        ServiceLocator.IsSet<ToolBoxPopupMediator>() ? ServiceLocator.Get<ToolBoxPopupMediator>() : null;

    /// <summary>The batch ends in the toolbox popup's summary page.</summary>
    private void Presented()
    {
        if (isOpenAll)
        {
            ToolBoxPopup?.OpenAllBluePrintBox(roomID);
        }
    }

    /// <summary>A single box's part lands in the congratulation page, on its room's picture among the parts it had.</summary>
    private void ShowLandingPage()
    {
        if (ToolBoxPopup is not { } popup)
        {
            return;
        }

        popup.OpenWithBluePrintBox(roomID, isDuplicated);
        var congrat = popup.view.congratsObject;
        congrat.Node.SetActive(true);
        congrat.ShowDuplicated(isDuplicated);
        var room = roomModel;
        // The number is 0 for an unknown room or one below the first big blueprint; other rooms
        // use their own part count. If the page has no picture for the number, the last one used
        // stays in place.
        var number = room == null || room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId ? 0 : room.UnlockCondition.BlueprintNumber;
        blueprintFullPart = congrat.PartViewFor(number) ?? blueprintFullPart;
        if (blueprintFullPart == null || room == null)
        {
            return;
        }

        blueprintFullPart.Node.SetActive(true);
        blueprintFullPart.SetMainPart(roomID);
        // The picture may still show parts of an earlier opening, or of this one if the skip comes
        // while the part is already flying.
        blueprintFullPart.ClearParts();
        if (isUnlockFullFX)
        {
            FullBluePrintFX = blueprintFullPart.ShowFullFX();
        }

        // The drawn part is held back until it lands. With parts 1, 3 and 5 owned and 3 just
        // drawn, 1 and 5 show now and 3 appears in RevealLandedPart. Null data counts as no parts.
        foreach (var p in room.BluePrint.Data ?? new List<int>())
        {
            if (p != partID)
            {
                blueprintFullPart.OpenPart(p, roomID, true);
            }
        }
    }

    /// <summary>The landed part appears on the picture.</summary>
    private void RevealLandedPart()
    {
        if (blueprintFullPart == null || ToolBoxPopup == null)
        {
            return;
        }

        // The part that completes the set lights the whole picture; any other part flashes on its own slot.
        if (isUnlockFullFX && !isDuplicated)
        {
            blueprintFullPart.OpenPart(partID, roomID, true);
            FullBluePrintFX?.SetActive(true);
        }
        else
        {
            SmallBluePrintFX = blueprintFullPart.OpenPartWithFX(partID, roomID, isDuplicated, true);
        }
    }

    private void FadeBackgroundOut()
    {
        var background = view.background;
        // The fade-in may still be running after an early skip, and both tweens write the same
        // alpha.
        Tweens.Kill(background);
        background.TweenAlpha(0f, BackgroundOutSeconds).OnComplete(() => background.Node.SetActive(false));
    }

    /// <summary>Ends the presentation at once: a tap on the background or the back key.</summary>
    public void SkipItem_OnClick()
    {
        if (!isOpening)
        {
            return;
        }

        // Cleared first, so a second tap does nothing, even while the part is still flying. The
        // routine is stopped next, or it would go on to land the part again.
        isOpening = false;
        if (OpenBlueBoxRoutine.IsValid)
        {
            StopRoutine(OpenBlueBoxRoutine);
        }

        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Open, false);
        view.blueBoxSpriteAnimator.Play(OpenBlueBoxView.CloseClip);
        view.blueBoxSpriteAnimator.Stop();
        view.blueBoxStateAnimator.SetBool(BlueBoxStateAnimator.Close, true);
        view.openAllAnim.SetActive(false);
        // The slide-in must end before the slide-out starts: both move this node, and the former
        // plays the opening clip on completion.
        Tweens.Kill(Node);
        Node.TweenLocalMove(new Vector2(0f, PanelHiddenY), SlideSeconds);
        FadeBackgroundOut();
        soundEngine.Play(printBoxCongratsSoundName);
        skipItem.Enabled = false;
        if (isOpenAll)
        {
            Presented();
            return;
        }

        var sprite = view.bluePrintPart;
        // The routine picks the sprite only after its first wait, so a skip within the first 2 s
        // would otherwise fly the part of an earlier box.
        sprite.SpriteName = PartSprite(roomID, partID);
        sprite.Node.SetParent(view.landing, keepWorld: false);
        sprite.Node.SetActive(true);
        // Starts from 0.8, the scale the part has after its rise, at a fixed offset from the
        // landing node; Land then flies it to that node's origin.
        sprite.Node.LocalScale = new Vector2(0.8f);
        sprite.Node.LocalPosition = new Vector2(9f, 33f);
        view.bluePrintFx.SetActive(false);
        ShowLandingPage();
        Land(sprite, 0f);
    }

    private static bool OnPicture(Node fx, Node picture)
    {
        // Climbs from the effect's parent to the root, so an effect nested at any depth under the
        // picture counts. A detached effect has no parent and gives false.
        for (var n = fx.Parent; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, picture))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Returns the part effects of the last presentation; the toolbox popup's confirmation calls it too.</summary>
    public void RecycleBluePrintFX()
    {
        view.bluePrintFx.SetActive(false);
        foreach (var fx in new[] { SmallBluePrintFX, FullBluePrintFX })
        {
            // Only while still on this presentation's picture: one the picture returned may be serving another by now.
            if (fx != null && !fx.IsDestroying && blueprintFullPart != null && OnPicture(fx, blueprintFullPart.Node))
            {
                NodePool.Shared.Despawn(fx);
            }
        }

        // Forgotten even when not despawned, so a second call, such as the popup's confirmation
        // after a new opening has begun recycling, cannot return the same node twice.
        SmallBluePrintFX = null;
        FullBluePrintFX = null;
    }

    /// <summary>"blueprint_floor" + the room as two digits + "_part" + the part: room 11, part 3 is blueprint_floor11_part3.</summary>
    public static string PartSprite(int roomID, int part) =>
        PartSpritePrefix + roomID.ToString("00", CultureInfo.InvariantCulture) + "_part" + part.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The small popup that offers to open toolboxes.</summary>
public class OpenBlueBoxPopupView : View
{
    public Label lbTotalBluePrint = null!;
    public Label lbOpenBox = null!;
    public Button btnOpenBox = null!;
    public Node bluePrintFx = null!;
}

/// <summary>Offers to open one toolbox (or all from 10); without any it leads to the shop.</summary>
public class OpenBlueBoxPopupMediator : PopupMediator
{
    [Inject] public OpenBlueBoxPopupView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public OpenBluePrintBoxSignal openBluePrintBoxSignal { get; set; } = null!;

    public override GamePopup Name => GamePopup.OpenBlueBox;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnOpenBox, OnOpenBox);
    }

    public override void Open()
    {
        // Switched on at each opening because OnOpenBox switches it off.
        view.bluePrintFx.SetActive(true);
        var toolbox = playerData.Detail.toolbox;
        if (toolbox > 0)
        {
            // The limit has to agree with OpenBluePrintBoxCommand.OpenAllFrom: 9 toolboxes get the
            // single-box caption and 10 the open-all one.
            view.lbOpenBox.Text = Localization.Format(toolbox > 9 ? "TID_BT_BLUEPRINT_5" : "TID_BT_BLUEPRINT_2", " ");
            view.lbTotalBluePrint.Node.SetActive(true);
            view.lbTotalBluePrint.Text = "x" + toolbox.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            view.lbTotalBluePrint.Node.SetActive(false);
            view.lbOpenBox.Text = Localization.Get("TID_BT_BLUEPRINT_1");
        }

        // Runs last, so the labels already hold the current count when the base class opens the
        // popup.
        base.Open();
    }

    private void OnOpenBox()
    {
        // The count is read again at the click instead of being kept from Open, so the branch
        // follows what the player holds now.
        if (playerData.Detail.toolbox > 0)
        {
            view.bluePrintFx.SetActive(false);
            openBluePrintBoxSignal.Dispatch();
            return;
        }

        Buttons.OpenAllButton(false);
        popupController.Open(GamePopup.Shop);
    }
}

/// <summary>The popup with the two toolbox counts.</summary>
public class TotalbluePrintPopupView : View
{
    public Label lbNormalPartQuantity = null!;
    public Label lbUniquePartQuantity = null!;
    public Button btnAweSome = null!;

    public void Init(int normal, int unique)
    {
        lbNormalPartQuantity.Text = "x" + normal.ToString(CultureInfo.InvariantCulture);
        lbUniquePartQuantity.Text = "x" + unique.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows how many normal and unique toolboxes the player holds; opened from the tower's roof.</summary>
public class TotalBluePrintsPopupMediator : PopupMediator
{
    [Inject] public TotalbluePrintPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override GamePopup Name => GamePopup.TotalBluePrint;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnAweSome, () => popupController.CloseCurrentPopup(true));
    }

    public override void Open()
    {
        Node.SetActive(true);
        // Read at each opening, so the labels follow boxes won or spent since the last time.
        view.Init(playerData.Detail.toolbox, playerData.Detail.uniqueToolBox);
        base.Open();
    }
}
