/*
 * Checks the life of a web request from WebRequests.Get to its callback, with the network replaced
 * by the host's scripted service. A request belongs to an owner component; its answer may come
 * from another thread, but is handed over on the thread that runs the frames. The tests cover each
 * status a request can end in, and the ways of giving it up, after which the callback must not
 * run. Most begin with Start, and the frames they run afterwards are what deliver the answers.
 */
using Lobcar.Engine.Platform;
using Lobcar.Testing;
using Lobcar.Testing.Platform;

namespace Lobcar.Engine.Tests.Platform;

public class WebRequestTests
{
    private const string ADDRESS = "http://example.test/";

    /// <summary>
    /// Runs one frame before returning, so the owner has already had its first Update and the next
    /// frame is number 2. The caller takes over the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, FrameRecorder Owner) Start()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("Owner").AddComponent<FrameRecorder>();
        host.RunFrames(1);
        return (host, owner);
    }

    [Fact]
    public async Task Answer_ArrivesOnMainThreadAtStartOfNextFrame_BeforeUpdate()
    {
        var (host, owner) = Start();
        using var _ = host;
        // With no default answer the request stays open until the test calls Respond itself.
        host.Web.UnscriptedAnswer = null;
        int completionThread = -1;
        WebRequests.Get(owner, ADDRESS, 5f, r =>
        {
            owner.Order.Add($"answer {r.Status} in frame {host.World.Time.FrameCount}");
            completionThread = Environment.CurrentManagedThreadId;
        });

        // Answered from a worker thread, as a real network stack would.
        var call = host.Web.Requests.Single();
        await Task.Run(() => call.Respond(WebResponse.FromStatus(200, "ok")));
        // Drops the Update of frame 1. An answer delivered straight from the worker thread would
        // be dropped here as well, and the comparison below would then fail.
        owner.Order.Clear();
        // Read after the await, since the method may resume on a different thread from the one it
        // began on. RunFrames is called from this one, so the callback has to run here.
        int mainThread = Environment.CurrentManagedThreadId;
        host.RunFrames(2);

        Assert.Equal(["answer Success in frame 2", "Update 2", "Update 3"], owner.Order);
        Assert.Equal(mainThread, completionThread);
    }

    /// <summary>
    /// Each row holds the address, the scripted answer (null keeps the host's default), the
    /// expected status, and how many requests reach the service. The count of 0 shows that a
    /// refused address ends in ConnectionError without the service being asked.
    /// </summary>
    public static TheoryData<string, WebResponse?, WebRequestStatus, int> Endings => new()
    {
        { ADDRESS, WebResponse.FromStatus(204), WebRequestStatus.Success, 1 },
        { ADDRESS, WebResponse.FromStatus(404), WebRequestStatus.ProtocolError, 1 },
        { ADDRESS, WebResponse.FromStatus(503), WebRequestStatus.ProtocolError, 1 },
        { ADDRESS, null, WebRequestStatus.ConnectionError, 1 }, // the host's default: offline
        // Addresses that must never reach the network.
        { "file:///etc/passwd", null, WebRequestStatus.ConnectionError, 0 },
        { "www.example.test", null, WebRequestStatus.ConnectionError, 0 },
        { "", null, WebRequestStatus.ConnectionError, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryEnding_ReachesTheGameOnce_AsItsStatus(string address, WebResponse? scripted, WebRequestStatus expected, int requestsMade)
    {
        var (host, owner) = Start();
        using var _ = host;
        if (scripted != null)
            host.Web.Script(address, scripted);
        var answers = new List<WebResponse>();

        var handle = WebRequests.Get(owner, address, 5f, answers.Add);
        // One frame would deliver the answer; the extra ones give a repeated callback the chance
        // to show up in the list.
        host.RunFrames(3);

        Assert.Equal(expected, Assert.Single(answers).Status);
        Assert.Equal(expected == WebRequestStatus.Success, answers[0].Succeeded);
        Assert.True(handle.IsDone);
        Assert.Equal(requestsMade, host.Web.Requests.Count);
    }

    [Fact]
    public void NoAnswer_TimesOutAfterRealSeconds_EvenWithGameTimeStopped()
    {
        var (host, owner) = Start();
        using var _ = host;
        host.Web.UnscriptedAnswer = null;
        host.World.Time.TimeScale = 0f; // an advertisement on screen
        var answers = new List<WebResponse>();
        WebRequests.Get(owner, ADDRESS, 2f, answers.Add);

        // The limit is 2 seconds: at 1.9 nothing may have arrived, and at 1.9 + 0.2 = 2.1 the
        // request must have ended. With TimeScale at 0, a limit counted in game time would never
        // be reached.
        host.RunSeconds(1.9f);
        Assert.Empty(answers);
        host.RunSeconds(0.2f);

        Assert.Equal(WebRequestStatus.TimedOut, Assert.Single(answers).Status);
        Assert.True(host.Web.Requests[0].IsCancelled);

        // A late answer is ignored.
        host.Web.Requests[0].Respond(WebResponse.FromStatus(200));
        host.RunFrames(3);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData("destroyed before the answer")]
    [InlineData("destroyed in the frame the answer comes")]
    [InlineData("cancelled")]
    [InlineData("world disposed")]
    public void GivenUp_NeverCallsBack_AndCancelsTheRequest(string how)
    {
        var (host, owner) = Start();
        using var _ = host;
        host.Web.UnscriptedAnswer = null;
        int calls = 0;
        var handle = WebRequests.Get(owner, ADDRESS, 5f, _ => calls++);
        var call = host.Web.Requests.Single();

        // The cases differ in the order of giving up and answering. Afterwards the callback count
        // must be 0 and the request's token cancelled, even where the answer came first.
        switch (how)
        {
            case "destroyed before the answer":
                host.World.Destroy(owner.SceneObject);
                // Destroy takes effect at the end of a frame, so this frame makes sure the owner
                // is gone before the answer comes.
                host.RunFrames(1);
                call.Respond(WebResponse.FromStatus(200));
                break;
            case "destroyed in the frame the answer comes":
                call.Respond(WebResponse.FromStatus(200));
                host.World.Destroy(owner.SceneObject); // pending until the end of the frame
                break;
            case "cancelled":
                handle.Cancel();
                call.Respond(WebResponse.FromStatus(200));
                break;
            case "world disposed":
                host.World.Dispose();
                // Disposing the world has to cancel the request at once, with no further frame, so
                // this case returns before RunFrames.
                Assert.True(call.IsCancelled);
                return;
        }
        host.RunFrames(3);

        Assert.Equal(0, calls);
        Assert.True(call.IsCancelled);
        // Nothing may stay queued for the main thread, even when the answer was already on its way
        // as the owner went.
        Assert.Equal(0, host.World.MainThread.Pending);
    }

    /// <summary>
    /// Runs the given delegate inside Get itself, so a delegate that throws does so before there is
    /// a task, while one that returns a failed task fails only when the task is looked at. Both
    /// paths must end as the same status.
    /// </summary>
    private sealed class BrokenWebRequest(Func<Task<WebResponse>> get) : IWebRequest
    {
        public Task<WebResponse> Get(string address, CancellationToken cancel) => get();
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("faults")]
    public void BrokenService_EndsInConnectionError_NotACrash(string how)
    {
        var (host, owner) = Start();
        using var _ = host;
        Services.WebRequest = new BrokenWebRequest(how == "throws"
            ? () => throw new HttpRequestException("socket closed")
            : () => Task.FromException<WebResponse>(new HttpRequestException("socket closed")));
        var answers = new List<WebResponse>();

        WebRequests.Get(owner, ADDRESS, 5f, answers.Add);
        host.RunFrames(2);

        var answer = Assert.Single(answers);
        Assert.Equal(WebRequestStatus.ConnectionError, answer.Status);
        Assert.Contains("socket closed", answer.Error);
    }

    [Fact]
    public void FailingCompletion_IsLoggedWithItsOwner_AndOtherAnswersStillArrive()
    {
        var (host, owner) = Start();
        using var _ = host;
        host.Web.Script(ADDRESS, WebResponse.FromStatus(200));
        bool second = false;

        // The throwing callback is registered first, so the second one shows that an exception
        // does not stop the remaining answers of the same frame.
        WebRequests.Get(owner, ADDRESS, 5f, _ => throw new InvalidOperationException("boom"));
        WebRequests.Get(owner, ADDRESS, 5f, _ => second = true);
        host.RunFrames(1);

        Assert.True(second);
        Assert.Contains(host.Errors, e => e.Contains("boom") && e.Contains("Owner") && e.Contains(ADDRESS));
    }
}
