using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>Answers a <see cref="Refusal"/> thrown by a handler as <c>{"error": term}</c> with its status.</summary>
internal sealed class RefusalFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            return await next(context);
        }
        catch (Refusal refusal)
        {
            return TypedResults.Json(new ErrorBody(refusal.Term), statusCode: refusal.Status);
        }
    }
}

/// <summary>Refuses requests whose "version" header is not the version the server accepts.</summary>
internal sealed class VersionFilter(BackendContext backend) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var version = context.HttpContext.Request.Headers["version"].ToString();
        if (!string.Equals(version, backend.AcceptedVersion, StringComparison.Ordinal))
        {
            throw new Refusal(StatusCodes.Status400BadRequest, ErrorTerms.WrongVersion);
        }

        return next(context);
    }
}

/// <summary>
/// Lets through only requests of a signed-in player: a known "access-token" and the "verification-token" derived
/// from it with the deployment secret. The player's character id is then available through
/// <see cref="SignedIn.PlayerId"/>.
/// </summary>
internal sealed class SignedInFilter(BackendContext backend) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var headers = context.HttpContext.Request.Headers;
        var accessToken = headers["access-token"].ToString();
        var verifyToken = headers["verification-token"].ToString();
        if (accessToken.Length == 0 || accessToken.Length > 256)
        {
            throw new Refusal(StatusCodes.Status401Unauthorized, ErrorTerms.Unauthorized);
        }

        if (!backend.Verification.Matches(accessToken, verifyToken))
        {
            throw new Refusal(StatusCodes.Status401Unauthorized, ErrorTerms.WrongVerificationToken);
        }

        var hash = Ids.Hash(accessToken);
        var characterId = backend.Database.Read(tx => backend.Characters.IdForToken(tx, hash))
            ?? throw new Refusal(StatusCodes.Status401Unauthorized, ErrorTerms.Unauthorized);
        context.HttpContext.Items[SignedIn.PlayerKey] = characterId;
        return next(context);
    }
}

/// <summary>The signed-in player of a request that passed <see cref="SignedInFilter"/>.</summary>
internal static class SignedIn
{
    internal const string PlayerKey = "velthornix.player";

    /// <summary>The character id of the signed-in player.</summary>
    public static string PlayerId(this HttpContext http) =>
        http.Items[PlayerKey] as string ?? throw new InvalidOperationException("The endpoint is not behind the sign-in filter.");
}
