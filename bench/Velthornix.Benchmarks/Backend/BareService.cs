using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The bare baseline: a minimal ASP.NET Core API with nothing of the game in it, answering a small JSON with a
/// validation tag (304 to a matching "If-None-Match") and a form POST. Runs as its own process, like the backend,
/// and prints its address as the first line of standard output.
/// </summary>
internal static class BareService
{
    public const string Argument = "bare-service";
    public const string Tag = "\"5d41402abc4b2a76b9719d911017c592\"";

    private static readonly byte[] s_body = """{"_id":"5d41402abc4b2a76b9719d91","name":"pilot-1234","credits":40000,"crystallit":100}"""u8.ToArray();

    public static async Task RunAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(System.Net.IPAddress.Loopback, 0);
        });
        var app = builder.Build();

        app.MapGet("/json", (HttpContext http) =>
        {
            http.Response.Headers.ETag = Tag;
            if (http.Request.Headers.IfNoneMatch.ToString() == Tag)
            {
                return Results.StatusCode(StatusCodes.Status304NotModified);
            }

            return Results.Bytes(s_body, "application/json; charset=utf-8");
        });
        app.MapPost("/form", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            return form.ContainsKey("moduleId") ? Results.Bytes(s_body, "application/json; charset=utf-8") : Results.BadRequest();
        });

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.Out.WriteLine(address);
        Console.Out.Flush();

        // Ends when the benchmark closes standard input (or kills the process).
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
    }
}
