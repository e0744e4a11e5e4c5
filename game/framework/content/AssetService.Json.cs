using System.Collections;
using Engine;

namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>Runs work off the main thread, on a new background thread; throws when it cannot be started.</summary>
    internal Action<Action> StartWorker { get; set; } = DefaultStartWorker;

    /// <summary>What a parse worker does with the text.</summary>
    internal Func<string, Json> ParseJson { get; set; } = text => new Json(text);

    /// <summary>
    /// Parses <paramref name="fileText"/> on a worker thread, polled once per frame; gives up after
    /// <see cref="JsonReadTimeout"/> seconds of frame time. <paramref name="path"/> only names the source in messages.
    /// </summary>
    public IEnumerator ParseFileToJson(string fileText, string path, Action<Json?, ErrorType, string> onComplete)
    {
        var slot = new JsonParseSlot(fileText);
        var parse = ParseJson;
        try
        {
            StartWorker(() =>
            {
                try { slot.Succeed(parse(slot.FileText)); }
                catch (Exception e) { slot.Fail(e); }
            });
        }
        catch (Exception e)
        {
            onComplete(null, ErrorType.BadJSON, ERROR_BadJson + path + " " + e.Message);
            yield break;
        }
        float jsonReadTime = 0f;
        while (true)
        {
            if (slot.JsonSuccess)
            {
                var json = slot.Json!;
                if (json.fields.Count == 0) Debug.LogError("JSON at [" + path + "] contains 0 fields");
                onComplete(json, ErrorType.None, string.Empty);
                yield break;
            }
            if (slot.JsonFailed)
            {
                onComplete(null, ErrorType.BadJSON, ERROR_BadJson + path + " " + slot.Failure!.Message);
                yield break;
            }
            jsonReadTime += Time.UnscaledDeltaTime;
            if (jsonReadTime >= JsonReadTimeout)
            {
                onComplete(null, ErrorType.JSONReadTimeout, ERROR_JsonReadTimeOut + path);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Loads the file at local <paramref name="path"/> (see <see cref="GetFile"/>) and parses its text.</summary>
    public IEnumerator ParseFileToJson(string path, Action<Json?, ErrorType, string> onComplete)
    {
        string text = string.Empty;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return GetFile(path, (f, e, m) => (text, error, message) = (f?.Text ?? string.Empty, e, m));
        if (text.Length > 0 && error == ErrorType.None)
        {
            yield return ParseFileToJson(text, path, onComplete);
            yield break;
        }
        onComplete(null, error, message);
    }

    /// <summary>Parses a file and hands its top-level fields to <paramref name="parser"/>.</summary>
    public IEnumerator LoadJsonFields(string path, Action<IReadOnlyDictionary<string, object?>> parser, Action<ErrorType, string> onComplete)
    {
        Json? json = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return ParseFileToJson(path, (j, e, m) => (json, error, message) = (j, e, m));
        if (json is not null && error == ErrorType.None)
        {
            if (RunParser(() => parser(json.fields), path, onComplete)) onComplete(ErrorType.None, string.Empty);
        }
        else if (error != ErrorType.None)
        {
            onComplete(error, message);
        }
        else
        {
            onComplete(ErrorType.BadJSON, ERROR_BadJson + path);
        }
    }

    /// <summary>Parses a file and hands the array field <paramref name="table"/> to <paramref name="parser"/>.</summary>
    public IEnumerator LoadJsonTable<T>(string path, string table, Action<IReadOnlyList<T>> parser, Action<ErrorType, string> onComplete)
    {
        Json? json = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return ParseFileToJson(path, (j, e, m) => (json, error, message) = (j, e, m));
        ParseJsonTable(path, json, table, parser, error, message, onComplete);
    }

    /// <summary>Parses a file and returns the array field <paramref name="table"/>.</summary>
    public IEnumerator LoadJsonTable<T>(string path, string table, Action<IReadOnlyList<T>?, ErrorType, string> onComplete)
    {
        Json? json = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return ParseFileToJson(path, (j, e, m) => (json, error, message) = (j, e, m));
        ParseJsonTable(path, json, table, error, message, onComplete);
    }

    public IEnumerator LoadJsonTable<T>(string fileText, string path, string table, Action<IReadOnlyList<T>> parser, Action<ErrorType, string> onComplete)
    {
        Json? json = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return ParseFileToJson(fileText, path, (j, e, m) => (json, error, message) = (j, e, m));
        ParseJsonTable(path, json, table, parser, error, message, onComplete);
    }

    public IEnumerator LoadJsonTable<T>(string fileText, string path, string table, Action<IReadOnlyList<T>?, ErrorType, string> onComplete)
    {
        Json? json = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return ParseFileToJson(fileText, path, (j, e, m) => (json, error, message) = (j, e, m));
        ParseJsonTable(path, json, table, error, message, onComplete);
    }

    /// <summary>
    /// The array field <paramref name="table"/> of <paramref name="json"/> when every element is a non-null
    /// <typeparamref name="T"/>; otherwise the error that came in, or <see cref="ErrorType.BadJSON"/>.
    /// </summary>
    public void ParseJsonTable<T>(string path, Json? json, string table, ErrorType error, string errorMsg, Action<IReadOnlyList<T>?, ErrorType, string> onComplete)
    {
        if (json is not null && error == ErrorType.None && json[table] is IEnumerable sequence)
        {
            var values = new List<T>();
            foreach (object? element in sequence)
            {
                if (element is not T value)
                {
                    onComplete(null, ErrorType.BadJSON, ERROR_BadJson + path);
                    return;
                }
                values.Add(value);
            }
            onComplete(values, ErrorType.None, string.Empty);
            return;
        }
        if (error == ErrorType.None)
        {
            error = ErrorType.BadJSON;
            errorMsg = ERROR_BadJson + path;
        }
        onComplete(null, error, errorMsg);
    }

    public void ParseJsonTable<T>(string path, Json? json, string table, Action<IReadOnlyList<T>> parser, ErrorType error, string errorMsg, Action<ErrorType, string> onComplete)
    {
        ParseJsonTable<T>(path, json, table, error, errorMsg, (values, e, m) =>
        {
            if (values is null) onComplete(e, m);
            else if (RunParser(() => parser(values), path, onComplete)) onComplete(ErrorType.None, string.Empty);
        });
    }

    /// <summary>Runs a caller's parser; when it throws, the load ends with <see cref="ErrorType.BadJSON"/> instead of never completing.</summary>
    private static bool RunParser(Action parse, string path, Action<ErrorType, string> onComplete)
    {
        try
        {
            parse();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            onComplete(ErrorType.BadJSON, ERROR_BadJson + path);
            return false;
        }
    }

    private static void DefaultStartWorker(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = "AssetService worker" };
        thread.Start();
    }
}
