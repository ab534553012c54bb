/*
 * Assembles the node trees of four season popups and wires their labels, buttons and sprites into
 * view components; it places and styles, while views and mediators fill in texts and switch nodes
 * on and off later. Build is the entry point and makes the popups one after another, each through
 * its own method. Board and tier rows are not made up front: BuildRankRow and BuildTierRow go to
 * the ranking view as factories, which its mediator calls with a scroll area's content node.
 * Positions are relative to the parent node.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the ranking popup, the two season reward popups and the rule popup into the popup panel.</summary>
public static class RankingLayout
{
    public const float PopupWidth = 50f;
    public const float PopupHeight = 66f;
    public const float BoardWidth = 46f;

    /// <summary>The board shows a little over seven rows; the twenty recycled rows always cover it.</summary>
    public const float BoardHeight = 36f;

    /// <summary>
    /// Both scroll areas hang from this height: centred at 8 - 18 = -10, they run from 8 down to
    /// -28. The tabs end just above at 8.3 and the MY RANK button starts at -28, so a change here
    /// or to BoardHeight must move those too.
    /// </summary>
    public const float BoardTop = 8f;
    public const float RowWidth = 44f;

    /// <summary>
    /// Shown only while the local game server answers; RankingTiersPopupView.Init decides that at
    /// each opening.
    /// </summary>
    public const string LocalNoticeText = "Local board: kept by the game server on this computer";

    public const string RuleText =
        "Win season waves to earn up to 3 stars each.\n\n" +
        "Your stars rank you in your league. When the season ends, your rank pays diamonds (see the tiers).\n\n" +
        "Finish in the top 10 to move up to the next league.";

    /// <summary>
    /// Everything is drawn in this one layer, so the order numbers alone decide what covers what.
    /// In the ranking popup the board's back is 1, row parts run from 3 to 7, the loading cover is
    /// 18 and 19, and the notice 20 and 21.
    /// </summary>
    private const SortingLayer L = SortingLayer.Popup;
    private static readonly Color Gold = Color.FromHex("#e6b422");
    private static readonly Color Silver = Color.FromHex("#9aa5b1");
    private static readonly Color Bronze = Color.FromHex("#b87333");
    private static readonly Color Other = Color.FromHex("#34425a");
    private static readonly Color Board = Color.FromHex("#1f2a38");
    /// <summary>
    /// Partly transparent, so the gold, silver, bronze or plain cell beneath still shows through
    /// the player's highlight.
    /// </summary>
    private static readonly Color YouGlow = new(0.3f, 0.95f, 0.45f, 0.45f);

    public static void Build(Node popups)
    {
        // Returns at once unless cheats are allowed, so a normal game registers no steps.
        RankingDevSteps.RegisterAll();
        BuildRanking(popups);
        BuildReward(popups, "SeasonRankRewardPopup", false);
        BuildReward(popups, "SeasonUpRankRewardPopup", true);
        BuildRule(popups);
    }

    public static RankingTiersPopupView BuildRanking(Node popups)
    {
        // The frame gets an empty title; its label is fetched by path instead, so the view can
        // write the season's name into it. The path must match the nodes PopupFrame makes, or this
        // fails while building.
        var popup = ShellLayout.PopupFrame(popups, "RankingTiersPopup", PopupWidth, PopupHeight, "");
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        var back = Button(Child(popup, "Back", -20f, 29f), UiSprites.ButtonGrey, 7f, 5f, L, 6, "<", 3f);

        var badgeNode = Child(popup, "LeagueBadge", -18f, 22f);
        var badge = Badge(badgeNode, 7f, 4);
        var leagueText = Text(Child(popup, "League", 3f, 24.5f), "", 2.6f, TextDark, L, 3);
        Text(Child(popup, "RankCaption", -8f, 21f), "RANK", 1.8f, TextDark, L, 3);
        var rank = Text(Child(popup, "Rank", -8f, 18.8f), "", 2.6f, TextDark, L, 3);
        Sprite(Child(popup, "StarIcon", 2f, 20f), UiSprites.Star, 3f, 3f, L, 3);
        var stars = Text(Child(popup, "Stars", 6f, 20f), "", 2.6f, TextDark, L, 3);
        var name = Text(Child(popup, "Name", 17f, 20f), "", 2.2f, TextDark, L, 3);
        // Between the stars and the frame's edge: a long name shrinks instead of running over either.
        name.MaxWidth = 14f;
        var time = Text(Child(popup, "Time", 3f, 16.5f), "", 2f, TextDark, L, 3);
        var local = Child(popup, "LocalNotice", 0f, 13.8f);
        Text(local, LocalNoticeText, 1.5f, Color.FromHex("#7a4b00"), L, 3, TextAlignment.Center, 46f);

        var tabs = Child(popup, "Tabs", 0f, 10.6f);
        var boardTab = Button(Child(tabs, "BoardTab", -11f, 0f), UiSprites.ButtonGrey, 20f, 4.6f, L, 3, "LEAGUE BOARD", 2f);
        var tierTab = Button(Child(tabs, "TierTab", 11f, 0f), UiSprites.ButtonGrey, 20f, 4.6f, L, 3, "REWARD TIERS", 2f);
        var boardOn = Child(boardTab.Node, "On");
        // The blue face has order 4 and hides the button's own grey face at 3. Selecting a tab
        // only switches this node on or off.
        Sprite(boardOn, UiSprites.ButtonBlue, 20f, 4.6f, L, 4);
        var tierOn = Child(tierTab.Node, "On");
        Sprite(tierOn, UiSprites.ButtonBlue, 20f, 4.6f, L, 4);
        // The caption stays above the selected face.
        boardTab.Node.Find("Caption")!.GetComponent<Label>()!.OrderInLayer = 5;
        tierTab.Node.Find("Caption")!.GetComponent<Label>()!.OrderInLayer = 5;
        // Both arrays must follow the order of RankingTabDefine, board first and tiers second,
        // because the group turns array positions into enum values.
        var group = tabs.AddComponent(new RankingViewToggleGroup { tabs = new[] { boardTab, tierTab }, selected = new[] { boardOn, tierOn } });

        var board = ScrollArea(popup, "Board");
        var tiers = ScrollArea(popup, "Tiers");
        // Both areas occupy the same place, so only one may be active; OnTabChanged swaps them
        // from here on.
        tiers.Node.SetActive(false);

        var current = Button(Child(popup, "CurrentRank", 0f, -30.5f), UiSprites.ButtonGreen, 20f, 5f, L, 3, "MY RANK", 2.4f);

        // Covers exactly the board's rectangle, leaving header, tabs and back button clear. Its
        // order of 18 puts it over every row part, whose orders end at 7.
        var loading = Child(popup, "Loading", 0f, BoardTop - (BoardHeight / 2f));
        Sprite(loading, UiSprites.White, BoardWidth, BoardHeight, L, 18).Color = new Color(0f, 0f, 0f, 0.6f);
        loading.AddComponent<HitArea>();
        // The picture has a node of its own because the mediator rotates it; the text beside it is
        // a sibling and stays level.
        var spinner = Child(loading, "Spinner");
        Sprite(spinner, UiSprites.Upgrade, 6f, 6f, L, 19);
        Text(Child(loading, "Text", 0f, -6f), "Loading the board...", 2.2f, TextLight, L, 19);
        loading.SetActive(false);

        // Centred on the board at -10 and ordered above the loading cover, so it is readable over
        // the rows.
        var note = Child(popup, "Note", 0f, -10f);
        Sprite(note, UiSprites.White, 40f, 7f, L, 20).Color = new Color(0f, 0f, 0f, 0.8f);
        var noteText = Text(Child(note, "Text"), "", 2.2f, TextLight, L, 21, TextAlignment.Center, 38f);
        note.SetActive(false);

        // The initialiser fills the fields before AddComponent attaches the view, so no callback
        // of the component meets an unset one. The row builders are passed as delegates and run
        // when the rows are first needed.
        return popup.AddComponent(new RankingTiersPopupView
        {
            toggleGroupButton = group,
            backButton = back,
            btnCurrentRank = current,
            rankingCollection = board,
            rankingTierCollection = tiers,
            txtTime = time,
            playerName = name,
            totalStar = stars,
            yourRank = rank,
            txtHeader = header,
            loading = loading,
            iconLoading = spinner,
            txtLeagueRank = leagueText,
            iconRank = badge,
            cellRankingElement = BuildRankRow,
            cellRankingTierElement = BuildTierRow,
            localNotice = local,
            note = note,
            noteText = noteText,
        });
    }

    // A clipped board whose content's origin is the board's top-left corner, rows centred at x 22.2.
    private static BoardScroll ScrollArea(Node popup, string name)
    {
        var area = Child(popup, name, 0f, BoardTop - (BoardHeight / 2f));
        Sprite(Child(area, "Back"), UiSprites.White, BoardWidth, BoardHeight, L, 1).Color = Board;
        var clip = area.AddComponent<ClipRect>();
        // Clip, hit area and visibleHeight must share one size: the clip cuts the rows, the hit
        // area takes the drags, and visibleHeight limits how far the content may move.
        clip.Size = new Vector2(BoardWidth, BoardHeight);
        clip.Pivot = new Vector2(0.5f, 0.5f);
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        var hit = area.AddComponent<HitArea>();
        hit.Size = new Vector2(BoardWidth, BoardHeight);
        // This fixed node carries the offset to the top-left, leaving the content's own y free to
        // be the scroll offset starting at 0. A board row at x 22.2 lands at -22.2 + 22.2 = 0, the
        // middle of the board.
        var top = Child(area, "Top", -22.2f, BoardHeight / 2f);
        var content = Child(top, "Content");
        // contentLength stays 0 until the mediator imports rows, which makes MaxOffset 0 and holds
        // a drag at the top.
        return area.AddComponent(new BoardScroll { content = content, visibleHeight = BoardHeight });
    }

    /// <summary>
    /// Makes one empty row without data or position; UIRankItemElementView.Init supplies both,
    /// again and again as the row is recycled.
    /// </summary>
    public static UIRankItemElementView BuildRankRow(Node content)
    {
        var row = Child(content, "Row");
        // The four backgrounds lie on the same spot and Init leaves one active, by rank. A height
        // of 4.3 against a row spacing of 4.7 leaves a gap of 0.4.
        Node Cell(string n, Color c)
        {
            var cell = Child(row, n);
            Sprite(cell, UiSprites.White, RowWidth, 4.3f, L, 3).Color = c;
            return cell;
        }

        var first = Cell("First", Gold);
        var second = Cell("Second", Silver);
        var third = Cell("Third", Bronze);
        var other = Cell("Other", Other);
        var effect = Child(row, "EffectYou");
        Sprite(effect, UiSprites.White, RowWidth, 4.3f, L, 4).Color = YouGlow;
        var you = Child(row, "You", 19.3f, 0f);
        Sprite(you, UiSprites.ButtonGreen, 4.6f, 3f, L, 6);
        Text(Child(you, "Text"), "YOU", 1.4f, TextLight, L, 7);
        var rank = Text(Child(row, "Rank", -18.5f, 0f), "", 2.2f, Color.White, L, 6);
        var name = Text(Child(row, "Name", -14.5f, 0f), "", 2.1f, Color.White, L, 6, TextAlignment.Left);
        // Left-aligned from -14.5, the name may reach 3.5, just short of the rank-up badge, whose
        // left edge is at 5.5 - 1.8 = 3.7.
        name.MaxWidth = 18f;
        var rankUp = Badge(Child(row, "RankUp", 5.5f, 0f), 3.6f, 6);
        Sprite(Child(row, "StarIcon", 9.5f, 0f), UiSprites.Star, 2.6f, 2.6f, L, 6);
        var score = Text(Child(row, "Stars", 13.5f, 0f), "", 2.2f, Color.White, L, 6);
        return row.AddComponent(new UIRankItemElementView
        {
            cellTheFirstRanking = first,
            cellTheSecondRanking = second,
            cellTheThirdRanking = third,
            cellOtherRanking = other,
            iconYou = you,
            effectYou = effect,
            txtRank = rank,
            txtPlayerName = name,
            txtTotalStar = score,
            iconRankUp = rankUp,
        });
    }

    /// <summary>
    /// Serves for both a league's header and a reward band: all parts are built here, and
    /// InitLeague or Init of the view shows the ones that fit.
    /// </summary>
    public static UIRankTierItemElementView BuildTierRow(Node content)
    {
        var row = Child(content, "Tier");
        Node Cell(string n, Color c)
        {
            var cell = Child(row, n);
            Sprite(cell, UiSprites.White, RowWidth, 4.9f, L, 3).Color = c;
            return cell;
        }

        var first = Cell("First", Gold);
        var second = Cell("Second", Silver);
        var third = Cell("Third", Bronze);
        var other = Cell("Other", Other);
        var gold = Cell("League", Color.FromHex("#7a4b00"));
        var effect = Child(row, "EffectYou");
        Sprite(effect, UiSprites.White, RowWidth, 4.9f, L, 4).Color = YouGlow;
        // Overlaps the league badge at -17, which does no harm: header rows hide this mark and
        // band rows hide the badge.
        var you = Child(row, "You", -19f, 0f);
        Sprite(you, UiSprites.ButtonGreen, 4.6f, 3f, L, 6);
        Text(Child(you, "Text"), "YOU", 1.4f, TextLight, L, 7);
        var badge = Badge(Child(row, "Badge", -17f, 0f), 4.4f, 6);
        var league = Text(Child(row, "LeagueName", -13f, 0f), "", 2.4f, TextLight, L, 6, TextAlignment.Left);
        var detail = Text(Child(row, "RankDetail", -15f, 0f), "", 2.2f, Color.White, L, 6, TextAlignment.Left);
        // Icon and text share this parent so that a header row can hide both with one call.
        var amount = Child(row, "Amount", 14f, 0f);
        Sprite(Child(amount, "Icon", 5f, 0f), IconName.Diamond, 3f, 3f, L, 6);
        var diamonds = Text(Child(amount, "Text"), "", 2.2f, Color.White, L, 6, TextAlignment.Right);
        return row.AddComponent(new UIRankTierItemElementView
        {
            cellTheFirstTier = first,
            cellTheSecondTier = second,
            cellTheThirdTier = third,
            cellOtherTier = other,
            cellGoldTier = gold,
            totalDiamonds = amount,
            txtLeague = league,
            txtTotalDiamond = diamonds,
            txtRankDetail = detail,
            iconYou = you,
            effectYou = effect,
            iconRank = badge,
        });
    }

    /// <summary>
    /// Builds both reward popups. The promotion one adds a row of two league badges on top and
    /// moves the shared block down to make room.
    /// </summary>
    public static SeasonRankPopupRewardView BuildReward(Node popups, string nodeName, bool promotion)
    {
        var popup = ShellLayout.PopupFrame(popups, nodeName, 46f, 52f, "");
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        // The season's name and " - FINISHED" must fit the ribbon: the longest names are drawn smaller still.
        header.FontSize = 2.4f;
        // Leaves 2 units of the ribbon's width unused, so the text cannot fill it from edge to
        // edge.
        header.MaxWidth = popup.Find("Title")!.GetComponent<SpriteRenderer>()!.Size.X - 2f;
        var y = promotion ? 8f : 14f;
        LeagueBadge? current = null;
        LeagueBadge? next = null;
        if (promotion)
        {
            Text(Child(popup, "Promoted", 0f, 20f), "LEAGUE UP!", 3f, TextDark, L, 3);
            current = Badge(Child(popup, "CurrentLeague", -10f, 13f), 8f, 4);
            Text(Child(popup, "Arrow", 0f, 13f), ">>", 3.4f, TextDark, L, 3);
            next = Badge(Child(popup, "NextLeague", 10f, 13f), 8f, 4);
            // The shared block is laid out from y: here rank at 8, band at 4, reward at -5 and
            // total at -15, below the badges that end at 9. Without a promotion y is 14 and the
            // same texts stand at 18, 14, 5 and -5.
            y = 4f;
        }

        var yourRank = Text(Child(popup, "YourRank", 0f, y + 4f), "", 3f, TextDark, L, 3);
        var band = Text(Child(popup, "Band", 0f, y), "", 2.4f, TextDark, L, 3);
        var reward = Child(popup, "Reward", 0f, y - 9f);
        Sprite(reward, UiSprites.Glow, 16f, 16f, L, 2).Color = new Color(1f, 0.9f, 0.4f, 0.7f);
        Sprite(Child(reward, "Diamond"), IconName.Diamond, 9f, 9f, L, 3);
        var amount = Text(Child(reward, "Amount", 0f, -6.5f), "", 3.2f, TextDark, L, 4);
        var diamonds = Text(Child(popup, "Diamonds", 0f, y - 19f), "", 2.4f, TextDark, L, 3);
        var collect = Button(Child(popup, "Collect", 0f, -21f), UiSprites.ButtonGreen, 20f, 6.5f, L, 3, "COLLECT", 3f);
        // The promotion view derives from the plain one, so the shared fields below are set once
        // for both.
        SeasonRankPopupRewardView view = promotion
            ? new SeasonUpRankRewardPopupView { currentLeague = current!, nextLeague = next! }
            : new SeasonRankPopupRewardView();
        view.lblHeader = header;
        view.lblYourRank = yourRank;
        view.lblRankInfo = band;
        view.lblRewardInfo = amount;
        view.lblDiamondsReward = diamonds;
        view.btnCollect = collect;
        return popup.AddComponent(view);
    }

    public static SeasonRulePopupView BuildRule(Node popups)
    {
        var popup = ShellLayout.PopupFrame(popups, "SeasonRulePopup", 46f, 52f, "");
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        Text(Child(popup, "Caption", 0f, 16f), "SEASON RULES", 3f, TextDark, L, 3);
        Text(Child(popup, "Rules", 0f, 0f), RuleText, 2.2f, TextDark, L, 3, TextAlignment.Center, 38f);
        var back = Button(Child(popup, "Back", 0f, -19f), UiSprites.ButtonGrey, 18f, 6f, L, 3, "BACK", 2.6f);
        return popup.AddComponent(new SeasonRulePopupView { btnBack = back, txtHeader = header });
    }

    /// <summary>
    /// Starts as a plain glow without text; setting LeagueBadge.Name later swaps the sprite and
    /// colour and writes the question mark if there is no picture. The text scales with the badge:
    /// size 7 gives 2.94.
    /// </summary>
    private static LeagueBadge Badge(Node node, float size, int order)
    {
        var renderer = Sprite(node, UiSprites.Glow, size, size, L, order);
        var number = Text(Child(node, "Number"), "", size * 0.42f, TextLight, L, order + 1);
        return node.AddComponent(new LeagueBadge { renderer = renderer, number = number });
    }
}
