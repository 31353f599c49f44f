/*
 * Posts generated bodies to the server's POST routes and checks the form of each answer. Routes
 * come from the running server's endpoint table and member names from reflection over its request
 * types, so new ones join without an edit here. Body and Value build the generators, FsCheck draws
 * a route and a body together, and Check sends the pair and asserts on the reply. A failed
 * assertion throws out of Check, and FsCheck turns it into a test failure that shows the case.
 */
using System.Net;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using FsCheck;
using FsCheck.Fluent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Faults;

/// <summary>
/// Generated request bodies on every POST route: members of every request record and strangers, every JSON type
/// in their place, huge and deep values, unicode, control and bidi characters, broken JSON; half of them with a
/// real learner's credentials so the handlers behind the session check run too. The server must answer each
/// with the envelope (HTTP 200, an integer "code") and never with a fault or a stack trace.
/// </summary>
public abstract class MalformedInputProperties(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Shared by all routes together, not spent on each one.
    /// </summary>
    private const int CasesPerRun = 600;

    [SkippableFact]
    public async Task No_body_on_any_route_gets_a_fault_or_anything_but_the_envelope()
    {
        var routes = PostRoutes();
        // Proves that route discovery works and yields paths in the same leading-slash form as the
        // API constants.
        Assert.Contains(Api.SignInApi.RegisterPath, routes);
        var learner = await server.SignUpAsync(ServerFixture.NewPhone());
        // Collects the JsonPropertyName values of types that bind themselves from the HTTP
        // context. A property without that attribute adds no name.
        var members = RequestMembers();
        // Route and body are drawn independently, so a body with one route's members can land on
        // another.
        var cases = Gen.Zip(Gen.Elements(routes.ToArray()), Body(members, learner));

        // Requests go one after another: the property is about each answer, the concurrency suite is elsewhere.
        Prop.ForAll(Arb.From(cases), c => Check(c.Item1, c.Item2))
            .Check(Config.QuickThrowOnFailure.WithMaxTest(CasesPerRun).WithQuietOnSuccess(true));
    }

    /// <summary>
    /// Blocks on the calls because the property is a synchronous function. It reports failure by
    /// throwing; the returned true just satisfies the property's signature.
    /// </summary>
    private bool Check(string route, string body)
    {
        using var response = server.Http.PostAsync(route.TrimStart('/'), new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // Built before the assertions so that each of them can name the route, the body and the
        // answer.
        var where = $"{route} with {Shorten(body)} answered {(int)response.StatusCode}: {Shorten(text)}";
        Assert.True(response.StatusCode == HttpStatusCode.OK, where);
        var reply = JsonSerializer.Deserialize<JsonElement>(text);
        Assert.True(reply.ValueKind == JsonValueKind.Object && reply.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number, where);
        // GetInt32 also throws for a number such as 1.5, so this line enforces an integer. A
        // refusal such as code 403 passes, while 500 and above count as a fault.
        Assert.True(reply.GetProperty("code").GetInt32() < 500, where);
        // .NET stack trace lines begin with this text, so it catches a trace inside an otherwise
        // well-formed reply.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
        return true;
    }

    /// <summary>
    /// An endpoint without HTTP method metadata compares as null and drops out. The ordinal sort
    /// keeps the list in a stable order for the generator that picks from it.
    /// </summary>
    private List<string> PostRoutes() =>
        server.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods.Contains("POST") == true)
            .Select(e => "/" + e.RoutePattern.RawText!.TrimStart('/'))
            .Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>The JSON member names of every request record the server binds.</summary>
    private static string[] RequestMembers() =>
        typeof(EmbeddedServer).Assembly.GetTypes()
            .Where(t => t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IBindableFromHttpContext<>)))
            .SelectMany(t => t.GetProperties())
            .Select(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name)
            .OfType<string>().Distinct().Order(StringComparer.Ordinal).ToArray();

    private static Gen<string> Body(string[] members, Credentials learner)
    {
        // Mixes text that is not JSON with valid JSON of the wrong shape, such as an array or a
        // bare number. The 5000 nested arrays go far beyond the default depth limit of 64 in
        // System.Text.Json.
        var broken = Gen.Elements(
            "", "{", "}", "[]", "null", "true", "12", "\"text\"", "{\"uid\":", "{\"uid\" \"1\"}", "{,}", "{\"a\":1,}",
            "{\"uid\":\"\\ud800\"}", "{\"phonenumber\":\"\\u0000\\u001f\"}", "\u00ff\u00fe", "{\"uid\":1e999999}",
            new string('[', 5000) + new string(']', 5000), "{\"a\":" + new string('{', 200) + new string('}', 200) + "}",
            "{\"uid\":\"1\",\"uid\":\"2\"}", "{\"token\":" + new string('9', 20000) + "}");
        var objects = Gen.Zip(
                Gen.ListOf(Gen.Zip(Gen.OneOf(Gen.Elements(members), Gen.Elements(new[] { "x", "", "UID", "uid ", "__proto__", "سلام" })), Value(3)), 0).Select(l => l.Take(8).ToList()),
                Gen.Elements(true, false))
            .Select(pair =>
            {
                var (pairs, withCredentials) = pair;
                var body = new JsonObject();
                foreach (var (name, value) in pairs)
                    body[name] = value;
                if (withCredentials)
                {
                    // Fills the member only where it is absent or JSON null, so a generated uid or
                    // token is not overwritten.
                    body["uid"] ??= learner.uid;
                    body["token"] ??= learner.token;
                }

                return body.ToJsonString();
            });
        // One body in seven is a fixed broken text, about 86 of 600. Half of the remaining 514 or
        // so carry credentials.
        return Gen.Frequency((1, broken), (6, objects));
    }

    /// <summary>
    /// The depth limits nesting: Value(3) can put at most three containers around a scalar.
    /// </summary>
    private static Gen<JsonNode?> Value(int depth)
    {
        var text = Gen.OneOf(
            Gen.Elements("", " ", "0", "09121234567", "۰۹۱۲۱۲۳۴۵۶۷", "\u200F09121234567\u200E", "\u202Eabc", "abc\u0000def", "\t\r\n",
                "سلام دنیا", "👩‍🎓", "' OR 1=1 --", "<script>", "../../etc/passwd", "full-001", "ZZZZ2222", "-1", "1e309",
                new string('a', 60_000), new string('ی', 20_000)),
            Gen.Choose(0, 0x2FFF).ArrayOf().Select(chars => new string(chars.Select(c => (char)c).Where(c => !char.IsSurrogate(c)).ToArray())));
        var scalar = Gen.OneOf(
            text.Select(s => (JsonNode?)JsonValue.Create(s)),
            Gen.Elements<JsonNode?>(JsonValue.Create(0), JsonValue.Create(-1), JsonValue.Create(long.MaxValue), JsonValue.Create(1.5),
                JsonValue.Create(double.MaxValue), JsonValue.Create(true), JsonValue.Create(false), null));
        // Ends the recursion. The generators are built eagerly, so without this the method would
        // call itself without end before drawing any value.
        if (depth == 0)
            return scalar;
        var inner = Value(depth - 1);
        // A JsonNode can have only one parent, and Gen.Elements hands out the same instances
        // repeatedly, so a copy is attached. Take(5) limits the growth at each level.
        var array = inner.ArrayOf().Select(items => (JsonNode?)new JsonArray(items.Take(5).Select(i => i?.DeepClone()).ToArray()));
        // Names may repeat among the drawn pairs; the indexer then overwrites, and the last value
        // wins.
        var obj = Gen.Zip(Gen.Elements("uid", "a", "cid", "logs", ""), inner).ArrayOf().Select(items =>
        {
            var o = new JsonObject();
            foreach (var (k, v) in items.Take(5))
                o[k] = v?.DeepClone();
            return (JsonNode?)o;
        });
        return Gen.Frequency((6, scalar), (1, array), (1, obj));
    }

    /// <summary>
    /// Keeps failure messages readable when a body has tens of thousands of characters. A text of
    /// 301 characters becomes its first 300 followed by its full length.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} chars)";
}

public sealed class MalformedInputOnSqlite(ServerFixture server) : MalformedInputProperties(server), IClassFixture<ServerFixture>;

public sealed class MalformedInputOnPostgreSql(PostgreSqlServerFixture server) : MalformedInputProperties(server), IClassFixture<PostgreSqlServerFixture>;
