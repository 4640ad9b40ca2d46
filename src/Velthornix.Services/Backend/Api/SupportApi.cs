using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// Support reports: each is stored in its own folder under the data directory (the fields as JSON, the log and the
/// screenshot as files named by the server), bounded in size, per address and in number and bytes in all. The
/// client sends these without the version header and without a sign-in.
/// </summary>
internal static class SupportApi
{
    internal const long MaxRequestBytes = 10 * 1024 * 1024;
    private const long MaxLogBytes = 1024 * 1024;
    private const long MaxScreenshotBytes = 8 * 1024 * 1024;
    private const long ReportOverheadBytes = 1024;

    public static void MapSupport(this RouteGroupBuilder root) => root.MapPost("/support", StoreAsync);

    private static async Task<Ok> StoreAsync(HttpContext http, BackendContext backend)
    {
        var sizeLimit = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
        {
            sizeLimit.MaxRequestBodySize = MaxRequestBytes;
        }

        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        if (form.IsEmpty)
        {
            // Nothing readable (for example a multipart boundary that the body never uses): not a report.
            throw Refusal.Malformed();
        }

        var log = form.Files?.GetFile("log");
        var screenshot = form.Files?.GetFile("screenshot");
        if (log is { Length: > MaxLogBytes } || screenshot is { Length: > MaxScreenshotBytes })
        {
            throw Refusal.Malformed();
        }

        var email = form.Optional("email", 320);
        var subject = form.Optional("subject", 512);
        var text = form.Optional("text", 64 * 1024);
        if (email.Length == 0 && subject.Length == 0 && text.Length == 0 && log is not { Length: > 0 } && screenshot is not { Length: > 0 })
        {
            // A readable body that says nothing (only fields no report has): not a report.
            throw Refusal.Malformed();
        }

        if (!backend.Limits.SupportPerAddress.TryTake(http.Connection.RemoteIpAddress?.ToString() ?? ""))
        {
            throw new Refusal(StatusCodes.Status429TooManyRequests, ErrorTerms.TooManyRequests);
        }

        // The store's place is taken in the same step that checks it, so writers at once can't pass its bounds.
        long bytes = ReportOverheadBytes + System.Text.Encoding.UTF8.GetByteCount(email + subject + text) + (log?.Length ?? 0) + (screenshot?.Length ?? 0);
        OwnerOnly.CreateDirectory(backend.SupportDirectory);
        if (!backend.Limits.TryReserveReport(backend.SupportDirectory, bytes))
        {
            throw new Refusal(StatusCodes.Status503ServiceUnavailable, ErrorTerms.SupportFull);
        }

        var stored = false;
        var now = backend.Now;
        var folder = Path.Combine(backend.SupportDirectory, now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff", System.Globalization.CultureInfo.InvariantCulture) + "-" + Ids.NewId());
        var temporary = folder + ".partial";
        try
        {
            OwnerOnly.CreateDirectory(temporary);
            var report = new
            {
                email,
                subject,
                text,
                received = Ids.Time(now),
            };
            await using (var json = new FileStream(Path.Combine(temporary, "report.json"), OwnerOnly.CreateOptions()))
            {
                await JsonSerializer.SerializeAsync(json, report, cancellationToken: http.RequestAborted);
            }

            await SaveAsync(log, Path.Combine(temporary, "log.txt"), http.RequestAborted);
            await SaveAsync(screenshot, Path.Combine(temporary, "screenshot.png"), http.RequestAborted);
            Directory.Move(temporary, folder);
            stored = true;
        }
        catch
        {
            if (Directory.Exists(temporary))
            {
                Directory.Delete(temporary, recursive: true);
            }
            throw;
        }
        finally
        {
            if (!stored)
            {
                backend.Limits.ReleaseReport(bytes);
            }
        }

        return TypedResults.Ok();
    }

    private static async Task SaveAsync(IFormFile? file, string path, CancellationToken cancellationToken)
    {
        if (file is null)
        {
            return;
        }

        await using var target = new FileStream(path, OwnerOnly.CreateOptions());
        await file.CopyToAsync(target, cancellationToken);
    }
}
