using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Shelter.Server.Http;

/// <summary>JSON answers in the envelope the client maps: statusCode, code, message.</summary>
internal static class Answer
{
    public const string Success = "success";
    public const string Failure = "error";

    // Answers are read as JSON, never embedded in a page, so quotes read as \" rather than \u0022.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IResult Message(string message) =>
        Envelope(StatusCodes.Status200OK, writer => writer.WriteStringValue(message));

    public static IResult Error(int status, string message) =>
        Envelope(status, writer => writer.WriteStringValue(message));

    public static IResult BadRequest(string problem) => Error(StatusCodes.Status400BadRequest, problem);

    /// <summary>
    /// The envelope with <paramref name="writeMessage"/> writing the value of "message"; <paramref name="sizeHint"/>
    /// is the bytes the message is expected to take, so a large one is written without growing the buffer.
    /// </summary>
    public static IResult Envelope(int status, Action<Utf8JsonWriter> writeMessage, int sizeHint = 0) => Json(status, writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("statusCode", status is >= 200 and < 300 ? Success : Failure);
        writer.WriteNumber("code", status);
        writer.WritePropertyName("message");
        writeMessage(writer);
        writer.WriteEndObject();
    }, sizeHint);

    /// <summary>A whole JSON body written by <paramref name="write"/>.</summary>
    public static IResult Json(int status, Action<Utf8JsonWriter> write, int sizeHint = 0) => new JsonAnswer(status, write, sizeHint);

    /// <summary>A JSON answer that never changes, written once and then sent as those bytes.</summary>
    public static IResult Fixed(IResult answer) => answer is JsonAnswer json
        ? new FixedAnswer(json.Status, json.Render().WrittenMemory.ToArray())
        : throw new ArgumentException("Only JSON answers can be fixed", nameof(answer));

    private static Task Send(HttpContext httpContext, int status, ReadOnlyMemory<byte> body)
    {
        var response = httpContext.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, httpContext.RequestAborted).AsTask();
    }

    private sealed class JsonAnswer(int status, Action<Utf8JsonWriter> write, int sizeHint) : IResult
    {
        public int Status => status;

        public ArrayBufferWriter<byte> Render()
        {
            var buffer = new ArrayBufferWriter<byte>(sizeHint + 256);
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            {
                write(writer);
            }

            return buffer;
        }

        public Task ExecuteAsync(HttpContext httpContext) => Send(httpContext, status, Render().WrittenMemory);
    }

    private sealed class FixedAnswer(int status, byte[] body) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext) => Send(httpContext, status, body);
    }
}
