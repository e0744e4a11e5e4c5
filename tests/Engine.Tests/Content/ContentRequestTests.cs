/*
 * Tests content requests from Send to completion, first against a scripted backend and then with
 * real files and a loopback HTTP listener. Scripted answers move on as the host steps, so progress
 * and completion can be checked frame by frame. Real transfers end at their own pace, so those
 * tests wait for the transfer and then step the host once. The fixture supplies the host, the
 * folders and the captured log.
 */
using System.Collections;
using System.Net;
using System.Text;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public sealed class ContentRequestTests : IDisposable
{
    private readonly ContentFixture _f = new();
    private readonly FakeContentBackend _fake = new();

    /// <summary>
    /// The backend is static, while xUnit makes a new instance of this class for each test, so
    /// every test starts with its own fake. Tests of real I/O replace it again.
    /// </summary>
    public ContentRequestTests() => ContentRequest.Backend = _fake;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_scripted_answer_arrives_after_its_frames_with_progress_body_and_headers()
    {
        const string url = "https://content.test/a.json";
        // The body starts with a byte order mark. It stays in Bytes, giving 3 + 7 = 10, but is
        // left out of Text.
        _fake.Respond(url, "\uFEFF{\"k\":1}").WithDelay(3, 0.25f, 0.5f, 0.75f).WithHeader("Content-Type", "application/json");

        var request = ContentRequest.Get(url);
        request.SetRequestHeader("X-Token", "abc");
        request.Send();

        Assert.False(request.IsDone);
        Assert.Null(request.Bytes);
        // The first progress value shows right after Send and each frame moves to the next, so the
        // third step completes the request.
        Assert.Equal(0.25f, request.Progress);
        _f.Host.Step();
        Assert.Equal(0.5f, request.Progress);
        _f.Host.Step();
        Assert.Equal(0.75f, request.Progress);
        Assert.False(request.IsDone);
        _f.Host.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"k\":1}", request.Text);
        Assert.Equal(3 + 7, request.Bytes!.Length);
        // Header names are matched without regard to case, here and in the recorded request below.
        Assert.Equal("application/json", request.GetResponseHeader("content-type"));
        Assert.Equal("abc", _fake.Started.Single().Headers["x-token"]);
    }

    [Fact]
    public void Failures_end_the_request_with_their_error_text()
    {
        _fake.Fail("http://content.test/missing", "HTTP/1.1 404 Not Found", 404).WithText("nope");

        var failed = ContentRequest.Get("http://content.test/missing").Send();
        // A location with no scripted answer gets the fake's 404.
        var unscripted = ContentRequest.Get("http://content.test/other").Send();
        // This request and the next end inside Send with an error and do not reach the backend.
        var unsupported = ContentRequest.Get("ftp://content.test/x").Send();
        var remoteFile = ContentRequest.Get("file://server/share/x").Send();
        var stalled = ContentRequest.Get("http://content.test/slow");
        _fake.Respond("http://content.test/slow").Stalled(0.4f);
        stalled.Send();
        // Five frames do not finish the stalled request; only Abort ends it, with an error of its
        // own.
        _f.Host.StepFrames(5);
        stalled.Abort();

        Assert.Equal(("HTTP/1.1 404 Not Found", 404L, "nope"), (failed.Error, failed.ResponseCode, failed.Text));
        Assert.Equal("HTTP/1.1 404 Not Found", unscripted.Error);
        Assert.StartsWith("Unsupported location", unsupported.Error);
        Assert.StartsWith("Only local files", remoteFile.Error);
        Assert.True(stalled.IsDone);
        Assert.Equal("Request aborted", stalled.Error);
        // Only the two well-formed HTTP locations and the stalled one reached the backend.
        Assert.Equal(3, _fake.Started.Count);
    }

    /// <summary>
    /// A line break would end the header line and a colon would end the name, so such text must be
    /// rejected when the header is set, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("X-A", "a\r\nHost: evil")]
    [InlineData("X-A\nB", "a")]
    [InlineData("X:A", "a")]
    public void Header_injection_is_refused(string name, string value)
    {
        var request = ContentRequest.Get("https://content.test/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_in_the_frame_it_is_done()
    {
        _fake.Respond("https://content.test/w", "w").WithDelay(2);
        var owner = new GameObject("owner").AddComponent<Recorder>();
        long resumedAt = -1;
        string? text = null;
        owner.StartCoroutine(Wait());

        // Two frames more than the delay, so a late resume would show up as a higher frame number.
        _f.Host.StepFrames(4);

        // The answer is due in frame 2, and the routine must go on in that same frame, not the
        // next.
        Assert.Equal(2, resumedAt);
        Assert.Equal("w", text);

        IEnumerator Wait()
        {
            var request = ContentRequest.Get("https://content.test/w").Send();
            yield return request;
            resumedAt = Time.FrameCount;
            text = request.Text;
        }
    }

    [Fact]
    public void Real_file_urls_and_package_paths_are_read_on_a_worker()
    {
        ContentRequest.Backend = SystemContentBackend.Instance;
        byte[] bytes = Encoding.UTF8.GetBytes("tracked");
        string path = _f.PackageFile("AR/target.dat", bytes);

        var byUrl = ContentRequest.Get("file:///" + path).Send();       // base URL joined to a rooted path: four slashes
        var byPackage = ContentRequest.Package("AR/target.dat").Send();
        var missing = ContentRequest.Package("AR/none.dat").Send();
        // Climbs out of the package folder towards the data folder beside it. It is refused
        // without a transfer, so the loop below leaves it out.
        var escaping = ContentRequest.Package("../data/x").Send();

        foreach (var r in new[] { byUrl, byPackage, missing }) Finish(r);

        Assert.Equal((null, "tracked"), (byUrl.Error, byUrl.Text));
        Assert.Equal(bytes, byPackage.Bytes);
        Assert.Equal("File not found", missing.Error);
        Assert.StartsWith("Refused path", escaping.Error);
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("Refused path", StringComparison.Ordinal));
    }

    [Fact]
    public void Real_http_request_to_a_loopback_listener()
    {
        ContentRequest.Backend = SystemContentBackend.Instance;
        using var listener = StartListener(out string prefix);
        // Answers a single request and then ends. The body repeats the token header, so the
        // client's text shows that the header was sent.
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            byte[] body = Encoding.UTF8.GetBytes("hello " + context.Request.Headers["X-Token"]);
            context.Response.AddHeader("X-Served", "yes");
            context.Response.StatusCode = context.Request.Url!.AbsolutePath == "/ok" ? 200 : 404;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });

        var request = ContentRequest.Get(prefix + "ok");
        request.SetRequestHeader("X-Token", "t1");
        request.Send();
        Finish(request);
        // Waiting on the server task also brings any exception thrown in it into this test.
        WaitFor(serve);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello t1", request.Text);
        Assert.Equal("yes", request.GetResponseHeader("x-served"));
    }

    // Real I/O finishes on its own time: wait for the transfer, then let the frame loop see it.
    private void Finish(ContentRequest request)
    {
        // A request with no transfer has nothing to wait for, but the frame is still stepped.
        if (request.Transfer is { } transfer) WaitFor(SystemContentBackend.CompletionOf(transfer)!);
        _f.Host.Step();
        Assert.True(request.IsDone);
    }

    /// <summary>
    /// The time limit turns a hang into a failed test. Wait also rethrows the exception of a failed
    /// task.
    /// </summary>
    private static void WaitFor(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "real I/O did not finish");

    /// <summary>
    /// Tries random ports, because Start throws when one cannot be used. Failures on attempts 0 to
    /// 9 are retried and the eleventh goes to the caller. The prefix is set anew on each pass, so
    /// it belongs to the listener returned.
    /// </summary>
    private static HttpListener StartListener(out string prefix)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = System.Random.Shared.Next(20000, 60000);
            var listener = new HttpListener();
            prefix = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(prefix);
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }
}
