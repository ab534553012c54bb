/*
 * Puts the season popup's node tree together by hand and hands out references to it. Build
 * registers the developer steps, then has BuildSeasonPopup lay out the frame, the clipped ladder,
 * the buttons, the note and the loading cover, and attach a SeasonBattlePopupView last, when the
 * nodes it points to exist. The ladder starts empty: BuildWaveElement goes to the view as a
 * delegate and makes one wave each time it is called. BuildRewardCell serves both the popup's two
 * reward previews and the wave elements. Positions inside the ladder are in ladder units, the rest
 * in popup units.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the season screens into the popup panel: the season popup with its ladder of wave elements.</summary>
public static class SeasonLayout
{
    public const string SeasonPopupName = "SeasonBattlePopup";
    public const float PopupWidth = 50f;
    public const float PopupHeight = 66f;
    /// <summary>
    /// At LadderScale 0.64 this shows 44 / 2 / 0.64 = 34.375 ladder units to each side, just inside
    /// the ±35 that the recycled elements cover. Past 44.8 the ends of the ladder could show bare.
    /// </summary>
    public const float LadderWidth = 44f;
    public const float LadderHeight = 30f;
    /// <summary>
    /// Shared by the wave list and the loading cover, so the two stay centred on each other.
    /// </summary>
    public const float LadderY = 3f;

    /// <summary>
    /// Ladder units (15 per wave) to popup units. The ten elements recycled at ±100 always cover ±35 ladder units
    /// around the origin, so the clip may show no more than that.
    /// </summary>
    public const float LadderScale = 0.64f;

    /// <summary>Half the ladder's width in ladder units.</summary>
    public const float VisibleHalfWidth = LadderWidth / 2f / LadderScale;

    public const string LocalNoticeText = "Local season: this season and its board are kept by the game server on this computer";

    private static readonly Color Gold = Color.FromHex("#ffd166");
    /// <summary>
    /// The pieces share this one layer, so only their order numbers decide what covers what: the
    /// ladder's clip at 2, most texts and buttons at 3, the loading cover at 18 and 19, the note at
    /// 20 and 21.
    /// </summary>
    private const SortingLayer L = SortingLayer.Popup;

    public static void Build(Node popups)
    {
        // Both calls return without registering anything unless cheats are allowed, so they can
        // stay in the normal build path.
        SeasonDevSteps.RegisterAll();
        SeasonFaceDevSteps.RegisterAll();
        BuildSeasonPopup(popups);
    }

    public static SeasonBattlePopupView BuildSeasonPopup(Node popups)
    {
        var popup = ShellLayout.PopupFrame(popups, SeasonPopupName, PopupWidth, PopupHeight, "");
        // The frame made by ShellLayout must contain the node "Title/Text". If that path changes,
        // this line throws while the popup is being built.
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        var time = Text(Child(popup, "Time", 0f, 25.6f), "", 2.6f, TextDark, L, 3);
        var local = Child(popup, "LocalNotice", 0f, 21.6f);
        Text(local, LocalNoticeText, 1.6f, Color.FromHex("#7a4b00"), L, 3, TextAlignment.Center, 44f);

        var area = Child(popup, "WaveList", 0f, LadderY);
        Sprite(Child(area, "Back"), UiSprites.White, LadderWidth, LadderHeight, L, 1).Color = Color.FromHex("#1f2a38");
        // The clip sits on the unscaled area node, so its size is in popup units and is not shrunk
        // by LadderScale.
        var clip = area.AddComponent<ClipRect>();
        clip.Size = new Vector2(LadderWidth, LadderHeight);
        clip.Pivot = new Vector2(0.5f, 0.5f);
        // The clipped ladder draws as one piece at its clip's place in the order: above the popup's frame.
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        // Covers the same rectangle as the clip. Change both sizes together, or the touch area and
        // the visible ladder drift apart.
        var hit = area.AddComponent<HitArea>();
        hit.Size = new Vector2(LadderWidth, LadderHeight);
        // Holding the scale on a node of its own leaves the content and its waves in ladder units:
        // wave 3 sits at x = 30 there and appears 19.2 popup units from the content's origin.
        var scaled = Child(area, "Scale", 0f, 0.5f);
        scaled.LocalScale = new Vector2(LadderScale);
        var content = Child(scaled, "Content");
        var scroll = area.AddComponent(new LadderScroll { content = content });

        var battle = Button(Child(popup, "Battle", 0f, -17.5f), UiSprites.ButtonGreen, 22f, 7f, L, 3, "BATTLE", 3f);
        var rank = Button(Child(popup, "Rank", -11f, -26f), UiSprites.ButtonBlue, 18f, 6f, L, 3, "RANKING", 2.4f);
        var rule = Button(Child(popup, "Rule", 11f, -26f), UiSprites.ButtonGrey, 18f, 6f, L, 3, "RULES", 2.4f);
        var back = Button(Child(popup, "Back", -20f, 29f), UiSprites.ButtonGrey, 7f, 5f, L, 6, "<", 3f);

        // Orders 20 and 21 place the note above the loading cover as well. It starts hidden with
        // an empty text.
        var note = Child(popup, "Note", 0f, 7f);
        Sprite(note, UiSprites.White, 40f, 8f, L, 20).Color = new Color(0f, 0f, 0f, 0.8f);
        var noteText = Text(Child(note, "Text"), "", 2.2f, TextLight, L, 21, TextAlignment.Center, 38f);
        note.SetActive(false);

        // Has the ladder's own size and centre, so it darkens the waves and leaves the buttons
        // below them uncovered.
        var loading = Child(popup, "Loading", 0f, LadderY);
        Sprite(loading, UiSprites.White, LadderWidth, LadderHeight, L, 18).Color = new Color(0f, 0f, 0f, 0.6f);
        loading.AddComponent<HitArea>();
        var spinner = Child(loading, "Spinner");
        Sprite(spinner, UiSprites.Upgrade, 6f, 6f, L, 19);
        Text(Child(loading, "Text", 0f, -6f), "Loading the board...", 2.2f, TextLight, L, 19);
        loading.SetActive(false);

        // The two previews are reward cells without a button. They are centred at y = -33, half of
        // PopupHeight below the popup's origin, and stay hidden until switched on.
        var currentReward = Child(popup, "CurrentReward", -16f, -33f);
        currentReward.AddComponent(BuildRewardCell(currentReward, 1f, 3));
        currentReward.SetActive(false);
        var nextReward = Child(popup, "NextReward", 16f, -33f);
        nextReward.AddComponent(BuildRewardCell(nextReward, 1f, 3));
        nextReward.SetActive(false);
        var next = Button(Child(popup, "NextWave", 20f, -17.5f), UiSprites.ButtonGrey, 5f, 5f, L, 3, "+", 3f);
        var previous = Button(Child(popup, "PreviousWave", -20f, -17.5f), UiSprites.ButtonGrey, 5f, 5f, L, 3, "-", 3f);

        // waveElementPrefab receives the method itself and not a built node, so each call gives a
        // fresh element under the content node passed in.
        var view = popup.AddComponent(new SeasonBattlePopupView
        {
            waveElementPrefab = BuildWaveElement,
            waveListScrollView = scroll,
            btnBack = back,
            btnSeasonRank = rank,
            btnSeasonrule = rule,
            btnBattle = battle,
            txtTime = time,
            txtHeader = header,
            note = note,
            noteText = noteText,
            loading = loading,
            iconLoading = spinner,
            currentReward = currentReward,
            nextReward = nextReward,
            btnNextWave = next,
            btnPreviousWave = previous,
            localNotice = local,
        });
        return view;
    }

    /// <summary>One wave element, in ladder units, under the ladder's content container.</summary>
    public static WaveElementView BuildWaveElement(Node content)
    {
        // The offsets of the disc, number, stars and reward given here are only a start, because
        // WaveElementView.Init places those nodes again at each redraw. The glow, ring, badge and
        // number anchor keep the positions set here.
        var element = Child(content, "Wave");
        var glow = Child(element, "YellowGlow", 0f, -5.32f);
        Sprite(glow, UiSprites.Glow, 22f, 22f, L, 4).Color = new Color(1f, 0.82f, 0.3f, 0.7f);
        // The height equals WaveElementView.smallBasePos, where Init puts the disc. The 15-wide
        // ring thus leaves a rim of 2 units around the 11-wide disc.
        var ring = Child(element, "CurrentRing", 0f, -6.537f);
        Sprite(ring, UiSprites.Glow, 15f, 15f, L, 5).Color = Color.FromHex("#f2b134");
        var disc = Child(element, "Disc");
        var discSprite = SeasonSprite(disc, 11f, 11f, 6);
        var badge = Child(element, "Badge", 0f, -5.32f);
        // The badge's circle and the disc share order 6 without clashing, since Init shows only
        // one of them at a time.
        var circle = SeasonSprite(badge, 15f, 15f, 6);
        var curText = Text(Child(badge, "Wave", 0f, 5.6f), "", 2.4f, TextLight, L, 9);
        // Init moves the number relative to this fixed anchor: with smallTextPos it lands at -7.8
        // + 1.244 = -6.556, close to the disc's centre at -6.537.
        var numberAnchor = Child(element, "NumberAnchor", 0f, -7.8f);
        var number = Text(Child(numberAnchor, "Number"), "", 6f, TextLight, L, 10);

        // Two nodes with separate duties: Init moves and reparents the outer one, and switches the
        // inner row on for won waves only.
        var stars = Child(element, "Stars");
        var starsObj = Child(stars, "Row", 0f, -9.5f);
        var waveStars = new WaveStars { gameObject = starsObj };
        for (var i = 0; i < 3; i++)
        {
            // Gives x = -4.2, 0 and 4.2, with the middle star 0.8 lower. Each pass adds one star
            // and one glow, because WaveStars pairs the two lists by index.
            var star = Child(starsObj, "Star" + i, (i - 1) * 4.2f, i == 1 ? -0.8f : 0f);
            waveStars.stars.Add(SeasonSprite(star, 4f, 4f, 11));
            var anim = Child(star, "Appear");
            Sprite(anim, UiSprites.Glow, 7f, 7f, L, 10).Color = Gold;
            anim.SetActive(false);
            waveStars.anims.Add(anim);
        }

        var reward = Child(element, "Reward");
        var rewardBody = Child(reward, "Body", 0f, 5f);
        var rewardView = BuildRewardCell(rewardBody, 1f, 7);
        // The cell is moved as a whole; its body carries the picture above the disc.
        reward.AddComponent(rewardView);
        var rewardButton = Child(rewardBody, "RewardButton");
        // This node has no sprite of its own, so the hit area gets its size, layer and order by
        // hand. Order 14 ranks it above the wave button's 12, whose area overlaps it on an
        // unchosen wave.
        var rewardHit = rewardButton.AddComponent<HitArea>();
        rewardHit.Size = new Vector2(10f, 10f);
        rewardHit.FollowRenderer = false;
        rewardHit.SortingLayer = SortingLayerNames.Of(L);
        rewardHit.OrderInLayer = 14;
        var rewardBtn = rewardButton.AddComponent<Button>();
        // Order 6 lies under the reward frame's 7, so the 12-wide glow shows as a rim around the
        // 9-wide frame.
        var effect = Child(rewardButton, "WaitingGlow");
        Sprite(effect, UiSprites.Glow, 12f, 12f, L, 6).Color = new Color(1f, 0.95f, 0.5f, 0.9f);
        effect.SetActive(false);
        waveStars.effectChest = effect;

        var ok = Child(element, "Check");
        Sprite(ok, "icon_okButton", 3.6f, 3.6f, L, 13);
        // Init only switches this check on and off, so its place is final here. The other check is
        // moved and reparented.
        var okPlain = Child(element, "CheckPlain");
        Sprite(okPlain, "icon_okButton", 3.6f, 3.6f, L, 13);
        okPlain.LocalPosition = new Vector2(5.7f, 6.7f);

        var waveButton = Child(element, "WaveButton", 0f, -4f);
        var waveHit = waveButton.AddComponent<HitArea>();
        // Narrower than WaveElementView.Spacing (15), which leaves a gap of 1 unit between the tap
        // areas of neighbouring waves.
        waveHit.Size = new Vector2(14f, 30f);
        waveHit.FollowRenderer = false;
        waveHit.SortingLayer = SortingLayerNames.Of(L);
        waveHit.OrderInLayer = 12;
        var waveBtn = waveButton.AddComponent<Button>();

        return element.AddComponent(new WaveElementView
        {
            baseSprite = discSprite,
            waveText = number,
            curWaveText = curText,
            btnWave = waveBtn,
            btnReward = rewardBtn,
            starObj = waveStars,
            starView = stars,
            btnYeallow = badge,
            yeallowGlow = glow,
            seasonWaveReward = rewardView,
            iconOk = ok,
            iconOkNoNeedAnim = okPlain,
            iconCircle = circle,
            iconYeallowCircle = ring,
        });
    }

    /// <summary>A reward cell: its frame and the diamond, chest and card cells; the view is returned unattached.</summary>
    private static SeasonWaveRewardView BuildRewardCell(Node node, float scale, int order)
    {
        // A cell takes three orders in a row: the frame at order, the icon at order + 1 and the
        // amount at order + 2.
        var frame = SeasonSprite(Child(node, "Frame"), 9f * scale, 9f * scale, order);
        frame.Name = SeasonArt.FramePlain;
        SeasonDirectWaveReward Cell(SeasonDirectWaveReward cell, string name, string icon)
        {
            // Fills the fields common to the three kinds and returns the same object it was given,
            // which is why the casts below hold. The cell starts hidden until its Init finds an
            // amount.
            var obj = Child(node, name);
            cell.obj = obj;
            cell.icon = SeasonSprite(Child(obj, "Icon", 0f, 0.6f), 6f * scale, 6f * scale, order + 1);
            // The diamond keeps this icon for good, while ChestReward and CardReward replace
            // theirs in Init.
            cell.icon.Name = icon;
            cell.icon.renderer.SpriteName = icon;
            cell.value = Text(Child(obj, "Amount", 0f, -3.2f * scale), "", 2.6f * scale, Color.White, L, order + 2);
            obj.SetActive(false);
            return cell;
        }

        var view = new SeasonWaveRewardView
        {
            diamond = (DiamondReward)Cell(new DiamondReward(), "Diamond", IconName.Diamond),
            chest = (ChestReward)Cell(new ChestReward(), "Chest", IconName.commonChest),
            card = (CardReward)Cell(new CardReward(), "Card", UiSprites.Upgrade),
            frameSprite = frame,
        };
        view.diamond.icon.renderer.Color = Color.White;
        return view;
    }

    /// <summary>
    /// Starts from the plain white sprite at a fixed size; the picture is chosen later through
    /// Name.
    /// </summary>
    private static SeasonSprite SeasonSprite(Node node, float w, float h, int order)
    {
        var renderer = Sprite(node, UiSprites.White, w, h, L, order);
        return node.AddComponent(new SeasonSprite { renderer = renderer });
    }
}
