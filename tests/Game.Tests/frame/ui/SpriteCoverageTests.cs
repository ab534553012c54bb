/*
 * Collects sprite names from two sides and checks that each has a real picture. One test gathers
 * them from the data tables, enums and name patterns; another boots a battle with the shell,
 * instantiates the templates and reads the names off the renderers and animation clips. Both hand
 * their list to AssertPictures, which looks each name up in the registry and reads the size from
 * its PNG header through PngSize. A third test scans the whole registry for placeholders,
 * including entries that neither list mentions.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Shelter.Engine;
using Shelter.Game.Tests.Battle;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>
/// Every sprite name the tables, the screens and the templates name has a picture: a registered entry drawn from art
/// (not a labelled placeholder) whose image file is a real PNG of its own size.
/// </summary>
public sealed class SpriteCoverageTests : IDisposable
{
    public SpriteCoverageTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        EngineLog.ResetSink();
        GameStatics.ResetAll();
    }

    [Fact]
    public void EverySpriteTheTablesNameHasAPicture()
    {
        var assets = GameAssets.Default;
        var names = new List<string>();
        var weapons = assets.LoadRows<WeaponRawData>(SheetAssetName.Of<Weapon>()).Rows;
        var actives = assets.LoadRows<ActiveAbilityRawData>(SheetAssetName.Of<ActiveAbility>()).Rows;
        var passives = assets.LoadRows<PassiveAbilityRawData>(SheetAssetName.Of<PassiveAbility>()).Rows;
        foreach (var w in weapons)
        {
            // A weapon needs four pictures: its name, its image and the small and big title built
            // from its name.
            names.AddRange(new[] { w.Name, w.Image, VariableShopStringValue.SMALL_TITLE_SPRITE + w.Name, VariableShopStringValue.BIG_TITLE_SPRITE + w.Name });
        }

        foreach (var a in actives)
        {
            names.AddRange(new[] { a.Name, "AA_" + a.Name, "AA_" + a.Name + "_Gray" });
        }

        names.AddRange(passives.Select(p => p.Name));
        names.AddRange(assets.LoadRows<ItemRawData>(SheetAssetName.Of<Item>()).Rows.Select(i => i.Icon));
        names.AddRange(UIShopMediator.DiamondIconOrder);

        // The dictionary's values alone would not reveal a zombie without an icon, so the keys are
        // first checked against the enum.
        Assert.All(Enum.GetValues<ZombieCodeName>(), z => Assert.True(ZombieAvaItemElementView.iconImageDic.ContainsKey(z), z.ToString()));
        names.AddRange(ZombieAvaItemElementView.iconImageDic.Values);

        var leagues = assets.LoadRows<LeagueInfoRawData>(SheetAssetName.Of<LeagueInfo>()).Rows.Length;
        names.AddRange(Enumerable.Range(1, leagues).Select(l => LeagueBadge.Prefix + l.ToString(CultureInfo.InvariantCulture)));

        var rooms = GameConfigLoader.LoadBluePrintConfig(assets).Config;
        // The fixed count keeps a shortened or empty configuration from passing just because it
        // yields fewer names.
        Assert.Equal(15, rooms.Count);
        foreach (var room in rooms)
        {
            names.Add(BluePrintPartView.SpritePrefix + BluePrintPartView.RoomDigits(room.RoomID) + BluePrintPartView.EmptySuffix);
            // Parts are numbered from 1, one for each entry in the room's drop rates: four entries
            // give parts 1 to 4.
            names.AddRange(Enumerable.Range(1, room.PartDropRate.Count).Select(p => OpenBlueBoxMediator.PartSprite(room.RoomID, p)));
            // For this pack the table holds a format pattern that takes the room number, so it is
            // filled in once per room.
            names.Add(string.Format(CultureInfo.InvariantCulture, VariableShopStringValue.smallPackBoxSprite[TypeOfPack.SmallBluePrintFull], room.RoomID));
            names.Add(string.Format(CultureInfo.InvariantCulture, VariableShopStringValue.bigPackBoxSprite[TypeOfPack.SmallBluePrintFull], room.RoomID));
        }

        for (var id = 1; id <= RoomPalettes.Count; id++)
        {
            var room = id;
            names.AddRange(Enumerable.Range(1, RoomPalettes.For(room).Props.Length).Select(k => RoomPalettes.PropSprite(room, k)));
        }

        // Full blueprint packs are left out because their entries are patterns, not finished
        // names; the room loop above covers SmallBluePrintFull.
        foreach (var pack in Enum.GetValues<TypeOfPack>().Where(t => !t.IsFullBluePrintPack()))
        {
            names.Add(VariableShopStringValue.smallPackBoxSprite[pack]);
            names.Add(VariableShopStringValue.bigPackBoxSprite[pack]);
        }

        names.AddRange(StoryConfig.Load(assets).Config.SelectMany(s => s.Data).Select(line => QXGameStory.CharacterPrefix + line.Character));
        using (var iap = JsonDocument.Parse(assets.LoadText("OtherData/IAPItemInformation")))
        {
            names.AddRange(iap.RootElement.GetProperty("itemCollection").EnumerateArray().Select(i => i.GetProperty("icon").GetString()!));
        }

        names.AddRange(DatabaseEnum.raritySprite.Values);
        names.AddRange(BattleWinPopup.chestSpritesName);
        names.AddRange(ChestInfoView.Layout.Values.SelectMany(r => new[] { r.Background, r.Chest }));
        names.AddRange(new[] { "chest_common", "chest_rare", "chest_legendary", IconName.CarFull, IconName.CarEmpty, MovingOnLayout.CarWheelSprite });

        AssertPictures(names);
    }

    [Fact]
    public void EverySpriteTheScreensAndTemplatesDrawHasAPicture()
    {
        using var battle = new BattleFixture(shell: true);
        battle.Start();
        battle.Host.RunSeconds(1f);
        var holder = new Node("TemplateHolder");
        // The holder is switched off before the templates go under it, so their nodes are not
        // active in the scene. The searches below ask for inactive components and still find them.
        holder.SetActive(false);
        battle.Host.World.ActiveScene!.Add(holder);
        foreach (var name in Templates.Names.ToList())
        {
            Templates.Instantiate(name, holder);
        }

        var names = new List<string>();
        foreach (var scene in battle.Host.World.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                names.AddRange(root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.SpriteName));
                // Animated pictures show their clips' frames, which no renderer holds until they play.
                names.AddRange(root.GetComponentsInChildren<SpriteAnimator>(includeInactive: true).SelectMany(a => a.Clips).SelectMany(c => c.Frames));
            }
        }

        // An empty list would pass AssertPictures, so a scene that failed to fill must be caught
        // here.
        Assert.True(names.Count > 200, $"only {names.Count} sprites were found on the screens");
        // A renderer without a sprite has an empty name and draws no picture, so it is dropped.
        AssertPictures(names.Where(n => n.Length > 0));
    }

    [Fact]
    public void NoSpriteIsALabelledPlaceholder()
    {
        // Either sign is enough: the placeholder kind, or a label on an entry of another kind.
        var placeholders = SpriteRegistry.Entries.Values.Where(e => e.Kind == "placeholder" || !string.IsNullOrEmpty(e.Label)).Select(e => e.Name);
        Assert.Empty(placeholders);
    }

    /// <summary>
    /// Problems are gathered and asserted once at the end, so a single run lists all the bad names.
    /// Removing duplicates and sorting by ordinal value keeps that list short and in the same order
    /// on each run.
    /// </summary>
    private static void AssertPictures(IEnumerable<string> names)
    {
        var root = GameAssets.Default.Root;
        var problems = new List<string>();
        foreach (var name in names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (!SpriteRegistry.Entries.TryGetValue(name, out var entry))
            {
                problems.Add(name + ": not in the registry");
                continue;
            }

            if (entry.Kind == "placeholder")
            {
                problems.Add(name + ": a generated placeholder");
                continue;
            }

            var file = Path.Combine(root, SpriteRegistry.ImageFile(name));
            var size = PngSize(file);
            // A null size means a missing file or one that is not a PNG; a side under 8 pixels is
            // also refused.
            if (size is null || size.Value.W < 8 || size.Value.H < 8)
            {
                problems.Add(name + ": " + SpriteRegistry.ImageFile(name) + " is not a picture");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>The width and height of a PNG file, or null when the file is missing or not a PNG.</summary>
    private static (int W, int H)? PngSize(string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        // 24 bytes reach just past the size: 8 of signature, 4 of chunk length, 4 of chunk type,
        // then 4 each for width and height.
        var head = new byte[24];
        using (var f = File.OpenRead(file))
        {
            if (f.Read(head, 0, head.Length) < head.Length)
            {
                return null;
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head.AsSpan(0, 8).SequenceEqual(signature))
        {
            return null;
        }

        // PNG stores its numbers with the high byte first, so the bytes 0, 0, 1, 0 mean 256.
        // Reading them in the machine's own order would give a wrong size on most computers.
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20, 4)));
    }
}
