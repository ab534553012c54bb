/*
 * Checks the pictures of the battle's zombies at two levels. The first test builds the normal and
 * the boss template of every ZombieCodeName, without sending them into the battle, and compares
 * their frames, sizes and extra sprites. The second puts a live zombie into the battle started by
 * the constructor, steps the host frame by frame and watches which sprite its figure shows.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

/// <summary>The battle zombies' pictures: one set per kind, a boss told apart from its kind, a walk that shows.</summary>
public sealed class ZombieFigureTests : IDisposable
{
    private readonly BattleFixture battle = new(wave: 0);

    public ZombieFigureTests()
    {
        battle.Start();
        battle.Controller.StopAutoGenerateZombie();
    }

    public void Dispose() => battle.Dispose();

    private static Node Template(ZombieCodeName name, bool isBoss) => Templates.Instantiate(ZombieFactory.TemplatePath(name, isBoss));

    private static SpriteRenderer Picture(Node zombie) => zombie.Find(ZombieArt.NodeName + "/" + ZombieArt.FigureNode)!.GetComponent<SpriteRenderer>()!;

    private static HashSet<string> Frames(Node zombie) =>
        zombie.GetComponentInChildren<SpriteAnimator>(true)!.Clips.SelectMany(c => c.Frames).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void EveryKindHasPicturesOfItsOwnAndItsBossIsBiggerCrownedAndGlowing()
    {
        var seen = new Dictionary<string, ZombieCodeName>(StringComparer.Ordinal);
        foreach (var name in Enum.GetValues<ZombieCodeName>())
        {
            var normal = Template(name, false);
            var boss = Template(name, true);
            foreach (var frame in Frames(normal))
            {
                // The dictionary spans the kinds: TryAdd fails when an earlier kind already owns
                // the frame, and the message looks up which one. Frames returns a set, so a frame
                // repeated inside one kind does not count as shared.
                Assert.True(seen.TryAdd(frame, name), $"{name} shares the picture {frame} with {(seen.TryGetValue(frame, out var other) ? other : name)}");
            }

            Assert.Equal(Frames(normal), Frames(boss));
            var collider = normal.GetComponent<RectangleCollider>()!;
            var picture = Picture(normal);
            // Size.Y * (1 - Pivot.Y) is the part of the picture above its pivot: a size of 10 with
            // a pivot of 0.2 leaves 8, and that must reach the height of the hit box.
            Assert.True(picture.Size.Y * (1f - picture.Pivot.Y) >= collider.height, $"{name}'s picture is lower than its hit box");
            Assert.True(Picture(boss).Size.Y > picture.Size.Y * 1.2f, $"{name}'s boss is not bigger");

            var bossSprites = boss.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.SpriteName).ToList();
            Assert.Contains(ZombieArt.AuraSprite, bossSprites);
            // A kind whose own figure is already crowned needs no crown sprite on its boss.
            Assert.True(bossSprites.Contains(ZombieArt.CrownSprite) || ZombieFigures.For(name).Crowned, $"{name}'s boss wears no crown");
            Assert.DoesNotContain(ZombieArt.AuraSprite, normal.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.SpriteName));
        }
    }

    [Theory]
    [InlineData(ZombieCodeName.Type1)]
    [InlineData(ZombieCodeName.Flying)]
    public void AMovingZombieChangesItsPictureAndAFrozenOneHoldsIt(ZombieCodeName name)
    {
        var row = new ZombieRawData { Codename = "x", HP = 1000, Speed = 4f, Gasreward = 100 };
        var c = battle.Controller;
        var zombie = ZombieFactory.CreateZombie(name, false, 1f, row, c.battleRoot, c.FortressRivivalGate!.WorldPosition, 1f);
        c.ZombieCollection.Add(zombie);
        zombie.Go();
        var picture = Picture(zombie.Node);
        var shown = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < 60; i++)
        {
            battle.Host.Step();
            shown.Add(picture.SpriteName);
        }

        Assert.True(shown.Count >= 2, $"{name} showed only {string.Join(", ", shown)}");
        Assert.Subset(Frames(zombie.Node), shown);

        zombie.Stun();
        // Read after Stun and before the next step, so this is the sprite the zombie was frozen
        // with; 30 further steps must not change it.
        var held = picture.SpriteName;
        for (var i = 0; i < 30; i++)
        {
            battle.Host.Step();
            Assert.Equal(held, picture.SpriteName);
        }
    }
}
