/*
 * Tests the gathering of queued writes into groups that are written together, first on GroupCommit
 * alone and then through the SQLite and PostgreSQL storages. The tests share one pattern: hold the
 * first group open, queue more writes behind it, release it, then look at how the rest were
 * grouped, ordered and answered. In the plain tests, task completion sources do the holding; in
 * SQLite a write that blocks, and in PostgreSQL row locks taken by another connection. The SQLite
 * tests run twice, on a shared file and on an exclusive one.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Shelter.Server.Storage;
using Shelter.Server.Storage.Postgres;
using Shelter.Server.Storage.Sqlite;

namespace Shelter.Server.Tests;

public sealed class GroupCommitTests
{
    private sealed class Write(string name) : PendingWrite<string>
    {
        public string Name => name;
    }

    [Fact]
    public async Task Writes_queued_behind_a_group_go_together_in_order_and_the_first_writer_does_not_wait_for_them()
    {
        var groups = new List<string>();
        // There is one gate for each expected group. The third is opened beforehand, so the last
        // group runs through; a fourth group would find the queue empty and fail.
        TaskCompletionSource[] open = [new(), new(), new()];
        open[2].SetResult();
        var gates = new Queue<TaskCompletionSource>(open);
        var commit = new GroupCommit<Write>(async group =>
        {
            lock (groups)
            {
                groups.Add(string.Join(",", group.Select(write => write.Name)));
            }

            await gates.Dequeue().Task;
            foreach (var write in group)
            {
                write.TrySetResult(write.Name + " stored");
            }
        }, maxGroup: 3);

        var writes = "a b c d e".Split(' ').Select(name => new Write(name)).ToList();
        // The first submit finds the writer free and leads: its task stays open while its group is
        // written, so it must not be awaited before the gate opens.
        var leading = commit.SubmitAsync(writes[0]);
        foreach (var write in writes.Skip(1))
        {
            // These awaits return although nothing has been written, because a submit behind a
            // busy writer only queues. The result comes through the write's own Task.
            await commit.SubmitAsync(write);
        }

        Assert.False(writes[0].Task.IsCompleted);
        open[0].SetResult();
        await leading;

        // The first writer is answered while the next group is still being written, by someone else.
        Assert.Equal("a stored", await writes[0].Task);
        Assert.All(writes.Skip(1), write => Assert.False(write.Task.IsCompleted));
        // Four writes wait and a group holds at most three, so b, c and d go together and e is
        // left for a third group.
        open[1].SetResult();
        Assert.Equal(["b stored", "c stored", "d stored", "e stored"], await Task.WhenAll(writes.Skip(1).Select(write => write.Task)));
        Assert.Equal(["a", "b,c,d", "e"], groups);
    }

    [Fact]
    public async Task Writes_that_find_a_writer_free_start_at_once_and_the_rest_wait_for_the_first_one_free()
    {
        var groups = new List<string>();
        // Gates are found by the first name in a group. There is none for "d" on purpose: if d
        // ever headed a group, the lookup would throw and the test fail.
        var gates = new Dictionary<string, TaskCompletionSource> { ["a"] = new(), ["b"] = new(), ["c"] = new() };
        gates["c"].SetResult();
        var commit = new GroupCommit<Write>(async group =>
        {
            lock (groups)
            {
                groups.Add(string.Join(",", group.Select(write => write.Name)));
            }

            await gates[group[0].Name].Task;
            group.ForEach(write => write.TrySetResult(write.Name));
        }, maxGroup: 8, maxWriters: 2);

        var writes = "a b c d".Split(' ').Select(name => new Write(name)).ToList();
        var submitted = writes.Select(commit.SubmitAsync).ToList();
        // Both groups are recorded as soon as the submits return, which shows that the group
        // function starts within the submit call when a writer is free.
        Assert.Equal(["a", "b"], groups);

        // Only b's writer is released, so c and d must be taken up by it while a is still held;
        // waiting for the writers in turn would hang here.
        gates["b"].SetResult();
        await submitted[1];
        Assert.Equal(["b", "c", "d"], await Task.WhenAll(writes.Skip(1).Select(write => write.Task)));
        Assert.False(writes[0].Task.IsCompleted);
        gates["a"].SetResult();
        Assert.Equal("a", await writes[0].Task);
        Assert.Equal(["a", "b", "c,d"], groups);
    }

    [Fact]
    public async Task A_group_that_throws_fails_each_of_its_writes_and_the_next_group_still_runs()
    {
        var calls = 0;
        var commit = new GroupCommit<Write>(group =>
        {
            if (Interlocked.Increment(ref calls) == 1)
            {
                // Thrown directly and not through a returned ValueTask, so GroupCommit has to cope
                // with a function that fails before it gives back anything to await.
                throw new IOException("disk gone");
            }

            group.ForEach(write => write.TrySetResult("ok"));
            return ValueTask.CompletedTask;
        }, maxGroup: 8);

        var first = new Write("first");
        // The submit itself does not throw. The failure reaches only the Task of the write, which
        // is read below, after the second group has shown that the writer still works.
        await commit.SubmitAsync(first);
        var second = new Write("second");
        await commit.SubmitAsync(second);

        await Assert.ThrowsAsync<IOException>(() => first.Task);
        Assert.Equal("ok", await second.Task);
    }

    /// <summary>
    /// Unlike Write, this is answered in two steps: Settle notes the result, and the Task completes
    /// later, when the commit lets the answer out.
    /// </summary>
    private sealed class Deferred(string name) : DeferredWrite<string>
    {
        public string Name => name;
    }

    // Detached, the caller only starts the writing; a group's answers wait until the next group has been handed to
    // the database, and nobody is answered before the group holding its write is written (or has failed).
    [Fact]
    public async Task A_detached_writer_sends_the_next_group_before_it_answers_the_last_one()
    {
        var groups = new List<string>();
        TaskCompletionSource[] gates = [new(), new()];
        Deferred[] writes = [new("a"), new("b"), new("c")];
        // Starts as true, so the assertion on it also fails if the second group was never begun.
        var answeredBeforeSecondGroup = true;
        var commit = new GroupCommit<Deferred>(async group =>
        {
            groups.Add(string.Join(",", group.Select(write => write.Name)));
            if (groups.Count == 2)
            {
                answeredBeforeSecondGroup = writes[0].Task.IsCompleted;
            }

            // The number of this call is fixed before the wait, so what happens after it does not
            // depend on how far the list has grown.
            var round = groups.Count;
            await gates[round - 1].Task;
            if (round == 2)
            {
                throw new IOException("connection lost");
            }

            group.ForEach(write => write.Settle(write.Name + " stored"));
        }, maxGroup: 8, maxWriters: 1, detached: true);

        // The submit is complete at once even for the leading write, though its gate is still
        // shut: with detached set, the caller does not carry the writing.
        Assert.True(commit.SubmitAsync(writes[0]).IsCompleted);
        Assert.True(commit.SubmitAsync(writes[1]).IsCompleted);
        Assert.True(commit.SubmitAsync(writes[2]).IsCompleted);
        Assert.Equal(["a"], groups);
        Assert.DoesNotContain(writes, write => write.Task.IsCompleted);

        // Opening the first gate settles a, but b and c must be handed over before a is answered.
        // The flag taken at the start of the second group records that order.
        gates[0].SetResult();
        Assert.Equal("a stored", await writes[0].Task);
        Assert.False(answeredBeforeSecondGroup);
        Assert.Equal(["a", "b,c"], groups);
        Assert.False(writes[1].Task.IsCompleted);

        // The second group throws before settling anything, and the error must reach both of its
        // writes.
        gates[1].SetResult();
        await Assert.ThrowsAsync<IOException>(() => writes[1].Task);
        await Assert.ThrowsAsync<IOException>(() => writes[2].Task);
    }
}

/// <summary>On a file shared with other processes (inside the game) and on one kept to the server's process.</summary>
public abstract class SqliteGroupCommitTests : IDisposable
{
    // A "?" and a "%" in the folder's name must neither end nor bend a file name given as a URI.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shelter-group-" + Guid.NewGuid().ToString("N") + " ?%23");
    private readonly SqliteStorage _storage;
    private readonly bool _exclusive;

    protected SqliteGroupCommitTests(bool exclusive)
    {
        _exclusive = exclusive;
        _storage = new SqliteStorage(Path.Combine(_folder, "server.db"), exclusive);
        _storage.Migrate(NullLogger.Instance);
    }

    public void Dispose()
    {
        // The order matters: the storage lets go of its connections, clearing the pools closes
        // those kept open for reuse, and only then can the folder be deleted on systems that
        // refuse to delete open files.
        _storage.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    // A write that fails by the database's rules or by its own code is undone alone: the rest of its group
    // commits, and every write of the group is answered only once that commit is done.
    [Theory]
    [InlineData("INSERT INTO device_info VALUES ('d2', 'os', 'v', 'n', 0); INSERT INTO device_info VALUES ('d0', 'os', 'v', 'n', 0);", typeof(SqliteException))]
    [InlineData("INSERT INTO device_info VALUES ('d2', 'os', 'v', 'n', 0);", typeof(InvalidOperationException))]
    public async Task A_failing_write_is_undone_alone_and_its_group_is_answered_after_the_commit(string failingSql, Type failure)
    {
        using var firstRunning = new ManualResetEventSlim();
        using var releaseFirst = new ManualResetEventSlim();
        using var releaseLast = new ManualResetEventSlim();
        // Runs on another thread because the write blocks until it is released; on the test's own
        // thread the release would never be reached.
        var first = Task.Run(() => _storage.WriteAsync(connection =>
        {
            Execute(connection, "INSERT INTO device_info VALUES ('d0', 'os', 'v', 'n', 0);");
            firstRunning.Set();
            releaseFirst.Wait();
            return 0;
        }));
        // Waiting until the first write is running makes sure that the next three queue behind it
        // and do not join its group.
        firstRunning.Wait();

        var stored = _storage.WriteAsync(connection => Execute(connection, "INSERT INTO device_info VALUES ('d1', 'os', 'v', 'n', 0);"));
        // In the first case d0 already exists, so the SQL fails after d2 went in; in the second
        // the SQL succeeds and the exception follows. Either way d2 must be gone afterwards.
        var failing = _storage.WriteAsync<int>(connection =>
        {
            Execute(connection, failingSql);
            throw new InvalidOperationException("the write's own fault");
        });
        // Being last in the group, this write holds the commit open after the other two have run,
        // which is the moment the test wants to look at.
        var last = _storage.WriteAsync(connection =>
        {
            Execute(connection, "INSERT INTO device_info VALUES ('d3', 'os', 'v', 'n', 0);");
            releaseLast.Wait();
            return 3;
        });

        releaseFirst.Set();
        await first;
        // The group of the three is being written: nothing of it is answered or visible yet.
        await Task.Delay(50);
        Assert.False(stored.IsCompleted || failing.IsCompleted);
        Assert.Equal(["d0"], Devices());

        releaseLast.Set();
        Assert.Equal(1, await stored);
        Assert.Equal(3, await last);
        Assert.IsType(failure, await Assert.ThrowsAnyAsync<Exception>(() => failing));
        Assert.Equal(["d0", "d1", "d3"], Devices());
        // The storage must still take writes after a group in which one was undone.
        Assert.Equal(1, await _storage.WriteAsync(connection => Execute(connection, "INSERT INTO device_info VALUES ('d4', 'os', 'v', 'n', 0);")));
    }

    // A kill leaves the file and its log as they stand, and no index of the log beside them (an exclusive file
    // keeps that in memory): a copy of them taken while the server runs holds every answered push.
    [Fact]
    public async Task Every_answered_push_is_in_the_files_as_a_kill_leaves_them()
    {
        var document = Encoding.UTF8.GetBytes("{\"marker\":\"" + new string('x', 20_000) + "\"}");
        // The 50 times spread over seven players by remainder, 0 to 6, so the copy should hold
        // seven rows, the newest of them with time 50.
        for (var time = 1; time <= 50; time++)
        {
            Assert.True(await _storage.Progress.SaveAsync(new ProgressPush($"player-{time % 7}", "device-a", document, time, "1", time, false, null, null)));
        }

        Assert.Equal(!_exclusive, File.Exists(_storage.Path + "-shm"));
        var copy = Path.Combine(_folder, "copy");
        Directory.CreateDirectory(copy);
        // Pushes not yet carried over into the main file exist only in the log, so both are
        // copied. The log must keep the database's name plus "-wal", or SQLite would not find it
        // when the copy is opened.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(_storage.Path + suffix))
            {
                File.Copy(_storage.Path + suffix, Path.Combine(copy, "server.db" + suffix));
            }
        }

        using var connection = new SqliteConnection($"Data Source={Path.Combine(copy, "server.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*), max(last_time_played), min(length(document)) FROM progress";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal((7L, 50L, (long)document.Length), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
    }

    private static int Execute(PreparedConnection connection, string sql)
    {
        using var command = connection.Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads through the storage as any reader would, so the list shows committed rows only; the
    /// ordering makes it comparable.
    /// </summary>
    private List<string> Devices() => _storage.Read(connection =>
    {
        using var command = connection.Connection.CreateCommand();
        command.CommandText = "SELECT device_uid FROM device_info ORDER BY device_uid";
        using var reader = command.ExecuteReader();
        var uids = new List<string>();
        while (reader.Read())
        {
            uids.Add(reader.GetString(0));
        }

        return uids;
    });
}

public sealed class SqliteSharedGroupCommitTests() : SqliteGroupCommitTests(exclusive: false);

public sealed class SqliteExclusiveGroupCommitTests() : SqliteGroupCommitTests(exclusive: true);

public sealed class PostgresGroupCommitTests
{
    // Pushes queued while every writer is held by a row lock go to the database as one group; within it a
    // player's pushes keep their order, and a push the database refuses fails alone.
    [SkippableFact]
    public async Task Queued_pushes_are_written_as_a_group_in_order_and_a_refused_one_fails_alone()
    {
        // The skip comes before the try, so without a database there is nothing to drop. Inside
        // it, the storage is disposed before the finally block runs, which matters because
        // PostgreSQL refuses a plain drop while sessions are connected.
        var (connectionString, skip) = await TestPostgres.CreateDatabaseAsync();
        Skip.If(skip is not null, skip);
        try
        {
            using var storage = new PostgresStorage(connectionString!);
            storage.Migrate(NullLogger.Instance);
            // One blocker for each writer keeps them all busy. The rows are seeded first because
            // FOR UPDATE can lock only rows that exist.
            var blockers = Enumerable.Range(0, PostgresProgressStore.Writers).Select(n => $"blocker-{n}").ToList();
            foreach (var blocker in blockers)
            {
                await storage.Progress.SaveAsync(Push(blocker, 1, "seed"));
            }

            // The older push of p1 is expected to be refused because 5 was stored just before 3;
            // in the reverse order both would succeed, so the answers prove the order.
            await RoundAsync(connectionString!, storage, blockers,
                [Push("p1", 5, "p1-5"), Push("p1", 3, "p1-3"), Push("p2", 1, "p2")],
                [true, false, true]);
            // The push with a zero byte stands in the middle, so writes on both sides of it must
            // survive. A null in the expected answers means that the database's exception is
            // awaited.
            await RoundAsync(connectionString!, storage, blockers,
                [Push("p3", 1, "p3"), Push("p4", 1, "bad\0byte"), Push("p1", 7, "p1-7"), Push("p1", 6, "p1-6")],
                [true, null, true, false]);

            Assert.Equal("p1-7", Marker(await storage.Progress.FindAsync("p1", withDocument: true)));
            Assert.Equal("p2", Marker(await storage.Progress.FindAsync("p2", withDocument: true)));
            Assert.Equal("p3", Marker(await storage.Progress.FindAsync("p3", withDocument: true)));
            Assert.Null(await storage.Progress.FindAsync("p4", withDocument: false));
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(connectionString!);
        }
    }

    /// <summary>Holds the rows of <paramref name="blockers"/> while a push of each keeps a writer busy and <paramref name="pushes"/> queue.</summary>
    private static async Task RoundAsync(string connectionString, PostgresStorage storage, List<string> blockers, ProgressPush[] pushes, bool?[] expected)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var lockRows = new NpgsqlCommand("SELECT 1 FROM progress WHERE player_id = ANY($1) FOR UPDATE", connection, transaction))
        {
            lockRows.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. blockers] });
            await lockRows.ExecuteNonQueryAsync();
        }

        // Clock ticks exceed the seed's time of 1 and those of an earlier round, so these pushes
        // succeed once the locks go.
        var held = blockers.Select(blocker => storage.Progress.SaveAsync(Push(blocker, DateTime.UtcNow.Ticks, "held"))).ToList();
        // ToList sends the pushes now and in order; a lazy Select would send them only when read,
        // after the locks were gone.
        var answers = pushes.Select(push => storage.Progress.SaveAsync(push)).ToList();
        await Task.Delay(100);
        Assert.DoesNotContain(held.Concat(answers), answer => answer.IsCompleted);
        await transaction.CommitAsync();

        Assert.All(await Task.WhenAll(held), Assert.True);
        for (var i = 0; i < pushes.Length; i++)
        {
            if (expected[i] is { } result)
            {
                Assert.Equal(result, await answers[i]);
            }
            else
            {
                await Assert.ThrowsAsync<PostgresException>(() => answers[i]);
            }
        }
    }

    /// <summary>
    /// The marker travels inside the document and is read back from Slot2WeaponName by Marker,
    /// which tells which of a player's pushes was kept.
    /// </summary>
    private static ProgressPush Push(string player, long time, string marker) =>
        new(player, "device-a", Encoding.UTF8.GetBytes(Wire.Document(marker: marker)), 5, "1.5E+400", time, false, null, null);

    private static string? Marker(StoredProgress? stored) => stored is null
        ? null
        : Wire.Json(Encoding.UTF8.GetString(stored.Document)).GetProperty("OtherInfo").GetProperty("Slot2WeaponName").GetString();
}
