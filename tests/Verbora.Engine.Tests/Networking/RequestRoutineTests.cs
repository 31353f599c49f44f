/*
 * Checks that a component's coroutine can yield a web request and carry on once the reply is in.
 * HeadlessHost supplies the frames: Expect waits for a condition and Step runs further frames. Two
 * callers start the same fetch, and one is deactivated before any frame is run by the test.
 */
using System.Collections;
using Verbora.Engine.Hosting;
using Verbora.Engine.Networking;

namespace Verbora.Engine.Tests.Networking;

/// <summary>A request waited on by a component's routine, as screens use it.</summary>
public sealed class RequestRoutineTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly HeadlessHost _host = new();

    public RequestRoutineTests() => _server.Route("/reply", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", "{\"code\":200}"));

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    public sealed class Caller : Component
    {
        public readonly List<string> replies = [];

        /// <summary>
        /// The using declaration spans the yield, so the request stays alive while the routine
        /// waits and is disposed when the routine runs to its end.
        /// </summary>
        public IEnumerator Fetch(string url)
        {
            using var request = HttpRequest.Post(url, "{}"u8.ToArray(), "application/json");
            yield return request.SendWebRequest();
            // The thread id is stored in the reply so that the test can compare it with its own
            // thread.
            replies.Add($"{request.result}:{request.text}:{Environment.CurrentManagedThreadId}");
        }
    }

    [Fact]
    public void The_routine_resumes_on_the_main_thread_and_one_of_a_deactivated_object_never_does()
    {
        var staying = new GameObject("staying").AddComponent<Caller>();
        var leaving = new GameObject("leaving").AddComponent<Caller>();
        staying.StartCoroutine(staying.Fetch(_server.Url("/reply")));
        leaving.StartCoroutine(leaving.Fetch(_server.Url("/reply")));
        leaving.gameObject.SetActive(false);

        _host.Expect(() => staying.replies.Count == 1, "the reply");
        // The absence of a second reply means little right after the first, so five more frames
        // give the deactivated routine time to resume wrongly.
        _host.Step(5);

        Assert.Equal($"Success:{{\"code\":200}}:{Environment.CurrentManagedThreadId}", Assert.Single(staying.replies));
        Assert.Empty(leaving.replies);
    }
}
