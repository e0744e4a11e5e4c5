using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Assets = Kovarin.Service.AssetService.AssetService;
using Json = Kovarin.Service.AssetService.Json;

namespace Kovarin.Service;

/// <summary>
/// Every text the player reads, by key, in the current language. One language file per language is loaded at
/// start-up (<see cref="InitLanguages"/>) into a table per language code. A text may name another key (a
/// redirection) and may hold references to keys written between two '#'.
/// </summary>
public class LocalizationService : Service<LocalizationService>
{
    public const char RedirectionCharacter_Start = '#';
    public const char RedirectionCharacter_End = '#';

    private const string LanguageSetting = "Language";
    private const string CodeField = "language-code";
    private const int TableCapacity = 200;

    // Bounds of one lookup, far beyond what the language files need (a reference or two, a few hundred characters),
    // so that a file whose references chain or double at each level can neither overflow the stack nor run away.
    public const int MaxReferenceDepth = 16;
    public const int MaxLookupSteps = 4096;
    public const int MaxTextLength = 16 * 1024;

    private static readonly Regex Reference = new(
        Regex.Escape(RedirectionCharacter_Start.ToString()) + "(.*?)" + Regex.Escape(RedirectionCharacter_End.ToString()),
        RegexOptions.CultureInvariant);

    /// <summary>Set by the scene; the order is the load order.</summary>
    internal TextAsset?[] _languageFiles = [];

    private readonly List<string> _languages = new();
    private OrderedDictionary<string, OrderedDictionary<string, string>> _localizedStrings = new();

    protected override void InitService()
    {
        _localizedStrings = new OrderedDictionary<string, OrderedDictionary<string, string>>();
        _languages.Clear();
        for (int i = 0; i < _languageFiles.Length; i++)
        {
            var file = _languageFiles[i];
            if (!file.Alive())
            {
                Debug.LogError("LocalizationService: language file " + i + " is missing");
                continue;
            }
            AddLanguageString(file.Text);
        }
    }

    /// <summary>
    /// Loads every language text into the tables, one after another, each parsed off the main thread by the
    /// asset service. Applies the stored language first. A text that cannot be read ends the routine with
    /// "Error loading Language"; the tables built before it stay.
    /// </summary>
    public IEnumerator InitLanguages()
    {
        if (PlayerPrefs.HasKey(LanguageSetting)) Language.Current = PlayerPrefs.GetString(LanguageSetting);
        for (int i = 0; i < _languages.Count; i++)
        {
            var assets = Assets.I ?? throw new InvalidOperationException("Error loading Language");
            Json? json = null;
            var error = Assets.ErrorType.CriticalFail;
            string message = "the asset service stopped before it answered";
            yield return assets.StartCoroutine(assets.ParseFileToJson(_languages[i], "Language[" + i + "]", (j, e, m) => (json, error, message) = (j, e, m)));
            if (json is null || error != Assets.ErrorType.None)
            {
                Debug.LogError(message);
                throw new InvalidDataException("Error loading Language");
            }
            if (!json.fields.ContainsKey(CodeField)) throw new KeyNotFoundException("Language[" + i + "] has no \"" + CodeField + "\" field");
            string code = json.ToString(CodeField);
            foreach (string name in json.fields.Keys) Add(code, name, json.ToString(name));
        }
        yield return null;
    }

    /// <summary>
    /// The text of <paramref name="input"/> in the current language: a key gives its value, a value that is itself
    /// a key is followed on, and a text that is no key comes back as it is; then every "#name#" is replaced by the
    /// text of the key name. A chain of keys that leads back to itself ends with an error log, and so does a lookup
    /// that nests references deeper than <see cref="MaxReferenceDepth"/>, takes more than <see cref="MaxLookupSteps"/>
    /// steps or grows beyond <see cref="MaxTextLength"/> characters: what is left is kept as it stands.
    /// </summary>
    public string Get(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int steps = MaxLookupSteps;
        return Get(input, input, new HashSet<string>(StringComparer.Ordinal), 0, ref steps);
    }

    /// <summary>
    /// The table of <see cref="Language.Current"/>; failing that, the first loaded table whose code holds the current
    /// code's first two letters, which then becomes current; failing that, the same for <see cref="Language.Default"/>.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No table fits: "Default language not present in dictionary".</exception>
    public IReadOnlyDictionary<string, string> GetLanguage(bool recursed)
    {
        while (true)
        {
            string current = Language.Current;
            if (_localizedStrings.TryGetValue(current, out var exact)) return exact;
            if (current.Length >= 2)
            {
                string prefix = current[..2];
                foreach (var (code, table) in _localizedStrings)
                {
                    if (!code.Contains(prefix, StringComparison.Ordinal)) continue;
                    Debug.Log("Updated Language from [" + current + "] to [" + code + "]");
                    Language.Current = code;
                    return table;
                }
            }
            if (recursed || _localizedStrings.Count == 0) throw new KeyNotFoundException("Default language not present in dictionary");
            Debug.LogWarning("[" + current + "] Language Dictionary not found, switching language to Default [" + Language.Default + "]");
            Language.Current = Language.Default;
            recursed = true;
        }
    }

    /// <summary>Sets the text of <paramref name="key"/> in the table of <paramref name="languageCode"/>, creating the table.</summary>
    public void Add(string languageCode, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_localizedStrings.TryGetValue(languageCode, out var table))
        {
            table = new OrderedDictionary<string, string>(TableCapacity);
            _localizedStrings.Add(languageCode, table);
        }
        table[key] = value;
    }

    private void AddLanguageString(string text) => _languages.Add(text);

    /// <param name="origin">The key first asked for, named when a bound is met.</param>
    /// <param name="expanding">The keys whose texts are being filled in further up; meeting one again is a loop.</param>
    /// <param name="depth">How many references deep this text lies.</param>
    /// <param name="steps">Keys and references the lookup may still follow; -1 once it has met a bound and been reported.</param>
    private string Get(string origin, string input, HashSet<string> expanding, int depth, ref int steps)
    {
        var table = GetLanguage(false);
        string text = input;
        var followed = new List<string>();
        while (steps > 0 && table.TryGetValue(text, out string? value))
        {
            if (!expanding.Add(text))
            {
                Debug.LogError("LocalizationService.Get: [" + input + "] leads back to [" + text + "]");
                break;
            }
            followed.Add(text);
            if (--steps == 0) Stop(origin, "follows more than " + MaxLookupSteps + " keys and references", ref steps);
            text = value;
            table = GetLanguage(false);
        }
        try
        {
            return Fill(origin, text, table, expanding, depth, ref steps);
        }
        finally
        {
            foreach (string key in followed) expanding.Remove(key);
        }
    }

    private string Fill(string origin, string text, IReadOnlyDictionary<string, string> table, HashSet<string> expanding, int depth, ref int steps)
    {
        var match = Reference.Match(text);
        if (!match.Success) return text;
        var filled = new StringBuilder();
        int end = 0;
        for (; match.Success; match = match.NextMatch())
        {
            filled.Append(text, end, match.Index - end);
            end = match.Index + match.Length;
            string name = match.Groups[1].Value;
            filled.Append(steps > 0 ? Expand(origin, name, table, expanding, depth, ref steps) : name);
            if (filled.Length > MaxTextLength) break;
        }
        if (filled.Length <= MaxTextLength) filled.Append(text, end, text.Length - end);
        if (filled.Length > MaxTextLength)
        {
            Stop(origin, "grows beyond " + MaxTextLength + " characters", ref steps);
            filled.Length = MaxTextLength;
        }
        return filled.ToString();
    }

    private string Expand(string origin, string name, IReadOnlyDictionary<string, string> table, HashSet<string> expanding, int depth, ref int steps)
    {
        if (--steps == 0)
        {
            Stop(origin, "follows more than " + MaxLookupSteps + " keys and references", ref steps);
            return name;
        }
        if (!table.ContainsKey(name))
        {
            Debug.LogError("AssetService.Get: " + name + " not found");
            return name;
        }
        if (expanding.Contains(name))
        {
            Debug.LogError("LocalizationService.Get: the reference to [" + name + "] leads back to itself");
            return name;
        }
        if (depth == MaxReferenceDepth)
        {
            Stop(origin, "nests references deeper than " + MaxReferenceDepth, ref steps);
            return name;
        }
        // The same as looking up the entry's value: the name's first step leads to it.
        return Get(origin, name, expanding, depth + 1, ref steps);
    }

    /// <summary>Reports the first bound a lookup meets; nothing further is followed, so the lookup ends soon after.</summary>
    private static void Stop(string origin, string what, ref int steps)
    {
        if (steps < 0) return;
        steps = -1;
        Debug.LogError("LocalizationService.Get: [" + origin + "] " + what + "; the rest is left as it stands");
    }
}
