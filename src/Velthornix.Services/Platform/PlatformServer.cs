using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;

namespace Velthornix.Services.Platform;

/// <summary>
/// Stands in for the platform's services on one machine: the game-services identity service (one-time server auth
/// codes for the local account, redeemed by the backend) and the remote-settings service (an operator-editable JSON
/// file in the data directory, checked by <see cref="RemoteSettingsFile"/>: a broken one is moved aside and the
/// defaults are served).
/// </summary>
/// <remarks>
/// Routes: <c>POST /identity/code</c> answers <c>{"code","userId","userName"}</c>, or 403 with
/// <c>{"error":"gpg-auth-error"}</c> when sign-in is refused (429 when the caller's address already holds the most
/// unredeemed codes); <c>GET /config/remote</c> answers the settings file;
/// <c>GET /push/{notificationId}</c> hands over (and forgets) the notifications waiting for that device, as a JSON array
/// of string maps.
/// The identity service only ever vouches for its one configured account, whatever the request says.
/// </remarks>
public sealed class PlatformServer : IAsyncDisposable
{
    /// <summary>The remote settings file in the data directory.</summary>
    public const string RemoteSettingsFileName = "remote-settings.json";

    private readonly WebApplication _app;

    private PlatformServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The base address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>Starts the server; answers once it listens.</summary>
    public static async Task<PlatformServer> StartAsync(PlatformOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        OwnerOnly.CreateDirectory(options.DataDirectory);
        var settingsPath = Path.Combine(options.DataDirectory, RemoteSettingsFileName);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        EmbeddedLifetime.Use(builder.Services);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 16 * 1024;
            kestrel.Listen(IPAddress.Parse(options.Host), options.Port);
        });
        var app = builder.Build();
        var settingsGate = new object();
        string ReadSettings()
        {
            // Checked at start and on every read, since operators edit the file while the services run; one
            // request at a time, so two reads never both move a broken file aside.
            lock (settingsGate)
            {
                return RemoteSettingsFile.ReadOrRepair(settingsPath, line => app.Logger.LogWarning("{Repair}", line));
            }
        }
        ReadSettings();

        app.MapPost("/identity/code", (HttpContext http) =>
        {
            if (options.RefuseSignIn)
            {
                return Results.Json(new { error = "gpg-auth-error" }, statusCode: StatusCodes.Status403Forbidden);
            }

            // Each address holds only a few unredeemed codes; past that the sign-in is refused as any other is.
            var requester = http.Connection.RemoteIpAddress?.ToString() ?? "";
            if (!options.Codes.TryIssue(options.Account.UserId, options.Account.DisplayName, requester, out var code))
            {
                return Results.Json(new { error = "gpg-auth-error" }, statusCode: StatusCodes.Status429TooManyRequests);
            }

            return Results.Json(new { code, userId = options.Account.UserId, userName = options.Account.DisplayName });
        });
        app.MapGet("/push/{notificationId}", (string notificationId) =>
            notificationId.Length is > 0 and <= 256
                ? Results.Json(options.Push.Collect(notificationId))
                : Results.Json(new { error = "unknown-device" }, statusCode: StatusCodes.Status400BadRequest));
        app.MapGet("/config/remote", () =>
        {
            try
            {
                return Results.Text(ReadSettings(), "application/json");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Results.Json(new { error = "remote-settings-unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        app.Logger.LogInformation("Platform services listening on {Address}", address);
        return new PlatformServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
