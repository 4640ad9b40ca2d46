/*
 * Runs an AssetServer on loopback over a temporary content directory and checks what it serves,
 * what it refuses and how its two roots are switched on and off. InitializeAsync writes the files
 * and starts the server, and DisposeAsync undoes both; xUnit creates a new instance for each test
 * case, so request counts begin at zero. Ordinary requests go through HttpClient, while RawGet
 * writes to a socket where the path must arrive unaltered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velthornix.Services.Assets;

namespace Velthornix.Services.Tests.Assets;

public sealed class AssetServerTests : IAsyncLifetime
{
    /// <summary>
    /// Written next to the content root, not in it, so finding this text in a response means that a
    /// path got out of the root.
    /// </summary>
    private const string Secret = "outside-the-root";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-assetserver-" + Guid.NewGuid().ToString("N"));
    // Bounds for a hang, not timings: a loaded machine may take seconds to answer the first request.
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };
    private AssetServer _server = null!;
    private string Root => Path.Combine(_dir, "content");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Linux", "ships"));
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), Secret);
        // This text is 24 bytes long, the length expected for bundle_size_data below; changing it
        // means changing that number.
        File.WriteAllText(Path.Combine(Root, "bundle_size_data"), "[{\"path\":\"ui\",\"size\":5}]");
        File.WriteAllBytes(Path.Combine(Root, "Linux", "ui"), new byte[] { 1, 2, 3, 4, 5 });
        File.WriteAllBytes(Path.Combine(Root, "Linux", "ships", "hd"), new byte[70_000]);
        // The content root has to exist by now, because starting on a missing directory throws.
        _server = await AssetServer.StartAsync(new AssetServerOptions { ContentRoot = Root });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The server stops before its directory is deleted, so that it holds no file open there.
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Roots_are_loopback_addresses_ending_in_a_slash()
    {
        Assert.Equal(IPAddress.Loopback.ToString(), _server.BaseAddress.Host);
        Assert.NotEqual(0, _server.BaseAddress.Port);
        Assert.EndsWith("/primary/", _server.PrimaryRootUrl);
        Assert.EndsWith("/alt/", _server.AlternativeRootUrl);
    }

    [Theory]
    [InlineData("bundle_size_data", 24)]
    [InlineData("Linux/ui", 5)]
    [InlineData("Linux/ships/hd", 70_000)]
    public async Task Both_roots_serve_every_file_with_its_length(string relative, int length)
    {
        foreach (var root in new[] { _server.PrimaryRootUrl, _server.AlternativeRootUrl })
        {
            using var response = await _http.GetAsync(root + relative);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(length, response.Content.Headers.ContentLength);
            Assert.Equal(File.ReadAllBytes(Path.Combine(Root, relative)), await response.Content.ReadAsByteArrayAsync());
        }
        // One request went to each root, and both are counted under the same relative path.
        Assert.Equal(2, _server.RequestCount(relative));
    }

    /// <summary>
    /// An existing directory is answered like a missing file, and a trailing slash after it makes
    /// the request a bad one. The last two rows name a file that exists, but without a known root
    /// in front of it.
    /// </summary>
    [Theory]
    [InlineData("primary/Linux/missing", HttpStatusCode.NotFound)]
    [InlineData("primary/Linux", HttpStatusCode.NotFound)]
    [InlineData("primary/Linux/", HttpStatusCode.BadRequest)]
    [InlineData("primary/", HttpStatusCode.NotFound)]
    [InlineData("other/Linux/ui", HttpStatusCode.NotFound)]
    [InlineData("Linux/ui", HttpStatusCode.NotFound)]
    public async Task Missing_files_and_directories_are_not_served(string path, HttpStatusCode expected)
    {
        using var response = await _http.GetAsync(new Uri(_server.BaseAddress, path));
        Assert.Equal(expected, response.StatusCode);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("HEAD")]
    public async Task Only_get_is_answered(string method)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), _server.PrimaryRootUrl + "Linux/ui");
        using var response = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // A refused method, HEAD included, does not count as a request for the file.
        Assert.Equal(0, _server.RequestCount("Linux/ui"));
    }

    /// <summary>
    /// Covers plain and percent-encoded dots, slashes and backslashes, an empty segment and a drive
    /// letter. The two /alt/ rows point at a file inside the root and are still refused, so the
    /// form of the path decides, not just where it leads.
    /// </summary>
    [Theory]
    [InlineData("/primary/../secret.txt")]
    [InlineData("/primary/Linux/../../secret.txt")]
    [InlineData("/primary/%2e%2e/secret.txt")]
    [InlineData("/primary/%2E%2E%2Fsecret.txt")]
    [InlineData("/primary/..%2fsecret.txt")]
    [InlineData("/primary/..%5csecret.txt")]
    [InlineData("/primary/..\\secret.txt")]
    [InlineData("/primary//etc/passwd")]
    [InlineData("/primary/C:/secret.txt")]
    [InlineData("/alt/./Linux/ui")]
    [InlineData("/alt/Linux%2fui")]
    public async Task Paths_that_try_to_leave_the_root_are_refused(string target)
    {
        var (status, body) = await RawGet(target);
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        // RawGet returns headers and body together, so the secret is looked for in both.
        Assert.DoesNotContain(Secret, body);
    }

    [Fact]
    public async Task A_switched_off_root_answers_503_while_the_other_still_serves()
    {
        _server.SetRootAvailable(AssetRoot.Primary, false);
        using (var down = await _http.GetAsync(_server.PrimaryRootUrl + "Linux/ui"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        }
        using (var up = await _http.GetAsync(_server.AlternativeRootUrl + "Linux/ui"))
        {
            Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        }
        // Availability can be restored on the running server, with no restart.
        _server.SetRootAvailable(AssetRoot.Primary, true);
        using var back = await _http.GetAsync(_server.PrimaryRootUrl + "Linux/ui");
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    [Fact]
    public async Task A_missing_content_root_fails_to_start()
        => await Assert.ThrowsAsync<DirectoryNotFoundException>(() => AssetServer.StartAsync(new AssetServerOptions { ContentRoot = Path.Combine(_dir, "nope") }));

    /// <summary>Sends a request target exactly as written (HttpClient would normalise the dots away).</summary>
    private async Task<(int Status, string Body)> RawGet(string target)
    {
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await client.ConnectAsync(IPAddress.Loopback, _server.BaseAddress.Port, timeout.Token);
        var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its answer; ReadToEndAsync
        // relies on that to finish before the timeout.
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync(timeout.Token);
        // From "HTTP/1.1 404 Not Found" the second word, 404, becomes the status. An empty answer
        // has no line end, so the slice throws and the test fails.
        var statusLine = text[..text.IndexOf('\r')];
        return (int.Parse(statusLine.Split(' ')[1]), text);
    }
}
