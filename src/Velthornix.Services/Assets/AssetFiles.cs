using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;

namespace Velthornix.Services.Assets;

/// <summary>
/// Answers one request for a content file: GET only, no directory listings, and a path that is refused unless
/// every segment is a plain name that stays inside the content root (no "..", ".", "\", ":", encoded
/// separators or dots, empty segments).
/// </summary>
internal sealed class AssetFiles
{
    private static readonly FileExtensionContentTypeProvider s_types = new();
    private readonly string _root;
    private const int ChunkBytes = 16 * 1024;
    private readonly AssetServer _server;
    private readonly TimeSpan _chunkDeadline;

    public AssetFiles(string root, AssetServer server, AssetServerOptions options)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _server = server;
        // Each chunk must be taken within the grace, or the time the slowest allowed reader needs for it.
        var forChunk = TimeSpan.FromSeconds(ChunkBytes / Math.Max(1.0, options.MinResponseBytesPerSecond));
        _chunkDeadline = forChunk > options.SlowReaderGrace ? forChunk : options.SlowReaderGrace;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await Fail(context, StatusCodes.Status405MethodNotAllowed, "method-not-allowed");
            return;
        }
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        int query = raw.IndexOf('?');
        var rawPath = query >= 0 ? raw[..query] : raw;
        if (!IsPlainRawPath(rawPath))
        {
            await Fail(context, StatusCodes.Status400BadRequest, "bad-path");
            return;
        }
        var path = request.Path.Value ?? "";
        AssetRoot root;
        string relative;
        if (path.StartsWith(AssetServer.PrimaryPrefix, StringComparison.Ordinal))
        {
            root = AssetRoot.Primary;
            relative = path[AssetServer.PrimaryPrefix.Length..];
        }
        else if (path.StartsWith(AssetServer.AlternativePrefix, StringComparison.Ordinal))
        {
            root = AssetRoot.Alternative;
            relative = path[AssetServer.AlternativePrefix.Length..];
        }
        else
        {
            await Fail(context, StatusCodes.Status404NotFound, "not-found");
            return;
        }
        if (!_server.IsRootAvailable(root))
        {
            await Fail(context, StatusCodes.Status503ServiceUnavailable, "unavailable");
            return;
        }
        var file = Resolve(relative);
        if (file is null)
        {
            await Fail(context, relative.Length == 0 ? StatusCodes.Status404NotFound : StatusCodes.Status400BadRequest,
                relative.Length == 0 ? "not-found" : "bad-path");
            return;
        }
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            await Fail(context, StatusCodes.Status404NotFound, "not-found");
            return;
        }
        // The file is opened before the status goes out, so a file that can't be opened is an error answer, never a
        // success; its length is the open file's.
        FileStream stream;
        try
        {
            stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Fail(context, StatusCodes.Status503ServiceUnavailable, "unavailable");
            return;
        }

        await using (stream)
        {
            _server.CountRequest(relative);
            long length = stream.Length;
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = s_types.TryGetContentType(info.Name, out var type) ? type : "application/octet-stream";
            context.Response.ContentLength = length;
            try
            {
                await CopyExactlyAsync(stream, context.Response.Body, length, _chunkDeadline, context.RequestAborted);
            }
            catch (Exception) when (!context.RequestAborted.IsCancellationRequested)
            {
                // A reader too slow, or a body cut short: never a complete answer, so the connection is dropped, not ended.
                context.Abort();
            }
        }
    }

    /// <summary>
    /// Copies exactly <paramref name="length"/> bytes in chunks, each of which the reader must take within
    /// <paramref name="deadline"/>; fewer bytes (the file shrank) or a chunk not taken in time is an error.
    /// </summary>
    private static async Task CopyExactlyAsync(Stream from, Stream to, long length, TimeSpan deadline, CancellationToken cancellationToken)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ChunkBytes);
        using var chunk = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        try
        {
            long left = length;
            while (left > 0)
            {
                int read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(ChunkBytes, left)), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    throw new IOException($"The file ended {left} bytes short of its length.");
                }
                chunk.CancelAfter(deadline);
                await to.WriteAsync(buffer.AsMemory(0, read), chunk.Token).ConfigureAwait(false);
                await to.FlushAsync(chunk.Token).ConfigureAwait(false);
                if (!chunk.TryReset())
                {
                    throw new TimeoutException("The reader took longer than its deadline.");
                }
                left -= read;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The full path of a file inside the root, or null when the relative path is not plain.</summary>
    internal string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative[0] == '/')
        {
            return null;
        }
        var segments = relative.Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0 || s is "." or ".." || s.Contains('\\') || s.Contains(':') || s.Any(char.IsControl))
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        return full;
    }

    /// <summary>False for a request target that carries encoded separators or dots, backslashes or dot segments.</summary>
    private static bool IsPlainRawPath(string rawPath)
    {
        if (rawPath.Length == 0 || rawPath[0] != '/')
        {
            return false;
        }
        if (rawPath.Contains('\\')
            || rawPath.Contains("%2e", StringComparison.OrdinalIgnoreCase)
            || rawPath.Contains("%2f", StringComparison.OrdinalIgnoreCase)
            || rawPath.Contains("%5c", StringComparison.OrdinalIgnoreCase)
            || rawPath.Contains("%00", StringComparison.Ordinal)
            || rawPath.Contains("%3a", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        foreach (var s in rawPath.Split('/'))
        {
            if (s is "." or "..")
            {
                return false;
            }
        }
        return true;
    }

    private static Task Fail(HttpContext context, int status, string term)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = term }));
    }
}
