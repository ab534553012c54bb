using System.Globalization;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Frame.Http;
using Shelter.Game.Tests.Rooms;
using Shelter.Server;

namespace Shelter.Game.Tests.Season;

/// <summary>
/// The tower with its shell on a loopback game server (league 1 holds the server's twenty computer rivals); more
/// players can be pushed onto the board straight through the server's route.
/// </summary>
internal sealed class RankingBoard : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shelter-ranking-tests-" + Guid.NewGuid().ToString("N"));
    private readonly SettlingTransport _web;

    public RankingBoard(int stars)
    {
        Tower = new TowerFixture((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 1);
            player.Detail.seasonWaveStar = Enumerable.Repeat(1, stars).ToList();
            player.Detail.currentSeasonWave = stars + 1;
            player.Detail.playerName = "Zoe";
            player.OtherInfo.PlayerID = "player-zoe";
        }, shell: true);
        Directory.CreateDirectory(_folder);
        Server = LocalGameServer.StartAsync(Path.Combine(_folder, "server.db")).GetAwaiter().GetResult();
        _web = new SettlingTransport(Server.BaseAddress);
        EngineServices.Web = _web;
        HTTPRequestManager.Configure(Server.BaseAddress);
        SeasonTestSupport.ShareSignals(Tower);
        Tower.Dispatcher.Dispatch((int)GameEvent.LoadDataSuccess);
        // The device already knows the running season, so the first push records no season end.
        Detail.seasonId = PushPlayer("player-zoe", "Zoe", stars);
    }

    public TowerFixture Tower { get; }

    public LocalGameServer Server { get; }

    public PlayerDetail Detail => Tower.Player.Detail;

    public static RankingTiersPopupMediator Ranking => ServiceLocator.Get<RankingTiersPopupMediator>();

    public int PagesAsked => _web.Sent.Count(s => s.Message.Url.Contains("leaderboarddata/", StringComparison.Ordinal));

    /// <summary>Pushes players "p000".. with the given stars onto the running season's board.</summary>
    public void AddPlayers(int count, Func<int, int> stars)
    {
        for (var i = 0; i < count; i++)
        {
            PushPlayer("p" + i.ToString("000", CultureInfo.InvariantCulture), "Player " + i.ToString(CultureInfo.InvariantCulture), stars(i));
        }
    }

    /// <summary>Pushes one player's stars through the server's route; answers the running season's id.</summary>
    public int PushPlayer(string id, string name, int stars)
    {
        using var client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["userId"] = id,
            ["userName"] = name,
            ["userScore"] = stars.ToString(CultureInfo.InvariantCulture),
        });
        var answer = client.PostAsync("leaderboarddata", form).GetAwaiter().GetResult().EnsureSuccessStatusCode();
        using var json = System.Text.Json.JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return json.RootElement.GetProperty("message").GetProperty("SeasonId").GetInt32();
    }

    /// <summary>The season popup's rank button, run until the ranking popup shows its rows.</summary>
    public void OpenRanking()
    {
        var season = ServiceLocator.Get<SeasonBattlePopupMediator>();
        season.view.Apear(true);
        Tower.Host.RunSeconds(1.2f);
        Detail.isPushScore = true;
        season.OnSeasonRankClick();
        Tower.Host.RunUntil(() => ServiceLocator.IsSet<RankingTiersPopupMediator>() && Ranking.Node.ActiveSelf && Ranking.listItems.Count > 0, 15f);
        Tower.Host.RunSeconds(1.2f);
    }

    /// <summary>Scrolls the board down a little at a time, waiting for each page, until paging has ended.</summary>
    public void ScrollToTheEnd(Action? eachStep = null)
    {
        var scroll = Ranking.view.rankingCollection;
        for (var steps = 0; steps < 2000 && Ranking.checkScoller; steps++)
        {
            Tower.Host.RunUntil(() => Ranking.check, 15f);
            scroll.MoveTo(scroll.content.LocalPosition.Y + 3f);
            Tower.Host.RunUntil(() => Ranking.check, 15f);
            eachStep?.Invoke();
        }
    }

    public void Dispose()
    {
        HTTPRequestManager.Configure(null);
        Tower.Dispose();
        _web.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
