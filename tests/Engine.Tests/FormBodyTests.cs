/*
 * Checks that FormBody writes the same bytes as the platform's own form encoder, that one body
 * serves one taker at a time, and that HttpWebTransport sends a lent body and gives it back. The
 * calls go in a fixed order: TryTake claims the body, Add appends fields, Content exposes the
 * encoded bytes, and Return empties it for the next taker. The transport test runs a real loopback
 * HTTP server and pumps Poll until the answer is in.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Shelter.Engine.Services;

namespace Shelter.Engine.Tests;

public class FormBodyTests
{
    public static TheoryData<string, string> Fields => new()
    {
        { "data", "{\"Detail\":{\"Gas\":\"7.25E+412\",\"Name\":\"a b+c&d=e\"},\"List\":[1,2,null]}" },
        { "plain", "AZaz09-._~" },
        { "marks", "!*'()/?#[]@$,;%" },
        { "wide", "Zoë 玩家 🧟" },
        { "lone", "a\ud800b" },
        { "empty", "" },
        { "a b&=", "x" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public async Task AFieldIsEncodedByteForByteAsTheHttpClientsFormContentEncodesIt(string name, string value)
    {
        // The tested field sits between two fixed ones, so the separators on both sides and an
        // empty value in the middle are covered too; "z z" must come out as "z+z".
        var pairs = new[] { KeyValuePair.Create("first", "1"), KeyValuePair.Create(name, value), KeyValuePair.Create("last", "z z") };
        var expected = await new FormUrlEncodedContent(pairs).ReadAsByteArrayAsync();

        var asText = new FormBody(8);
        Assert.True(asText.TryTake());
        var asBytes = new FormBody(8);
        Assert.True(asBytes.TryTake());
        foreach (var (key, text) in pairs)
        {
            asText.Add(key, text);
            asBytes.Add(key, Encoding.UTF8.GetBytes(text));
        }

        Assert.Equal(Encoding.ASCII.GetString(expected), Encoding.ASCII.GetString(asText.Content.Span));
        Assert.Equal(expected, asBytes.Content.ToArray());
        // A lone surrogate has no UTF-8 form and is encoded as the replacement character, so
        // decoding cannot give the original string back and the round trip is checked for the
        // other rows only.
        if (!value.Contains('\ud800', StringComparison.Ordinal))
        {
            Assert.Equal(pairs, FormBody.Decode(asText.Content.Span));
        }
    }

    [Fact]
    public void ABodyIsTakenByOneRequestAtATimeAndEmptiedForTheNext()
    {
        var body = new FormBody();
        Assert.True(body.TryTake());
        body.Add("a", "1");
        Assert.False(body.TryTake());
        Assert.Equal("a=1", Encoding.ASCII.GetString(body.Content.Span));

        body.Return();
        Assert.True(body.TryTake());
        body.Add("b", "2");
        Assert.Equal("b=2", Encoding.ASCII.GetString(body.Content.Span));
    }

    [Fact]
    public async Task TheHttpTransportSendsALentFormAsAFormAndHandsItBackWhenDone()
    {
        // Port 0 makes the system choose a free port; the probe must stop before HttpListener can
        // bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var server = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            using var reader = new StreamReader(ctx.Request.InputStream);
            var text = await reader.ReadToEndAsync();
            var answer = Encoding.UTF8.GetBytes(ctx.Request.ContentType + "|" + ctx.Request.ContentLength64 + "|" + text);
            await ctx.Response.OutputStream.WriteAsync(answer);
            ctx.Response.Close();
        });

        var body = new FormBody();
        body.TryTake();
        body.Add("data", "{\"a\":\"b c\"}");
        body.Add("userId", "p-1");
        using var transport = new HttpWebTransport(TimeSpan.FromSeconds(10));
        var sent = transport.Send(new WebRequestMessage { Method = "POST", Url = $"http://127.0.0.1:{port}/push", LentForm = body });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!sent.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            transport.Poll();
        }

        var wire = "data=%7B%22a%22%3A%22b+c%22%7D&userId=p-1";
        Assert.Equal((200, $"application/x-www-form-urlencoded|{wire.Length}|{wire}"), (sent.StatusCode, sent.Text));
        // Nothing in the test calls Return after Send, so a body that is no longer out was handed
        // back by the transport.
        Assert.False(body.IsOut);
        // Awaiting the server also surfaces an exception thrown inside its task.
        await server.WaitAsync(TimeSpan.FromSeconds(5));
    }
}
