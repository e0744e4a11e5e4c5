/*
 * Tests how the asset service finds a file: first in persistent data, then in the package, then on
 * the server, with downloads stored in persistent data for the next lookup. Each test builds an
 * AssetTestRig, scripts the server's answers on rig.Backend, starts a lookup as a coroutine and
 * steps frames until its callback has filled an Outcome. Overlapping requests for one address meet
 * in the registry, rig.Service.Downloads, which lets them share a transfer and has to be cleared
 * when that ends. Group downloads, timeouts, path lookups and plain web requests are covered as
 * well.
 */
using System.Text;
using Engine;
using static Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

public class FileLoadingTests
{
    private const string Server = AssetTestRig.Server;

    /// <summary>
    /// Keeps what a lookup's callback was given. Calls tells a callback that has not run from one
    /// that handed over nulls, and shows a callback that ran twice.
    /// </summary>
    private sealed class Outcome
    {
        public ContentRequest? File;
        public ErrorType Error;
        public string Message = "";
        public int Calls;

        public void Take(ContentRequest? file, ErrorType error, string message) => (File, Error, Message, Calls) = (file, error, message, Calls + 1);
    }

    /// <summary>
    /// Puts all six events into one list, so a test can check their order across kinds. It must be
    /// called before the lookup starts, or the first events are missed.
    /// </summary>
    private static List<string> RecordEvents(AssetTestRig rig)
    {
        var events = new List<string>();
        var s = rig.Service;
        s.Evt_FileDownload_Started += u => events.Add("download started " + u);
        s.Evt_FileDownload_Finished += u => events.Add("download finished " + u);
        s.Evt_FileDownload_Failed += (u, m) => events.Add("download failed " + u + " | " + m);
        s.Evt_FileLoad_Started += u => events.Add("load started " + u);
        s.Evt_FileLoad_Finished += u => events.Add("load finished " + u);
        s.Evt_FileLoad_Failed += (u, m) => events.Add("load failed " + u + " | " + m);
        return events;
    }

    [Fact]
    public void Persistent_data_wins_over_the_package_and_a_package_file_comes_without_events()
    {
        using var rig = new AssetTestRig();
        var events = RecordEvents(rig);
        // The two copies of a.txt differ in content, so the text that comes back tells which place
        // was read.
        rig.PutInPersistentData("/a.txt", "cached"u8.ToArray());
        rig.PutInPackage("/a.txt", "packaged"u8.ToArray());
        rig.PutInPackage("/b.txt", "only packaged"u8.ToArray());
        var a = new Outcome();
        var b = new Outcome();
        var downloads = new List<bool>();

        rig.Service.StartCoroutine(rig.Service.GetFile("/a.txt", a.Take, downloads.Add));
        rig.StepUntil(() => a.Calls > 0);
        Assert.Equal(["load started " + rig.Service.BasePath + "/a.txt", "load finished " + rig.Service.BasePath + "/a.txt"], events);
        // Cleared so that the later Assert.Empty speaks only for b.txt, the file found in the
        // package.
        events.Clear();
        rig.Service.StartCoroutine(rig.Service.GetFile("/b.txt", b.Take, downloads.Add));
        rig.StepUntil(() => b.Calls > 0);

        Assert.Equal(("cached", ErrorType.None, ""), (a.File!.Text, a.Error, a.Message));
        Assert.Equal(("only packaged", ErrorType.None), (b.File!.Text, b.Error));
        Assert.Empty(events);
        // The third argument of GetFile reports downloads, so it must stay silent for files found
        // locally.
        Assert.Empty(downloads);
        Assert.Equal(0, rig.Backend.StartedCount(Server + "/a.txt") + rig.Backend.StartedCount(Server + "/b.txt"));
    }

    [Fact]
    public void A_server_file_is_downloaded_once_into_the_cache_and_overlapping_lookups_share_the_transfer()
    {
        using var rig = new AssetTestRig();
        var events = RecordEvents(rig);
        // Server ends in a slash and the local path starts with one. The double slash is part of
        // the address the service asks for, so the scripted key needs it too.
        string url = Server + "/2D/pic.bin";
        // The delay keeps the transfer open, so the second lookup arrives while the first is still
        // running.
        rig.Backend.Respond(url, [1, 2, 3]).WithDelay(3, 0.2f, 0.5f, 0.8f);
        var first = new Outcome();
        var second = new Outcome();
        var downloads = new List<bool>();
        var progress = new List<float>();

        rig.Service.StartCoroutine(rig.Service.GetFile("/2D/pic.bin", first.Take, downloads.Add, progress.Add));
        rig.Service.StartCoroutine(rig.Service.GetFile("/2D/pic.bin", second.Take));
        rig.StepUntil(() => first.Calls > 0 && second.Calls > 0);

        Assert.Equal(1, rig.Backend.StartedCount(url));
        // Both callers get the same request object, not two copies, so whatever one does to it the
        // other sees.
        Assert.Same(first.File, second.File);
        Assert.Equal((ErrorType.None, ErrorType.None), (first.Error, second.Error));
        Assert.Equal([true], downloads);
        // The scripted progress stops at 0.8; the closing 1 has to be reported on completion.
        Assert.Equal(1f, progress[^1]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(rig.Persistent("/2D/pic.bin")));
        // Events are raised per lookup and not per transfer: one request, yet two started and two
        // finished entries.
        Assert.Equal(["download started " + url, "download started " + url, "download finished " + url, "download finished " + url], events);

        var third = new Outcome();
        rig.Service.StartCoroutine(rig.Service.GetFile("/2D/pic.bin", third.Take));
        rig.StepUntil(() => third.Calls > 0);
        // The count stays at 1 because the third lookup is answered from the copy the download
        // left in persistent data.
        Assert.Equal(1, rig.Backend.StartedCount(url));
        Assert.Equal([1, 2, 3], third.File!.Bytes);
    }

    [Fact]
    public void Offline_a_missing_file_fails_with_the_server_url_and_a_full_disk_still_hands_on_the_download()
    {
        using var rig = new AssetTestRig();
        var events = RecordEvents(rig);
        var offline = new Outcome();
        NetworkStatus.InternetReachability = NetworkReachability.NotReachable;

        // No frame is stepped before the assertions, so the offline failure has to arrive within
        // StartCoroutine itself.
        rig.Service.StartCoroutine(rig.Service.GetFile("/x.json", offline.Take));

        // The callback's message has the address joined to the text with no separator, while the
        // event below gets the address and the bare text as two arguments.
        Assert.Equal((null, ErrorType.BadFileNoInternet, "Couldn't get file from server - No Internet" + Server + "/x.json"), (offline.File, offline.Error, offline.Message));
        Assert.Equal(["download failed " + Server + "/x.json | Couldn't get file from server - No Internet"], events);
        // The package is tried before the server, and its miss is only logged as a warning.
        Assert.Contains(rig.Log.Messages(LogType.Warning), m => m.StartsWith("Couldn't Open File at " + rig.Service.JARPath + "/x.json [", StringComparison.Ordinal));

        NetworkStatus.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        rig.Backend.Respond(Server + "/x.json", "{}");
        AssetTestPlugin.HasRoom = false;
        var full = new Outcome();
        rig.Service.StartCoroutine(rig.Service.GetFile("/x.json", full.Take));
        rig.StepUntil(() => full.Calls > 0);
        // File and error are both set here: the download succeeded and only saving it failed. An
        // error therefore does not imply a null file, and a caller that drops the file on any
        // error loses usable data.
        Assert.Equal(("{}", ErrorType.InsufficientDiskSpace, "Not Enough DiskSpace to save "), (full.File!.Text, full.Error, full.Message));
        Assert.False(File.Exists(rig.Persistent("/x.json")));
    }

    [Fact]
    public void A_failing_server_answer_is_reported_with_its_error_text_and_the_next_lookup_asks_again()
    {
        using var rig = new AssetTestRig();
        var events = RecordEvents(rig);
        string url = Server + "/gone.png";
        rig.Backend.Fail(url, "HTTP/1.1 500 Internal Server Error", 500);
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.GetFile("/gone.png", outcome.Take));

        string message = "Couldn't Open File at " + url + " [HTTP/1.1 500 Internal Server Error]";
        Assert.Equal((null, ErrorType.BadFile, message), (outcome.File, outcome.Error, outcome.Message));
        Assert.Equal("download failed " + url + " | " + message, events[^1]);
        Assert.Contains(message, rig.Log.Messages(LogType.Warning));
        // A failed transfer must leave the registry as well. StartedLoadingFile throws for a name
        // that is still registered, which would block another try.
        Assert.False(rig.Service.Downloads.IsFileLoading(url));
    }

    [Fact]
    public void A_transfer_that_keeps_progressing_is_waited_for_and_one_that_stalls_times_out_after_ten_seconds()
    {
        using var rig = new AssetTestRig(frameTime: 0.1f);
        string url = Server + "/slow.bin";
        // 15 s of growing progress, then no more.
        float[] steps = Enumerable.Range(1, 150).Select(i => i / 200f).ToArray();
        rig.Backend.Respond(url, [1]).Stalled(steps);
        var outcome = new Outcome();
        var listener = new Outcome();

        rig.Service.StartCoroutine(rig.Service.LoadFileAsWWW(url, outcome.Take, _ => { }));
        // This second request joins the transfer started above, so the timeout has to reach a mere
        // listener too.
        rig.Service.StartCoroutine(rig.Service.LoadFileAsWWW(url, listener.Take));
        // At 0.1 s a frame, 150 frames are 15 s. A limit counted from the start would have fired
        // already; this one counts from the last progress.
        rig.Host.StepFrames(150);
        Assert.Equal(0, outcome.Calls);
        // Now 248 frames, or 24.8 s, have passed: 9.8 s since progress stopped, just inside the
        // ten seconds.
        rig.Host.StepFrames(98);
        Assert.Equal(0, outcome.Calls);
        // 253 frames are 25.3 s, or 10.3 s without progress. The few frames on either side of the
        // limit leave room for rounding in the summed frame times.
        rig.Host.StepFrames(5);

        Assert.Equal((1, null, ErrorType.ConnectionTimedOut, "Connection Timed Out" + url), (outcome.Calls, outcome.File, outcome.Error, outcome.Message));
        Assert.Equal((1, ErrorType.ConnectionTimedOut), (listener.Calls, listener.Error));
        Assert.Contains("Connection Timed Out" + url, rig.Log.Messages(LogType.Warning));
        Assert.False(rig.Service.Downloads.IsFileLoading(url));
    }

    [Fact]
    public void The_registry_refuses_a_second_start_and_an_unknown_finish()
    {
        using var rig = new AssetTestRig();
        var manager = rig.Service.Downloads;
        // Only "a" is registered, so a second start of it and any report about "b" break the rule
        // that a load is started once, then progresses and finishes.
        manager.StartedLoadingFile("a");

        Assert.Equal("Loading for this file was already started!", Assert.Throws<InvalidOperationException>(() => manager.StartedLoadingFile("a")).Message);
        Assert.Equal("This File wasn't loading or was already loaded!", Assert.Throws<InvalidOperationException>(() => manager.OnFileFinishedLoading("b", null, ErrorType.None, "")).Message);
        Assert.Equal("This File wasn't loading or was already loaded!", Assert.Throws<InvalidOperationException>(() => manager.OnFileLoadingProgress("b", 0.5f)).Message);
    }

    [Theory]
    [InlineData("/../escape.txt")]
    [InlineData("/a/%2E%2E/%2e%2e/escape.txt")]
    [InlineData("relative.txt")]
    public void A_lookup_of_a_path_that_leaves_its_folder_is_refused_before_any_request(string path)
    {
        using var rig = new AssetTestRig();
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.GetFile(path, outcome.Take));

        // Unlike SaveFile, a lookup does not throw on a refused path. It reports BadFile through
        // the callback, and does so before any frame is stepped.
        Assert.Equal((1, null, ErrorType.BadFile), (outcome.Calls, outcome.File, outcome.Error));
        Assert.StartsWith("Couldn't Open File at " + path + " [Refused path", outcome.Message);
        // Started covers package and server requests alike, so the refusal comes before either
        // place is asked.
        Assert.Empty(rig.Backend.Started);
    }

    [Fact]
    public void A_group_reports_the_first_failure_at_once_and_an_empty_group_completes_at_its_first_check()
    {
        using var rig = new AssetTestRig();
        // The first file takes far longer than the second, and the wait below allows only 10
        // frames. The group must therefore report the failure while the first is still loading.
        rig.Backend.Respond("http://127.0.0.1:8080/one").WithDelay(20);
        rig.Backend.Fail("http://127.0.0.1:8080/two", "HTTP/1.1 404 Not Found", 404).WithDelay(2);
        ErrorWrapper<ContentRequest>[]? group = null;
        ErrorType error = ErrorType.None;
        string message = "";
        var progress = new List<float>();

        rig.Service.StartCoroutine(rig.Service.DownloadFileGroup(["http://127.0.0.1:8080/one", "http://127.0.0.1:8080/two"], progress.Add, (g, e, m) => (group, error, message) = (g, e, m)));
        rig.StepUntil(() => group is not null, 10);

        Assert.Equal(ErrorType.BadFile, error);
        Assert.Equal("Couldn't Open File at http://127.0.0.1:8080/two [HTTP/1.1 404 Not Found]", message);
        // Slot 0 has no result yet and slot 1 holds the failure; the slots follow the order of the
        // addresses.
        Assert.True(group![0].Obj is null && group[1].Failed());
        // The early report does not stop the other transfer. It goes on and fills slot 0 of the
        // array already handed out, so that array can change after the callback.
        rig.Host.StepFrames(25);
        Assert.False(group[0].Failed());

        ErrorWrapper<ContentRequest>[]? empty = null;
        // The error variable still holds BadFile from the first group, so None below proves that
        // this callback ran. The progress callback may be null.
        rig.Service.StartCoroutine(rig.Service.DownloadFileGroup([], null, (g, e, _) => { empty = g; error = e; }));
        rig.Host.Step();
        Assert.Equal((0, ErrorType.None), (empty!.Length, error));
    }

    [Fact]
    public void Packaged_files_give_a_package_relative_video_path_and_a_native_path_through_a_temp_copy()
    {
        using var rig = new AssetTestRig();
        rig.PutInPackage("/movie.mp4", [4, 5]);
        string? video = null;
        string? native = null;
        // Starts as a text because null is the expected answer for a missing file; otherwise a
        // callback that never ran would look the same.
        string? missing = "unset";

        rig.Service.GetVideoPathForPlayFullScreenMovie("/movie.mp4", p => video = p, downloadIfNotfound: false);
        // With forNative set, a packaged file is first copied to the temp folder and the path of
        // that copy is returned, since the package's own path is not handed out.
        rig.Service.StartCoroutine(rig.Service.GetFilePath("/movie.mp4", p => native = p, forNative: true, downloadIfNotFound: false));
        rig.Service.StartCoroutine(rig.Service.GetFilePath("/none.mp4", p => missing = p, forNative: false, downloadIfNotFound: false));
        rig.StepUntil(() => video is not null && native is not null && missing is null);

        // The video path is relative to the package and loses its leading slash, while the native
        // path below keeps both separators of a temp copy.
        Assert.Equal("movie.mp4", video);
        Assert.Equal(rig.Service.TempPath + "//movie.mp4", native);
        Assert.Equal([4, 5], File.ReadAllBytes(native!));
    }

    [Fact]
    public void A_web_request_sends_its_headers_and_hands_back_payload_and_response_headers()
    {
        using var rig = new AssetTestRig();
        const string url = "http://127.0.0.1:8080/api/v1";
        rig.Backend.Respond(url, "pong").WithHeader("X-Answer", "42");
        WWWResponse? response = null;

        rig.Service.WWWRequest(url, r => response = r, new Dictionary<string, string> { ["X-Token"] = "t" });
        rig.StepUntil(() => response is not null);

        // The header was scripted as X-Answer and is found as x-answer, so a caller need not match
        // the server's spelling.
        Assert.Equal((ErrorType.None, "", "pong", "42"), (response!.Error, response.ErrorMsg, response.Payload, response.Headers["x-answer"]));
        // Single() also fails if the service sent more than one request.
        Assert.Equal("t", rig.Backend.Started.Single().Headers["X-Token"]);
        Assert.Empty(Encoding.UTF8.GetBytes(response.ErrorMsg));
    }
}
