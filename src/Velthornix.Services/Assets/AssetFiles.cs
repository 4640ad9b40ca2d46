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
    private readonly AssetServer _server;

    public AssetFiles(string root, AssetServer server)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _server = server;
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
        _server.CountRequest(relative);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = s_types.TryGetContentType(info.Name, out var type) ? type : "application/octet-stream";
        context.Response.ContentLength = info.Length;
        await context.Response.SendFileAsync(info.FullName, context.RequestAborted);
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
