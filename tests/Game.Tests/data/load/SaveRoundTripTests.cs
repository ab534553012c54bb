/*
 * Plays, saves and starts again, checking that player, rooms, cards and the pay for the time away
 * come back. Time between runs is made by moving device.Now after one run has ended and before the
 * next starts. Play builds the state that the tests here and in other classes share, and their
 * expected numbers follow from its values, so a change there has to be carried into them.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

public sealed class SaveRoundTripTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>Builds three rooms, levels them, leaves gas waiting and equips a card, as a player would.</summary>
    internal static void Play(GameRun run, double gas)
    {
        var detail = run.Player.Detail;
        detail.gas = new BigDouble(gas);
        // Lifetime gas is three times the gas, so Play(run, 100) leaves 300, a number the server
        // copy tests compare against.
        detail.totalLifeTimeGas = new BigDouble(gas * 3);
        detail.level = 12;
        detail.roomIDUlockedCollection = new List<int> { 1, 2, 3 };
        for (var i = 0; i < 3; i++)
        {
            run.Rooms[i].model.IsUnlocked = true;
            // Gives levels 10, 15 and 20.
            run.Rooms[i].model.Level = 10 + (i * 5);
        }

        run.Rooms[0].model.CurrentRoomRevenue = new BigDouble(5);
        // The second room collects by itself and is left 1.5 seconds into a cycle with 40 waiting.
        // Both figures return in the expected revenue after the time away.
        var auto = run.Rooms[1].model;
        auto.AutoCollectProduction = true;
        auto.CurrentLoadingTime = 1.5;
        auto.CurrentRoomRevenue = new BigDouble(40);
        var card = run.Cards.weaponCollection.data[0];
        card.SetData(7, 3, 1);
        // The link is kept on both sides: the card gets room id 1 as its third value and the room
        // gets the card's name.
        run.Rooms[0].model.WeaponName = card.Name;
    }

    /// <summary>Two pauses on <paramref name="device"/>: the first saves gas 100 as <see cref="Play"/> leaves it, the second gas 200.</summary>
    internal static void SaveTwice(Device device)
    {
        using var run = device.Start();
        Play(run, 100);
        run.PauseFor(TimeSpan.FromSeconds(5));
        run.Player.Detail.gas = new BigDouble(200);
        run.PauseAndKill();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayThenQuitOrPauseAndKillComesBackAsItWasWithTheTimeAwayPaid(bool quit)
    {
        using (var first = device.Start())
        {
            Play(first, 12345);
            first.Host.RunSeconds(2);
            if (quit)
            {
                first.Quit();
            }
            else
            {
                first.PauseAndKill();
            }

            Assert.Empty(first.Errors);
        }

        device.Now = device.Now.AddHours(1);
        using var next = device.Start();

        Assert.Equal(LoadSource.LocalFiles, next.Report.Source);
        Assert.Equal(3600, next.Report.SecondsAway);
        Assert.Null(next.Report.Notice);
        Assert.Empty(next.Errors);
        var detail = next.Player.Detail;
        Assert.Equal(new BigDouble(12345), detail.gas);
        Assert.Equal(12, detail.level);
        Assert.Equal(new[] { 1, 2, 3 }, detail.roomIDUlockedCollection);
        Assert.Equal(new[] { true, true, true, false }, next.Rooms.Take(4).Select(p => p.model.IsUnlocked));
        // The fourth room is one Play never touches, so it must come back locked and at level 1.
        Assert.Equal(new[] { 10, 15, 20, 1 }, next.Rooms.Take(4).Select(p => p.model.Level));

        var manual = next.Rooms[0].model;
        // A room without automatic collection finishes one cycle and then waits, so an hour away
        // leaves one full revenue and a full loading time, not several cycles' worth.
        Assert.Equal(manual.RoomRevenue, manual.CurrentRoomRevenue);
        Assert.Equal(manual.TotalLoadingTime, manual.CurrentLoadingTime);
        var auto = next.Rooms[1].model;
        // The time away and the 1.5 seconds already loaded are paid as a fraction of cycles
        // without rounding. With a cycle of 10 seconds, that is 3601.5 / 10 = 360.15 revenues on
        // top of the 40.
        Assert.Equal(new BigDouble(40) + (auto.RoomRevenue * ((3600 + 1.5) / auto.TotalLoadingTime)), auto.CurrentRoomRevenue);
        // The time away ends with a finished cycle; production has gone on for the few frames since the start.
        Assert.InRange(auto.CurrentLoadingTime, 0, RoomMediator.ProductionStep * (LoadDataCommand.NoticeDelayFrames + 2));
        Assert.Equal(BigDouble.ZERO, next.Rooms[2].model.CurrentRoomRevenue);

        var card = next.Cards.weaponCollection.data[0];
        Assert.Equal((7, 3, 1), (card.Cards, card.Level, card.roomIdEquip));
        Assert.Equal(card.Name, next.Rooms[0].model.WeaponName);
        if (!quit)
        {
            Assert.Equal(12, Preferences.GetInt(PreferenceKeys.PlayerLevel));
            Assert.Equal(new BigDouble(12345 * 3).ToString(), Preferences.GetString(PreferenceKeys.PlayerGas));
        }
    }

    /// <summary>
    /// Ten days are credited in full, 50 days (4,320,000 seconds) are cut to 4,000,000, and a clock
    /// set back by an hour credits nothing instead of taking revenue away.
    /// </summary>
    [Theory]
    [InlineData(10 * 86400.0, 864000)]
    [InlineData(50 * 86400.0, 4000000)]
    [InlineData(-3600.0, 0)]
    public void TimeAwayIsCappedAndNeverNegative(double secondsLater, int credited)
    {
        using (var first = device.Start())
        {
            Play(first, 1);
            first.Quit();
        }

        device.Now = device.Now.AddSeconds(secondsLater);
        using var next = device.Start();

        Assert.Equal(credited, next.Report.SecondsAway);
        var auto = next.Rooms[1].model;
        Assert.Equal(new BigDouble(40) + (auto.RoomRevenue * ((credited + 1.5) / auto.TotalLoadingTime)), auto.CurrentRoomRevenue);
        Assert.True(auto.CurrentRoomRevenue >= new BigDouble(40));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailingStepIsLoggedAndTheOtherStepsStillSave(bool quit)
    {
        // Matched as a prefix below, so names made by adding a suffix to this path are refused
        // too.
        var tagged = device.PathOf(SaveGame.MainFile);
        using (var run = device.Start())
        {
            Play(run, 777);

            // The tagged file cannot be replaced now, so its steps fail; the three files must still be written.
            device.Disk.FailWrites = path => path.StartsWith(tagged, StringComparison.Ordinal);
            if (quit)
            {
                run.Quit();
            }
            else
            {
                run.PauseAndKill();
            }

            Assert.Contains(run.Errors, e => e.Contains(SaveGame.LastTimePlayedKey, StringComparison.Ordinal));
            // Finding both keys among the errors shows that the second step was still tried after
            // the first had failed.
            Assert.Contains(run.Errors, e => e.Contains(SaveGame.PlayerDataKey, StringComparison.Ordinal));
        }

        device.Disk.FailWrites = null;
        device.Now = device.Now.AddMinutes(10);
        using var next = device.Start();

        Assert.Equal(LoadSource.LocalFiles, next.Report.Source);
        Assert.Equal(new BigDouble(777), next.Player.Detail.gas);
        // The step that writes the last time played to the tagged file failed, so these ten
        // minutes have to be worked out from the other files.
        Assert.Equal(600, next.Report.SecondsAway);
        Assert.Equal(7, next.Cards.weaponCollection.data[0].Cards);
    }
}
