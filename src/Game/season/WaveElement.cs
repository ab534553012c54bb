/*
 * Draws one wave of the season ladder and reacts to taps on it. WaveElementView.Init redraws the
 * whole element from the player's detail (current wave, chosen wave, stars, collected rewards), so
 * an element can be reused for another wave number. It passes the stars to WaveStars.SetPoint,
 * which either draws them at once or starts a routine that may also move the choice on.
 * WaveElementMediator sends taps to the season popup and pays rewards: the wave is marked
 * collected first, and the payment waits in a static field. The static WaveElementView.playerData
 * must be set before Init is called.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The stars of a wave and the glow that says its reward is waiting.</summary>
public class WaveStars
{
    public const float FirstWait = 1f;
    public const float StarWait = 0.5f;

    /// <summary>
    /// Paired with anims by index. Light reads anims[i] while counting over stars, so anims must be
    /// at least as long.
    /// </summary>
    public List<SeasonSprite> stars = new();
    public List<Node> anims = new();
    public Node gameObject = null!;
    public Node effectChest = null!;

    /// <summary>The glow's particle colour (white, alpha 0 for diamonds, else 0.55).</summary>
    public Color effectColor = Color.White;

    /// <summary>Sets every star off, then lights <paramref name="point"/> of them: one by one when current, at once otherwise.</summary>
    public void SetPoint(int point, bool isCurrent, bool isSetNextWave, bool isSetEffectChest, bool isChangeWaveWithReward)
    {
        // Runs before either path below, so a routine that lights stars one by one starts from a
        // dark row.
        foreach (var star in stars)
        {
            star.Name = SeasonArt.StarOff;
        }

        // Without anything to wait for the stars are drawn at once, so scrolling starts no routine.
        if (!isCurrent && !isSetNextWave && !isSetEffectChest)
        {
            for (var i = 0; i < anims.Count; i++)
            {
                anims[i].SetActive(false);
            }

            for (var i = 0; i < point && i < stars.Count; i++)
            {
                stars[i].Name = SeasonArt.StarOn;
            }

            effectChest.SetActive(false);
            return;
        }

        // WaveStars is a plain class, so the shared routineRunner runs the routine for it.
        ServiceLocator.Get<SignalManager>().routineRunner.StartCoroutine(Light(point, isCurrent, isSetNextWave, isSetEffectChest, isChangeWaveWithReward));
    }

    /// <summary>
    /// With isCurrent the steps are timed: for three stars with both chest and next wave, 1 + 3 ×
    /// 0.5 + 0.5 + 0.5 = 3.5 seconds pass before the choice moves on. Without isCurrent the stars
    /// light in one go, and only the chest and next-wave steps wait.
    /// </summary>
    private IEnumerator Light(int point, bool isCurrent, bool isSetNextWave, bool isSetEffectChest, bool isChangeWaveWithReward)
    {
        if (isCurrent)
        {
            yield return new WaitForSeconds(FirstWait);
        }

        for (var i = 0; i < point && i < stars.Count; i++)
        {
            if (isCurrent)
            {
                anims[i].SetActive(true);
                yield return new WaitForSeconds(StarWait);
            }
            else
            {
                anims[i].SetActive(false);
            }

            stars[i].Name = SeasonArt.StarOn;
        }

        // The star glows stay on until the last star is lit, then go off together.
        for (var i = 0; i < point && i < anims.Count; i++)
        {
            anims[i].SetActive(false);
        }

        if (isSetEffectChest)
        {
            yield return new WaitForSeconds(StarWait);
            effectChest.SetActive(true);
        }
        else
        {
            effectChest.SetActive(false);
        }

        if (isSetNextWave && ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            yield return new WaitForSeconds(StarWait);
            var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
            // Read after the waits, so the step goes from the wave chosen at that moment: 7
            // becomes 8.
            var detail = WaveElementView.playerData.Detail;
            popup.MoveToChooseWave(detail.currentChooseWave + 1, false, !isChangeWaveWithReward);
            popup.OnScroll(null);
        }
    }
}

/// <summary>One wave of the season ladder: its disc, number, stars, reward and the chosen-wave badge.</summary>
public class WaveElementView : View
{
    /// <summary>
    /// Wave n stands at (n - 1) × 15, so wave 1 is at the content's origin and wave 10 at x = 135.
    /// </summary>
    public const float Spacing = 15f;

    /// <summary>
    /// The "big" values belong to the chosen wave and are applied by ChosenBadge; the "small" ones
    /// are what Init resets to.
    /// </summary>
    public static readonly Vector2 bigBasePos = new(0f, -5.32f);
    public static readonly Vector2 smallBasePos = new(0f, -6.537f);
    public const float smallTextScale = 0.6f;
    public const float bigTextScale = 0.9f;
    public static readonly Vector2 bigTextPos = new(-0.62f, 1.96f);
    public static readonly Vector2 smallTextPos = new(-0.32f, 1.244f);
    public static readonly Vector2 smallStarPos = new(0f, -6.4f);
    public static readonly Vector2 yeallowBtnStarPos = new(0f, 1.8f);
    public static readonly Vector2 currentRewardPos = new(-0.33f, 1f);
    public static readonly Vector2 lockedRewardPos = new(-0.06f, 0f);
    public static readonly Vector2 currentReadyRewardPos = new(0f, 13.2f);
    public static readonly Vector2 iconOkPos = new(5.7f, 1.7f);
    public static readonly Vector2 iconOkAnimPos = new(5.8f, 1.9f);
    public static readonly Vector2 effectChestPos = new(-0.21f, -0.07f);
    public static readonly Vector2 scaleIconGreen = new(1.1f, 1.1f);
    public static readonly Vector2 scaleIconYeallow = new(0.8f, 0.8f);

    /// <summary>
    /// Ready-made texts for 0 to 101, so a redraw while scrolling formats no numbers. Init indexes
    /// this by wave, so the highest wave must not go beyond 101.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 102).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // The reward of each wave for the league and season it was read for: read once, not at every redraw.
    private static readonly DirectWaveRewardsRawData?[] Rewards = new DirectWaveRewardsRawData?[101];
    /// <summary>
    /// The league and season that Rewards was filled for. The value (-1, -1) marks the table as
    /// unread.
    /// </summary>
    private static (int League, int Season) _rewardsFor = (-1, -1);

    /// <summary>
    /// Shared by the elements and by WaveStars.Light, and assigned from outside this class.
    /// </summary>
    public static IPlayerData playerData = null!;

    /// <summary>
    /// The reset need not empty Rewards: with the key back at (-1, -1), the next RewardOf clears
    /// and reads it again.
    /// </summary>
    static WaveElementView() => GameStatics.Register(() =>
    {
        playerData = null!;
        _rewardsFor = (-1, -1);
    });

    public SeasonSprite baseSprite = null!;
    public Label waveText = null!;
    public Label curWaveText = null!;
    public Shelter.Engine.UI.Button btnWave = null!;
    public Shelter.Engine.UI.Button btnReward = null!;
    public WaveStars starObj = new();
    public Node starView = null!;
    public Node btnYeallow = null!;
    public Node yeallowGlow = null!;
    public SeasonWaveRewardView seasonWaveReward = null!;
    public int waveNum;
    public Node iconOk = null!;
    public Node iconOkNoNeedAnim = null!;
    public SeasonSprite iconCircle = null!;
    public Node iconYeallowCircle = null!;

    /// <summary>The reward of wave <paramref name="wave"/> in the player's league and season, or null.</summary>
    public static DirectWaveRewardsRawData? RewardOf(int wave)
    {
        var key = ConfigReader.PlayerLeagueAndSeason();
        if (key != _rewardsFor)
        {
            Array.Clear(Rewards);
            // Only each tenth wave is looked up, so RewardOf(20) can give a row while RewardOf(15)
            // is null. The array has 101 places so that the wave number is the index.
            for (var w = 10; w <= 100; w += 10)
            {
                Rewards[w] = ConfigReader.ReadDirectWaveRewardsData(w);
            }

            _rewardsFor = key;
        }

        // Guards the index, so a wave outside 1 to 100 has no reward instead of throwing.
        return wave is >= 1 and <= 100 ? Rewards[wave] : null;
    }

    /// <summary>
    /// Redraws the same wave without the star-by-star run.
    /// </summary>
    public void InitAgain() => Init(waveNum, false, false);

    /// <summary>
    /// Redraws the same wave with its reward marked as collected.
    /// </summary>
    public void InitAgainWithReward() => Init(waveNum, false, true);

    /// <summary>
    /// Compares the wave w with s, the first wave not yet won, and c, the chosen one: w &lt; s is
    /// won, w == s is open and w &gt; s is locked. With s = 8, waves 1 to 7 are won and 9 is
    /// locked. isSetPoint lets the chosen wave's stars play one by one, and isSetIconCheck adds the
    /// collected check.
    /// </summary>
    public void Init(int waveNum, bool isSetPoint, bool isSetIconCheck)
    {
        this.waveNum = waveNum;
        if (waveNum < 1 || waveNum > ConfigReader.ReadSeasonBattleMaxWave())
        {
            Node.SetActive(false);
            // A slot off either end of the ladder is hidden but still placed, so it keeps its spot
            // in the row: wave 0 goes to x = -15.
            Node.LocalPosition = new Vector2((waveNum - 1) * Spacing, 0f);
            return;
        }

        var detail = playerData.Detail;
        var s = detail.currentSeasonWave;
        var c = detail.currentChooseWave;
        var w = waveNum;
        var reward = RewardOf(w);
        var collected = reward != null && detail.listTotalRewards.Contains(w);

        // Reset to the plain look.
        Node.SetActive(true);
        // Elements are reused, and the branches below set only what differs from this plain look.
        // Anything a branch changes must be put back here, or it shows up on the next wave drawn.
        iconYeallowCircle.SetActive(false);
        yeallowGlow.SetActive(false);
        iconOk.SetActive(false);
        btnReward.Interactable = false;
        baseSprite.Node.SetActive(true);
        // An earlier chosen look may have left the stars and the reward under the badge, which is
        // switched off below and would hide them. They return to the element before their local
        // positions are set, since those count from the parent.
        Reparent(starView, baseSprite.Node.Parent!);
        Reparent(seasonWaveReward.Node, baseSprite.Node.Parent!);
        baseSprite.Node.LocalPosition = smallBasePos;
        waveText.Node.LocalScale = new Vector2(smallTextScale);
        waveText.Node.LocalPosition = smallTextPos;
        starView.LocalPosition = smallStarPos;
        Reparent(starObj.effectChest, btnReward.Node);
        starObj.effectChest.LocalPosition = effectChestPos;
        starObj.effectChest.SetActive(false);
        iconOk.LocalPosition = iconOkPos;
        iconOkNoNeedAnim.SetActive(false);
        btnYeallow.SetActive(false);
        Node.LocalPosition = new Vector2((w - 1) * Spacing, 0f);
        seasonWaveReward.Node.SetActive(reward != null);
        waveText.Text = Numbers[w];
        curWaveText.Text = Numbers[w];

        // Stars of a won wave.
        if (w < s)
        {
            starObj.gameObject.SetActive(true);
            // Wave w has its stars at index w - 1. A list too short for the wave counts as 0
            // stars.
            var stars = w - 1 < detail.seasonWaveStar.Count ? detail.seasonWaveStar[w - 1] : 0;
            // True only for the newest win: with the flag set and s = 8, that is wave 7.
            var justWon = detail.isUpNewWave && s == w + 1;
            // The cases go from special to general, so their order matters. A chosen wave drawn
            // with isSetPoint plays its stars; it then moves to the next wave if it was just won
            // or has a reward, and lights the chest glow if that reward is uncollected. Without
            // isSetPoint, a chosen wave with an uncollected reward gets only the glow. The rest
            // are drawn at once.
            if (isSetPoint && w == c && justWon && reward != null)
            {
                starObj.SetPoint(stars, true, true, true, true);
            }
            else if (isSetPoint && w == c && justWon)
            {
                // Clearing the flag makes the win count once: another redraw with isSetPoint falls
                // to the next case, which plays the stars but no longer moves the choice.
                detail.isUpNewWave = false;
                starObj.SetPoint(stars, true, true, false, false);
            }
            else if (isSetPoint && w == c && reward == null)
            {
                starObj.SetPoint(stars, true, false, false, false);
            }
            else if (isSetPoint && w == c)
            {
                starObj.SetPoint(stars, true, true, !collected, false);
            }
            else if (!isSetPoint && w == c && reward != null && !collected)
            {
                starObj.effectColor = new Color(1f, 1f, 1f, reward.Diamonds >= 1 ? 0f : 0.55f);
                starObj.SetPoint(stars, false, false, true, false);
            }
            else
            {
                starObj.SetPoint(stars, false, false, false, false);
            }
        }
        else
        {
            starObj.gameObject.SetActive(false);
        }

        // The disc.
        if (w > s)
        {
            // Locked waves still show their reward, in the plain frame.
            baseSprite.Name = SeasonArt.WaveLocked;
            if (reward != null)
            {
                seasonWaveReward.Init(reward, false, false);
                seasonWaveReward.Node.LocalPosition = lockedRewardPos;
            }
        }
        else if (w < s)
        {
            baseSprite.Name = SeasonArt.WaveFinished;
        }

        // The chosen wave's look.
        if (w == c && c == s)
        {
            // The chosen wave is the open one: yellow ring, and a highlighted frame if it has a
            // reward, but the reward button stays off because the wave is not won.
            ChosenBadge(SeasonArt.YellowCircle, scaleIconYeallow);
            if (reward != null)
            {
                seasonWaveReward.Init(reward, true, false);
                seasonWaveReward.Node.LocalPosition = currentRewardPos;
            }
        }
        else if (w == c && c < s)
        {
            // The chosen wave is already won: green ring, with stars and reward moved onto the
            // badge. This is the only branch that can enable the reward button.
            ChosenBadge(SeasonArt.GreenCircle, scaleIconGreen);
            Reparent(starView, btnYeallow);
            Reparent(seasonWaveReward.Node, btnYeallow);
            starView.LocalPosition = yeallowBtnStarPos;
            if (reward != null)
            {
                seasonWaveReward.Init(reward, !collected, collected);
                iconOkNoNeedAnim.SetActive(collected);
                btnReward.Interactable = !collected;
                seasonWaveReward.Node.LocalPosition = currentReadyRewardPos;
            }
        }
        else if (w == s)
        {
            // The open wave when another is chosen. While isUpEffectNewWave is set it keeps the
            // locked disc and no ring, so a newly opened wave does not show as open too early.
            baseSprite.Name = detail.isUpEffectNewWave ? SeasonArt.WaveLocked : SeasonArt.WaveFinished;
            iconYeallowCircle.SetActive(!detail.isUpEffectNewWave);
            if (reward != null)
            {
                seasonWaveReward.Init(reward, false, false);
                seasonWaveReward.Node.LocalPosition = lockedRewardPos;
            }
        }
        else
        {
            // What remains is neither chosen nor open. A won wave with an uncollected reward gets
            // the highlighted frame, yet its button stays off, since a reward is collected only
            // from the chosen wave.
            if (reward != null)
            {
                if (w < s)
                {
                    seasonWaveReward.Init(reward, !collected, collected);
                    iconOkNoNeedAnim.SetActive(collected);
                }
                else
                {
                    seasonWaveReward.Init(reward, false, false);
                }

                seasonWaveReward.Node.LocalPosition = lockedRewardPos;
            }

            // Takes the glow off the reward button and parks it under the star row; the reset at
            // the start of the next Init brings it back.
            Reparent(starObj.effectChest, starObj.gameObject);
            starObj.effectChest.SetActive(false);
            btnReward.Interactable = false;
        }

        if (isSetIconCheck)
        {
            // The newest win, w == s - 1, skips this block and only swaps its check below. Wave
            // 100 is let in by name, because once it is won s is 101 and it would be skipped too.
            if (w == 100 || w != s - 1)
            {
                if (reward != null)
                {
                    seasonWaveReward.Init(reward, false, true);
                }

                btnReward.Interactable = false;
                // The parent changes first because iconOkAnimPos counts from the reward's node.
                Reparent(iconOk, seasonWaveReward.Node);
                iconOk.LocalPosition = iconOkAnimPos;
            }

            // Swaps the two checks, so that only one of them shows.
            iconOk.SetActive(true);
            iconOkNoNeedAnim.SetActive(false);
        }
    }

    /// <summary>True when the reward button is the chosen wave's, enabled for an uncollected reward.</summary>
    public bool RewardWaiting => btnReward.Interactable;

    /// <summary>
    /// Hides the disc and puts the badge in its place, with the ring's art and scale telling an
    /// open wave from a won one. The number grows to its big size. The caller moves stars and
    /// reward itself.
    /// </summary>
    private void ChosenBadge(string ring, Vector2 ringScale)
    {
        baseSprite.Name = SeasonArt.WaveCurrent;
        baseSprite.Node.LocalPosition = bigBasePos;
        baseSprite.Node.SetActive(false);
        yeallowGlow.SetActive(true);
        btnYeallow.SetActive(true);
        iconCircle.Name = ring;
        iconCircle.Node.LocalScale = ringScale;
        waveText.Node.LocalScale = new Vector2(bigTextScale);
        waveText.Node.LocalPosition = bigTextPos;
    }

    /// <summary>
    /// Leaves a node alone when it already has the right parent, which is the usual case in a
    /// redraw.
    /// </summary>
    private static void Reparent(Node node, Node parent)
    {
        if (!ReferenceEquals(node.Parent, parent))
        {
            node.SetParent(parent);
        }
    }
}

public class WaveElementMediator : Mediator
{
    /// <summary>
    /// Seconds between marking a reward collected and paying it, during which it is held in owed.
    /// </summary>
    public const float RewardWait = 0.5f;
    public const float ChestOpenWait = 0.3f;

    [Inject] public WaveElementView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeWeaponAndAblityCardQuantitySignal changeCardSignal { get; set; } = null!;

    // A collected wave reward whose payment waits for the collect effect; a pause or quit meanwhile pays it.
    private static Action? owed;

    /// <summary>
    /// This reset drops a waiting payment without making it.
    /// </summary>
    static WaveElementMediator() => GameStatics.Register(() => owed = null);

    /// <summary>Pays a wave reward that is marked collected but not yet paid (ahead of a save); nothing otherwise.</summary>
    public static void PayOwedReward()
    {
        // The field is emptied before the call, so a payment that leads back here finds nothing
        // and cannot be made twice.
        var pay = owed;
        owed = null;
        pay?.Invoke();
    }

    public override void OnRegister()
    {
        Listen(view.btnWave, OnWaveClick);
        Listen(view.btnReward, OnBtnRewardClick);
    }

    public void OnWaveClick()
    {
        var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        // The open wave itself may be chosen; only waves beyond it are refused, with a notice in
        // place of the move.
        if (playerData.Detail.currentSeasonWave < view.waveNum)
        {
            popup.ShowNotification();
            return;
        }

        if (GlobalSettings.allowCheat)
        {
            Debugger.Log("view.waveNum : " + view.waveNum);
        }

        popup.MoveToChooseWave(view.waveNum, true, true);
        popup.OnScroll(null);
    }

    public void OnBtnRewardClick()
    {
        // A wave without a reward row gives null, and the tap does nothing.
        if (WaveElementView.RewardOf(view.waveNum) is { } reward)
        {
            GetReward(reward);
        }
    }

    public void GetReward(DirectWaveRewardsRawData data)
    {
        var detail = playerData.Detail;
        // A wave's reward is paid once, and only from the chosen wave: a second tap, even after the choice has
        // moved on, does nothing.
        if (view.waveNum != detail.currentChooseWave || detail.listTotalRewards.Contains(view.waveNum))
        {
            return;
        }

        ServiceLocator.Get<SignalManager>().routineRunner.StartCoroutine(ShowEffect(data));
    }

    private IEnumerator ShowEffect(DirectWaveRewardsRawData data)
    {
        var detail = playerData.Detail;
        // Marking comes before the wait, so a second tap is turned away by GetReward. It also
        // comes before the popup moves the choice, because it reads currentChooseWave, which
        // GetReward has just matched to this wave.
        detail.listTotalRewards.Add(detail.currentChooseWave);
        // The field holds one payment, so an older one is settled before it is replaced. If wave
        // 20 is collected within half a second of wave 10, wave 10 is paid here.
        PayOwedReward();
        // Captures the row and the signals, so the payment can be made later from the static
        // PayOwedReward without this element.
        owed = () => Grant(playerData, data, openMultiChestSignal, changeDiamondSignal, changeCardSignal);
        var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        popup.MoveToChooseWaveWithReward(detail.currentSeasonWave);
        popup.OnScroll(null);
        yield return new WaitForSeconds(RewardWait);
        // Does nothing if the reward was paid during the wait.
        PayOwedReward();
    }

    /// <summary>Pays a wave reward by its kind: waiting chests, diamonds or the named card.</summary>
    public static void Grant(IPlayerData player, DirectWaveRewardsRawData data, OpenMultiChestsSignal chests, ChangeDiamondSignal diamonds,
        ChangeWeaponAndAblityCardQuantitySignal cards)
    {
        // Pays only the first kind with a positive amount, chests before diamonds before cards; a
        // row with nothing positive pays nothing.
        var other = player.OtherInfo;
        if (data.Commonchest > 0)
        {
            // The count goes up before the signal is sent, so its listeners already see the new
            // total.
            other.totalNormalChestNotOpened += data.Commonchest;
            chests.Dispatch(ChestOpenWait);
        }
        else if (data.Rarechest > 0)
        {
            other.totalRareChestNotOpened += data.Rarechest;
            chests.Dispatch(ChestOpenWait);
        }
        else if (data.Legendarychest > 0)
        {
            other.totalLegendaryChestNotOpened += data.Legendarychest;
            chests.Dispatch(ChestOpenWait);
        }
        else if (data.Diamonds > 0)
        {
            // The signal carries the amount and the event then announces the same number for
            // display.
            diamonds.Dispatch(new Kelvane.Big.BigDouble(data.Diamonds));
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch((int)GameEvent.ShowDiamondRewarding, data.Diamonds);
        }
        else if (data.Specificcardammount > 0 && data.Specificcardid.Length > 0)
        {
            // The card is credited like any card won: counted in, capped, the excess paid in diamonds.
            cards.Dispatch(data.Specificcardid, data.Specificcardammount);
        }
    }
}
