/*
 * Checks the coroutines that parse JSON on a worker and hand the result to a callback, for text,
 * files, field sets and tables. Each test builds an AssetTestRig, whose StartWorker decides when
 * parsing happens: inside the call, when HeldWorkers is told to run, not at all, or on the rig's
 * own worker. Starting a coroutine runs it up to its first wait, so inline parsing of given text
 * delivers before any step. Otherwise the test steps the host, and the coroutine checks for a
 * result or a timeout.
 */
using Engine;
using Kovarin.Service.AssetService;
using static Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

public class JsonLoadingTests
{
    /// <summary>
    /// Calls separates a callback not yet made from a result whose Json is null, and it shows a
    /// second delivery.
    /// </summary>
    private sealed class Outcome
    {
        public Json? Json;
        public ErrorType Error;
        public string Message = "";
        public int Calls;

        public void Take(Json? json, ErrorType error, string message) => (Json, Error, Message, Calls) = (json, error, message, Calls + 1);
    }

    /// <summary>Workers that run only when the test says so.</summary>
    private sealed class HeldWorkers
    {
        public readonly List<Action> Pending = new();

        public void Start(Action work) => Pending.Add(work);

        public void RunAll()
        {
            // Work run here must not call Start, as that would change the list during the loop.
            foreach (var work in Pending) work();
            Pending.Clear();
        }
    }

    [Fact]
    public void A_parse_done_before_the_first_check_completes_in_its_starting_frame()
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = work => work());
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("{\"a\": 1} // note", "Language[0]", outcome.Take));

        Assert.Equal((1, ErrorType.None, ""), (outcome.Calls, outcome.Error, outcome.Message));
        Assert.Equal(1, outcome.Json!.ToInt("a"));
    }

    [Fact]
    public void A_worker_that_never_finishes_times_out_after_two_seconds_of_frame_time_counting_the_starting_frame()
    {
        var workers = new HeldWorkers();
        using var rig = new AssetTestRig(frameTime: 0.5f, configure: s => s.StartWorker = workers.Start);
        var slow = new Outcome();
        // This step gives the current frame a length of 0.5 s, which the parse started next counts
        // as its first. Two more steps make 1.5 s, and the third reaches the limit of 2 s.
        rig.Host.Step();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("{}", "Language[2]", slow.Take));
        rig.Host.StepFrames(2);
        Assert.Equal(0, slow.Calls);
        rig.Host.Step();
        Assert.Equal((1, null, ErrorType.JSONReadTimeout, "Timed out reading JSON at Language[2]"), (slow.Calls, slow.Json, slow.Error, slow.Message));

        // The late result is dropped.
        workers.RunAll();
        rig.Host.StepFrames(2);
        Assert.Equal(1, slow.Calls);

        var stalled = new Outcome();
        // A starting frame of 2.5 s is over the limit by itself, so the timeout comes inside
        // StartCoroutine with no further step.
        rig.Host.Step(2.5f);
        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("{}", "Language[3]", stalled.Take));
        Assert.Equal((1, ErrorType.JSONReadTimeout), (stalled.Calls, stalled.Error));
    }

    [Fact]
    public void A_result_that_arrives_within_the_limit_is_delivered_on_the_next_check()
    {
        var workers = new HeldWorkers();
        using var rig = new AssetTestRig(frameTime: 0.5f, configure: s => s.StartWorker = workers.Start);
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("{\"k\": \"v\"}", "p", outcome.Take));
        rig.Host.StepFrames(2);
        workers.RunAll();
        // Finished work does not call back by itself; the callback waits for the coroutine's check
        // in the next frame.
        Assert.Equal(0, outcome.Calls);
        rig.Host.Step();

        Assert.Equal((1, ErrorType.None, "v"), (outcome.Calls, outcome.Error, outcome.Json!.ToString("k")));
    }

    [Theory]
    [InlineData("[1, 2]", ErrorType.None, "", true)]
    [InlineData("{\"a\": [1,", ErrorType.BadJSON, "Couldn't Read JSON at p ", false)]
    public void Text_that_is_no_object_gives_an_empty_json_and_broken_text_fails_at_once(string text, ErrorType error, string messageStart, bool logged)
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = work => work());
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson(text, "p", outcome.Take));

        Assert.Equal((1, error), (outcome.Calls, outcome.Error));
        Assert.StartsWith(messageStart, outcome.Message);
        // The flag marks the row whose text is valid but no object: it gives an empty Json, no
        // error code, and a line in the error log. Broken text gives neither that Json nor that
        // line.
        Assert.Equal(logged, rig.Log.Messages(LogType.Error).Contains("JSON at [p] contains 0 fields"));
        Assert.Equal(logged, outcome.Json is { fields.Count: 0 });
    }

    [Fact]
    public void A_worker_that_cannot_start_fails_with_its_description()
    {
        // The exception from StartWorker must end in the callback, with its message put after the
        // path.
        using var rig = new AssetTestRig(configure: s => s.StartWorker = _ => throw new OutOfMemoryException("no threads left"));
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("{}", "p", outcome.Take));

        Assert.Equal((1, ErrorType.BadJSON, "Couldn't Read JSON at p no threads left"), (outcome.Calls, outcome.Error, outcome.Message));
    }

    [Fact]
    public void A_real_worker_thread_parses_a_file_read_from_the_package()
    {
        // With a frame time of 0 the two-second limit is not reached, however many steps pass
        // while the thread works.
        using var rig = new AssetTestRig(frameTime: 0f);
        rig.PutInPackage("/lang.json", [0xEF, 0xBB, 0xBF, .. "{\"hello\": \"hola\"}"u8]);
        var outcome = new Outcome();

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("/lang.json", outcome.Take));
        rig.StepUntil(() => outcome.Calls > 0, 10_000_000);

        Assert.Equal((ErrorType.None, "hola"), (outcome.Error, outcome.Json!.ToString("hello")));
    }

    [Fact]
    public void File_parses_pass_on_lookup_errors_and_an_empty_file_gives_no_json_without_error()
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = work => work());
        rig.PutInPackage("/empty.json", []);
        var empty = new Outcome();
        var missing = new Outcome();
        var fields = new List<(ErrorType, string)>();
        // Being offline makes the lookup of the missing file end in an error instead of a
        // download.
        NetworkStatus.InternetReachability = NetworkReachability.NotReachable;

        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("/empty.json", empty.Take));
        rig.Service.StartCoroutine(rig.Service.ParseFileToJson("/missing.json", missing.Take));
        rig.Service.StartCoroutine(rig.Service.LoadJsonFields("/empty.json", _ => Assert.Fail("no fields"), (e, m) => fields.Add((e, m))));
        rig.StepUntil(() => empty.Calls + missing.Calls + fields.Count == 3);

        Assert.Equal((null, ErrorType.None, ""), (empty.Json, empty.Error, empty.Message));
        Assert.Equal((ErrorType.BadFileNoInternet, "Couldn't get file from server - No Internet" + AssetTestRig.Server + "/missing.json"), (missing.Error, missing.Message));
        // LoadJsonFields reports the same empty file as BadJSON, while ParseFileToJson gives null
        // and no error.
        Assert.Equal([(ErrorType.BadJSON, "Couldn't Read JSON at /empty.json")], fields);
    }

    /// <summary>
    /// The last number is the count of rows, with -1 for no list delivered. One bad element, null
    /// or 3, refuses the table as a whole, as does a field that is missing or no list.
    /// </summary>
    public static TheoryData<string, ErrorType, int> TableCases() => new()
    {
        { "{\"rows\": [{\"a\": 1}, {\"a\": 2}]}", ErrorType.None, 2 },
        { "{\"rows\": [{\"a\": 1}, null]}", ErrorType.BadJSON, -1 },
        { "{\"rows\": [{\"a\": 1}, 3]}", ErrorType.BadJSON, -1 },
        { "{\"rows\": 4}", ErrorType.BadJSON, -1 },
        { "{\"other\": []}", ErrorType.BadJSON, -1 },
    };

    [Theory]
    [MemberData(nameof(TableCases))]
    public void A_table_is_delivered_only_when_every_element_is_of_its_class(string text, ErrorType error, int rows)
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = work => work());
        IReadOnlyList<Json>? parsed = null;
        var results = new List<(ErrorType, string)>();
        var wrapper = new ErrorWrapper<Json>();

        // Two overloads take the same text: this one has separate callbacks for rows and error,
        // the next a single callback that fills the wrapper.
        rig.Service.StartCoroutine(rig.Service.LoadJsonTable<Json>(text, "t.json", "rows", r => parsed = r, (e, m) => results.Add((e, m))));
        rig.Service.StartCoroutine(rig.Service.LoadJsonTable<Json>(text, "t.json", "rows", wrapper.AssignContent));

        string message = error == ErrorType.None ? "" : "Couldn't Read JSON at t.json";
        // The error callback runs once on success too, with None and an empty message.
        Assert.Equal([(error, message)], results);
        Assert.Equal(rows, parsed?.Count ?? -1);
        Assert.Equal((rows, error, message), (wrapper.Objs?.Count ?? -1, wrapper.Error, wrapper.ErrorMsg));
    }

    [Fact]
    public void A_text_field_is_a_sequence_of_its_characters_for_plain_objects()
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = work => work());
        IReadOnlyList<object>? chars = null;
        ErrorType asStrings = ErrorType.None;

        // A string is a sequence of char, and a boxed char is an object, so "ab" gives two
        // elements. Asked for strings, the same field fails, since a char is no string.
        rig.Service.StartCoroutine(rig.Service.LoadJsonTable<object>("{\"t\": \"ab\"}", "p", "t", (v, _, _) => chars = v));
        rig.Service.StartCoroutine(rig.Service.LoadJsonTable<string>("{\"t\": \"ab\"}", "p", "t", (_, e, _) => asStrings = e));

        Assert.Equal(['a', 'b'], chars!.Cast<char>());
        Assert.Equal(ErrorType.BadJSON, asStrings);
    }
}
