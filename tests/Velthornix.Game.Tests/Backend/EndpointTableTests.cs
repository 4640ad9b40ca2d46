/*
 * Checks what each listed facade operation puts on the wire, and how the support report is sent
 * and answered. The table holds one row per case, with the expected request and a lambda that
 * makes the call. The theory starts a LoopbackHttpServer, points a BackendHarness at it, runs the
 * row's call and compares the one recorded request with the row. The harness has to be built after
 * the server, because it needs the server's base URL. The support report has tests of its own
 * because it is a multipart form and answers with a single bool instead of an error and a success
 * callback.
 */
using Velthornix.Game.Backend;

namespace Velthornix.Game.Tests.Backend;

/// <summary>Every facade operation against a recording loopback server: method, path, header set and form field order.</summary>
public sealed class EndpointTableTests
{
    /// <summary>
    /// Compared with the whole header value, so a suffix such as a charset would fail the row.
    /// </summary>
    private const string UrlEncoded = "application/x-www-form-urlencoded";

    /// <summary>How an operation's request must look. Headers: T tokens, V version, C content type, N If-None-Match.</summary>
    private sealed record Row(string Method, string Target, string Headers, string[] Fields, Action<Action<Exception>, Action> Call);

    /// <summary>
    /// Keys are case labels, not just operation names: where an argument changes the path, the
    /// operation has a row per variant, so AdvertFinish gives type=1 for CR, type=2 for CONSUMABLES
    /// and no query for CRY. Each field is written name=value in sending order, and the value *
    /// accepts any number. The order is part of the expectation: BuyModule sends slotId before
    /// moduleId, SellModule the reverse. The lambdas run only inside the test, so
    /// BackendManager.instance is read then and not when this static table is built.
    /// </summary>
    private static readonly Dictionary<string, Row> s_rows = new()
    {
        ["FetchDescriptionData"] = new("GET", "/data/descriptions", "VN", [], (e, ok) => BackendManager.FetchDescriptionData(e, _ => ok())),
        ["FetchFullGameData"] = new("GET", "/data/game", "VN", [], (e, ok) => BackendManager.FetchFullGameData(e, _ => ok())),
        ["FetchFullCharacterData"] = new("GET", "/character/full", "TVN", [], (e, ok) => BackendManager.FetchFullCharacterData(e, _ => ok())),
        ["FetchCharacter"] = new("GET", "/character", "TVN", [], (e, ok) => BackendManager.FetchCharacter(e, _ => ok())),
        ["FetchBattles"] = new("GET", "/battle", "TVN", [], (e, ok) => BackendManager.FetchBattles(e, _ => ok())),
        ["FetchBattleStatistic"] = new("GET", "/battlestatistic", "TVN", [], (e, ok) => BackendManager.FetchBattleStatistic(e, _ => ok())),
        ["FetchWeeklyBattleStatistic"] = new("GET", "/battlestatistic/weekly", "TVN", [], (e, ok) => BackendManager.FetchWeeklyBattleStatistic(e, _ => ok())),
        ["FetchGlobalBattleStatisticTop"] = new("GET", "/battlestatistic/global", "VN", [], (e, ok) => BackendManager.FetchGlobalBattleStatisticTop(e, _ => ok())),
        ["FetchWeeklyBattleStatisticTop"] = new("GET", "/tournament/weekly", "VN", [], (e, ok) => BackendManager.FetchWeeklyBattleStatisticTop(e, _ => ok())),
        ["FetchMissions"] = new("GET", "/mission/available", "TVN", [], (e, ok) => BackendManager.FetchMissions(e, _ => ok())),
        ["FetchTransactions"] = new("GET", "/transaction", "TVN", [], (e, ok) => BackendManager.FetchTransactions(e, _ => ok())),
        ["FetchShipsets"] = new("GET", "/shipset", "TVN", [], (e, ok) => BackendManager.FetchShipsets(e, _ => ok())),
        ["FetchCurrentShipset"] = new("GET", "/shipset/current", "TVN", [], (e, ok) => BackendManager.FetchCurrentShipset(e, _ => ok())),
        ["AdvertStart"] = new("GET", "/advert/start", "TV", [], (e, ok) => BackendManager.AdvertStart(e, _ => ok())),
        ["AdvertFinish CR"] = new("GET", "/advert/finish?type=1", "TV", [], (e, ok) => BackendManager.AdvertFinish(CurrencyType.CR, e, _ => ok())),
        ["AdvertFinish CRY"] = new("GET", "/advert/finish", "TV", [], (e, ok) => BackendManager.AdvertFinish(CurrencyType.CRY, e, _ => ok())),
        ["AdvertFinish CONSUMABLES"] = new("GET", "/advert/finish?type=2", "TV", [], (e, ok) => BackendManager.AdvertFinish(CurrencyType.CONSUMABLES, e, _ => ok())),
        ["ClaimDailyBonus"] = new("GET", "/daily/bonus", "TV", [], (e, ok) => BackendManager.ClaimDailyBonus(false, e, _ => ok())),
        ["ClaimDailyBonus double"] = new("GET", "/daily/double", "TV", [], (e, ok) => BackendManager.ClaimDailyBonus(true, e, _ => ok())),
        ["MissionStart"] = new("POST", "/mission/start", "TV", ["id=m1"], (e, ok) => BackendManager.MissionStart("m1", e, _ => ok())),
        ["MissionFinish"] = new("POST", "/mission/finish", "TV", ["id=m1"], (e, ok) => BackendManager.MissionFinish("m1", e, ok)),
        ["MissionReward"] = new("POST", "/mission/reward", "TV", ["id=m1"], (e, ok) => BackendManager.MissionReward("m1", false, e, ok)),
        ["MissionReward double"] = new("POST", "/mission/advert", "TV", ["id=m1"], (e, ok) => BackendManager.MissionReward("m1", true, e, ok)),
        ["AddShipset"] = new("POST", "/shipset", "TVC", ["time=*"], (e, ok) => BackendManager.AddShipset(e, _ => ok())),
        ["BuyShip"] = new("POST", "/shipset/buy", "TVC", ["shipName=s1"], (e, ok) => BackendManager.BuyShip("s1", e, _ => ok())),
        ["SellShip"] = new("POST", "/shipset/sell", "TVC", ["time=*"], (e, ok) => BackendManager.SellShip(e, _ => ok())),
        ["SelectShipset"] = new("POST", "/shipset/select", "TVC", ["shipsetId=ss1"], (e, ok) => BackendManager.SelectShipset("ss1", e, _ => ok())),
        ["BuyModule"] = new("POST", "/shipset/module/buy", "TVC", ["slotId=2", "moduleId=m1"], (e, ok) => BackendManager.BuyModule("m1", "2", e, _ => ok())),
        ["SellModule"] = new("POST", "/shipset/module/sell", "TVC", ["moduleId=m1", "slotId=2"], (e, ok) => BackendManager.SellModule("m1", "2", e, _ => ok())),
        ["GetBattleBonus"] = new("POST", "/battlebonus/b%2F1%3Fx", "TVC", ["time=*"], (e, ok) => BackendManager.GetBattleBonus("b/1?x", e, _ => ok())),
        ["PurchaseConsumables"] = new("POST", "/purchase/consumables", "TVC", ["productId=p1"], (e, ok) => BackendManager.PurchaseConsumables("p1", e, _ => ok())),
        ["SpendConsumables"] = new("POST", "/spend/consumables", "TVC", ["productId=p1"], (e, ok) => BackendManager.SpendConsumables("p1", e, _ => ok())),
        ["PurchaseCR"] = new("POST", "/purchase/cr", "TVC", ["productId=p1"], (e, ok) => BackendManager.PurchaseCR("p1", e, _ => ok())),
        ["License"] = new("POST", "/purchase/license", "TVC", ["licenseId=l1"], (e, ok) => BackendManager.License("l1", e, _ => ok())),
        ["GetCharacterShipset"] = new("POST", "/shipset/characteractive/c%201", "C", ["time=*"], (e, ok) => BackendManager.GetCharacterShipset("c 1", e, _ => ok())),
        ["GuestAuthRequest"] = new("POST", "/auth/guest/v2", "VC", ["notificationId=n1", "service_id=d1"], (e, ok) => BackendManager.instance!.GuestAuthRequest("n1", "d1", e, _ => ok())),
        ["GoogleAuthRequest"] = new("POST", "/auth", "VC", ["notificationId=n1", "userName=Ace", "authCode=code", "userId=u1", "service_id=d1"],
            (e, ok) => BackendManager.instance!.GoogleAuthRequest("n1", "Ace", "code", "u1", "d1", e, _ => ok())),
    };

    /// <summary>
    /// Only the labels are handed to the theory, as plain strings, and the test looks the row up
    /// again. A new entry in the table therefore becomes a new test case without further work.
    /// </summary>
    public static TheoryData<string> Operations => new(s_rows.Keys);

    /// <summary>
    /// Runs one row from call to recorded request. The header letters are checked in both
    /// directions: a letter that is present demands its header, and a missing letter demands that
    /// the header is absent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_method_path_headers_and_fields_in_order(string operation)
    {
        var row = s_rows[operation];
        // The or-patterns belong to the path test alone, so this reads as GET and one of four
        // paths. Those reads expect a JSON array and get []; everything else gets {}. The method
        // matters for /shipset, where GET is the list read and POST is AddShipset, which expects
        // an object.
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Ok(r.Method == "GET" && r.Path is "/battle" or "/mission/available" or "/transaction" or "/shipset" ? "[]" : "{}"));
        using var harness = new BackendHarness(server.BaseUrl);

        harness.Run(row.Call);

        // Exactly one request may arrive, so a retry or an extra call fails the row as well.
        var request = Assert.Single(server.Requests);
        Assert.Equal(row.Method, request.Method);
        // The target is compared raw, with its query and escapes. The id b/1?x must arrive as
        // b%2F1%3Fx, otherwise its slash and question mark would change the path and start a
        // query.
        Assert.Equal(row.Target, request.Target);
        Assert.Equal(row.Headers.Contains('T'), request.Headers.ContainsKey("access-token"));
        Assert.Equal(row.Headers.Contains('T'), request.Headers.ContainsKey("verification-token"));
        if (row.Headers.Contains('T'))
        {
            Assert.Equal(BackendHarness.AccessToken, request.Headers["access-token"]);
            Assert.Equal(BackendManager.auth.verifyToken, request.Headers["verification-token"]);
        }
        // A missing header reads as null, so this one comparison checks the exact value where V is
        // set and the absence where it is not. The Content-Type check below works the same way.
        Assert.Equal(row.Headers.Contains('V') ? BackendWrapper.VersionText : null, request.Headers.GetValueOrDefault("version"));
        Assert.Equal(row.Headers.Contains('N'), request.Headers.ContainsKey("If-None-Match"));
        Assert.Equal(row.Headers.Contains('C') ? UrlEncoded : null, request.Headers.GetValueOrDefault("Content-Type"));
        var fields = request.FormFields();
        // Compares names, order and count at once. It has to come before the loop, because Zip
        // stops at the shorter sequence and would silently pass over a missing or extra field.
        Assert.Equal(row.Fields.Select(f => f.Split('=')[0]), fields.Select(f => f.Name));
        foreach (var (expected, actual) in row.Fields.Zip(fields))
        {
            // Takes the text between the first and second equals sign, so an expected value in the
            // table must not contain one itself.
            string value = expected.Split('=')[1];
            if (value == "*")
            {
                // The time value differs from run to run, so only its form is checked. It is
                // parsed in the current culture, which means the decimal separator has to be that
                // of the machine running the test.
                Assert.True(float.TryParse(actual.Value, System.Globalization.CultureInfo.CurrentCulture, out _), actual.Value);
            }
            else
            {
                Assert.Equal(value, actual.Value);
            }
        }
    }

    /// <summary>
    /// Sends a report with a screenshot and checks the parts of the form by searching the body
    /// text, since FormFields reads only URL-encoded bodies.
    /// </summary>
    [Fact]
    public void The_support_report_is_a_multipart_form_without_version_or_tokens_and_reports_only_true_or_false()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(""));
        using var harness = new BackendHarness(server.BaseUrl);
        // Null means that no answer has come yet, which lets the pump below tell waiting apart
        // from an answer of false.
        bool? sent = null;

        BackendManager.SendEmail("a@b.c", "Crash", "It broke", "log line", [0x89, 0x50, 0x4E, 0x47], ok => sent = ok);
        harness.Pump("the answer arrives", () => sent is not null);

        Assert.True(sent);
        var request = Assert.Single(server.Requests);
        Assert.Equal("/support", request.Target);
        Assert.StartsWith("multipart/form-data; boundary=", request.Headers["Content-Type"]);
        Assert.False(request.Headers.ContainsKey("version"));
        Assert.False(request.Headers.ContainsKey("access-token"));
        string body = request.BodyText;
        // Finds the position of each part's name in the body. A part that is missing gives -1.
        var order = new[] { "name=\"email\"", "name=\"subject\"", "name=\"text\"", "name=\"log\"; filename=\"log.txt\"", "name=\"screenshot\"; filename=\"screenshot.png\"" }
            .Select(p => body.IndexOf(p, StringComparison.Ordinal)).ToList();
        // Has to be checked besides the order: a missing first part would give -1 at the front,
        // and the list would still be ascending.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.Contains("Content-Type: image/png", body);
    }

    /// <summary>
    /// Uses a port that refuses connections and an empty screenshot. The answers are collected in a
    /// list and not in a flag, so that a repeated callback can be seen.
    /// </summary>
    [Fact]
    public void A_support_report_to_an_unreachable_backend_calls_back_false_once()
    {
        using var harness = new BackendHarness(LoopbackHttpServer.RefusingUrl());
        var answers = new List<bool>();

        BackendManager.SendEmail("a@b.c", "s", "t", "l", [], answers.Add);
        harness.Pump("the answer arrives", () => answers.Count > 0);
        // Steps ten more frames after the first answer, to give a second callback the chance to
        // show up before the list is compared.
        harness.Host.StepFrames(10, 0.2f);

        Assert.Equal([false], answers);
    }
}
