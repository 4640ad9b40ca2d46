using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// A JSON answer with a validation tag: "ETag" is a hash of the body, and a request whose "If-None-Match" names that
/// tag is answered "304 Not Modified" without a body. An empty "If-None-Match" never matches.
/// </summary>
public sealed class CachedJson : IResult
{
    private readonly byte[] _body;
    private readonly bool _conditional;

    private CachedJson(byte[] body, bool conditional = true)
    {
        _body = body;
        _conditional = conditional;
        Tag = TagOf(body);
    }

    /// <summary>The validation tag of the body, quoted.</summary>
    public string Tag { get; }

    /// <summary>An answer over already encoded JSON.</summary>
    public static CachedJson Of(byte[] body) => new(body);

    /// <summary>An answer encoding <paramref name="value"/> with the application's JSON settings.</summary>
    public static CachedJson Of<T>(HttpContext http, T value)
    {
        var options = http.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        return new(JsonSerializer.SerializeToUtf8Bytes(value, options));
    }

    /// <summary>An answer that carries its tag but is always sent in full (the answer of a write).</summary>
    public static CachedJson Tagged<T>(HttpContext http, T value) => new(Of(http, value)._body, conditional: false);

    /// <summary>The validation tag of a body: a quoted SHA-256 prefix.</summary>
    public static string TagOf(ReadOnlySpan<byte> body) => "\"" + Convert.ToHexStringLower(SHA256.HashData(body))[..32] + "\"";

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

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = _body.Length;
        await response.Body.WriteAsync(_body);
    }

    private bool Matches(string ifNoneMatch)
    {
        if (string.IsNullOrWhiteSpace(ifNoneMatch))
        {
            return false;
        }

        if (!EntityTagHeaderValue.TryParseList([ifNoneMatch], out var tags))
        {
            // The client echoes the tag as it received it; accept the bare text too.
            return string.Equals(ifNoneMatch.Trim(), Tag, StringComparison.Ordinal);
        }

        return tags.Any(t => string.Equals(t.Tag.ToString(), Tag, StringComparison.Ordinal));
    }
}
