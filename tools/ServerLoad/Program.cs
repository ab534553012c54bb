/*
 * Runs a load test from start to exit code: parse the options, start servers or take the given
 * addresses, seed one push per player, run an optional warm-up load, run the measured load, then
 * compare stored copies with what was acknowledged. LoadRun holds the state that links these
 * steps, a last marker and a last time per player, so one instance must serve all of them in this
 * order. Its workers each fill their own RouteStats, which are merged into a LoadResult once they
 * have finished. LoadDocument supplies the form that each push sends.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Shelter.ServerLoad;

// Drives game server instances on loopback: half pushes, half pulls (or only pushes), then checks that every player's pull
// returns its last acknowledged push. Either starts the standalone server itself (--server-dll, one or more
// --instances over SQLite or one --database) or drives running ones given with --url.
LoadOptions options;
// Bad arguments end with exit code 2, before a process or directory exists that would need
// cleaning up; a failed run ends with 1.
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Filled by StartServers as it goes and not returned by it, so the finally block can stop servers
// that did start when a later one fails. It stays empty with --url, which also turns off the
// server processor figures.
var started = new List<Process>();
// Only named here: the tool does not create the directory, so the clean-up has to check that it
// exists.
var dataDir = Path.Combine(Path.GetTempPath(), "shelter-load-" + Guid.NewGuid().ToString("N"));
try
{
    var urls = options.Urls.Count > 0 ? options.Urls : await StartServers(options, dataDir, started);
    Console.WriteLine($"{options.Clients} clients, {options.Players} players, {options.Seconds} s against {string.Join(", ", urls)}");
    var run = new LoadRun(options, urls);
    // Has to come before the load, since pulls pick players at random and count a missing copy as
    // an error.
    await run.WarmUpAsync();
    if (options.WarmUpSeconds > 0)
    {
        // The same load before the measured one, so that the measured seconds see the server's steady state and not
        // its start-up (the runtime compiling and recompiling the hot code as it tiers up): printed on its own.
        var warmCpuBefore = started.Sum(p => p.TotalProcessorTime.TotalMilliseconds);
        // The phase letter goes into the markers. Sequence numbers restart at 0 in each run, so
        // without it a copy left from the warm-up could pass for a measured push.
        var warm = await run.RunAsync(options.WarmUpSeconds, "w");
        var warmCpu = started.Sum(p => p.TotalProcessorTime.TotalMilliseconds) - warmCpuBefore;
        // At least 1, so that a run without requests does not divide by zero.
        var warmRequests = Math.Max(1, warm.Push.Count + warm.Pull.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm-up: {warm.Push.Count + warm.Pull.Count} requests over {warm.Seconds:F1} s ({warmRequests / warm.Seconds:F0}/s, push p99 {warm.Push.Percentile(0.99):F2} ms, errors: {warm.Errors})")
            + (started.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $", server processor {warmCpu * 1000 / warmRequests:F0} us a request") : ""));
        if (warm.Errors > 0)
        {
            Console.Error.WriteLine("Requests failed during the warm-up");
            return 1;
        }
    }

    // Read after the warm-up, so the difference covers the measured run alone. Milliseconds times
    // 1000 over requests gives microseconds: 5000 ms over 20,000 requests is 250 us a request.
    var cpuBefore = started.Sum(p => p.TotalProcessorTime.TotalMilliseconds);
    var toolBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    var result = await run.RunAsync(options.Seconds, "n");
    var toolCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - toolBefore;
    result.Print(Console.Out);
    if (started.Count > 0)
    {
        var cpu = started.Sum(p => p.TotalProcessorTime.TotalMilliseconds) - cpuBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server processor time: {cpu / 1000:F1} s, {cpu * 1000 / Math.Max(1, result.Push.Count + result.Pull.Count):F0} us a request"));
    }

    // The clients' own share: when it nears the cores the tool has, the tool and not the server sets the pace.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"load tool processor time: {toolCpu / 1000:F1} s, {toolCpu * 1000 / Math.Max(1, result.Push.Count + result.Pull.Count):F0} us a request, on {Environment.ProcessorCount} cores"));
    // Runs after the processor times are read, so its own pulls do not count in them.
    var mismatches = await run.CheckLastPushesAsync();
    Console.WriteLine(mismatches == 0
        ? $"check: every one of {options.Players} players pulls its last acknowledged push from every instance"
        : $"check: {mismatches} pulls did not return the player's last acknowledged push");
    // A failed request gives exit code 1 even when the final check finds every marker in place.
    return result.Errors == 0 && mismatches == 0 ? 0 : 1;
}
finally
{
    foreach (var process in started)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        // The wait comes before the directory is deleted, because a server that is still exiting
        // may hold files in it open.
        await process.WaitForExitAsync();
        process.Dispose();
    }

    if (Directory.Exists(dataDir))
    {
        Directory.Delete(dataDir, recursive: true);
    }
}

// Starts the instances one at a time and waits for each to answer before starting the next. All of
// them get the same data directory and, when one is given, the same database.
static async Task<List<Uri>> StartServers(LoadOptions options, string dataDir, List<Process> started)
{
    var urls = new List<Uri>();
    for (var i = 0; i < options.Instances; i++)
    {
        var port = FreePort();
        var info = new ProcessStartInfo(options.ServerCpus is null ? "dotnet" : "taskset")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (options.ServerCpus is not null)
        {
            // taskset runs the server in its own process, so its processor time is still the server's.
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(options.ServerCpus);
            info.ArgumentList.Add("dotnet");
        }

        // ArgumentList quotes each entry by itself, so a path with spaces stays one argument.
        info.ArgumentList.Add(options.ServerDll!);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        info.Environment["SHELTER_SERVER_DATA_DIR"] = dataDir;
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        if (options.Database is not null)
        {
            info.Environment["SHELTER_SERVER_DATABASE"] = options.Database;
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("The server did not start");
        // Recorded before anything else can throw, so that the caller's finally block also stops a
        // server that never answers.
        started.Add(process);
        process.OutputDataReceived += (_, line) => Echo(line.Data);
        process.ErrorDataReceived += (_, line) => Echo(line.Data);
        // Both redirected streams have to be drained: a server whose pipe is full would block on
        // its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        urls.Add(new Uri($"http://127.0.0.1:{port}/"));
        await WaitUntilUp(urls[^1], process);
    }
    return urls;
}

static void Echo(string? line)
{
    if (!string.IsNullOrWhiteSpace(line))
    {
        // Server output goes to the error stream, which keeps the report on standard output clean
        // for reading or piping.
        Console.Error.WriteLine("server: " + line);
    }
}

// Polls the ping route until it answers with a success status. A refused connection, a request
// over 2 seconds and an error status all lead to another try 100 ms later, until 60 seconds have
// passed.
static async Task WaitUntilUp(Uri url, Process process)
{
    using var client = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(2) };
    var deadline = DateTime.UtcNow.AddSeconds(60);
    while (DateTime.UtcNow < deadline)
    {
        // Checked on every round, so a server that dies at start-up is reported with its exit code
        // at once and not as a timeout a minute later.
        if (process.HasExited)
        {
            throw new InvalidOperationException($"The server exited with {process.ExitCode}");
        }

        try
        {
            using var answer = await client.GetAsync("synchronize/ping");
            if (answer.IsSuccessStatusCode)
            {
                return;
            }
        }
        catch (HttpRequestException)
        {
        }
        catch (TaskCanceledException)
        {
        }

        await Task.Delay(100);
    }
    throw new TimeoutException($"The server at {url} did not answer within a minute");
}

static int FreePort()
{
    // Port 0 lets the system choose a free port. The listener is closed on return, which frees the
    // port for the server to bind.
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

namespace Shelter.ServerLoad
{
    /// <summary>
    /// The constructor checks nothing; the ranges and the rules between options are enforced in
    /// Parse. When Urls is not empty, ServerDll, Instances and Database go unused.
    /// </summary>
    internal sealed record LoadOptions(int Clients, int Players, int Seconds, int Instances, string? ServerDll, string? Database, List<Uri> Urls, bool PushesOnly = false, string? ServerCpus = null, int WarmUpSeconds = LoadOptions.DefaultWarmUpSeconds)
    {
        public const int MaxClients = 256;
        public const int MaxPlayers = 10_000;
        /// <summary>
        /// Caps the warm-up as well as the measured run.
        /// </summary>
        public const int MaxSeconds = 300;
        public const int MaxInstances = 8;

        // Long enough for the server's runtime to finish tiering its hot code up under load on four cores.
        public const int DefaultWarmUpSeconds = 10;

        public const string Usage = """
            usage: ServerLoad (--server-dll PATH [--instances N] [--database CONNECTION] | --url http://127.0.0.1:PORT/ ...)
                              [--clients 32] [--players 200] [--seconds 30] [--warm-up-seconds 10] [--pushes-only]
                              [--server-cpus 8-11]
            """;

        public static LoadOptions Parse(string[] args)
        {
            int clients = 32, players = 200, seconds = 30, instances = 1, warmUp = DefaultWarmUpSeconds;
            string? dll = null, database = null, cpus = null;
            var pushesOnly = false;
            var urls = new List<Uri>();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on, so the loop then skips the value: for "--clients
                // 8" at index 0 it returns "8" and leaves i at 1. When no value follows, i has not
                // moved and the message still names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--clients": clients = Bounded(Next(), "--clients", MaxClients); break;
                    case "--players": players = Bounded(Next(), "--players", MaxPlayers); break;
                    case "--seconds": seconds = Bounded(Next(), "--seconds", MaxSeconds); break;
                    case "--warm-up-seconds": warmUp = Bounded(Next(), "--warm-up-seconds", MaxSeconds, min: 0); break;
                    case "--instances": instances = Bounded(Next(), "--instances", MaxInstances); break;
                    case "--server-dll": dll = Path.GetFullPath(Next()); break;
                    case "--database": database = Next(); break;
                    case "--url": urls.Add(Loopback(Next())); break;
                    case "--pushes-only": pushesOnly = true; break;
                    case "--server-cpus": cpus = CpuList(Next()); break;
                    default: throw new ArgumentException($"Unknown option {args[i]}");
                }
            }

            // The server file matters only when no address is given, so a missing one is not
            // reported alongside --url.
            if (urls.Count == 0 && (dll is null || !File.Exists(dll)))
            {
                throw new ArgumentException("Give --server-dll (the built standalone server) or --url");
            }

            if (urls.Count == 0 && instances > 1 && database is null)
            {
                throw new ArgumentException("Several instances need one shared --database");
            }

            // Integer halving turns 1 client into 0 pushers, which WarmUpAsync cannot use as its
            // degree of parallelism. WarmUpAsync takes half the clients even with --pushes-only,
            // so the limit holds there too.
            if (clients < 2)
            {
                throw new ArgumentException("--clients must be at least 2 (half push, half pull)");
            }

            if (cpus is not null && urls.Count > 0)
            {
                throw new ArgumentException("--server-cpus pins a server this tool starts, not one given with --url");
            }

            return new LoadOptions(clients, players, seconds, instances, dll, database, urls, pushesOnly, cpus, warmUp);
        }

        /// <summary>
        /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a number too
        /// large for an int. Both ends are included: with a maximum of 256, "256" passes and "257"
        /// throws.
        /// </summary>
        private static int Bounded(string text, string name, int max, int min = 1) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
                ? value
                : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");

        // Handed to taskset as one argument: digits, commas and dashes only.
        private static string CpuList(string text) =>
            text.Length > 0 && text.All(c => char.IsAsciiDigit(c) || c is ',' or '-')
                ? text
                : throw new ArgumentException($"--server-cpus must be a list of cores such as 8-11 or 8,9,10: {text}");

        // The tool floods whatever it is pointed at, so it is pointed at this machine only.
        private static Uri Loopback(string text)
        {
            // The trailing slash makes relative paths such as "playerdata" append to the base
            // address instead of replacing its last segment. Uri.Host keeps the brackets of an
            // IPv6 address, so they are trimmed before it is parsed.
            if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp
                || !(url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))))
            {
                throw new ArgumentException($"--url must be an http address on this machine (127.0.0.1, [::1] or localhost): {text}");
            }

            return url;
        }
    }

    /// <summary>
    /// Has no locking: each worker fills its own instance, and they are merged only after all
    /// workers are done.
    /// </summary>
    internal sealed class RouteStats(string name)
    {
        /// <summary>
        /// Starts with room for 65,536 samples, so the list seldom has to grow while requests are
        /// being timed.
        /// </summary>
        private readonly List<double> _milliseconds = new(1 << 16);

        public string Name { get; } = name;
        public int Errors { get; private set; }
        public int Count => _milliseconds.Count;

        public void Add(double milliseconds, bool ok)
        {
            // A failed request keeps its time too, so Count and the percentiles cover failures as
            // well as successes.
            _milliseconds.Add(milliseconds);
            if (!ok)
            {
                Errors++;
            }
        }

        public void Merge(RouteStats other)
        {
            _milliseconds.AddRange(other._milliseconds);
            Errors += other.Errors;
        }

        /// <summary>
        /// Nearest rank: the sample at position ceil(p * count) of the sorted list. With 150
        /// samples and p = 0.99 that is ceil(148.5) = 149, so index 148; p = 1 gives the slowest
        /// one. Expects p above 0 and at most 1, and answers 0 when there are no samples.
        /// </summary>
        public double Percentile(double p)
        {
            if (_milliseconds.Count == 0)
            {
                return 0;
            }

            // Sorts in place, so the order in which the samples arrived is lost after the first
            // call.
            _milliseconds.Sort();
            return _milliseconds[Math.Min(_milliseconds.Count - 1, (int)Math.Ceiling(p * _milliseconds.Count) - 1)];
        }
    }

    internal sealed record LoadResult(RouteStats Push, RouteStats Pull, double Seconds)
    {
        public int Errors => Push.Errors + Pull.Errors;

        public void Print(TextWriter output)
        {
            // Divides by the time that really passed, which runs a little over the requested
            // duration while the last requests finish.
            output.WriteLine($"requests per second: {(Push.Count + Pull.Count) / Seconds:F0} over {Seconds:F1} s, errors: {Errors}");
            output.WriteLine("| route | requests | per second | errors | p50 ms | p99 ms | max ms |");
            output.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
            foreach (var route in new[] { Push, Pull })
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {route.Name} | {route.Count} | {route.Count / Seconds:F0} | {route.Errors} | {route.Percentile(0.50):F2} | {route.Percentile(0.99):F2} | {route.Percentile(1):F2} |"));
            }
        }
    }

    internal sealed class LoadRun
    {
        private readonly LoadOptions _options;
        private readonly List<HttpClient> _clients;
        /// <summary>
        /// Marker of each player's last push answered with 200, by player index. Entries are null
        /// until WarmUpAsync fills them. This array and _lastTime need no lock, because a player is
        /// pushed by one worker at a time and the phases do not overlap.
        /// </summary>
        private readonly string[] _lastAcknowledged;
        private readonly long[] _lastTime;
        /// <summary>
        /// Part of every player name, so that a run does not meet copies left by an earlier one on
        /// a server that keeps its data.
        /// </summary>
        private readonly string _runId = Guid.NewGuid().ToString("N")[..8];

        public LoadRun(LoadOptions options, List<Uri> urls)
        {
            _options = options;
            // One handler serves all clients, hence disposeHandler: false below. Its limit per
            // server equals the number of workers, so a request does not queue for a connection
            // even when all of them choose the same instance.
            var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), MaxConnectionsPerServer = options.Clients };
            _clients = urls.Select(url => new HttpClient(handler, disposeHandler: false) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) }).ToList();
            _lastAcknowledged = new string[options.Players];
            _lastTime = new long[options.Players];
        }

        private string Player(int index) => $"load-{_runId}-{index}";

        private static string Device(int index) => $"load-device-{index}";

        /// <summary>One push per player, so every pull finds a copy, and warm connections and statements.</summary>
        public async Task WarmUpAsync()
        {
            var pushers = _options.Clients / 2;
            // Players are spread over the instances by remainder: with two instances, player 5
            // goes to the second. One failed push throws and ends the whole run, since later pulls
            // count on every player having a copy.
            await Parallel.ForEachAsync(Enumerable.Range(0, _options.Players), new ParallelOptions { MaxDegreeOfParallelism = pushers },
                async (player, _) =>
                {
                    var (ok, _) = await PushAsync(_clients[player % _clients.Count], player, "warm-up");
                    if (!ok)
                    {
                        throw new InvalidOperationException("A warm-up push failed");
                    }
                });
        }

        /// <summary>Closed loops for <paramref name="duration"/> seconds; <paramref name="phase"/> keeps each phase's markers apart.</summary>
        public async Task<LoadResult> RunAsync(int duration, string phase)
        {
            // With 32 clients, workers 0 to 15 push and 16 to 31 pull; with --pushes-only all 32
            // push.
            var pushers = _options.PushesOnly ? _options.Clients : _options.Clients / 2;
            // One clock for all workers. Each looks at it only between requests, so a request
            // under way at the limit is still finished and counted.
            var deadline = Stopwatch.StartNew();
            var limit = TimeSpan.FromSeconds(duration);
            var workers = Enumerable.Range(0, _options.Clients).Select(worker => Task.Run(async () =>
            {
                var stats = new RouteStats(worker < pushers ? "POST playerdata" : "GET playerdata/{player}/{device}");
                // Seeded with the worker's number, so a worker draws the same series of choices in
                // every run.
                var random = new Random(worker);
                // Each player is pushed by one client only, so its pushes are acknowledged in order.
                var own = Enumerable.Range(0, _options.Players).Where(p => p % pushers == worker).ToArray();
                var sequence = 0;
                while (deadline.Elapsed < limit)
                {
                    // The instance is drawn anew for each request, so one player's pushes pass
                    // through different instances and must still end in one agreed copy.
                    var client = _clients[random.Next(_clients.Count)];
                    var timer = Stopwatch.StartNew();
                    bool ok;
                    if (worker < pushers)
                    {
                        // With more pushers than players some own nobody: 5 players and 16 pushers
                        // leave workers 5 to 15 idle. They stop here, before the remainder by
                        // own.Length would divide by zero.
                        if (own.Length == 0)
                        {
                            break;
                        }

                        (ok, _) = await PushAsync(client, own[sequence % own.Length], $"{phase}{sequence}");
                        // Counts failed pushes too, so a marker is not used twice within a phase.
                        // The worker goes round its own players in turn.
                        sequence++;
                    }
                    else
                    {
                        ok = await PullBodyAsync(client, random.Next(_options.Players));
                    }
                    stats.Add(timer.Elapsed.TotalMilliseconds, ok);
                }
                return (Pusher: worker < pushers, Stats: stats);
            })).ToList();

            var done = await Task.WhenAll(workers);
            var seconds = deadline.Elapsed.TotalSeconds;
            var push = new RouteStats("POST playerdata");
            var pull = new RouteStats("GET playerdata/{player}/{device}");
            foreach (var (pusher, stats) in done)
            {
                (pusher ? push : pull).Merge(stats);
            }
            return new LoadResult(push, pull, seconds);
        }

        /// <summary>Pulls of players whose copy is not their last acknowledged push, counted over every instance.</summary>
        public async Task<int> CheckLastPushesAsync()
        {
            // Counts pulls and not players: one player wrong on two instances counts twice. With
            // 200 players and 2 instances the most is 400.
            var mismatches = 0;
            foreach (var client in _clients)
            {
                for (var player = 0; player < _options.Players; player++)
                {
                    // PullAsync gives null for a failed pull, which differs from the stored marker
                    // and so counts as a mismatch.
                    if (await PullAsync(client, player) != _lastAcknowledged[player])
                    {
                        mismatches++;
                    }
                }
            }
            return mismatches;
        }

        private async Task<(bool Ok, string Marker)> PushAsync(HttpClient client, int player, string step)
        {
            var marker = $"{Player(player)}-{step}";
            // Keeps a player's times strictly rising even if the clock stands still or steps back:
            // after 1000, a clock reading of 990 gives 1001.
            var time = Math.Max(DateTime.UtcNow.Ticks, _lastTime[player] + 1);
            // Written into a pooled buffer: a form built as text for every push kept the tool's own garbage
            // collector busier than the server it measures.
            var buffer = ArrayPool<byte>.Shared.Rent(LoadDocument.MaxFormBytes);
            // The rented buffer may be longer than asked for and hold old bytes, so the content is
            // limited to the length WriteForm returns.
            using var form = new ByteArrayContent(buffer, 0, LoadDocument.WriteForm(buffer, marker,
                $"&deviceId={Device(player)}&forceUpdate=False&userId={Player(player)}&lastTimePlayed={time}"));
            form.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
            try
            {
                using var answer = await client.PostAsync("playerdata", form);
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    return (false, marker);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                return (false, marker);
            }
            finally
            {
                // Returned only once the post has ended, because the content reads straight from
                // this array while it is being sent.
                ArrayPool<byte>.Shared.Return(buffer);
            }

            // Reached only after a 200, so a failed push leaves both records at the last
            // acknowledged one.
            _lastTime[player] = time;
            _lastAcknowledged[player] = marker;
            return (true, marker);
        }

        /// <summary>A pull during the load: answered 200 with a body (read, not parsed, to spare the clients' processors).</summary>
        private async Task<bool> PullBodyAsync(HttpClient client, int player)
        {
            try
            {
                using var answer = await client.GetAsync($"playerdata/{Player(player)}/{Device(player)}");
                return answer.StatusCode == HttpStatusCode.OK && (await answer.Content.ReadAsByteArrayAsync()).Length > 0;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                return false;
            }
        }

        /// <summary>The marker of the pulled copy, or null when the pull failed.</summary>
        private async Task<string?> PullAsync(HttpClient client, int player)
        {
            try
            {
                using var answer = await client.GetAsync($"playerdata/{Player(player)}/{Device(player)}");
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    return null;
                }

                await using var body = await answer.Content.ReadAsStreamAsync();
                using var json = await JsonDocument.ParseAsync(body);
                // The same field that LoadDocument.Make fills with the marker. A missing step on
                // the way throws KeyNotFoundException, which is caught below and becomes null.
                return json.RootElement.GetProperty("message").GetProperty("data").GetProperty("info")
                    .GetProperty("OtherInfo").GetProperty("Slot2WeaponName").GetString();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException)
            {
                return null;
            }
        }
    }

    /// <summary>A late-game document of the size the game pushes: 15 rooms, 30 cards of each kind.</summary>
    internal static class LoadDocument
    {
        /// <summary>
        /// Must occur exactly once in Make's output and pass through the escaping unchanged, since
        /// splitting there has to leave the two parts WriteForm uses. The fields below are
        /// initialized in text order, so EncodedParts must stay above MaxFormBytes.
        /// </summary>
        private const string Marker = "MARKER";

        // Encoded once: the clients spend their time waiting on the server, not building forms.
        private static readonly byte[][] EncodedParts = Uri.EscapeDataString(Make(Marker)).Split(Marker).Select(Encoding.ASCII.GetBytes).ToArray();

        /// <summary>Room for the form: the encoded document and the other fields with their markers.</summary>
        public static int MaxFormBytes { get; } = EncodedParts.Sum(part => part.Length) + 1024;

        /// <summary>
        /// Writes "data=" with the form-encoded document carrying <paramref name="marker"/> (letters, digits and
        /// dashes), then <paramref name="rest"/> (ASCII, already encoded), and gives the length written.
        /// </summary>
        public static int WriteForm(byte[] buffer, string marker, string rest)
        {
            // Here and below, written is both the length so far and the next offset: 5 after
            // "data=", then on past the first part, the marker and the second part. The marker and
            // rest share the 1024 spare bytes; text that does not fit makes GetBytes throw.
            var written = Encoding.ASCII.GetBytes("data=", buffer);
            EncodedParts[0].CopyTo(buffer, written);
            written += EncodedParts[0].Length;
            written += Encoding.ASCII.GetBytes(marker, buffer.AsSpan(written));
            EncodedParts[1].CopyTo(buffer, written);
            written += EncodedParts[1].Length;
            return written + Encoding.ASCII.GetBytes(rest, buffer.AsSpan(written));
        }

        /// <summary>
        /// Inserts the marker into the JSON as it is, without escaping. Everything else is the same
        /// on each call, which is what allows the encoded parts to be prepared once and reused.
        /// </summary>
        public static string Make(string marker)
        {
            var rooms = string.Join(",", Enumerable.Range(1, 15).Select(id =>
                $"{{\"AutoCollectProduction\":true,\"ID\":{id},\"RateDisplay\":false,\"IsUnlocked\":true,\"Level\":{100 + id},\"FacebookFriendNumber\":0," +
                "\"LoadingTimeBonus\":1.25,\"ProfitBonus\":\"3.5E+12\",\"LevelUpPriceReducePermanent\":0.1,\"LevelUpPriceReduceTemp\":0," +
                "\"LevelUpPriceUpgradeBonus\":0,\"DoubleProfitUpgradeTime\":2,\"IsGathered\":false,\"CurrentLoadingTime\":0.5," +
                "\"RoomRevenue\":\"1.2E+40\",\"CurrentRoomRevenue\":\"6.5E+39\",\"IsAbleToBuildWithBluePrint\":true,\"IsFirstTimeUnlocked\":false," +
                "\"FriendIDs\":null,\"BluePrintIDs\":[1,2,3],\"AbilityName\":\"Stun\",\"WeaponName\":\"Bat\",\"LastWeaponName\":\"Bat\"," +
                "\"LastAbilityName\":\"Stun\",\"AtkSpeedBonus\":1.1,\"AtkDmgBonus\":1.2}"));
            // One list of 30 cards, used for all three collections below, so a document carries
            // 90.
            var cards = string.Join(",", Enumerable.Range(1, 30).Select(n => $"{{\"Name\":\"Card{n}\",\"Cards\":{n},\"Level\":3,\"roomIdEquip\":0}}"));
            // Only the pieces that start with $ double their braces; in the plain ones a brace
            // stands for itself. Adding or dropping the $ on a piece means changing its braces
            // too.
            return "{\"Detail\":{\"PreviousSurvivorFromLastTimeRestart\":\"0\",\"LuckySpinRemain\":2,\"IsMovingOnUnlocked\":true," +
                "\"Level\":87,\"Gas\":\"1.5E+45\",\"Diamond\":\"120\",\"Survivor\":\"2.25E+10\",\"TotalGasSinceLastTimeReset\":\"1.5E+44\"," +
                "\"TotalLifeTimeGas\":\"1.5E+46\",\"Toolbox\":3,\"UniqueToolBox\":1,\"RoomIDUlockedCollection\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15]," +
                "\"SessionGasEarning\":\"0\",\"PlayerName\":\"Load\"}," +
                "\"Bonus\":{\"PermamentProfitBonus\":3,\"ProfitBonus\":\"1\",\"LoadingTimeBonus\":1,\"SurvivorProfitBonus\":1,\"ProfitBonusPerFBFriend\":0}," +
                $"\"OtherInfo\":{{\"TotalTimePlayed\":3600,\"Slot2WeaponName\":\"{marker}\",\"TotalSurvivorUsed\":10,\"TotalSurvivorSinceGameStarted\":20}}," +
                "\"ExtraInfoForAnalytic\":{\"LuckyWheelBought\":0},\"Car\":{\"DisatanceBonus\":1,\"Level\":4}," +
                "\"Tap\":{\"Level\":7,\"ProfitBonus\":1,\"TotalTapSinceGameStart\":5000},\"Version\":2," +
                $"\"InventoryData\":{{\"WeaponCollection\":[{cards}],\"ActiveAbilityCollection\":[{cards}],\"PassiveAbilityCollection\":[{cards}]}}," +
                $"\"LastTimePlayed\":638712345678901234,\"RoomData\":[{rooms}],\"Tutorial\":{{\"IsDone\":true,\"FirstTimeOpenChestState\":4}}}}";
        }
    }
}
