/*
 * Tests how a client proves who it is and how requests are screened before they reach game logic.
 * Sign-in, by device or by a one-time code, yields an access token. Later requests carry that
 * token with a verification token derived from it and a version header. The remaining tests cover
 * form parsing, which sign-in and game requests both depend on. Some tests query the database
 * directly, because what is stored there isn't visible in the answers.
 */
using System.Net;
using System.Text;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Tests.Backend;

public sealed class SignInTests : BackendTestBase
{
    /// <summary>
    /// The device id decides the character: signing in again from device-1 gives a new token for
    /// the same character, and device-2 gets another one. The second half pins the starting state
    /// that the shipset tests build on, such as two gatling guns and a free third subsystem slot.
    /// </summary>
    [Fact]
    public async Task GuestSignInCreatesOneCharacterPerDeviceWithItsStartingShipset()
    {
        var first = await Backend.GuestAsync("device-1");
        var again = await Backend.GuestAsync("device-1");
        var other = await Backend.GuestAsync("device-2");

        Assert.Matches("^[0-9a-f]{32}$", first.AccessToken);
        Assert.NotEqual(first.AccessToken, again.AccessToken);
        Assert.Equal(first.CharacterId, again.CharacterId);
        Assert.NotEqual(first.CharacterId, other.CharacterId);

        var character = await first.CharacterAsync();
        Assert.Equal(first.CharacterId, character["_id"]!.GetValue<string>());
        Assert.Equal(40000, character["credits"]!.GetValue<double>());
        Assert.Equal(0.3, character["sellTax"]!.GetValue<double>());
        var shipset = await first.CurrentShipsetAsync();
        Assert.Equal(character["currentShipSetId"]!.GetValue<string>(), shipset["_id"]!.GetValue<string>());
        Assert.Equal(TestIds.StarterShip, shipset["shipId"]!.GetValue<string>());
        Assert.Equal([TestIds.GatlingMk1, TestIds.GatlingMk1], shipset["weapons"]!.AsArray().Select(w => w!.GetValue<string>()));
        Assert.Equal([TestIds.RadarMk1, TestIds.SightMk1, TestIds.EmptySubsystem], shipset["subsystems"]!.AsArray().Select(w => w!.GetValue<string>()));

        // Only a hash of each token is stored.
        var stored = Backend.Context.Database.Read(tx => tx.Query<string>("SELECT hash FROM access_tokens"));
        Assert.DoesNotContain(first.AccessToken, stored);
        Assert.Contains(Ids.Hash(first.AccessToken), stored);
    }

    /// <summary>
    /// The form's userName and userId deliberately contradict the identity issued with the code,
    /// and the stored name and auth_key must come from the code.
    /// </summary>
    [Fact]
    public async Task GameServicesSignInTakesTheIdentityFromTheCodeAndUsesEachCodeOnce()
    {
        var code = Backend.Identity.Issue("local-user-7", "Ada");
        var form = TestBackend.Form(("notificationId", "n"), ("userName", "Mallory"), ("authCode", code), ("userId", "someone-else"), ("service_id", "dev"));
        var response = await Backend.Versioned().PostAsync("/auth", form);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var token = (await TestBackend.ReadJsonAsync(response))["accessToken"]!.GetValue<string>();

        var player = Backend.Authorised(token);
        Assert.Equal("Ada", (await player.CharacterAsync())["name"]!.GetValue<string>());
        var key = Backend.Context.Database.Read(tx => tx.Scalar<string>("SELECT auth_key FROM characters WHERE id = @id", new { id = player.CharacterId }));
        Assert.Equal("local-user-7", key);

        // This time the name and user id do match the code's identity, so the earlier use of the
        // code is what remains to explain the refusal.
        var reused = await Backend.Versioned().PostAsync("/auth", TestBackend.Form(("notificationId", "n"), ("userName", "Ada"), ("authCode", code), ("userId", "local-user-7"), ("service_id", "dev")));
        Assert.Equal(HttpStatusCode.Unauthorized, reused.StatusCode);
        Assert.Equal("sign-in-failed", (await TestBackend.ReadJsonAsync(reused))["error"]!.GetValue<string>());
    }

    /// <summary>
    /// "valid" and "derived" are markers the test replaces. A "valid" access token is the guest's
    /// own, and a "valid" verification token is derived from it, while "derived" is computed from
    /// whatever access token the row sends. That separates two failures: a well-formed but unknown
    /// token with a matching verification token is unauthorized, whereas a token that isn't
    /// hexadecimal already fails verification. Null means the header is left out.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, int, string> RefusedRequests => new()
    {
        // path, version, access token, verification token, status, term
        { "/character", "0.0.9", "valid", "valid", 400, "Wrong version" },
        { "/character", null, "valid", "valid", 400, "Wrong version" },
        { "/data/game", "1.0.0", null, null, 400, "Wrong version" },
        { "/character", TestBackend.Version, null, null, 401, "unauthorized" },
        { "/character", TestBackend.Version, "0123456789abcdef0123456789abcdef", "derived", 401, "unauthorized" },
        { "/character", TestBackend.Version, "valid", "00000000000000000000000000000000", 401, "wrong-verification-token" },
        { "/character", TestBackend.Version, "valid", null, 401, "wrong-verification-token" },
        { "/shipset", TestBackend.Version, "not-hex-at-all!!", "derived", 401, "wrong-verification-token" },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task RequestsWithoutTheRightVersionOrTokensAreRefused(string path, string? version, string? accessToken, string? verifyToken, int status, string term)
    {
        var player = await Backend.GuestAsync();
        var client = Backend.Anonymous();
        var access = accessToken == "valid" ? player.AccessToken : accessToken;
        // An HttpRequestMessage can be sent only once, so the delegate passed to
        // AssertRefusedAsync at the end works for a single call.
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (version is not null)
        {
            request.Headers.Add("version", version);
        }

        if (access is not null)
        {
            request.Headers.Add("access-token", access);
        }

        // Values other than the two markers pass through unchanged, including null. If Derive
        // returns null for an unusable token, the fallback still sends a header, which keeps that
        // row distinct from the one without a header.
        var verify = verifyToken switch
        {
            "valid" => Backend.Verification.Derive(player.AccessToken),
            "derived" => Backend.Verification.Derive(access!) ?? "",
            _ => verifyToken,
        };
        if (verify is not null)
        {
            request.Headers.Add("verification-token", verify);
        }

        await player.AssertRefusedAsync(() => client.SendAsync(request), status, term);
    }

    /// <summary>
    /// The bodies are a form lacking other fields, a field without a value and text that isn't a
    /// proper form. The count of characters shows that no account was created before the refusal,
    /// and it needs a database in which nobody has signed in yet.
    /// </summary>
    [Theory]
    [InlineData("notificationId=n")]
    [InlineData("service_id=")]
    [InlineData("%%%&&&==")]
    public async Task MalformedSignInFormsAreRefused(string body)
    {
        var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        var response = await Backend.Versioned().PostAsync("/auth/guest/v2", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("malformed-request", (await TestBackend.ReadJsonAsync(response))["error"]!.GetValue<string>());
        Assert.Equal(0, Backend.Context.Database.Read(tx => tx.Scalar<int>("SELECT COUNT(*) FROM characters")));
    }

    /// <summary>
    /// The bodies are a multipart form without its closing boundary, a multipart type that names no
    /// boundary, and JSON. The balance would cover the pack, so the refusal has to come from
    /// reading the form.
    /// </summary>
    [Theory]
    [InlineData("multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"productId\"\r\n\r\n100000cr")]
    [InlineData("multipart/form-data", "productId=100000cr")]
    [InlineData("application/json", "{\"productId\":\"100000cr\"}")]
    public async Task UnreadableFormsAreRefusedAsMalformed(string contentType, string body)
    {
        var player = await Backend.GuestAsync();
        player.Set(crystallit: 1000);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header reaches the server exactly as the row spells
        // it.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        await player.AssertRefusedAsync(() => player.Client.PostAsync("/purchase/cr", content), 400, "malformed-request");
    }

    /// <summary>
    /// Covers two forms that are not labelled as URL-encoded: one with no content type at all and
    /// one sent as multipart. ByteArrayContent is used because, unlike StringContent, it sets no
    /// content type of its own.
    /// </summary>
    [Fact]
    public async Task FormsAreReadWhateverTheirContentTypeSays()
    {
        var player = await Backend.GuestAsync();
        var mission = (await player.GetJsonAsync("/mission/available")).AsArray()[0]!["id"]!.GetValue<string>();
        var noType = new ByteArrayContent(Encoding.UTF8.GetBytes("id=" + mission));
        Assert.Null(noType.Headers.ContentType);
        var response = await player.Client.PostAsync("/mission/start", noType);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var multipart = new MultipartFormDataContent { { new StringContent("1,5"), "time" } };
        // Pays for the second shipset slot, so the request can succeed once its form has been
        // read.
        player.Set(credits: 200000);
        Assert.Equal(HttpStatusCode.OK, (await player.Client.PostAsync("/shipset", multipart)).StatusCode);
    }
}
