using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its UI and the ranking popup open on a board of 200 rows (paging ended).
/// <see cref="PageToRows"/> takes the text of a page answer of 20 new rows behind 20 held ones to the 20 rows drawn
/// (mapping, the merge by id, the row texts); <see cref="BoardScrollFrame"/> drags the board 3 units and runs a frame,
/// back and forth over all the rows, so its 20 rows are recycled; <see cref="BoardStillFrame"/> is the frame alone.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private const float Step = 3f;

    private HeadlessHost host = null!;
    private RankingTiersPopupMediator ranking = null!;
    private BoardScroll scroll = null!;
    private PlayerDetail detail = null!;
    private List<ScoreData> board = null!;
    private string pageText = "";
    private float y;
    private float direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: true);
        var context = MainScreenFixture.LoadSeasonScreen(host);
        var binder = context.injectionBinder;
        var player = binder.GetInstance<IPlayerData>();
        detail = player.Detail;
        board = Enumerable.Range(0, 200).Select(Row).ToList();
        detail.listUserLeaderBoard = new List<ScoreData>(board);
        detail.totalUser = board.Count;
        ranking = ServiceLocator.Get<RankingTiersPopupMediator>();
        ranking.view.Apear();
        ranking.ImportElement();
        ranking.ImportTierElement();
        ranking.checkScoller = false;
        host.RunSeconds(1.5f);
        scroll = ranking.view.rankingCollection;

        var page = new StringBuilder("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"Scores\":[");
        for (var i = 20; i < 40; i++)
        {
            var r = board[i];
            page.Append(i == 20 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"PlayerId\":\"{r.id}\",\"Name\":\"{r.name}\",\"Rank\":{r.rank},\"Score\":{r.score}}}");
        }

        pageText = page.Append("]}}").ToString();
        // In play the developer switches are off, and with them the board's diagnostic log lines.
        GlobalSettings.allowCheat = false;
        for (var i = 0; i < 400; i++)
        {
            BoardScrollFrame();
        }
    }

    private static ScoreData Row(int i) => new()
    {
        id = "player-" + i.ToString("000", CultureInfo.InvariantCulture),
        name = "Player " + i.ToString(CultureInfo.InvariantCulture),
        rank = i + 1,
        score = 300 - i,
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        GlobalSettings.allowCheat = true;
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public int PageToRows()
    {
        var held = board.GetRange(0, 20);
        var answer = ResponseJson.Map<LeaderboardDataRespone>(pageText);
        var page = new LeaderboadData();
        answer.SetData(page);
        GetLeaderboardCommand.Merge(held, page.scores);
        detail.listUserLeaderBoard = held;
        detail.totalUser = held.Count;
        var rows = ranking.listItems;
        for (var k = 0; k < rows.Count; k++)
        {
            rows[k].Init(21 + k);
        }

        return held.Count;
    }

    [Benchmark]
    public void BoardScrollFrame()
    {
        y += direction * Step;
        if (y <= 0f || y >= scroll.MaxOffset)
        {
            y = Math.Clamp(y, 0f, scroll.MaxOffset);
            direction = -direction;
        }

        scroll.MoveTo(y);
        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void BoardStillFrame() => host.World.Step(HeadlessHost.FrameSeconds);
}
