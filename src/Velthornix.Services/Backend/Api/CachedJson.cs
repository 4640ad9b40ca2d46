using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// A JSON answer with a validation tag: "ETag" names the answer's content, and a request whose "If-None-Match"
/// names that tag is answered "304 Not Modified" without a body. An empty "If-None-Match" never matches. The tag is
/// either a hash of the body (computed once, for bodies that are kept, or per answer for the rarer reads) or, for
/// answers built from versioned rows, a hash of what the answer is made of, so that a matching request is answered
/// without building the body at all.
/// </summary>
public sealed class CachedJson : IResult
{
    private readonly bool _conditional;
    private readonly byte[]? _body;
    private readonly Func<HttpContext, byte[]>? _build;

    private CachedJson(byte[] body, string tag, bool conditional = true)
    {
        _body = body;
        _conditional = conditional;
        Tag = tag;
    }

    private CachedJson(string tag, Func<HttpContext, byte[]> build)
    {
        _build = build;
        _conditional = true;
        Tag = tag;
    }

    /// <summary>The validation tag, quoted.</summary>
    public string Tag { get; }

    /// <summary>An answer over already encoded JSON, its tag the hash of the bytes; build it once for bytes that do not change.</summary>
    public static CachedJson Of(byte[] body) => new(body, TagOf(body));

    /// <summary>An answer encoding <paramref name="value"/> with the application's JSON settings, its tag the hash of the body.</summary>
    public static CachedJson Of<T>(HttpContext http, T value)
    {
        var body = Encode(http, value);
        return new(body, TagOf(body));
    }

    /// <summary>
    /// An answer whose tag is given: <paramref name="tag"/> must change whenever what <paramref name="build"/> would
    /// answer changes. The body is built only when the request's tag does not match.
    /// </summary>
    public static CachedJson Versioned<T>(string tag, Func<T> build) => new(tag, http => Encode(http, build()));

    /// <summary>An answer that carries its tag but is always sent in full (the answer of a write).</summary>
    public static CachedJson Tagged<T>(HttpContext http, T value)
    {
        var body = Encode(http, value);
        return new(body, TagOf(body), conditional: false);
    }

    /// <summary>The validation tag of a body: a quoted SHA-256 prefix.</summary>
    public static string TagOf(ReadOnlySpan<byte> body) => "\"" + Convert.ToHexStringLower(SHA256.HashData(body))[..32] + "\"";

    /// <summary>The validation tag of an answer described by <paramref name="key"/> (its kind and the versions it is made of), in the same form.</summary>
    public static string TagOfKey(string key) => TagOf(Encoding.UTF8.GetBytes(key));

    /// <inheritdoc />
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.Headers.ETag = Tag;
        if (_conditional && Matches(httpContext.Request.Headers.IfNoneMatch.ToString()))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            httpContext.RequestServices.GetService<BackendContext>()?.CountNotModified();
            return;
        }

        var body = _body ?? _build!(httpContext);
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body);
    }

    private static byte[] Encode<T>(HttpContext http, T value)
    {
        var options = http.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        return JsonSerializer.SerializeToUtf8Bytes(value, options);
    }

    private bool Matches(string ifNoneMatch)
    {
        if (string.IsNullOrWhiteSpace(ifNoneMatch))
        {
            return false;
        }

        // The usual request: the one tag, as it was received.
        if (string.Equals(ifNoneMatch, Tag, StringComparison.Ordinal))
        {
            return true;
        }

        if (!EntityTagHeaderValue.TryParseList([ifNoneMatch], out var tags))
        {
            // The client echoes the tag as it received it; accept the bare text too.
            return string.Equals(ifNoneMatch.Trim(), Tag, StringComparison.Ordinal);
        }

        return tags.Any(t => string.Equals(t.Tag.ToString(), Tag, StringComparison.Ordinal));
    }
}
