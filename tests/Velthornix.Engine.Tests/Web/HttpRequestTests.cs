/*
 * Checks HttpRequest against a real loopback server, from the bytes sent to the fields a caller
 * reads. Each test starts a server with a fixed answer, or takes a refusing address, then creates
 * a request and waits for it. Results are handed over through the world's main-thread queue, so a
 * request finishes when the host steps a frame, and Finish does that stepping. What the server
 * recorded then shows the head and body as sent.
 */
using System.Text;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Web;
using Velthornix.Testing;

namespace Velthornix.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no world or queue is shared
    /// between them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Results arrive through the main-thread queue: step frames until the request is done.
    private void Finish(HttpRequest request) => new Lockstep(_host).Eventually($"{request.method} {request.url} finishes", () => request.isDone);

    /// <summary>
    /// 304 counts as a success with an empty error text, while 404 and 500 give "code reason". The
    /// body stays readable in both cases, so callers can look at a server's error message.
    /// </summary>
    public static TheoryData<int, string, string, string> StatusCases => new()
    {
        // status, reason, body, expected error text
        { 200, "OK", "{\"a\":1}", "" },
        { 304, "Not Modified", "", "" },
        { 404, "Not Found", "<html>missing</html>", "404 Not Found" },
        { 500, "Internal Server Error", "{\"error\":\"Wrong version\"}", "500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Status_codes_give_error_text_status_line_and_body(int code, string reason, string body, string expectedError)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(code, reason, body, "ETag: \"abc\""));
        var request = HttpRequest.Get(server.BaseUrl + "/data/game");
        Finish(request);
        Assert.Equal(expectedError, request.error);
        Assert.Equal(code, request.responseCode);
        // The status line is stored among the headers under the key "status".
        Assert.Equal($"HTTP/1.1 {code} {reason}", request.responseHeaders["status"]);
        // The server sends "ETag" and the lookup uses "etag", so the case of a header name must
        // not matter.
        Assert.Equal("\"abc\"", request.responseHeaders["etag"]);
        Assert.Equal(body, request.text);
    }

    [Fact]
    public void A_result_reaches_the_caller_only_on_the_main_thread_frame()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(200, "OK", "x"));
        var request = HttpRequest.Get(server.BaseUrl + "/");
        // Wait (bounded) until the finished transfer has been handed to the main-thread queue: the result is
        // complete on the socket side, and still the request is not done before a frame runs.
        new Lockstep().Eventually("the answer is queued for the main thread", () => _host.World.MainThread.Count > 0);
        // One finished transfer puts exactly one item in the queue.
        Assert.Equal(1, _host.World.MainThread.Count);
        Assert.False(request.isDone);
        // The response code must stay 0 until the frame runs, so that a caller sees no
        // half-delivered result.
        Assert.Equal(0, request.responseCode);
        // A single step is enough to empty the queue into the request.
        _host.Step();
        Assert.True(request.isDone);
        Assert.Equal("x", request.text);
    }

    [Fact]
    public void Get_sends_the_given_headers()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(200, "OK", ""));
        var request = HttpRequest.Get(server.BaseUrl + "/p", new Dictionary<string, string>
        {
            ["version"] = "0.1.0",
            ["If-None-Match"] = "\"tag\"",
        });
        Finish(request);
        // Single also proves that the request was sent once.
        var head = server.Requests.Single().Head;
        Assert.StartsWith("GET /p HTTP/1.1", head);
        Assert.Contains("version: 0.1.0", head);
        Assert.Contains("If-None-Match: \"tag\"", head);
    }

    [Fact]
    public void Url_encoded_forms_keep_field_order()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(200, "OK", ""));
        var form = new WebForm();
        // The names are out of alphabetical order on purpose of the check: a sorted body would put
        // alpha first and fail.
        form.AddField("zeta", "1 & 2");
        form.AddField("alpha", "Пилот");
        form.AddField("mid", 3);
        var request = HttpRequest.Post(server.BaseUrl + "/auth", form);
        Finish(request);
        var (_, _, head, _, body) = server.Requests.Single();
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", head);
        // A space becomes %20 rather than a plus sign, and each Cyrillic letter becomes its two
        // UTF-8 bytes, as П gives %D0%9F.
        Assert.Equal("zeta=1%20%26%202&alpha=%D0%9F%D0%B8%D0%BB%D0%BE%D1%82&mid=3", Encoding.ASCII.GetString(body));
    }

    [Fact]
    public void A_form_with_a_file_goes_as_multipart_with_exactly_the_given_headers()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(200, "OK", ""));
        var form = new WebForm();
        form.AddField("message", "hello");
        form.AddBinaryData("screenshot", new byte[] { 1, 2, 3 }, "shot.png", "image/png");
        var headers = form.headers;
        // The caller's own header joins those the form supplies, and the one dictionary goes to
        // Post; both the content type and the token must arrive.
        headers["access-token"] = "t";
        var request = HttpRequest.Post(server.BaseUrl + "/support", form, headers);
        Finish(request);
        var (_, _, head, _, body) = server.Requests.Single();
        // The boundary in the header must be the one used in the body, or a server could not split
        // the parts.
        Assert.Contains($"Content-Type: multipart/form-data; boundary={form.Boundary}", head);
        Assert.Contains("access-token: t", head);
        string text = Encoding.UTF8.GetString(body);
        Assert.True(text.IndexOf("name=\"message\"", StringComparison.Ordinal) < text.IndexOf("name=\"screenshot\"; filename=\"shot.png\"", StringComparison.Ordinal));
        // The closing boundary carries two extra dashes, which mark the end of a multipart body.
        Assert.EndsWith($"--{form.Boundary}--\r\n", text);
    }

    [Fact]
    public void An_unreachable_host_fails_with_the_connection_text()
    {
        // A port that was free a moment ago: nothing listens there.
        var request = HttpRequest.Get(LoopbackHttpServer.RefusingUrl() + "/");
        // A refused connection also has to finish the request; it leaves a fixed error text and a
        // response code of 0, as no status line was received.
        Finish(request);
        Assert.Equal(HttpRequest.CannotConnect, request.error);
        Assert.Equal(0, request.responseCode);
    }
}
