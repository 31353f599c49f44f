/*
 * Posts through BroadCaster to a fake server and checks which of two callbacks, reply or failure,
 * each kind of answer reaches. Send starts the request as a coroutine on a small component and
 * hands back two lists, which fill only while the host runs frames. A test therefore sets the
 * fake's status and body first, sends, steps the host until something arrives, and only then looks
 * at the lists.
 */
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Tests.Shell;

public sealed class BroadCasterTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly AppSession _app;
    private readonly BroadCaster _caster;
    private readonly Component _caller;

    public BroadCasterTests()
    {
        _app = new AppSession(_fake.Address);
        // The caster's requests go to this address with the path appended, so it must be the
        // fake's.
        new GameObject("URLDomain").AddComponent<URLDomain>().address = _fake.Address;
        _caster = new GameObject("BroadCaster").AddComponent<BroadCaster>();
        _caller = new GameObject("screen").AddComponent<Caller>();
    }

    public void Dispose()
    {
        _app.Dispose();
        _fake.Dispose();
    }

    /// <summary>
    /// Owns the coroutine and does nothing else, so that hiding its object can stand for a screen
    /// being left.
    /// </summary>
    private sealed class Caller : Component;

    /// <summary>
    /// One field of each kind the JSON test covers; the null string is there to come out as "" and
    /// not as null.
    /// </summary>
    private sealed class Probe
    {
        public string? name = null;
        public int count = 3;
        public bool flag = true;
    }

    /// <summary>
    /// The returned lists are still being filled after this method ends. With withFailure false the
    /// caster gets null for its failure callback, and the failures list stays empty whatever
    /// happens.
    /// </summary>
    private (List<JSONNode> replies, List<bool> failures) Send(string path, object payload, bool withFailure = true)
    {
        var replies = new List<JSONNode>();
        var failures = new List<bool>();
        _caller.StartCoroutine(_caster.PostReturn(path, payload, replies.Add, withFailure ? failures.Add : null));
        return (replies, failures);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1", "/api/authorization/login", "http://127.0.0.1:1/api/authorization/login")]
    [InlineData("http://host/base", "path", "http://host/basepath")]
    public void Address_and_path_are_joined_as_they_stand(string address, string path, string joined)
    {
        Assert.Equal(joined, new URLDomain { address = address }.Get(path));
    }

    [Fact]
    public void A_record_is_posted_as_compact_json_with_null_strings_empty()
    {
        var (replies, failures) = Send("/probe", new Probe());
        _app.Host.Expect(() => replies.Count == 1, "reply");
        Assert.Empty(failures);
        Assert.Equal(("/probe", "{\"name\":\"\",\"count\":3,\"flag\":true}"), _fake.Requests.Single());
        Assert.True(replies[0]["code"].IsNumberEqual(200));
    }

    [Fact]
    public void A_500_with_a_json_body_is_a_transport_failure_with_the_log_line()
    {
        _fake.Status = 500;
        // The body claims success on purpose: the HTTP status decides, so this code 200 must not
        // reach the reply handler.
        _fake.Body = "{\"code\":200}";
        var (replies, failures) = Send("/api/x", new Authenticator.Authentication());
        _app.Host.Expect(() => failures.Count == 1, "failure callback");
        Assert.Empty(replies);
        Assert.Equal([true], failures);
        // The payload line carries the type's name, not its field values. The match is against a
        // whole log entry, so spelling, spaces and line breaks all count.
        var expected = "Somthing went wrong :( \nurl:\n" + _fake.Address + "/api/x\npayload : \nAuthentication \nError : \n HTTP/1.1 500 Internal Server Error";
        Assert.Contains(expected, _app.Log);
    }

    [Fact]
    public void Without_a_failure_callback_a_failure_only_logs()
    {
        _fake.Status = 404;
        var (replies, _) = Send("/missing", new Probe(), withFailure: false);
        _app.Host.Expect(() => _app.Log.Any(l => l.StartsWith("Somthing went wrong")), "log line");
        Assert.Empty(replies);
    }

    [Theory]
    [InlineData("", false)]           // empty body: a node whose members are all absent
    [InlineData("[1,2,3]", false)]
    [InlineData("{\"code\":\"200\"}", false)]
    [InlineData("not json", true)]     // unreadable: the failure callback, so nobody waits for good
    public void Odd_bodies_reach_the_reply_handler_without_success_or_count_as_a_failure(string body, bool unreadable)
    {
        _fake.Body = body;
        var (replies, failures) = Send("/odd", new Probe());
        _app.Host.Expect(() => _fake.Requests.Count == 1, "request");
        // Either callback ends the wait, so a body that lands in the wrong list fails on the
        // asserts below and not on a timeout.
        _app.Host.RunUntil(() => replies.Count > 0 || failures.Count > 0, maxFrames: 30);
        if (unreadable) { Assert.Empty(replies); Assert.Equal([true], failures); return; }
        Assert.Empty(failures);
        // IsNumberEqual wants a JSON number: the quoted "200" does not count as 200, and neither
        // does an absent code.
        Assert.False(Assert.Single(replies)["code"].IsNumberEqual(200));
    }

    [Fact]
    public void A_screen_hidden_before_the_reply_gets_no_callback()
    {
        var (replies, failures) = Send("/slow", new Probe());
        _caller.gameObject.SetActive(false);
        _app.Host.Expect(() => _fake.Requests.Count == 1, "request");
        // The request did arrive, so these frames give its reply time to come back; without them
        // the empty lists would prove nothing.
        _app.Host.Step(30);
        Assert.Empty(replies);
        Assert.Empty(failures);
    }
}
