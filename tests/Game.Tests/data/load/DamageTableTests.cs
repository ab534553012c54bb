/*
 * Runs three tables of cases through real starts: damaged save files, absurd values inside a sound
 * save, and odd preferences. Each case first plays and saves a good game, then spoils one thing,
 * starts the same device again and compares what loads with the expected value. The damage cases
 * then save once more and start a third time, while the other two let a SoakPlayer play on from
 * the loaded state. The case strings are also the keys that DamageFile, Set and Read switch on, so
 * table and switch must change together.
 */
using System.Globalization;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Soak;
using Shelter.Game.Tests.Tutorial;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>
/// The save files damaged as a disk, a crash or a hand edit leaves them, each through a real start: the game starts, loads
/// the newest sound save it has, says so when that is not the last one, keeps every sound file and saves on.
/// </summary>
public sealed class DamageTableTests : IDisposable
{
    private const string Player = "playerdata.flatbuffers";
    private const string Rooms = "roomdata.flatbuffers";
    private const string Cards = "weaponandability.flatbuffers";
    private const string Record = "savegeneration.json";
    private const string Tagged = SaveGame.MainFile;

    /// <summary>
    /// DamageFile matches these strings exactly. One that it does not know is written into the file
    /// as text, so a spelling that differs gives another kind of damage and no error.
    /// </summary>
    private static readonly string[] Cuts = ["cut to 1 byte", "cut to a third", "cut one byte short", "empty", "random bytes", "a folder"];

    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>File, damage, the gas that must load (200 the last save, 100 the one before) and whether the player is told.</summary>
    public static TheoryData<string, string, double, bool> Damages()
    {
        var table = new TheoryData<string, string, double, bool>();
        foreach (var cut in Cuts)
        {
            // A file of the last save: the save before it loads, and the player hears of it. The cards did not change
            // between the two saves, so their previous generation is the last save's too.
            table.Add(Player, cut, 100, true);
            table.Add(Rooms, cut, 100, true);
            table.Add(Record, cut, 100, true);
            table.Add(Cards, cut, 200, true);

            // The previous generation alone: the last save loads as it is.
            table.Add(Player + SaveFileStore.BackupSuffix, cut, 200, cut == "a folder");
            // The comparison is true for one of the six cuts: a folder in the place of a previous
            // generation is told to the player, though the last save still loads.
            table.Add(Record + SaveFileStore.BackupSuffix, cut, 200, cut == "a folder");
            table.Add("savejournal.0", cut, 200, false);
        }

        // Two generations damaged at once: the newest save whose files are whole loads.
        table.Add(Record + "+" + Record + SaveFileStore.BackupSuffix, "cut to a third", 200, false);
        // Here the damage hits the current player file and the previous room file, so neither set
        // of names is whole, and the save with gas 100 must still load.
        table.Add(Player + "+" + Rooms + SaveFileStore.BackupSuffix, "cut to a third", 100, true);
        table.Add(Rooms + "+" + Record, "cut to a third", 100, true);

        // The gas stays 200 in these three cases, since the progress does not come from this file.
        // Cut or random contents are told to the player, empty contents are not.
        table.Add(Tagged, "cut to a third", 200, true);
        table.Add(Tagged, "random bytes", 200, true);
        table.Add(Tagged, "empty", 200, false);

        // Readable records of the wrong shape or naming no save.
        table.Add(Record, """{"Files":{}}""", 100, true);
        // These strings match no named damage, so DamageFile writes them as they stand and they
        // become the whole record.
        table.Add(Record, """{"Generation":3,"LastTimePlayed":-5,"Files":{"roomdata.flatbuffers":"00"}}""", 100, true);
        table.Add(Record, """{"Files":{"playerdata.flatbuffers":5}}""", 100, true);
        table.Add(Record, """{"Files":{"playerdata.flatbuffers":null}}""", 100, true);
        table.Add(Record, """{"Generation":"3","Files":{}}""", 100, true);
        table.Add(Record, "[]", 100, true);
        table.Add(Record, "null", 100, true);
        return table;
    }

    /// <summary>
    /// Takes one file name or several joined by a plus sign, and damages each in the same way.
    /// </summary>
    private void Damage(string names, string how)
    {
        foreach (var name in names.Split('+'))
        {
            DamageFile(device.PathOf(name), how);
        }
    }

    private static void DamageFile(string path, string how)
    {
        // Read before the choice, because most cases work from the old bytes or their length. The
        // file must therefore exist, or the case fails here.
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "cut to 1 byte":
                File.WriteAllBytes(path, bytes[..1]);
                break;
            case "cut to a third":
                // Whole-number division: a file of 100 bytes keeps its first 33.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            case "cut one byte short":
                // The range needs at least one byte; an empty file would throw here.
                File.WriteAllBytes(path, bytes[..^1]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "random bytes":
                // Seeded with the file's length, so files of the same length get the same bytes in
                // every run and a failing case can be repeated. The length itself does not change.
                new Random(bytes.Length).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "a folder":
                // The file has to go first, as a folder cannot be made under a name that a file
                // holds. The inner folder keeps the outer one from being empty, so a plain delete
                // of it fails.
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                File.WriteAllText(path, how);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void EachDamagedFileLoadsTheNewestSoundSaveAndKeepsEverySoundFile(string name, string how, double gas, bool told)
    {
        SaveRoundTripTests.SaveTwice(device);
        // Keeps the bytes of every progress file, current and previous, that this case leaves
        // alone. ToList makes the reads happen now; left lazy, the query would read the files only
        // after the damage and the later start.
        var sound = new[] { Player, Rooms, Cards, Record }.SelectMany(n => new[] { n, n + SaveFileStore.BackupSuffix })
            .Where(n => !name.Split('+').Contains(n)).Select(device.PathOf).Where(File.Exists).Select(File.ReadAllBytes).ToList();
        Damage(name, how);

        using (var run = device.Start())
        {
            run.Host.RunSeconds(2f);
            Assert.True(run.Report.Completed);
            Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
            Assert.Equal(new BigDouble(gas), run.Player.Detail.gas);
            // The room's level and the weapon's cards are expected alike whether gas 100 or 200
            // loads, so these checks hold for every row.
            Assert.Equal(10, run.Rooms[0].model.Level);
            Assert.Equal((7, 3), (run.Cards.weaponCollection.data[0].Cards, run.Cards.weaponCollection.data[0].Level));
            Assert.Equal(told ? new[] { LoadReport.RecoveredNotice } : [], run.Notices);

            // Nothing sound is gone: what does not load is set aside under a new name.
            var onDisk = Directory.GetFiles(device.Folder, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();
            // Looks for the contents under any name and in any subfolder, since a sound file may
            // have been renamed by the recovery.
            Assert.All(sound, s => Assert.Contains(onDisk, d => d.AsSpan().SequenceEqual(s)));

            // A third amount, neither 100 nor 200, shows on the next start that saving works after
            // a recovery and that no older generation comes back.
            run.Player.Detail.gas = new BigDouble(300);
            run.PauseFor(TimeSpan.FromSeconds(5));
            run.Quit();
        }

        using var next = device.Start();
        Assert.Equal(new BigDouble(300), next.Player.Detail.gas);
        Assert.Equal(10, next.Rooms[0].model.Level);
        // The recovery was told in the run before and must not be told twice.
        Assert.Empty(next.Notices);
    }

    /// <summary>A value no play gives, as a hand edit or a fault of an older version leaves it in a sound save: what it loads as.</summary>
    public static TheoryData<string, string> Absurd => new()
    {
        { "gas NaN", "0" },
        { "gas -1000000", "0" },
        { "diamonds -50", "0" },
        { "survivors -5", "0" },
        { "gas 1e2000000", "0" },
        { "gas waiting in room 1 NaN", "0" },
        { "toolboxes -7", "0" },
        { "lucky spins -3", "0" },
        { "cards of the first weapon -50", "0" },

        // At most what the card's remaining levels take: the Common cards of levels 1 to 14.
        { "cards of the first weapon 2147483647", "14086" },

        // A card equipped where no room names it: the rooms decide.
        { "room of the first weapon 99", "0" },
        { "room of the first weapon 2", "0" },
        { "waiting chests 2147483647", "2147483647" },
        { "profit bonus NaN", "1" },
        { "profit bonus -2", "1" },
        { "permanent profit bonus -1", "1" },
        { "loading time bonus 0", "1" },
        { "survivor profit bonus NaN", "0.02" },
        { "profit bonus of room 1 NaN", "rebuilt" },
        { "profit bonus of room 1 0", "rebuilt" },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void AValueNoPlayGivesLoadsWithinRangeAndPlayGoesOn(string what, string loads)
    {
        // Splits at the last space, because field names hold spaces themselves: "gas waiting in
        // room 1 NaN" gives the field "gas waiting in room 1" and the value "NaN".
        var value = what[(what.LastIndexOf(' ') + 1)..];
        using (var first = device.StartTutorial())
        {
            first.Player.Detail.gas = new BigDouble(1e7);
            first.Player.Detail.diamond = new BigDouble(1e4);
            TutorialSession.Flags.UnlockAllButton();
            TutorialSession.Flags.Save();
            TutorialSession.Controller.SaveStep(TutorialController.DoneValue);
            first.Player.Detail.roomIDUlockedCollection = [1, 2, 3];
            // Index i holds room i + 1, so these are the rooms 1 to 3 named in the list above. The
            // list and the models are both set so that they agree in the save.
            for (var i = 0; i < 3; i++)
            {
                (first.Rooms[i].model.IsUnlocked, first.Rooms[i].model.Level) = (true, 10);
            }

            // Comes last, so that it replaces the good values set above (gas 1e7 becomes NaN, for
            // one) and is what Quit saves.
            Set(first, what[..what.LastIndexOf(' ')], value);
            first.Quit();
        }

        var player = new SoakPlayer(what.Length, device);
        using (player)
        {
            player.Start();
            // Read before any play, which would change the loaded value.
            Assert.Equal(loads, Read(player.Run, what[..what.LastIndexOf(' ')]));

            // Every built room makes gas.
            var built = player.Run.Rooms.Select(r => r.model).Where(r => r.IsUnlocked).ToList();
            Assert.NotEmpty(built);
            // The finite check is needed beside the comparison, as an infinite revenue is also
            // above zero.
            Assert.All(built, r => Assert.True(r.RoomRevenue > BigDouble.ZERO && double.IsFinite(r.RoomRevenue.numerator), "room " + r.ID + " makes " + r.RoomRevenue));
            player.Play(1500);
        }
    }

    /// <summary>A preference no play writes: key, "int" or "string", value.</summary>
    public static TheoryData<string, string, string> OddPreferences => new()
    {
        { "CurrentTime", "string", "-1" },
        { "CurrentTime", "string", "99999999999999999999" },
        { "pauseTimeDelay", "string", "9223372036854775807" },
        { "pauseTimeDelay", "string", "-9223372036854775808" },
        { "FirstLoadFlatBuffers", "int", "-7" },
        { "player_level", "int", "-2147483648" },
        { "player_gas", "string", "NaN" },
        { "Rated", "int", "-1" },
        { "SoundFX", "int", "99" },
        { "LOCAL_SOCIAL_SESSION", "int", "7" },
        { "game_center_id", "string", "" },
    };

    [Theory]
    [MemberData(nameof(OddPreferences))]
    public void APreferenceNoPlayWritesLoadsTheSameProgressAndPlayGoesOn(string key, string type, string value)
    {
        // Declared outside the runs because it is filled in the second and compared in the last.
        SortedDictionary<string, string> saved;
        using (var first = device.StartTutorial())
        {
            first.Player.Detail.gas = new BigDouble(1e7);
            TutorialSession.Flags.UnlockAllButton();
            TutorialSession.Flags.Save();
            TutorialSession.Controller.SaveStep(TutorialController.DoneValue);
            first.Player.Detail.roomIDUlockedCollection = [1, 2];
            (first.Rooms[1].model.IsUnlocked, first.Rooms[1].model.Level) = (true, 10);
            first.Quit();
        }

        // The progress to compare with is taken after a plain reload and not from the first run,
        // so that both sides of the comparison have been through a save and a load.
        using (var again = device.Start())
        {
            saved = SoakProgress.Of(again);
            again.Quit();
        }

        // Edits the preferences file between two runs, when no running game can write its own
        // values over the change.
        var preferences = new Shelter.Engine.Services.FilePreferences(device.PathOf("preferences.json"));
        // The type decides how the value is stored. A number such as 99999999999999999999 is too
        // large even for a long, so it can only be given as a string.
        if (type == "int")
        {
            preferences.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        }
        else
        {
            preferences.SetString(key, value);
        }

        preferences.Save();
        using var player = new SoakPlayer(key.Length + value.Length, device);
        player.Start();
        // Diff must give null, that is, no difference, and is asked before Play changes the
        // progress.
        Assert.Null(SoakProgress.Diff(saved, SoakProgress.Of(player.Run)));
        player.Play(1500);
    }

    /// <summary>
    /// Turns the text of a case into an amount. With an "e", only the exponent is read and the
    /// mantissa is taken as 1: "1e2000000" becomes (1.0, 2000000), far above the 1.8e308 that a
    /// double can hold. Other text goes through double.Parse, so "-50" gives -50.
    /// </summary>
    private static BigDouble Amount(string text) =>
        text == "NaN" ? new BigDouble(double.NaN, 0) : text.Contains('e', StringComparison.Ordinal)
            ? new BigDouble(1.0, long.Parse(text[(text.IndexOf('e', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture))
            : new BigDouble(double.Parse(text, CultureInfo.InvariantCulture));

    private static void Set(GameRun run, string field, string value)
    {
        var d = run.Player.Detail;
        // The whole-number fields use this. "NaN" and exponent forms would make int.Parse throw,
        // so they give 0 here and reach their fields through Amount or a constant.
        var number = value == "NaN" || value.Contains('e', StringComparison.Ordinal) ? 0 : int.Parse(value, CultureInfo.InvariantCulture);
        switch (field)
        {
            case "gas": d.gas = Amount(value); break;
            case "diamonds": d.diamond = Amount(value); break;
            case "survivors": d.survivor = Amount(value); break;
            case "gas waiting in room 1": run.Rooms[0].model.CurrentRoomRevenue = Amount(value); break;
            case "toolboxes": d.toolbox = number; break;
            case "lucky spins": d.luckySpinRemain = number; break;
            // The level is put to 1 along with the count, because the number of cards that may
            // load depends on the levels still ahead.
            case "cards of the first weapon": (run.Cards.weaponCollection.data[0].Cards, run.Cards.weaponCollection.data[0].Level) = (number, 1); break;
            case "room of the first weapon": run.Cards.weaponCollection.data[0].roomIdEquip = number; break;
            case "profit bonus": run.Player.Bonus.ProfitBonus = BigDouble.ToDouble(Amount(value)); break;
            case "permanent profit bonus": run.Player.Bonus.PermamentProfitBonus = number; break;
            case "loading time bonus": run.Player.Bonus.LoadingTimeBonus = number; break;
            // Stores NaN whatever the value says; the one row for this field is NaN.
            case "survivor profit bonus": run.Player.Bonus.SurvivorProfitBonus = float.NaN; break;
            case "profit bonus of room 1": run.Rooms[0].model.ProfitBonus = Amount(value); break;
            // Stands for "waiting chests", but a misspelt field name would land here too. It
            // writes the underscored field, while Read asks for the one without the underscore.
            default: run.Player.OtherInfo._totalNormalChestNotOpened = number; break;
        }
    }

    private static string Read(GameRun run, string field)
    {
        var d = run.Player.Detail;
        // Takes the same field names as Set. Numbers are written in the invariant culture, since
        // "0.02" would otherwise read "0,02" on some machines. A room's bonus above zero reads as
        // "rebuilt", so those rows do not depend on its exact size.
        return field switch
        {
            "gas" => d.gas.ToString(),
            "diamonds" => d.diamond.ToString(),
            "survivors" => d.survivor.ToString(),
            "gas waiting in room 1" => run.Rooms[0].model.CurrentRoomRevenue.ToString(),
            "toolboxes" => d.toolbox.ToString(CultureInfo.InvariantCulture),
            "lucky spins" => d.luckySpinRemain.ToString(CultureInfo.InvariantCulture),
            "cards of the first weapon" => run.Cards.weaponCollection.data[0].Cards.ToString(CultureInfo.InvariantCulture),
            "room of the first weapon" => run.Cards.weaponCollection.data[0].roomIdEquip.ToString(CultureInfo.InvariantCulture),
            "profit bonus" => run.Player.Bonus.ProfitBonus.ToString(CultureInfo.InvariantCulture),
            "permanent profit bonus" => run.Player.Bonus.PermamentProfitBonus.ToString(CultureInfo.InvariantCulture),
            "loading time bonus" => run.Player.Bonus.LoadingTimeBonus.ToString(CultureInfo.InvariantCulture),
            "survivor profit bonus" => run.Player.Bonus.SurvivorProfitBonus.ToString(CultureInfo.InvariantCulture),
            "profit bonus of room 1" => run.Rooms[0].model.ProfitBonus > BigDouble.ZERO ? "rebuilt" : run.Rooms[0].model.ProfitBonus.ToString(),
            _ => run.Player.OtherInfo.totalNormalChestNotOpened.ToString(CultureInfo.InvariantCulture),
        };
    }
}
