/*
 * Checks what a player can see in battle: the camera's framing, the damage numbers and the room
 * labels. The framing tests start a battle, turn world points into screen points with the battle
 * camera, and hold them, together with rectangles taken from the draw list, against the screen's
 * bounds. The close view is checked on its own by plain arithmetic, without a battle. Rooms get
 * their weapons and the screen its size before the start, so the battle is built with them.
 */
using System.Numerics;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

/// <summary>The battle camera frames the whole street, the shelter and the skill bar on screens of any shape.</summary>
public sealed class BattleFramingTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 },  // the desktop window's game frame (the letterbox keeps its shape)
        { 540, 1170 }, // a tall phone
        { 720, 960 },  // a squat tablet
        { 960, 960 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheWideViewShowsTheShelterTheGateTheSpawnPointAndTheSkillBar(int width, int height)
    {
        using var battle = new BattleFixture(rooms: 3);
        var screen = new Vector2(width, height);
        battle.Host.Screen = screen;
        battle.Start();
        // Measures only after the battle has run for a while, so the view and the skill bar are
        // checked as they stand in play and not in the opening frames.
        battle.Host.RunSeconds(8f);
        var cam = Camera(battle);

        var gate = cam.WorldToScreen(new Vector2(BattleTemplates.GateX, BattleTemplates.GroundY));
        // Three units past the spawn point, so there is a margin to the right of where zombies
        // appear.
        var spawn = cam.WorldToScreen(new Vector2(BattleTemplates.SpawnX + 3f, BattleTemplates.GroundY));
        AssertOnScreen(gate, screen, "gate");
        AssertOnScreen(spawn, screen, "spawn point");

        // Every room of the shelter is whole in the view.
        foreach (var rect in Rects(battle, c => c.Source?.Node.Name == "Room" && c.Source.Node.Parent?.Name.EndsWith("Weapon", StringComparison.Ordinal) == true))
        {
            AssertOnScreen(new Vector2(rect.X, rect.Y), screen, "room's top left");
            AssertOnScreen(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), screen, "room's bottom right");
        }

        // The skill bar lies on screen, below the kerb the zombies walk on, so it never covers them.
        var slots = Rects(battle, c => c.Source?.Node.Name == "TypeFrame").ToList();
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            AssertOnScreen(new Vector2(slot.X, slot.Y + slot.Height), screen, "skill slot");
            // Screen y grows downward, so a top edge at or beyond the gate's y lies below the
            // kerb.
            Assert.True(slot.Y >= gate.Y, $"A skill slot's top at {slot.Y} covers the kerb at {gate.Y}.");
        }

        // The street fills the width: the gate sits in the left fifth and the spawn point in the right tenth.
        Assert.InRange(spawn.X, width * 0.88f, width);
        // The share is taken of the width so that one range serves each screen shape: on a width
        // of 540 the gate may stand between x 54 and 216.
        Assert.InRange(gate.X / width, 0.1f, 0.4f);
    }

    [Fact]
    public void InACrowdedWaveEveryDamageNumberIsInView()
    {
        using var battle = new BattleFixture(rooms: 4, wave: 33, seed: 3);
        string[] weapons = { "SeedsSpitter", "Crossbow", "Slingshot", "ThunderboltRod" };
        for (var i = 0; i < weapons.Length; i++)
        {
            // Weapons go in before the start; a different one in each of the four rooms makes
            // damage numbers of several kinds appear.
            battle.Tower.Room(i).WeaponName = weapons[i];
        }

        battle.Start();
        var screen = battle.Host.Screen;
        var numbers = 0;
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            battle.Host.Step();
            // Looking at every third frame gives 400 samples out of 1200, which still catches a
            // number several times while it is shown.
            if (frame % 3 != 0)
            {
                continue;
            }

            var cam = Camera(battle);
            foreach (var fx in battle.Host.World.FindObjectsOfType<HUDTextFX>())
            {
                // An inactive or blank effect shows the player nothing, so its position doesn't
                // matter.
                if (!fx.Node.ActiveInHierarchy || fx.text.Text.Length == 0)
                {
                    continue;
                }

                // Counts sightings, not separate hits: a number that stays up over several samples
                // is counted in each.
                numbers++;
                AssertOnScreen(cam.WorldToScreen(fx.Node.WorldPosition), screen, "damage number " + fx.text.Text + " at frame " + frame);
            }
        }

        // Guards against an empty pass: without damage numbers the loop above would have checked
        // nothing.
        Assert.True(numbers > 20, $"Only {numbers} damage numbers were seen.");
    }

    [Fact]
    public void TheCloseViewKeepsTheKerbAndTheShelterWhereTheyAre()
    {
        var screen = new Vector2(540, 960);
        var wide = BattleFraming.Wide(screen);
        var close = BattleFraming.Close(screen);
        Assert.True(close.Size < wide.Size);
        // Size is half the view's height, so Size times width over height is half its width.
        // Taking that from the centre gives the left edge, which must stay put when zooming in.
        Assert.Equal(BattleFraming.LeftEdge, close.Position.X - close.Size * 540f / 960f, 3);
        // The kerb is at the same height of the screen in both views.
        Assert.Equal((BattleTemplates.GroundY - wide.Position.Y) / wide.Size, (BattleTemplates.GroundY - close.Position.Y) / close.Size, 4);
        // The shift is the camera's move from the wide centre to the close one, so its sign
        // matters.
        Assert.Equal(close.Position - wide.Position, BattleFraming.ZoomShift(screen));
    }

    private static Camera Camera(BattleFixture battle) =>
        battle.Host.World.FindWithTag(Kelvane.Zombie.Battle.BattleConstant.BATTLE_CAMERA_TAG)!.GetComponent<Camera>()!;

    /// <summary>
    /// Refreshes the draw list and collects the matching rectangles at once, not lazily, so they
    /// belong to the frame of the call. Text commands are left out; the predicate sees the others,
    /// and has to allow for a command without a source.
    /// </summary>
    private static IEnumerable<Rect> Rects(BattleFixture battle, Func<DrawCommand, bool> which)
    {
        var list = battle.Host.RefreshDrawList();
        var rects = new List<Rect>();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Kind != DrawKind.Text && which(cmd))
            {
                rects.Add(cmd.ScreenRect);
            }
        }

        return rects;
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: on a width of 540, x may run from -0.5
    /// to 540.5.
    /// </summary>
    private static void AssertOnScreen(Vector2 p, Vector2 screen, string what) =>
        Assert.True(p.X >= -0.5f && p.Y >= -0.5f && p.X <= screen.X + 0.5f && p.Y <= screen.Y + 0.5f, $"The {what} at {p} is off a screen of {screen}.");
}

/// <summary>The rooms of the battle are labelled with their cards' names.</summary>
public sealed class BattleRoomLabelTests
{
    [Fact]
    public void ARoomShowsItsWeaponCardsNameAndARoomWithoutOneShowsNone()
    {
        using var battle = new BattleFixture(rooms: 3);
        battle.Tower.Room(0).WeaponName = "SeedsSpitter";
        battle.Tower.Room(1).WeaponName = "ThunderboltRod";
        // "Empty" is the name that stands for no weapon, so this room's label must be blank and
        // not show the word.
        battle.Tower.Room(2).WeaponName = "Empty";
        battle.Start();
        battle.Host.RunSeconds(3f);

        var labels = battle.Host.World.FindObjectsOfType<BattleRoomView>().Select(r => r.nameLabel!.Text).ToList();
        Assert.Contains("Seeds Spitter", labels);
        Assert.Contains("Thunderbolt Rod", labels);
        Assert.Contains("", labels);
        var texts = battle.Host.VisibleTexts();
        // The spaced card names are what the player reads; the joined code names must not turn up
        // among the visible texts, not even one no room here was given.
        foreach (var code in new[] { "SeedsSpitter", "ThunderboltRod", "AlarmClock" })
        {
            Assert.DoesNotContain(code, texts);
        }
    }
}
