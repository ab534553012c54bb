/*
 * Covers the parts around the scene tree: node pooling, preferences and files on disk, the data
 * folder, the device id, the host's clock and reset, and web requests, both scripted and over
 * loopback HTTP. Much of this is static or outside the process, so the tests create their own
 * temporary folders and restore the culture and environment variable they change. Disposing the
 * host resets the engine's statics. Web requests complete in two steps: Send returns an unfinished
 * request, and a later Step or Poll finishes it.
 */
using System.Globalization;
using System.Text;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;

namespace Shelter.Engine.Tests;

public class PoolAndServicesTests
{
    /// <summary>
    /// Counts the pool's calls, so the test can tell a real release from one that was ignored.
    /// </summary>
    private sealed class Resettable : Component, IPoolable
    {
        public int Spawned { get; private set; }

        public int Despawned { get; private set; }

        public void OnSpawned() => Spawned++;

        public void OnDespawned() => Despawned++;
    }

    [Fact]
    public void Pool_reuses_nodes_calls_reset_hooks_and_ignores_a_double_release()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var built = 0;
        Templates.Register("zombie", () =>
        {
            built++;
            var n = new Node("zombie");
            n.AddComponent<Resettable>();
            return n;
        });
        var pool = NodePool.Shared;
        // Builds one node ahead, so the first Spawn takes that node and built stays at 1.
        pool.Prewarm("zombie", 1);

        var a = pool.Spawn("zombie", root);
        Assert.Same(root, a.Parent);
        Assert.True(a.ActiveInHierarchy);
        Assert.True(pool.Despawn(a));
        // The second release must change nothing: a node put on the free list twice could be
        // handed to two owners. CountFree below confirms that it is there once.
        Assert.False(pool.Despawn(a));
        Assert.False(pool.Despawn(new Node("stranger")));
        Assert.Equal(1, pool.CountFree("zombie"));
        Assert.False(a.ActiveSelf);
        Assert.Null(a.Parent);

        var b = pool.Spawn("zombie", root);
        var c = pool.Spawn("zombie", root);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // One node from Prewarm and one for c, which found the pool empty; b reused the released
        // node.
        Assert.Equal(2, built);
        var hooks = b.GetComponent<Resettable>()!;
        // b is the same node as a, so it was spawned twice and released once. Neither Prewarm nor
        // the ignored second release is counted.
        Assert.Equal((2, 1), (hooks.Spawned, hooks.Despawned));
        // Template names are unique: registering one again throws and does not replace the
        // builder, and an unknown name throws as well.
        Assert.Throws<InvalidOperationException>(() => Templates.Register("zombie", () => new Node()));
        Assert.Throws<KeyNotFoundException>(() => Templates.Instantiate("ghost"));
    }

    [Fact]
    public void File_preferences_round_trip_with_invariant_floats_and_atomic_writes()
    {
        var dir = Directory.CreateTempSubdirectory("prefs").FullName;
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.25 as "0,25". Under this culture, a save or load that used the
            // current culture's number format would break the file or misread the value.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var path = Path.Combine(dir, "prefs.json");
            var prefs = new FilePreferences(path);
            prefs.SetInt("player_level", 7);
            prefs.SetFloat("volume", 0.25f);
            prefs.SetString("name", "Zoë \"Z\"");
            prefs.Save();
            prefs.SetInt("player_level", 8);
            prefs.DeleteKey("name");
            prefs.Save();

            // After two saves the folder holds just the target file, so the writes left no
            // temporary file behind.
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Contains("0.25", File.ReadAllText(path));

            var again = new FilePreferences(path);
            Assert.Equal(8, again.GetInt("player_level"));
            Assert.Equal(0.25f, again.GetFloat("volume"));
            Assert.False(again.HasKey("name"));
            // The key exists but holds a float that is no whole number, so the integer read falls
            // back to the given default.
            Assert.Equal(3, again.GetInt("volume", 3));
            Assert.Equal("d", again.GetString("missing", "d"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Unreadable_preferences_are_kept_aside_and_never_overwritten()
    {
        var dir = Directory.CreateTempSubdirectory("prefs").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllText(path, "{ not json");
            var prefs = new FilePreferences(path);
            Assert.False(prefs.HasKey("x"));
            // Read after HasKey, so the file has been loaded by now whether loading happens in the
            // constructor or on first use.
            Assert.NotNull(prefs.KeptAsidePath);
            Assert.Equal("{ not json", File.ReadAllText(prefs.KeptAsidePath!));

            prefs.SetInt("x", 1);
            prefs.Save();
            Assert.Equal(1, new FilePreferences(path).GetInt("x"));
            // One file is the new preferences and the other is the unreadable one under its
            // kept-aside name; saving did not remove it.
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Atomic_write_replaces_content_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("atomic").FullName;
        try
        {
            // The "sub" folder does not exist yet, so the first write has to create it; the second
            // then replaces an existing file.
            var path = Path.Combine(dir, "sub", "save.bin");
            AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            AtomicFile.WriteAllText(path, "new");
            Assert.Equal("new", File.ReadAllText(path, Encoding.UTF8));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The rows cover the flag with a separate value, the flag joined by "=", and no flag. The
    /// first row sets the environment too, to show that the argument wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/env", "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b" }, null, "/tmp/b")]
    [InlineData(new string[0], "/env/dir", "/env/dir")]
    public void Data_folder_prefers_the_argument_then_the_environment(string[] args, string? env, string expected)
    {
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            // The variable belongs to the whole process, so its old value is put back in the
            // finally block; a null value removes it.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);
            Assert.Equal(expected, DataFolder.Resolve(args));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old);
        }
    }

    [Fact]
    public void Data_folder_refuses_names_that_leave_it()
    {
        using var host = new HeadlessHost();
        Assert.StartsWith(host.DataPath, DataFolder.PathOf("playerdata.flatbuffers"));
        // Both a relative climb and a rooted path must be refused, since joining either to the
        // folder would give a path outside it.
        Assert.Throws<ArgumentException>(() => DataFolder.PathOf("../outside.txt"));
        Assert.Throws<ArgumentException>(() => DataFolder.PathOf("/etc/passwd"));
    }

    [Fact]
    public void Device_id_is_stable_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("device").FullName;
        try
        {
            var id = new SystemDeviceInfo(dir).UniqueIdentifier;
            // A second instance has no memory of the first, so an equal id must have come from the
            // folder.
            Assert.Equal(id, new SystemDeviceInfo(dir).UniqueIdentifier);
            Assert.Equal(32, id.Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("file larger than the bound")]
    public void Endless_or_huge_files_are_read_only_to_a_bound(string shape)
    {
        var dir = Directory.CreateTempSubdirectory("bounded").FullName;
        try
        {
            var path = Path.Combine(dir, "device_id");
            if (shape == "link to /dev/zero")
            {
                // The link leads to a device that yields bytes without end and reports no length,
                // so reading until the end would never return. An empty result is expected here,
                // not an exception.
                File.CreateSymbolicLink(path, "/dev/zero");
                Assert.Empty(BoundedFile.ReadAllBytes(path));
            }
            else
            {
                using (var big = File.Create(path))
                {
                    // Sets the length to one byte over the limit without writing any content; 1L
                    // makes the sum a long, so it cannot overflow an int.
                    big.SetLength(BoundedFile.DefaultLimit + 1L);
                }

                Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(path));
            }

            // The device id in such a file is replaced by a new one, once; the odd file is kept aside.
            var id = new SystemDeviceInfo(dir).UniqueIdentifier;
            Assert.Equal(32, id.Length);
            Assert.Equal(id, new SystemDeviceInfo(dir).UniqueIdentifier);
            // The first instance moved the odd file aside and stored a new id. Had the second
            // instance rejected that new file too, there would be two entries.
            Assert.Single(Directory.GetFileSystemEntries(dir, "device_id.unreadable-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Device_id_that_cannot_be_stored_still_holds_for_the_run()
    {
        // The random suffix makes sure that the folder does not exist, so the id can only be held
        // in memory by this instance.
        var device = new SystemDeviceInfo(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")));
        var id = device.UniqueIdentifier;
        Assert.Equal(32, id.Length);
        Assert.Equal(id, device.UniqueIdentifier);
    }

    [Fact]
    public void Host_resume_advances_the_clock_and_dispose_resets_statics()
    {
        DateTime before;
        using (var host = new HeadlessHost())
        {
            before = host.Clock.Now;
            host.RunSeconds(1f);
            host.Pause();
            host.Resume(TimeSpan.FromHours(2));
            // The clock moves by the one simulated second and by the two hours passed to Resume,
            // not by real time.
            Assert.Equal(before + TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1), host.Clock.Now);
            Assert.Same(host.Clock, EngineServices.Clock);
            // Time scale and template are left changed on purpose, so the checks after the using
            // block show that Dispose resets them.
            Time.TimeScale = 0.5f;
            Templates.Register("t", () => new Node());
            // The condition cannot come true within one simulated second, so RunUntil gives up.
            // Its message quotes the condition's source text, which tells the reader what was
            // being waited for.
            var timeout = Assert.Throws<TimeoutException>(() => host.RunUntil(() => Time.FrameCount > 1000, 1f));
            Assert.Contains("Time.FrameCount > 1000", timeout.Message);
        }

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Templates.Has("t"));
        Assert.IsType<SystemMonotonicClock>(EngineServices.Clock);
    }

    [Fact]
    public void Scripted_web_answers_fail_unmatched_requests_and_abort()
    {
        using var host = new HeadlessHost();
        host.Web.On("POST", "/push").Reply(m => (201, "got " + m.EncodeForm()));
        host.Web.On("GET", "/down").Reply(503, "busy");
        var push = host.Web.Send(WebRequestMessage.PostForm("http://s/push", new[] { KeyValuePair.Create("a b", "1&2") }));
        var down = host.Web.Send(WebRequestMessage.Get("http://s/down"));
        var lost = host.Web.Send(WebRequestMessage.Get("http://s/nothing"));
        var hung = host.Web.Send(WebRequestMessage.Get("http://s/nothing"));
        // Even a scripted answer is not delivered inside Send; requests complete during Step, as
        // they would over a real network.
        Assert.False(push.IsDone);
        // Aborted before any frame could answer it. The URL is the same as for lost, so the
        // different error comes from the abort alone.
        hung.Abort();
        host.Step();
        // EncodeForm writes the space as %20 and the ampersand as %26, so "a b" with "1&2" becomes
        // a%20b=1%262.
        Assert.Equal((201, "got a%20b=1%262", (string?)null), (push.StatusCode, push.Text, push.Error));
        // A status of 503 counts as an error even though the rule supplied a body; the error is
        // the status line, not "busy".
        Assert.Equal("HTTP/1.1 503 Service Unavailable", down.Error);
        // No rule matches this address, so the request ends like a failed connection, with status
        // 0.
        Assert.Equal((0, "Cannot connect to destination host"), (lost.StatusCode, lost.Error));
        Assert.Equal("Request aborted", hung.Error);
    }
}

public class HttpTransportTests
{
    [Fact]
    public async Task Http_transport_posts_forms_and_reports_http_errors_on_poll()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new System.Net.HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var server = Task.Run(async () =>
        {
            for (var i = 0; i < 2; i++)
            {
                var ctx = await listener.GetContextAsync();
                using var reader = new StreamReader(ctx.Request.InputStream);
                var body = await reader.ReadToEndAsync();
                // The reply depends on the path and not on arrival order, because both requests
                // are sent at once and either may come first.
                ctx.Response.StatusCode = ctx.Request.Url!.AbsolutePath == "/missing" ? 404 : 200;
                var answer = Encoding.UTF8.GetBytes($"{ctx.Request.HttpMethod} {body} {ctx.Request.Headers["X-Key"]}");
                await ctx.Response.OutputStream.WriteAsync(answer);
                ctx.Response.Close();
            }
        });

        using var transport = new HttpWebTransport(TimeSpan.FromSeconds(10));
        var post = WebRequestMessage.PostForm($"http://127.0.0.1:{port}/push", new[] { KeyValuePair.Create("level", "3") });
        post.Headers.Add(KeyValuePair.Create("X-Key", "k1"));
        var ok = transport.Send(post);
        var missing = transport.Send(WebRequestMessage.Get($"http://127.0.0.1:{port}/missing"));
        // Bounds the wait, so a transport that never completes leads to a failed assertion and not
        // to a hung test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((!ok.IsDone || !missing.IsDone) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            transport.Poll();
        }

        // The answer was decoded on the pool: reading it costs the main thread nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = ok.Text;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((200, "POST level=3 k1", (string?)null), (ok.StatusCode, text, ok.Error));
        // An HTTP error keeps its real status code, unlike a failed connection, and its error text
        // is the status line.
        Assert.Equal((404, "HTTP/1.1 404 Not Found"), (missing.StatusCode, missing.Error));
        await server.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// With a declared length the client can tell from the headers that the answer is too big;
    /// without one it has to count the bytes as they arrive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_past_the_limit_fails_instead_of_being_read_whole(bool declared)
    {
        // A raw socket lets the test write the response head itself, including one that gives no
        // length.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // Waits for the request to arrive before answering; its content does not matter.
            _ = await stream.ReadAsync(new byte[4096]);
            // One mebibyte past the limit, so the block loop below crosses it whichever head was
            // sent.
            var size = HttpWebTransport.MaxAnswerBytes + 1024 * 1024;
            var head = declared ? $"Content-Length: {size}" : "Connection: close";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{head}\r\n\r\n"));
            var block = new byte[1024 * 1024];
            try
            {
                // Once the transport drops the connection, a later write fails with an
                // IOException, which ends the server task normally.
                for (var sent = 0; sent < size; sent += block.Length)
                {
                    await stream.WriteAsync(block);
                }
            }
            catch (IOException)
            {
                // The transport stopped reading.
            }
        });

        using var transport = new HttpWebTransport(TimeSpan.FromSeconds(20));
        var request = transport.Send(WebRequestMessage.Get($"http://127.0.0.1:{port}/big"));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            transport.Poll();
        }

        Assert.True(request.IsDone);
        // The server did send a 200, but an answer that was cut off is reported with status 0, an
        // error and no bytes, so a caller cannot take part of it for the whole.
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
        await server.WaitAsync(TimeSpan.FromSeconds(10));
        listener.Stop();
    }
}
