/*
 * Lays out the game's screens headless and checks the draw list for texts that spill, collide,
 * shrink too far or lack contrast, and for controls that overlap. A test boots a ShellScene or one
 * of the tower and season fixtures, brings it to a state, often with a script run by Play, and
 * then refreshes the draw list. The broad tests pass that list to Measure, which returns all
 * faults with the texts it saw; the others compare particular commands. Text sizes come from one
 * shared Font, and rectangles are compared through Inside and Overlap with a common tolerance. Y
 * grows downwards, so YMax is a lower edge.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>
/// Every label of a popup or HUD state fits the box it sits in, measured with the shipped font's advances as the
/// desktop renderer lays it out, and no two of the state's buttons overlap.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// Tolerance in screen pixels. Inside lets a rectangle stick out by this much on each side, and
    /// Overlap ignores an intrusion up to this size, so rounding in the layout does not count as a
    /// fault.
    /// </summary>
    private const float Slack = 1.5f;
    private const float ScreenMargin = 4f;
    private const float MinCaptionSize = 12f;
    private const float NameClearance = 6f;

    /// <summary>
    /// Loaded once for the class from the assets beside the test binary. If the font file is
    /// missing, the type fails to initialise and all its tests fail, not just one.
    /// </summary>
    private static readonly FontMetrics Font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>Each state as the screenshot scripts play it (the developer steps), after a new game with the HUD unlocked.</summary>
    public static TheoryData<string, string, string> States => new()
    {
        { "hud", "", "Work faster!" },
        { "coffee time running", "coffee; wait 0.8; coffeefree; wait 3", "Coffee time!" },
        { "coffee cool-down", "coffee; wait 0.8; coffeefree; wait 21; awesome; wait 2", "Shop" },
        { "fog away running", "fog; wait 0.8; fogfree; wait 1.2; awesome; wait 3", "Shop" },
        { "level-up mode", "buttons; levelfloor 60; levelmode", "Level up rooms to earn more gas." },
        { "a floor that needs a blueprint", "buttons; gas 1e15" + string.Concat(Enumerable.Repeat("; build; wait 1", 9)) + "; wait 2", "Floor 10th needs a blueprint" },
        { "level-up mode: four floors", "buttons; gas 100000; build; wait 1; build; wait 1; build; wait 1; build; wait 1; levelmode", "Level up rooms to earn more gas." },
        { "shop: gas", "shopunlock; shop; shoptab 2", "Gas upgrades" },
        { "shop: diamond", "shopunlock; shop; shoptab 3", "Diamond upgrades" },
        { "shop: survivor", "shopunlock; shop; shoptab 4", "Shop" },
        { "shop: chests", "shopunlock; shop; shoptab 5", "Chests" },
        { "shop: settings", "shopunlock; shop; shoptab 1", "Local game services" },
        { "shop: packs", "shopunlock; shop; shoptab 0", "Shop" },
        { "chest information: rare", "shopunlock; shop; shoptab 5; wait 1; chestinfo 1", "diamonds" },
        { "chest information: legendary", "shopunlock; shop; shoptab 5; wait 1; chestinfo 2", "unique toolbox chance" },
        { "room information", "buttons; gas 5000; build; wait 1; build; wait 1; levelmode; wait 0.8; roominfo 1", "Achievements" },
        { "profile", "profile", "Profile" },
        { "name prompt: a long name typed", "nameprompt; wait 0.5; type Wolfeschlegelsteinhausenbergerdorff", "Enter your name" },
        { "profile: the longest name", "nameprompt; wait 0.5; type WWWWWWWWWWWWWWW; nameok; wait 0.5; profile", "Profile" },
        { "profile: friends bonus running", "chestshopshown; online; payday-start; wait 1.5; profile", "Add friends for a bonus" },
        { "achievements", "achievements", "Signed in as local-" },
        { "invitation", "invite; wait 0.3; send; wait 0.3; pick 0; pick 2", "LOCAL SOCIAL NETWORK" },
        { "local store: a pack's confirmation", "packs; wait 1; buypack 0; wait 0.5", "LOCAL STORE" },
        { "special offers", "offers", "Special offers" },
        { "special offer detail", "offers; wait 1; offerslot 2", "Back" },
        { "bonus wheel", "bonuswheel", "Bonus wheel" },
    };

    /// <summary>
    /// The first value of a row only names the state in the failure message, the second is the
    /// script for Play, and the third is the start of a text that must be visible afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void EveryLabelFitsItsBoxAndNoButtonsOverlap(string state, string script, string shows)
    {
        // Four-figure amounts in every counter: the widest short forms ("1.14K").
        using var shell = new ShellScene(p =>
        {
            // ShellScene runs this callback before it dispatches the gas, survivor and diamond
            // updates, so the counters already show these amounts when the script starts.
            p.Detail.gas = new Kelvane.Big.BigDouble(1140);
            p.Detail.diamond = new Kelvane.Big.BigDouble(1140);
            p.Detail.survivor = new Kelvane.Big.BigDouble(1140);
        });
        Play(shell, script);
        var (faults, placed) = Measure(shell.Host);

        // The state's own text is on the screen and measured, not waiting off it.
        Assert.Contains(placed, t => t.StartsWith(shows, StringComparison.Ordinal));
        Assert.True(faults.Count == 0, state + ":\n" + string.Join("\n", faults));
    }

    // The game server's longest season names and a short one, each with its banner.
    [Theory]
    [InlineData(10, "Independence Day", "IndependenceDay")]
    [InlineData(6, "Luck of the Die-rish", "LuckOfTheDieRish")]
    [InlineData(8, "Mother's Day Monster", "MotherDayMonster")]
    [InlineData(12, "Heatwave", "Heatwave")]
    public void ASeasonsTitleFitsTheBattleModePopupAndTheSeasonPopup(int id, string name, string banner)
    {
        using var tower = new Rooms.TowerFixture((rooms, player) => Rooms.TowerFixture.Build(rooms, player, 1), shell: true);
        // The server address is static and outlives the fixture, so the finally block clears it
        // even when an assertion fails; later tests would otherwise inherit it.
        Kelvane.HTTP.HTTPRequestManager.Configure(Season.LeaderboardCommandTests.Root);
        try
        {
            Season.SeasonTestSupport.ShareSignals(tower);
            tower.Player.Detail.totalOfWinningBattle = 40;
            tower.Player.Detail.playerName = "Zoe";
            // The reply is scripted before the popup opens, so a request made on opening already
            // finds it.
            tower.Host.Web.On("POST", "leaderboarddata").Reply(200, Season.LeaderboardCommandTests.Season(id, name: name, banner: banner));
            tower.Get<IPopupController>().Open(GamePopup.BattleMode);
            tower.Host.RunSeconds(1.5f);
            var (faults, placed) = Measure(tower.Host);
            // Keeps letters only, in upper case, so that "Mother's Day Monster" and a title drawn
            // in capitals or over two lines both become "MOTHERSDAYMONSTER". The season popup
            // further down is held to the exact name instead.
            static string Letters(string t) => new(t.Where(char.IsLetter).Select(char.ToUpperInvariant).ToArray());
            Assert.Contains(placed, t => Letters(t) == Letters(name));
            Assert.True(faults.Count == 0, "battle mode:\n" + string.Join("\n", faults));

            ServiceLocator.Get<BattleModePopupMediator>().OnRankBattleClick();
            tower.Host.RunSeconds(1.5f);
            (faults, placed) = Measure(tower.Host);
            Assert.Contains(placed, t => t == name);
            Assert.True(faults.Count == 0, "season popup:\n" + string.Join("\n", faults));
        }
        finally
        {
            Kelvane.HTTP.HTTPRequestManager.Configure(null);
        }
    }

    [Theory]
    [InlineData("Mother's Day Monster", false)]
    [InlineData("Mother's Day Monster", true)]
    [InlineData("Independence Day", false)]
    public void AFinishedSeasonsRewardKeepsItsNameOnTheRibbon(string name, bool promotion)
    {
        using var tower = new Rooms.TowerFixture((rooms, player) => Rooms.TowerFixture.Build(rooms, player, 1), shell: true);
        var detail = tower.Player.Detail;
        (detail.oldSeasonName, detail.oldSeasonId, detail.oldLeagueId, detail.oldRank) = (name, 8, 2, 21);
        // The two rewards have separate mediators and popups, but both must put the same finished
        // line on the screen, so one set of season data serves both.
        if (promotion)
        {
            ServiceLocator.Get<SeasonUpRankRewardPopupMediator>().getCurrentRank();
        }
        else
        {
            ServiceLocator.Get<SeasonRankRewardPopupMediator>().getCurrentRank();
        }

        tower.Host.RunSeconds(1.5f);
        var (faults, placed) = Measure(tower.Host);
        // The whole text must match: a name that was shortened to fit the ribbon would fail here
        // and not pass as a text that fits.
        Assert.Contains(name + " - FINISHED", placed);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheLeagueBoardKeepsTheWidestNamesInsideTheHeaderAndTheRows()
    {
        // The widest names the name prompt takes, the player's own among them.
        const string Widest = "WWWWWWWWWWWWWWW";
        using var board = new Season.RankingBoard(stars: 5);
        board.Detail.playerName = Widest;
        board.PushPlayer("player-zoe", Widest, 5);
        board.AddPlayers(3, i => 300 - i);
        foreach (var id in new[] { "p000", "p001" })
        {
            board.PushPlayer(id, Widest, 290);
        }

        board.OpenRanking();
        var (all, placed) = Measure(board.Tower.Host);

        // The board scrolls: the row at its lower edge is meant to be half in sight.
        var faults = all.Where(f => !f.Contains(" is cut by the edge of its list", StringComparison.Ordinal)).ToList();
        // At least three visible labels must carry the widest name; with fewer, the absence of
        // faults would say little about wide names in the header and the rows.
        Assert.True(placed.Count(t => t == Widest) >= 3, string.Join(", ", placed));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The labels and buttons the host draws now, measured: what spills, runs into another or overlaps (the faults)
    /// and the texts seen on the screen.
    /// </summary>
    private static (List<string> Faults, List<string> Placed) Measure(Shelter.Engine.Hosting.HeadlessHost host)
    {
        var list = host.RefreshDrawList();
        // Position of the current command, raised before any command is skipped. Covered uses it
        // to look at later commands only, so a count that missed the skipped ones would test
        // against the wrong part of the list.
        var index = -1;
        var boxes = new Dictionary<Node, Rect>();
        var listed = new List<(Node Node, Rect Rect, Rect Clip)>();
        var buttons = new List<(Node Node, Rect Rect)>();
        var texts = new List<(Label Label, Vector2 At, float Size, float Wrap, TextAlignment Alignment, Rect? Clip, float Max)>();
        var icons = new List<(Node Node, Rect Rect)>();
        foreach (ref readonly var cmd in list.Commands)
        {
            index++;
            // Commands without a source component and those that are almost transparent take no
            // part, either as text or as a box.
            if (cmd.Source is not { } source || cmd.Color.A < 0.05f)
            {
                continue;
            }

            if (cmd.Kind == DrawKind.Text)
            {
                if (!string.IsNullOrWhiteSpace(cmd.Text) && !Covered(list, index, source.Node, cmd.Position))
                {
                    // The clip is stored as null when the command is not clipped, so the later
                    // checks need not tell an unused clip rectangle from a real one.
                    texts.Add(((Label)source, cmd.Position, cmd.FontSize, cmd.WrapWidth, cmd.Alignment, cmd.Clipped ? cmd.Clip : null, cmd.MaxWidth));
                }
            }
            else if (cmd.Kind is DrawKind.Sprite or DrawKind.SlicedSprite or DrawKind.Rect && cmd.ScreenRect.Width > 2f)
            {
                // TryAdd keeps the first rectangle a node draws as its box and ignores later ones
                // from the same node. The width limit above applies to all three kinds and leaves
                // out slivers of 2 pixels or less.
                boxes.TryAdd(source.Node, cmd.ScreenRect);
                // Something scrolled completely out of its list is not cut by it, so only
                // rectangles that still show inside the clip are kept for the side check.
                if (cmd.Clipped && Overlap(cmd.ScreenRect, cmd.Clip))
                {
                    listed.Add((source.Node, cmd.ScreenRect, cmd.Clip));
                }

                // Only plain sprites on nodes without a button count as icons; button faces are
                // handled apart, because texts are meant to lie on them.
                if (cmd.Kind == DrawKind.Sprite && source.Node.GetComponent<Button>() == null)
                {
                    icons.Add((source.Node, cmd.ScreenRect));
                }
                // Only what is uncovered counts: a cover over the rest takes their taps and hides them.
                if (source.Node.GetComponent<Button>() is { Enabled: true } && !Covered(list, index, source.Node, cmd.ScreenRect.Center))
                {
                    buttons.Add((source.Node, cmd.ScreenRect));
                }
            }
        }

        var faults = new List<string>();
        var placed = new List<(Label Label, Rect Rect)>();
        foreach (var (label, at, size, wrap, alignment, clip, max) in texts)
        {
            // The block is measured at full size first, only to decide whether the text is in
            // sight. BlockOffset then turns the alignment into the step from the text's origin to
            // the block's upper left corner.
            var block = Font.Measure(label.Text, size, wrap);
            var offsetAt = TextLayout.BlockOffset(alignment, block.X, block.Y);
            var seen = new Rect(at.X + offsetAt.X, at.Y + offsetAt.Y, block.X, block.Y);
            if ((clip is { } hidden && !Overlap(seen, hidden)) || !Overlap(seen, new Rect(0f, 0f, list.ScreenSize.X, list.ScreenSize.Y)))
            {
                // Scrolled or slid out of its clip, or waiting off the screen: not seen.
                continue;
            }

            // A text of size 24 that is 120 pixels wide with a limit of 100 is measured again at
            // 24 x 100 / 120 = 20. The faults below are judged on this smaller block, while a
            // limit of zero means no shrinking.
            if (max > 0f && block.X > max)
            {
                // Marked to scale down: drawn as the renderer does, smaller until it fits.
                block = Font.Measure(label.Text, size * max / block.X, wrap);
            }

            var offset = TextLayout.BlockOffset(alignment, block.X, block.Y);
            var rect = new Rect(at.X + offset.X, at.Y + offset.Y, block.X, block.Y);
            // Nothing the player reads runs up against the screen's sides.
            if (rect.X < ScreenMargin || rect.X + rect.Width > list.ScreenSize.X - ScreenMargin)
            {
                faults.Add($"\"{label.Text}\" {rect} touches the side of the screen ({Describe(label.Node)})");
            }

            // The box is found from the text's origin, not from its measured rectangle, so a text
            // that spills is still matched to the box it starts in. Without any box there is
            // nothing to spill from.
            var box = BoxOf(label.Node, at, boxes);
            if (box is { } b && !Inside(rect, b))
            {
                faults.Add($"\"{label.Text}\" ({label.Node.Name}, {rect.Width:0} px wide) spills out of {b} ({Describe(label.Node)})");
            }

            // The label is compared with those placed before it and added only after the loop.
            // Each pair is thus tested once, and a label does not run into itself.
            foreach (var (other, r) in placed)
            {
                if (Overlap(rect, r))
                {
                    faults.Add($"\"{label.Text}\" runs into \"{other.Text}\" ({Describe(label.Node)}, {Describe(other.Node)})");
                }
            }

            placed.Add((label, rect));

            if (clip is { } c && Overlap(rect, c) && !Inside(rect, c))
            {
                // TheLeagueBoardKeepsTheWidestNamesInsideTheHeaderAndTheRows filters faults by
                // this wording, so a change to the message must be made there as well.
                faults.Add($"\"{label.Text}\" is cut by the edge of its list ({Describe(label.Node)})");
            }

            // An icon beside the text in the same box (a price's gas or diamond icon) must not sit under it. A text on a
            // plate of its own (a badge on the icon's corner) or written across the icon's middle (a count on its button)
            // is meant to lie over it.
            var plate = BoxNodeOf(label.Node, at, boxes);
            foreach (var (icon, r) in icons)
            {
                // An icon is beside the text when it shares the label's parent or sits one level
                // higher. It must also be under 60 pixels wide, must not contain the text's
                // centre, and must not be an ancestor of the label. If the text has a plate of its
                // own, the check applies only when that plate is the icon's parent or holds the
                // icon.
                if (icon.Parent != null && (icon.Parent == label.Node.Parent || icon.Parent == label.Node.Parent?.Parent) && !IsAbove(icon, label.Node)
                    && (plate == null || plate == icon.Parent || IsAbove(plate, icon)) && !r.Contains(rect.Center)
                    && Overlap(rect, r) && r.Width < 60f)
                {
                    faults.Add($"\"{label.Text}\" runs over the icon {Describe(icon)}");
                }
            }
        }

        // A list that scrolls up and down shows nothing cut by its sides.
        foreach (var (node, r, side) in listed)
        {
            // Vertical cuts are normal in a scrolling list and pass; only the left and right sides
            // are compared here.
            if (!ScrollsSideways(node) && (r.X < side.X - Slack || r.X + r.Width > side.X + side.Width + Slack))
            {
                faults.Add($"{Describe(node)} {r} is cut by the side of its list {side}");
            }
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            // Starting at i + 1 visits each pair once. Buttons nested in one another are left out
            // below, as the inner one lies on the outer by design.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, ra) = buttons[i];
                var (c, rc) = buttons[j];
                if (!IsAbove(a, c) && !IsAbove(c, a) && Overlap(ra, rc))
                {
                    faults.Add($"The buttons {Describe(a)} and {Describe(c)} overlap.");
                }
            }
        }

        // Only labels that passed the visibility test are returned, so a caller that looks for a
        // text here also proves that it was on the screen.
        return (faults, placed.Select(t => t.Label.Text).ToList());
    }

    // Every amount a counter shows in play, up to three figures with a one-letter suffix (gas also two letters), is drawn
    // at the counter's one size: none shrinks to fit, so the digits do not jump as an amount grows.
    [Theory]
    [InlineData("Gas", 8.88e15)]
    [InlineData("Survivor", 888e9)]
    [InlineData("Diamond", 888e9)]
    public void ACounterDrawsEveryAmountAtOneSize(string counter, double widest)
    {
        using var shell = new ShellScene();
        shell.Host.RunSeconds(3f);
        var view = ServiceLocator.Get<Kelvane.Zombie.UI.PlayerInfoMediator>().playerView;
        var label = counter switch { "Gas" => view.lbGas, "Survivor" => view.lbSurvivor, _ => view.lbDiamond };
        var sizes = new HashSet<float>();
        // Steps through the powers of ten up to the limit and tries four leading figures at each.
        // For gas that is 1 to 1e15, so 16 steps and 64 amounts, the largest being 9.99e15.
        for (var amount = 1d; amount <= widest; amount *= 10)
        {
            foreach (var figures in new[] { 1d, 1.14, 8.88, 9.99 })
            {
                var text = ZombieMath.ConvertToWackyString(new Kelvane.Big.BigDouble(amount * figures), 2);
                label.Text = text;
                // Single also demands that the counter is drawn exactly once; a second draw or a
                // hidden counter throws.
                var cmd = shell.Host.RefreshDrawList().Commands.ToArray().Single(c => c.Source == label);
                var width = Font.Measure(text, cmd.FontSize).X;
                // The text is measured at its full font size, and a width within the limit means
                // that the renderer has no reason to scale it down.
                Assert.True(width <= cmd.MaxWidth, $"\"{text}\" ({width:0.0} px) is drawn smaller to fit {cmd.MaxWidth:0.0} px.");
                sizes.Add(cmd.FontSize);
            }
        }

        // The width check covers shrinking at draw time; this one covers a label whose own font
        // size was changed for some amounts.
        Assert.Single(sizes);
    }

    // A caption under a bottom-bar button (its name, the coffee cool-down) stays within the button's width and is drawn
    // large enough to read: a long one takes a second line rather than shrinking or reaching under its neighbours.
    [Theory]
    [InlineData("", "Work faster!")]
    [InlineData("coffee; wait 0.8; coffeefree; wait 21; awesome; wait 2", "1H 59M")]
    [InlineData("wheelcooldown; wait 2", "59M")]
    public void ABottomBarCaptionKeepsToItsButtonsWidth(string script, string shows)
    {
        using var shell = new ShellScene();
        // The first row's script is empty, which leaves a trailing separator; Play drops empty
        // steps, so only the unlock step runs.
        Play(shell, "buttons; " + script);
        var buttons = shell.Node("BottomAnchor/BottomBar/Buttons");
        var list = shell.Host.RefreshDrawList().Commands.ToArray();
        // Takes texts that belong to a button and lie below the bar's Buttons node, so captions
        // elsewhere on the HUD stay out.
        var captions = list.Where(c => c.Kind == DrawKind.Text && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Text)
            && c.Source?.Node.GetComponentInParent<Button>() != null && IsAbove(buttons, c.Source.Node)).ToList();
        Assert.True(captions.Any(c => c.Text!.StartsWith(shows, StringComparison.Ordinal)), string.Join(", ", captions.Select(c => c.Text)));
        var faults = new List<string>();
        foreach (var cmd in captions)
        {
            // The first sprite drawn by the button's own node gives its face, and with it the
            // width the caption has to keep to.
            var button = list.First(c => c.Source?.Node == cmd.Source!.Node.GetComponentInParent<Button>()!.Node && c.Kind == DrawKind.Sprite).ScreenRect;
            if (cmd.Position.Y < button.YMax - Slack)
            {
                // A count written across the button's face.
                continue;
            }

            var size = cmd.FontSize;
            var block = Font.Measure(cmd.Text!, size, cmd.WrapWidth);
            // Follows the renderer's rule for a limited width, so both checks below see the size
            // the player sees. Shrinking can satisfy the width check and still fail the minimum
            // size.
            if (cmd.MaxWidth > 0f && block.X > cmd.MaxWidth)
            {
                size *= cmd.MaxWidth / block.X;
                block = Font.Measure(cmd.Text!, size, cmd.WrapWidth);
            }

            if (block.X > button.Width + Slack)
            {
                faults.Add($"\"{cmd.Text}\" ({block.X:0} px) is wider than its button ({button.Width:0} px).");
            }

            if (size < MinCaptionSize)
            {
                faults.Add($"\"{cmd.Text}\" is drawn at {size:0.0} px, too small to read.");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheRoomInformationsNameStandsClearOfTheRibbonAndThePicture()
    {
        using var shell = new ShellScene();
        Play(shell, "buttons; gas 5000; build; wait 1; build; wait 1; levelmode; wait 0.8; roominfo 1");
        var view = shell.Host.World.FindObjectOfType<RoomInforView>()!;
        var list = shell.Host.RefreshDrawList().Commands.ToArray();
        var name = list.Single(c => c.Source == view.pantry.lbRoomName);
        Assert.False(string.IsNullOrWhiteSpace(name.Text));
        var block = Font.Measure(name.Text!, name.FontSize, name.WrapWidth);
        var offset = TextLayout.BlockOffset(name.Alignment, block.X, block.Y);
        var seen = new Rect(name.Position.X + offset.X, name.Position.Y + offset.Y, block.X, block.Y);
        var ribbon = list.Single(c => c.Kind == DrawKind.Sprite && c.Source?.Node == view.Node.Find("Title")).ScreenRect;
        // Gathers whatever is drawn below the picture's background node except texts, since the
        // picture consists of several parts.
        var picture = list.Where(c => c.Source != null && c.Kind != DrawKind.Text && IsAbove(view.pantry.roomBackGround.Node, c.Source.Node))
            .Select(c => c.ScreenRect).ToList();
        Assert.NotEmpty(picture);
        // The smallest Y among the parts is the picture's upper edge, whichever part reaches
        // highest.
        var top = picture.Min(r => r.Y);
        // The gap runs from the ribbon's lower edge to the name's upper edge. With the ribbon
        // ending at 100, the name must start at 106 or lower down; the next check asks the same
        // distance towards the picture.
        Assert.True(seen.Y - ribbon.YMax >= NameClearance, $"\"{name.Text}\" {seen} sits tight under the ribbon {ribbon}.");
        Assert.True(top - seen.YMax >= NameClearance, $"\"{name.Text}\" {seen} sits tight over the picture, whose top is at {top}.");
    }

    [Fact]
    public void TheUpgradePopupsLevelDigitStandsOutFromTheCoinUnderIt()
    {
        using var shell = new ShellScene();
        Play(shell, "buttons; gas 50000; build; wait 1; build; wait 4; cards AlarmClock 2; inventory 0 0; wait 1; cell 0; wait 0.3; cellupgrade 0");
        var view = shell.Host.World.FindObjectOfType<UpgradeItemPopupView>()!;

        // The old level in white while the cards count down, then the new one in green.
        foreach (var (colour, wait) in new[] { (Color.White, 0f), (view.increaseColor, 1.5f) })
        {
            shell.Host.RunSeconds(wait);
            Assert.Equal(colour, view.lbLevel.Color);
            var (under, faces) = Backdrop(shell.Host.RefreshDrawList().Commands.ToArray(), view.lbLevel);
            // A gradient has two colours and the text may lie on either, so the contrast must hold
            // against both.
            foreach (var face in faces)
            {
                Assert.True(Contrast(colour, face) >= 3f, $"Level {view.lbLevel.Text} in {colour} on {under} ({face}): contrast {Contrast(colour, face):0.0}.");
            }
        }
    }

    // The rarity words keep their own light colours; what they are drawn on lets every one of them read.
    [Theory]
    [InlineData("info")]
    [InlineData("upgrade")]
    public void ACardsRarityWordReadsOnThePopup(string popup)
    {
        using var shell = new ShellScene();
        var tower = "buttons; gas 50000; build; wait 1; build; wait 4; cards AlarmClock 2; cards ZapGun 1; inventory 0 0; wait 1; ";
        Play(shell, tower + (popup == "info" ? "cell 1; wait 0.3; cellinfo 1; wait 0.6" : "cell 0; wait 0.3; cellupgrade 0; wait 2.6"));
        var label = popup == "info" ? shell.Host.World.FindObjectOfType<WeaponAndAbilityInfoPopupView>()!.Rarity
            : shell.Host.World.FindObjectOfType<UpgradeItemPopupView>()!.Rarity;
        Assert.Equal(RarityValue.color[Kelvane.Database.Google.RarityType.Common], label.Color);
        var (under, faces) = Backdrop(shell.Host.RefreshDrawList().Commands.ToArray(), label);
        // The popup shows a common card, but the backdrop does not depend on the word's colour.
        // All the rarity colours are therefore tested against it without opening a card of each
        // kind.
        foreach (var (rarity, colour) in RarityValue.color)
        {
            foreach (var face in faces)
            {
                Assert.True(Contrast(colour, face) >= 3f, $"{rarity} in {colour} on {under} ({face}): contrast {Contrast(colour, face):0.0}.");
            }
        }
    }

    // A price the player cannot pay turns red on its green or blue button; what it is drawn on lets the red read.
    [Theory]
    [InlineData("coffee start", "coffeeused; diamonds 3; coffee; wait 1.2")]
    [InlineData("offer detail", "offers; wait 1; offerslot 2; wait 0.5")]
    [InlineData("bonus wheel", "bonuswheel; wait 1; bonusspin; wait 10")]
    [InlineData("shop diamond cell", "shopunlock; shop; shoptab 3; wait 1")]
    [InlineData("shop chest cell", "shopunlock; shop; shoptab 5; wait 1")]
    public void AnUnaffordablePriceReadsOnItsButton(string popup, string script)
    {
        using var shell = new ShellScene();
        Play(shell, script);
        // The two shop cases search for a cell whose price already has the colour for too few
        // diamonds, and First throws if there is none. The offer detail falls to the last arm.
        var label = popup switch
        {
            "coffee start" => shell.Host.World.FindObjectOfType<CoffeeTimeStartPopupView>()!.priceText,
            "bonus wheel" => shell.Host.World.FindObjectOfType<BattleBonusGiftPopupView>()!.spinPrice,
            "shop diamond cell" => ServiceLocator.Get<UIShopMediator>().diamondItemViewCollection.First(c => c.lbPrice.Color == UIItemElementView.ShortDiamondPrice).lbPrice,
            "shop chest cell" => ServiceLocator.Get<UIShopMediator>().chestItemViewcollection.First(c => c.lbPrice.Color == UIItemElementView.ShortDiamondPrice).lbPrice,
            _ => ServiceLocator.Get<Kelvane.Zombie.Offers.SaleOffPopUpMediator>().view.detailView.priceText,
        };
        // Proves that the price is in its unaffordable state first; an affordable price in another
        // colour could pass the contrast check and test nothing.
        Assert.True(label.Color.R > 0.9f && label.Color.G < 0.3f && label.Color.B < 0.3f, $"\"{label.Text}\" is {label.Color}, not red.");
        var (under, faces) = Backdrop(shell.Host.RefreshDrawList().Commands.ToArray(), label);
        foreach (var face in faces)
        {
            Assert.True(Contrast(label.Color, face) >= 3f, $"\"{label.Text}\" in {label.Color} on {under} ({face}): contrast {Contrast(label.Color, face):0.0}.");
        }
    }

    // A card with enough cards to level up shows its count on the gold full bar, in the inventory and on a chest's reward card.
    [Theory]
    [InlineData("inventory")]
    [InlineData("chest reward")]
    public void ACardCountReadsOnItsFullBar(string place)
    {
        using var shell = new ShellScene();
        var tower = "buttons; gas 50000; build; wait 1; build; wait 4; ";
        Play(shell, tower + (place == "inventory" ? "cards AlarmClock 2; inventory 0 0; wait 1" : "cards AlarmClock 1; chest 0; wait 1; chesttap; wait 3"));
        // In the inventory the card is chosen by its active full-bar effect, so the label found is
        // one that lies on the full bar.
        var label = place == "inventory"
            ? shell.Host.World.FindObjectsOfType<InventoryItemView>().First(v => v.fullBarEffect.ActiveInHierarchy).lbCardQuantity
            : shell.Host.World.FindObjectOfType<ChestRewardItemView>()!.card.cardQuantity;
        var (under, faces) = Backdrop(shell.Host.RefreshDrawList().Commands.ToArray(), label);
        // A sprite whose manifest entry names no colour gives an empty list, and the loop below
        // would then pass without checking anything.
        Assert.NotEmpty(faces);
        foreach (var face in faces)
        {
            Assert.True(Contrast(label.Color, face) >= 3f, $"\"{label.Text}\" in {label.Color} on {under} ({face}): contrast {Contrast(label.Color, face):0.0}.");
        }
    }

    // The picture drawn last under a label's middle, by name, and its flat colour and its gradient's second as drawn.
    private static (string Sprite, List<Color> Faces) Backdrop(DrawCommand[] list, Label label)
    {
        using var manifest = System.Text.Json.JsonDocument.Parse(Kelvane.Zombie.Data.GameAssets.Default.LoadText(SpriteRegistry.ManifestAsset));
        var sprites = manifest.RootElement.GetProperty("sprites").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.Clone());
        // Position of the label's own command. Only what comes before it in the list can lie under
        // it, because later commands are drawn on top.
        var at = Array.FindIndex(list, c => c.Source == label);
        Assert.True(at >= 0, $"\"{label.Text}\" is not drawn.");
        // Last picks the topmost picture that is at least half opaque and contains the label's
        // origin. A fainter layer is passed over, and Last throws if no picture lies there.
        var under = list[..at].Last(c => c.Kind is DrawKind.Sprite or DrawKind.SlicedSprite && c.Color.A >= 0.5f && c.ScreenRect.Contains(list[at].Position));
        var entry = sprites[under.SpriteName!];
        // The manifest colour is multiplied by the tint of the draw, channel by channel: a red of
        // 0.8 under a tint of 0.5 counts as 0.4. A missing "color2" simply leaves one face.
        var faces = new[] { "color", "color2" }.Where(k => entry.TryGetProperty(k, out _)).Select(k => Color.FromHex(entry.GetProperty(k).GetString()!))
            .Select(f => new Color(f.R * under.Color.R, f.G * under.Color.G, f.B * under.Color.B)).ToList();
        return (under.SpriteName!, faces);
    }

    /// <summary>
    /// Ratio of the two relative luminances, the lighter on top, so the order of the arguments does
    /// not matter. Equal colours give 1, and white on black gives 1.05 / 0.05 = 21. Alpha is not
    /// taken into account.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float Luminance(Color c)
        {
            static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        }

        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05f) / (Math.Min(x, y) + 0.05f);
    }

    [Fact]
    public void AnActiveAbilitysPlateKeepsClearOfTheCellsAboveAndOfTheRoomPagesTexts()
    {
        using var shell = new ShellScene();
        Play(shell, "buttons; gas 50000; build; wait 1; build; wait 4; cards Gust 1; cards MineralWater 4; cards BananaPeel 1; equip Gust 0; inventory 0 1");
        var list = shell.Host.RefreshDrawList();
        // What the player sees of each part: a cell scrolled under the list's edge only as far as it shows.
        static Rect? Seen(in DrawCommand c)
        {
            var r = c.ScreenRect;
            if (!c.Clipped)
            {
                return r;
            }

            // Intersects the rectangle with its clip: one from Y 90 to 130 in a list that ends at
            // 110 counts as 90 to 110. When nothing remains the result is null, and the loop below
            // skips the command.
            var (x, y) = (Math.Max(r.X, c.Clip.X), Math.Max(r.Y, c.Clip.Y));
            var (xMax, yMax) = (Math.Min(r.XMax, c.Clip.XMax), Math.Min(r.YMax, c.Clip.YMax));
            return xMax > x && yMax > y ? new Rect(x, y, xMax - x, yMax - y) : null;
        }

        var cells = new List<(InventoryItemView Cell, Rect Rect)>();
        var plates = new List<(InventoryItemView Cell, Rect Rect)>();
        var texts = new List<(Label Label, Rect Rect)>();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Source is not { } source || cmd.Color.A < 0.05f || Seen(cmd) is not { } seen)
            {
                continue;
            }

            var cell = source.Node.GetComponentInParent<InventoryItemView>();
            // Keeps texts of the room page that are not part of an inventory cell, since a cell's
            // own texts may lie on its plate.
            if (cmd.Kind == DrawKind.Text && source.Node.GetComponentInParent<InventoryPantryView>() != null && cell == null
                && !string.IsNullOrWhiteSpace(cmd.Text))
            {
                var block = Font.Measure(cmd.Text, cmd.FontSize, cmd.WrapWidth);
                var offset = TextLayout.BlockOffset(cmd.Alignment, block.X, block.Y);
                texts.Add(((Label)source, new Rect(cmd.Position.X + offset.X, cmd.Position.Y + offset.Y, block.X, block.Y)));
            }
            else if (cell != null && source == cell.activeAbilityBG)
            {
                plates.Add((cell, seen));
            }
            else if (cell != null && (source == cell.rarityBoder || source == cell.levelBG))
            {
                cells.Add((cell, seen));
            }
        }

        // The equipped ability on the room page, owned and locked ones in the grid.
        Assert.True(plates.Count >= 3, $"{plates.Count} active plates drawn.");
        var faults = new List<string>();
        foreach (var (cell, plate) in plates)
        {
            // A plate is compared with the parts and plates of other cells; its own cell is left
            // out because the plate belongs there. Two plates that collide are reported twice,
            // once from each side.
            faults.AddRange(cells.Concat(plates).Where(o => o.Cell != cell && Overlap(plate, o.Rect))
                .Select(o => $"The plate of {cell.data?.Name} {plate} runs into {o.Cell.data?.Name} {o.Rect}."));
        }

        // Besides the plates, the visible parts of cells with an active level background must keep
        // clear of the page's texts.
        foreach (var (part, r) in plates.Concat(cells.Where(c => c.Cell.levelBG.Node.ActiveInHierarchy)))
        {
            faults.AddRange(texts.Where(t => Overlap(r, t.Rect)).Select(t => $"{part.data?.Name} {r} runs into \"{t.Label.Text}\" {t.Rect}."));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("SmallCommonSpecific")]
    [InlineData("BigLegendarySpecific")]
    [InlineData("MediumLegendaryChest")]
    [InlineData("SmallBluePrintFull")]
    [InlineData("MediumBluePrintPack")]
    public void AnOffersTitleStaysOnItsSlotsPicture(string pack)
    {
        using var shell = new ShellScene();
        Play(shell, "offers; wait 1; offerpack " + pack);
        var view = ServiceLocator.Get<Kelvane.Zombie.Offers.SaleOffPopUpMediator>().view;
        var list = shell.Host.RefreshDrawList().Commands.ToArray();
        foreach (var slot in new Kelvane.Zombie.Offers.SlotView[] { view.slot1View, view.slot2View })
        {
            var cmd = list.Single(c => c.Source == slot.title);
            // Inside the picture's frame, not over its border.
            var frame = list.Single(c => c.Source == slot.backGroundSprite).ScreenRect;
            // Takes 5 pixels off each side of the picture: a frame 120 wide leaves 110 for the
            // title. Inside still grants its tolerance, so a title may come within 3.5 pixels of
            // the picture's side.
            var box = new Rect(frame.X + 5f, frame.Y, frame.Width - 10f, frame.Height);
            var block = Font.Measure(cmd.Text!, cmd.FontSize);
            if (cmd.MaxWidth > 0f && block.X > cmd.MaxWidth)
            {
                block = Font.Measure(cmd.Text!, cmd.FontSize * cmd.MaxWidth / block.X);
            }

            var offset = TextLayout.BlockOffset(cmd.Alignment, block.X, block.Y);
            var seen = new Rect(cmd.Position.X + offset.X, cmd.Position.Y + offset.Y, block.X, block.Y);
            Assert.True(Inside(seen, box), $"\"{cmd.Text}\" {seen} spills out of its picture {frame}.");
        }
    }

    // The art set's detail boxes draw their chests and diamonds from 58 % of their height down.
    [Theory]
    [InlineData("SmallDiamondPack", 1)]
    [InlineData("MediumDiamondPack", 1)]
    [InlineData("StarterPack", 1)]
    [InlineData("MediumLegendaryChest", 1)]
    [InlineData("MediumBluePrintPack", 2)]
    public void AnOfferDetailsContentsStandBetweenItsRowAndItsBoxsPicture(string pack, int slot)
    {
        using var shell = new ShellScene();
        Play(shell, $"offers; wait 1; offerpack {pack}; offerslot {slot}; wait 0.5");
        var detail = ServiceLocator.Get<Kelvane.Zombie.Offers.SaleOffPopUpMediator>().view.detailView;
        var list = shell.Host.RefreshDrawList().Commands.ToArray();
        var cmd = list.Single(c => c.Source == detail.contents);
        var block = Font.Measure(cmd.Text!, cmd.FontSize, cmd.WrapWidth);
        var offset = TextLayout.BlockOffset(cmd.Alignment, block.X, block.Y);
        var seen = new Rect(cmd.Position.X + offset.X, cmd.Position.Y + offset.Y, block.X, block.Y);
        var box = list.Single(c => c.Source == detail.detailBackGround).ScreenRect;
        // Everything drawn under the pack's own object counts as its row, so the lowest edge among
        // the parts is what the contents must stay below.
        var row = list.Where(c => c.Source != null && IsAbove(detail.PackOf(Enum.Parse<Kelvane.Database.Google.TypeOfPack>(pack))!.obj, c.Source.Node))
            .Select(c => c.ScreenRect).ToList();
        Assert.NotEmpty(row);
        // The box's picture is part of one sprite and has no node to measure, so its upper edge is
        // worked out: a box at Y 200 with a height of 100 gives 258.
        var pictures = box.Y + box.Height * 0.58f;
        Assert.True(seen.Y >= row.Max(r => r.YMax) - Slack, $"\"{cmd.Text}\" {seen} runs into the pack's row.");
        Assert.True(seen.YMax <= pictures + Slack, $"\"{cmd.Text}\" {seen} runs into the box's picture from {pictures}.");
        // The position checks could be met by a tiny text, so the font size has a lower limit of
        // its own.
        Assert.True(cmd.FontSize >= MinCaptionSize, $"\"{cmd.Text}\" is drawn at {cmd.FontSize:0.0} px.");
    }

    [Fact]
    public void TheRareChestsInformationSaysHowManyDiamondsItGives()
    {
        using var shell = new ShellScene();
        Play(shell, "shopunlock; shop; shoptab 5; wait 1; chestinfo 1");
        var view = ServiceLocator.Get<ChestInfoView>();
        Assert.True(view.diamondRecive.ActiveInHierarchy);
        // The label holds either one amount or a range joined by a hyphen: "2-5" becomes 2 and 5.
        // With a single amount the first and last part are the same, and the order check holds by
        // itself.
        var parts = view.lbDiamond.Text.Split('-').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Ties the text to the amounts the open command declares, so the two cannot drift apart
        // unnoticed.
        Assert.All(parts, n => Assert.Contains(n, OpenChestCommand.DiamondAmounts));
        Assert.True(parts[0] <= parts[^1]);
        Assert.Contains(view.lbDiamond.Text, shell.Host.VisibleTexts());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheChestInformationPanelHidesTheWholeCellItSlidesOverAndNoneOfTheOthers(int chest)
    {
        using var shell = new ShellScene();
        Play(shell, "shopunlock; shop; shoptab 5; wait 1; chestinfo " + chest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = shell.Host.RefreshDrawList();
        // The cells' Background nodes stand for the whole cells, in the collection's order, so
        // that the index matches the chest number in the script.
        var cells = ServiceLocator.Get<UIShopMediator>().view.chestShop.chestCollectionView.Select(c => c.Node.Find("Background")!).ToList();
        var panel = ServiceLocator.Get<ChestInfoView>().blurBG.Node;
        Rect? Drawn(Node node)
        {
            foreach (ref readonly var cmd in list.Commands)
            {
                // Returns the first rectangle drawn by exactly this node, not by its children.
                // Null means that it is not drawn, which the callers turn into an exception.
                if (cmd.Source?.Node == node)
                {
                    return cmd.ScreenRect;
                }
            }

            return null;
        }

        var shown = Drawn(panel) ?? throw new InvalidOperationException("The panel is not drawn.");
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = Drawn(cells[i]) ?? throw new InvalidOperationException("Chest cell " + i + " is not drawn.");
            // The chosen cell must lie wholly under the panel, so that no edge peeps out, and the
            // others must stay free of it.
            if (i == chest)
            {
                Assert.True(Inside(cell, shown), $"Chest cell {cell} shows beside the panel {shown}.");
            }
            else
            {
                Assert.False(Overlap(cell, shown), $"The panel {shown} covers part of chest cell {i} {cell}.");
            }
        }
    }

    [Fact]
    public void AFloorsNoteFloatsClearOfTheFloorsTexts()
    {
        using var shell = new ShellScene();
        Play(shell, "buttons; gas 5000; build; wait 1; build; wait 1; levelmode; wait 0.8");
        var floors = ServiceLocator.Get<SignalManager>().roomViewModels.Take(2).Select(r => (RoomView)r.view!).ToList();
        var floor = floors[0];
        var ui = floor.levelUpUI;
        // Its own floor's texts and those of the floor above, which it rises towards.
        var kept = floors.SelectMany(f => new[] { f.levelUpUI.lbLevelBonus, f.levelUpUI.lbLevelNumber, f.levelUpUI.lbLevelPrice }).ToArray();
        // An empty label has no extent to collide with, so all six texts must be filled before the
        // note's path is followed.
        Assert.All(kept, l => Assert.False(string.IsNullOrWhiteSpace(l.Text)));
        floor.roomMediator!.OnWeaponButtonClick();
        Assert.Equal(RoomMediator.NoteBuildFourth, ui.note.GetComponentInChildren<Label>()!.Text);
        var frames = 0;
        // The note moves, so the check is repeated on each frame until it becomes inactive; a
        // single look could miss a collision on the way.
        while (ui.note.ActiveInHierarchy)
        {
            var list = shell.Host.RefreshDrawList();
            var note = list.Commands.ToArray().First(c => c.Source?.Node.Parent == ui.note && c.Kind == DrawKind.Rect).ScreenRect;
            foreach (var cmd in list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text && kept.Any(l => l == c.Source)))
            {
                var label = (Label)cmd.Source!;
                var block = Font.Measure(label.Text, cmd.FontSize, cmd.WrapWidth);
                var offset = TextLayout.BlockOffset(cmd.Alignment, block.X, block.Y);
                var seen = new Rect(cmd.Position.X + offset.X, cmd.Position.Y + offset.Y, block.X, block.Y);
                Assert.False(Overlap(note, seen), $"After {frames} frames the note {note} lies over \"{label.Text}\" {seen}.");
            }

            foreach (var cmd in list.Commands.ToArray().Where(c => c.Kind == DrawKind.Sprite && floors.Any(f => c.Source?.Node == f.levelUpUI.bgWithArrow)))
            {
                Assert.False(Overlap(note, cmd.ScreenRect), $"After {frames} frames the note {note} lies over a level-up button {cmd.ScreenRect}.");
            }

            shell.Host.Step();
            // Ends the loop with a clear message if the note stays, where the test would otherwise
            // run on without end.
            Assert.True(++frames < 300, "The note never went.");
        }

        // Bounds the note's life in frames. The lower bound also shows that the loop really
        // followed it and did not end at once.
        Assert.InRange(frames, 60, 120);
    }

    [Fact]
    public void AGreyedShopCardDarkensItsOwnRoundedShapeAndNothingBeyond()
    {
        using var shell = new ShellScene();
        Play(shell, "shopunlock; shop; shoptab 2");
        var list = shell.Host.RefreshDrawList().Commands.ToArray();
        using var manifest = System.Text.Json.JsonDocument.Parse(Kelvane.Zombie.Data.GameAssets.Default.LoadText(SpriteRegistry.ManifestAsset));
        var sprites = manifest.RootElement.GetProperty("sprites").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);

        // The corner radius of the picture as drawn, in screen pixels.
        (Rect Rect, float Radius) Drawn(Node node)
        {
            var cmd = list.First(c => c.Kind == DrawKind.Sprite && c.Source?.Node == node);
            var entry = sprites[cmd.SpriteName!];
            var radius = entry.TryGetProperty("radius", out var r) ? r.GetSingle() : 0f;
            // The manifest gives the radius in the picture's own units, so it is scaled by drawn
            // width over own width: 10 on a picture 100 wide drawn at 150 becomes 15.
            return (cmd.ScreenRect, radius * cmd.ScreenRect.Width / entry.GetProperty("w").GetSingle());
        }

        var greyed = ServiceLocator.Get<UIShopMediator>().gasItemViewCollection.Where(c => c.Node.ActiveInHierarchy && !c.GetState()).ToList();
        Assert.NotEmpty(greyed);
        foreach (var cell in greyed)
        {
            var card = Drawn(cell.spBackground!.Node);
            var overlay = Drawn(cell.disableState);
            Assert.Equal(card.Rect, overlay.Rect);
            // Two square shapes would agree on a radius of zero, so the card must first prove to
            // be rounded.
            Assert.True(card.Radius > 2f);
            Assert.Equal(card.Radius, overlay.Radius, 1);
        }
    }

    [Fact]
    public void TheBonusWheelsPrizeCirclesKeepClearOfEachOtherAndOfTheRim()
    {
        using var shell = new ShellScene();
        Play(shell, "bonuswheel");
        var list = shell.Host.RefreshDrawList();
        // Each circle by its centre and diameter on screen (a turned circle's bounding box is larger than it).
        var circles = new List<(string Name, Vector2 At, float Size)>();
        var deck = (At: Vector2.Zero, Size: 0f);
        foreach (ref readonly var cmd in list.Commands)
        {
            // Prize circles are the rectangles directly under the deck whose node name parses as a
            // reward type; the deck itself is picked out by its own name in the next branch.
            if (cmd.Kind == DrawKind.Rect && cmd.Source?.Node is { } node && node.Parent?.Name == "CircleDeck"
                && Enum.TryParse<Kelvane.Database.Google.BattleBonusRewardType>(node.Name, out _))
            {
                circles.Add((node.Name, cmd.Position, cmd.Size.X));
            }
            else if (cmd.Kind == DrawKind.Rect && cmd.Source?.Node.Name == "CircleDeck")
            {
                deck = (cmd.Position, cmd.Size.X);
            }
        }

        Assert.Equal(5, circles.Count);
        for (var i = 0; i < circles.Count; i++)
        {
            var (a, pa, da) = circles[i];
            // A circle is inside when its distance from the middle plus its radius stays within
            // the deck's radius. On a deck 200 wide, a prize 40 wide may stand up to 81.5 from the
            // middle, tolerance included.
            Assert.True(Vector2.Distance(pa, deck.At) + da / 2f <= deck.Size / 2f + Slack, $"{a} sticks out of the wheel.");
            for (var j = i + 1; j < circles.Count; j++)
            {
                var (b, pb, db) = circles[j];
                // Circles overlap when their centres are closer than the sum of their radii;
                // merely touching is allowed, and no tolerance is added here.
                Assert.True(Vector2.Distance(pa, pb) >= (da + db) / 2f, $"The prizes {a} and {b} overlap.");
            }
        }
    }

    private static void Play(ShellScene shell, string script)
    {
        // The HUD's bars slide in first.
        shell.Host.RunSeconds(3f);
        // Steps are separated by semicolons and their words by single spaces. The cases below
        // handle steps this class defines and go on to the next one with continue; other words are
        // looked up among the developer steps.
        foreach (var step in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "wait":
                    shell.Host.RunSeconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                    continue;
                case "chestshopshown":
                    // A player past the chest shop's lesson, as a start without the tutorial is.
                    ServiceLocator.Get<IPlayerData>().Tutorial.IsShowChestShopStep = true;
                    continue;
                case "online":
                    // A game server to talk to (the scripted web answers it), as the window's local one is.
                    Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");
                    continue;
                // The collection counts from zero, so the number of unlocked floors is the index
                // of the next one: with two unlocked, entry 2 is the third floor.
                case "build":
                    // The next floor, as its build button builds it.
                    var signals = ServiceLocator.Get<SignalManager>();
                    (signals.roomViewModels[signals.playerData.Detail.totalRoomIDUnlocked].view as RoomView)!.btnBuildFloor.Click();
                    shell.Host.Step();
                    continue;
                case "wheelcooldown":
                    // The lucky wheel's offer taken: the button counts down to the next one.
                    ServiceLocator.Get<IPlayerData>().Detail.luckySpinOfferTimeRemain = Kelvane.Zombie.Common.ZombieGameConstant.LuckySpinCountDown - 1;
                    ServiceLocator.Get<UIButtonLuckyWheelMediator>().OnLuckyTimeCountDownStarted();
                    continue;
                case "levelfloor":
                    // A floor levelled far enough that its next level costs thousands.
                    ServiceLocator.Get<RoomViewModelCollection>()[0].model.Level = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                    continue;
            }

            // An unknown step throws, so a mistyped script does not pass as a state that was
            // reached. A step may return null when it is done at once, or a routine that is
            // advanced once per frame until it ends.
            var run = (DevScriptSteps.Find(words[0]) ?? throw new InvalidOperationException("No developer step " + words[0]))(words);
            while (run != null && run.MoveNext())
            {
                shell.Host.Step();
            }

            shell.Host.Step();
        }

        // Gives the last step's slides and popups time to come to rest before anything is
        // measured.
        shell.Host.RunSeconds(1.5f);
    }

    // True when something drawn later and mostly opaque lies over the point (a popup's cover, a panel slid over a cell),
    // other than the node's own box or a part of it.
    private static bool Covered(DrawList list, int index, Node node, Vector2 at)
    {
        var commands = list.Commands;
        for (var j = index + 1; j < commands.Length; j++)
        {
            ref readonly var over = ref commands[j];
            // The first part accepts any of the three kinds that is at least half opaque.
            // Ancestors and descendants of the node are passed over, since a button's own face is
            // no cover for its caption, and a clipped cover counts only where its clip lets it
            // show.
            if (over.Kind is DrawKind.Sprite or DrawKind.SlicedSprite or DrawKind.Rect && over.Color.A >= 0.5f && over.Source is { } source
                && source.Node != node && !IsAbove(source.Node, node) && !IsAbove(node, source.Node) && over.ScreenRect.Contains(at)
                && (!over.Clipped || over.Clip.Contains(at)))
            {
                return true;
            }
        }

        return false;
    }

    // The box a label sits in: the drawn rectangle of its own node or the nearest node above it that holds its origin.
    private static Rect? BoxOf(Node node, Vector2 at, Dictionary<Node, Rect> boxes) =>
        BoxNodeOf(node, at, boxes) is { } n ? boxes[n] : null;

    /// <summary>
    /// Climbs from the node itself towards the root and stops at the first drawn box that contains
    /// the point. Containers that draw nothing, or whose box lies elsewhere, are passed over; null
    /// means that none holds it.
    /// </summary>
    private static Node? BoxNodeOf(Node node, Vector2 at, Dictionary<Node, Rect> boxes)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (boxes.TryGetValue(n, out var r) && r.Contains(at))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>
    /// The outer rectangle is widened by Slack on all four sides: a text from 9 to 50 fits a box
    /// from 10 to 50, one from 8 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack
        && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    /// <summary>
    /// Rectangles must share more than Slack on both axes. If one ends at 10 and the other starts
    /// at 9, they do not overlap; with a start at 8 they do, provided the heights meet as well.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X + Slack < b.X + b.Width && b.X + Slack < a.X + a.Width && a.Y + Slack < b.Y + b.Height && b.Y + Slack < a.Y + a.Height;

    private static bool ScrollsSideways(Node node)
    {
        // The search starts at the parent, and the nearest clipping ancestor decides alone; lists
        // further out are not asked. A node without one counts as not scrolling sideways.
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<ClipRect>() != null)
            {
                // The season ladder is dragged sideways too: its next waves peek in at the side.
                return n.GetComponent<ScrollView>() is { Horizontal: true } || n.GetComponent<LadderScroll>() != null;
            }
        }

        return false;
    }

    /// <summary>
    /// True when a is a strict ancestor of b. The walk starts at b's parent, so a node is not above
    /// itself, and callers that need to exclude the same node test for it separately.
    /// </summary>
    private static bool IsAbove(Node a, Node b)
    {
        for (var n = b.Parent; n != null; n = n.Parent)
        {
            if (n == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds a short path for messages from the node and up to three ancestors, outermost first,
    /// for example "Bar/Button/Caption". Names are collected on the way up, hence the reversal.
    /// </summary>
    private static string Describe(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && names.Count < 4; n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
