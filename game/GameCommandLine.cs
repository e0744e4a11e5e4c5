/*
 * Turns the argument array into a checked GameOptions, or into one error message for the user. The
 * constructor ties each option to a reader that checks its value alone; Parse runs them through
 * System.CommandLine, copies the values over and lets CheckTogether judge the combinations. A
 * reader that refuses a value adds an error to the result and gives null, and Parse stops at
 * errors before it looks at values, so such a null is not mistaken for an option left out. ForGame
 * has to register the scenes first, because --scene and the help both work from their names.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Hosting;
using Kovarin.Scenes;
using Kovarin.UI;

namespace Kovarin;

/// <summary>The game's command-line options: their names, how each value is read and checked, and the help text.</summary>
internal sealed class GameCommandLine
{
    public const int UsageExitCode = 2;
    /// <summary>
    /// Bounds both the reader's range and the number shown in the help, so the two change together.
    /// </summary>
    public const int MaxLaps = 999;
    public const int MaxFps = 1000;
    private const int HelpWidth = 118;

    /// <summary>What each scene is for, in the help; a scene without a line here is listed by name alone.</summary>
    private static readonly Dictionary<string, string> SceneHelp = new()
    {
        [GameScenes.Boot] = "the default: copies the AR target files, then loads Main",
        [GameScenes.Main] = "the app's screens, without the boot scene before them",
        [GameScenes.Gallery] = "every UI widget on one screen, to look at and try out (development)",
        [GameScenes.VornUpdate] = "the track connection and firmware-update screen, walked through a scripted session (development)",
        [GameScenes.Race] = "straight to a single-player lobby, then a race against the computer on the simulated track (development)",
        [GameScenes.LinkTest] = "the link test screen: start and stop the LAN and the track link, toggle this lane's pit and loop (development)",
        [GameScenes.MinigameSelector] = "the minigame selector: opens the defence bench and the circuits and rebuild prototypes (development)",
        [DefenseBenchScene.Name] = "the defence bench: the stream and single-missile defence games with the bench panel (development)",
        [CircuitScene.Name] = "the circuits prototype: look at a terminal and lead its wire to its twin (development)",
        [RebuildMiniGameScene.Name] = "the rebuild repair game on its own (development)",
        [RadarDefenseScene.Name] = "the radar-ring defence game, which the race does not play: defend once the enemies cross the band (development)",
    };

    /// <summary>
    /// A plain Command brings no help or version option of its own, unlike a RootCommand, so the
    /// options are just those the constructor adds.
    /// </summary>
    private readonly Command _command = new("Velquar", "Velquar, the racing game for the two-lane toy track, on the desktop.");
    private readonly IReadOnlyList<string> _scenes;

    /// <summary>
    /// The empty alias list leaves out the library's short forms, so only the full --help asks for
    /// the text.
    /// </summary>
    private readonly HelpOption _help = new("--help", []) { Description = "show this text" };
    private readonly Option<bool> _headless = new("--headless") { Description = "run without a window, on a fixed 1/60 s frame" };
    private readonly Option<int?> _frames = new("--frames")
    {
        HelpName = "N",
        Description = "stop after N frames (headless default 300; with a window: run until it is closed)",
    };
    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        HelpName = "PATH",
        Description = "folder for settings and velquar.log (default: $XDG_DATA_HOME/velquar)",
    };
    private readonly Option<string?> _scene = new("--scene") { HelpName = "NAME", Description = "scene to start in (default: Boot; see Scenes below)" };
    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        HelpName = "PATH",
        Description = "save a PNG of the window after the last frame, then quit (needs --frames)",
    };
    /// <summary>
    /// Cannot be joined with --bind or --peers: CheckTogether refuses the mix.
    /// </summary>
    private readonly Option<bool> _lan = new("--lan") { Description = "play across machines on the local network (default: this machine only)" };
    private readonly Option<IPAddress?> _bind = new("--bind") { HelpName = "IP", Description = "loopback address this instance binds to (default: 127.0.0.1)" };
    private readonly Option<IPAddress[]?> _peers = new("--peers") { HelpName = "IP,IP", Description = "loopback addresses discovery is sent to (default: 127.0.0.1)" };
    private readonly Option<bool> _pair = new("--pair") { Description = "start pairing right after start-up; headless frames then keep real time" };
    private readonly Option<bool> _track = new("--track")
    {
        Description = "find and connect to the track (the simulated one here) after start-up; headless frames then keep real time",
    };
    private readonly Option<bool> _trackSimulator = new("--track-simulator")
    {
        Description = "the track is the in-app lane simulator, driven from the debug overlay's race panel, instead of the BLE link (development)",
    };
    private readonly Option<PopupContentType?> _popup = new("--popup")
    {
        HelpName = "NAME",
        Description = "show the modal popup NAME (a PopupContentType, e.g. LostPlayer) once the languages are loaded (development)",
    };
    /// <summary>
    /// One --click takes one value, so several clicks mean repeating the option; ReadClicks then
    /// gets all the values in a single result.
    /// </summary>
    private readonly Option<List<(int X, int Y, int Frame)>> _click = new("--click")
    {
        HelpName = "X,Y@N",
        Description = "press at window pixel X,Y (from the top-left) in frame N, release 4 frames later; repeat for more clicks (development)",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly Option<int?> _laps = new("--laps") { HelpName = "N", Description = $"laps of the race (the race scene; 1 to {MaxLaps})" };
    private readonly Option<RaceSettings.Difficulty?> _difficulty = new("--difficulty")
    {
        HelpName = "D",
        Description = "the computer opponent: 0 easy, 1 medium, 2 hard (or EASY, MEDIUM, HARD)",
    };
    private readonly Option<bool> _verbose = new("--verbose")
    {
        Description = "show every log line on the console, not only warnings and errors (velquar.log always has every line)",
    };
    private readonly Option<int?> _seed = new("--seed")
    {
        HelpName = "N",
        Description = "seed of the race and of the simulated track, so a race repeats (default: track 1, race fresh)",
    };

    /// <summary>
    /// Null means the option was not given, which differs from 0, a value the reader accepts for an
    /// unpaced window.
    /// </summary>
    private readonly Option<int?> _fps = new("--fps")
    {
        HelpName = "N",
        Description = "pace the window to N frames a second, 0 for unpaced (default 60; development)",
    };
    private readonly Option<bool> _frameProbe = new("--frame-probe")
    {
        Description = "time every frame of the window and log the slowest ones at the end, to velquar.log (development)",
    };
    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "press through the screens as a player would, first choices and defaults (development)",
    };

    /// <summary>
    /// Refused by CheckTogether without --autoplay, as is --defend.
    /// </summary>
    private readonly Option<bool> _attack = new("--attack")
    {
        Description = "with --autoplay: arm the loop whenever it may and launch each attack collected (development)",
    };
    private readonly Option<List<DefencePlay>?> _defend = new("--defend")
    {
        HelpName = "PLAN",
        Description = "with --autoplay: play the defence games in turn by PLAN, a comma list of dodge (steer clear of the enemies) "
            + "and hit (steer into them); later games are not steered (development)",
    };

    private readonly Option<string?> _photos = new("--photos")
    {
        HelpName = "DIR",
        Description = "save a picture of each screen the app enters into DIR, once it has settled (window only; development)",
    };

    /// <summary>
    /// Readers are attached here because field initialisers cannot use instance members, and
    /// ReadScene needs _scenes. A new option takes four steps: its field, its reader if the value
    /// needs checking, its place in the array below, and its line in Parse.
    /// </summary>
    private GameCommandLine(IReadOnlyList<string> scenes)
    {
        _scenes = scenes;
        _frames.CustomParser = r => ReadCount(r, "--frames", 1, int.MaxValue);
        _dataDir.CustomParser = r => ReadText(r);
        _scene.CustomParser = ReadScene;
        _screenshot.CustomParser = ReadScreenshot;
        _bind.CustomParser = ReadBind;
        _peers.CustomParser = ReadPeers;
        _popup.CustomParser = ReadPopup;
        _click.CustomParser = ReadClicks;
        _laps.CustomParser = r => ReadCount(r, "--laps", 1, MaxLaps);
        _difficulty.CustomParser = ReadDifficulty;
        _seed.CustomParser = ReadSeed;
        _photos.CustomParser = r => ReadText(r);
        _defend.CustomParser = ReadDefencePlan;
        _fps.CustomParser = r => ReadCount(r, "--fps", 0, MaxFps);
        // An option missing from this array is unknown to the parser and absent from the help. The
        // order here is also the order in which error messages list the names.
        Option[] options = [_headless, _frames, _dataDir, _scene, _screenshot, _lan, _bind, _peers, _pair, _track, _trackSimulator, _popup, _click, _laps,
            _difficulty, _seed, _fps, _frameProbe, _autoplay, _attack, _defend, _verbose, _photos, _help];
        foreach (var option in options) _command.Add(option);
        ((HelpAction)_help.Action!).MaxWidth = HelpWidth;
    }

    /// <summary>The command line for the scenes registered now (the game's, unless a test registered others).</summary>
    public static GameCommandLine ForGame()
    {
        // Has to come before SceneNames is read, or the game's own scenes could be missing from
        // the help and be refused by --scene.
        GameScenes.RegisterAll();
        return new GameCommandLine(SceneManager.SceneNames);
    }

    /// <summary>The help text: usage, every option, the scenes --scene takes.</summary>
    public string Usage
    {
        get
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            // Lets the library write its help by parsing a real --help, with both writers pointed
            // at the string instead of the console. The scene list is not something the library
            // knows, so it is appended afterwards.
            _command.Parse(["--help"], Parsing).Invoke(new InvocationConfiguration { Output = text, Error = text });
            string options = text.ToString().TrimEnd();
            using var scenes = new StringWriter(CultureInfo.InvariantCulture);
            WriteScenes(scenes);
            return options + Environment.NewLine + scenes.ToString().TrimEnd();
        }
    }

    /// <summary>Reads the options from <paramref name="args"/>; on failure <paramref name="error"/> says what to mend.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string? error) => ForGame().Parse(args, out options, out error);

    public bool Parse(string[] args, out GameOptions options, out string? error)
    {
        // The out value must be set on each path. Callers should use it only when the result is
        // true: after most failures it holds plain defaults, but after a failed CheckTogether it
        // holds the values as read.
        options = new GameOptions();
        var result = _command.Parse(args, Parsing);
        // Help is looked for before any error, so a line with --help and a mistake in it still
        // succeeds and shows the text.
        if (result.GetResult(_help) is not null)
        {
            options = options with { Help = true };
            error = null;
            return true;
        }
        // Looked at before the general errors, so that a mistyped option is answered with the list
        // of valid names. Only the first such token is reported.
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            error = token.StartsWith('-')
                ? $"unknown option '{token}'; the options are {string.Join(", ", OptionNames)}."
                : $"'{token}' is not an option or the value of one; the options are {string.Join(", ", OptionNames)}.";
            return false;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return false;
        }
        // Switches left out read as false and single values as null; the scene falls back to Boot,
        // and clicks and the defence plan to empty lists. An empty peers array is turned into
        // null, because CheckTogether tests Peers against null and would otherwise refuse a plain
        // --lan. The photo folder is made a full path here, while the screenshot's reader has
        // already done so.
        options = new GameOptions
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            DataDir = result.GetValue(_dataDir),
            Scene = result.GetValue(_scene) ?? GameScenes.Boot,
            Screenshot = result.GetValue(_screenshot),
            Lan = result.GetValue(_lan),
            Bind = result.GetValue(_bind),
            Peers = result.GetValue(_peers) is { Length: > 0 } peers ? peers : null,
            Pair = result.GetValue(_pair),
            Track = result.GetValue(_track),
            TrackSimulator = result.GetValue(_trackSimulator),
            Popup = result.GetValue(_popup),
            Clicks = result.GetValue(_click) ?? [],
            Laps = result.GetValue(_laps),
            Difficulty = result.GetValue(_difficulty),
            Seed = result.GetValue(_seed),
            Fps = result.GetValue(_fps),
            FrameProbe = result.GetValue(_frameProbe),
            Autoplay = result.GetValue(_autoplay),
            Attack = result.GetValue(_attack),
            Defend = result.GetValue(_defend) ?? [],
            Verbose = result.GetValue(_verbose),
            Photos = result.GetValue(_photos) is { } photos ? Path.GetFullPath(photos) : null,
        };
        error = CheckTogether(options);
        return error is null;
    }

    /// <summary>Values such as "@file" stay values: no response files, no bundled short options.</summary>
    private static ParserConfiguration Parsing => new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    private IEnumerable<string> OptionNames => _command.Options.Select(o => o.Name);

    /// <summary>Rules between options, which each option's own reader cannot see.</summary>
    private static string? CheckTogether(GameOptions options)
    {
        // The rules run in order and the first one broken is reported. With --headless and
        // --screenshot but no --frames, the user therefore hears about the window first.
        if (options.Screenshot is not null && options.Headless) return "--screenshot needs a window; leave out --headless.";
        if (options.Photos is not null && options.Headless) return "--photos needs a window; leave out --headless.";
        if ((options.Attack || options.Defend.Count > 0) && !options.Autoplay) return "--attack and --defend play on for --autoplay; add --autoplay.";
        if (options.Lan && (options.Bind is not null || options.Peers is not null)) return "--lan binds to every interface; leave out --bind and --peers.";
        if (options.Screenshot is not null && options.Frames is null) return "--screenshot needs --frames N (the frame to capture).";
        // Sorted in a copy, so clicks may be given in any order and options.Clicks keeps the order
        // of the command line. Once sorted, comparing neighbours is enough to find an overlap.
        var clicks = options.Clicks.OrderBy(c => c.Frame).ToArray();
        for (int i = 1; i < clicks.Length; i++)
        {
            // A press has to come after the frame in which the one before it is released. With the
            // 4 frames named in the help, clicks in frames 10 and 14 are refused, while 10 and 15
            // pass; two clicks in the same frame are refused as well.
            if (clicks[i].Frame <= clicks[i - 1].Frame + ScriptedClick.HoldFrames)
            {
                return $"--click in frame {clicks[i].Frame} comes before the click in frame {clicks[i - 1].Frame} is released "
                    + $"({ScriptedClick.HoldFrames} frames later); leave more frames between them.";
            }
        }
        // The last click is the latest after sorting, so it alone needs the test. A click in the
        // last frame itself is allowed, and without --frames there is no limit to compare with.
        if (clicks.Length > 0 && options.Frames is { } last && clicks[^1].Frame > last)
        {
            return $"--click frame {clicks[^1].Frame} comes after the last frame ({last}).";
        }
        return null;
    }

    private void WriteScenes(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("Scenes (--scene NAME):");
        // The longest name sets the column where the descriptions begin. Max throws on an empty
        // list, so at least one scene must be registered.
        int width = _scenes.Max(s => s.Length);
        foreach (string scene in _scenes)
        {
            string line = SceneHelp.TryGetValue(scene, out string? what) ? scene.PadRight(width) + "  " + what : scene;
            output.WriteLine("  " + line);
        }
    }

    /// <summary>The option's one value, or null with an error when it is empty or looks like another option.</summary>
    private static string? ReadText(ArgumentResult result)
    {
        // Most readers call this first and give up on null, since the error is already recorded
        // here; adding a second one would be pointless.
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{OptionName(result)} needs one value.");
            return null;
        }
        string value = result.Tokens[0].Value;
        // Catches a forgotten value, as in "--data-dir --foo". A single dash passes, which lets a
        // negative seed through; a path that really begins with two dashes can be written as
        // "./--name".
        if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
        {
            result.AddError($"{OptionName(result)} needs a value.");
            return null;
        }
        return value;
    }

    /// <summary>
    /// The user knows the option's name, not that of the argument inside it, so the parent is asked
    /// first.
    /// </summary>
    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : result.Argument.Name;

    /// <summary>
    /// Reads a whole number between min and max, both included. Signs, blanks and numbers too large
    /// for an int fail in TryParseWhole and get the same message as a number out of range.
    /// </summary>
    private static int? ReadCount(ArgumentResult result, string option, int min, int max)
    {
        if (ReadText(result) is not { } value) return null;
        if (TryParseWhole(value, out int count) && count >= min && count <= max) return count;
        // Without a real upper bound the message names only the lower one: "--frames 0" is told
        // "above 0", whereas "--laps 1000" is told "from 1 to 999".
        result.AddError(max == int.MaxValue
            ? $"{option} needs a whole number above {min - 1}, not '{value}'."
            : $"{option} needs a whole number from {min} to {max}, not '{value}'.");
        return null;
    }

    private string? ReadScene(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        // Case counts here: a name has to match the registered one exactly.
        if (_scenes.Contains(value, StringComparer.Ordinal)) return value;
        result.AddError($"unknown scene '{value}'; the scenes are {string.Join(", ", _scenes)}.");
        return null;
    }

    private static string? ReadScreenshot(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        // The ending may be in any case. A relative path is resolved against the current folder
        // now, so a later change of folder does not move the picture.
        if (value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Path.GetFullPath(value);
        result.AddError($"--screenshot needs a .png path, not '{value}'.");
        return null;
    }

    private static IPAddress? ReadBind(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        if (TryParseLoopback(value, out IPAddress? bind)) return bind;
        result.AddError($"--bind needs an IPv4 loopback address (127.x.x.x), not '{value}'.");
        return null;
    }

    /// <summary>
    /// One bad address refuses the whole list, and so does an empty part, as a trailing comma
    /// leaves. Blanks around an address are dropped; order and repeats are kept.
    /// </summary>
    private static IPAddress[]? ReadPeers(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        var peers = new List<IPAddress>();
        foreach (string part in value.Split(','))
        {
            if (!TryParseLoopback(part.Trim(), out IPAddress? peer))
            {
                result.AddError($"--peers needs IPv4 loopback addresses (127.x.x.x) separated by commas, not '{value}'.");
                return null;
            }
            peers.Add(peer);
        }
        return peers.ToArray();
    }

    /// <summary>
    /// Takes the name in its exact case, and only if the popup is among PopupViews.ModalContents,
    /// which the error message lists as well.
    /// </summary>
    private static PopupContentType? ReadPopup(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        // Only a modal popup has a window with a button to close it; a toast or minigame content would leave the
        // screen dimmed with no way out.
        if (TryParseName(value, ignoreCase: false, out PopupContentType popup) && PopupViews.ModalContents.Contains(popup)) return popup;
        result.AddError($"--popup needs a modal popup's name such as {nameof(PopupContentType.LostPlayer)} (one of: {string.Join(", ", PopupViews.ModalContents)}), not '{value}'.");
        return null;
    }

    /// <summary>
    /// Goes through the tokens itself instead of using ReadText, which accepts just one. The first
    /// bad click discards the others; spacing between clicks is left to CheckTogether.
    /// </summary>
    private static List<(int X, int Y, int Frame)>? ReadClicks(ArgumentResult result)
    {
        var clicks = new List<(int X, int Y, int Frame)>();
        foreach (var token in result.Tokens)
        {
            if (!TryParseClick(token.Value, out var click))
            {
                result.AddError($"--click needs X,Y@N: a pixel inside the {WindowedHost.Width}x{WindowedHost.Height} window, from its top-left, and a frame from 1 (e.g. 640,360@10), not '{token.Value}'.");
                return null;
            }
            clicks.Add(click);
        }
        return clicks;
    }

    /// <summary>
    /// The order is kept, since each entry stands for one defence game in turn, and repeats are
    /// fine: "dodge,Dodge,hit" gives three entries. An empty part between commas is refused.
    /// </summary>
    private static List<DefencePlay>? ReadDefencePlan(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        var plan = new List<DefencePlay>();
        foreach (string part in value.Split(','))
        {
            if (!TryParseName(part.Trim(), ignoreCase: true, out DefencePlay play))
            {
                result.AddError($"--defend needs a comma list of dodge and hit (e.g. dodge,hit), not '{value}'.");
                return null;
            }
            plan.Add(play);
        }
        return plan;
    }

    private static RaceSettings.Difficulty? ReadDifficulty(ArgumentResult result)
    {
        if (ReadText(result) is not { } value) return null;
        // The cast alone would accept any number, so IsDefined keeps out those without a member,
        // such as 7. Such a number is not tried as a name below and ends at the error.
        if (TryParseWhole(value, out int number) && Enum.IsDefined((RaceSettings.Difficulty)number)) return (RaceSettings.Difficulty)number;
        if (!TryParseWhole(value, out _) && TryParseName(value, ignoreCase: true, out RaceSettings.Difficulty named)) return named;
        result.AddError($"--difficulty needs 0, 1 or 2 (or {string.Join(", ", Enum.GetNames<RaceSettings.Difficulty>())}), not '{value}'.");
        return null;
    }

    private static int? ReadSeed(ArgumentResult result)
    {
        // A negative seed is a value here, not an option: "-5" does not start with "--".
        if (ReadText(result) is not { } value) return null;
        // TryParseWhole would refuse the sign, so the seed has its own parse: "-5" and "+5" are
        // read, while blanks and values outside the int range are not.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return seed;
        result.AddError($"--seed needs a whole number, not '{value}'.");
        return null;
    }

    private static bool TryParseLoopback(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPAddress? address) =>
        IPAddress.TryParse(text, out address) && address.AddressFamily == AddressFamily.InterNetwork
        && IPAddress.IsLoopback(address) && text.Count(c => c == '.') == 3;

    private static bool TryParseClick(string text, out (int X, int Y, int Frame) click)
    {
        click = default;
        int at = text.IndexOf('@');
        int comma = text.IndexOf(',');
        // Needs at least one character before the comma, between the comma and the "@", and after
        // the "@". In "640,360@10" the comma is at 3 and the "@" at 7, which cuts out 640, 360 and
        // 10. A missing sign gives -1 and fails here too, as does "1@2,3" with the signs swapped.
        if (comma <= 0 || at <= comma + 1 || at == text.Length - 1) return false;
        // A second comma or "@" ends up inside one of the pieces and fails as a number: "1,2,3@4"
        // leaves "2,3" for Y.
        if (!TryParseWhole(text[..comma], out int x) || !TryParseWhole(text[(comma + 1)..at], out int y)
            || !TryParseWhole(text[(at + 1)..], out int frame))
        {
            return false;
        }
        // Pixels count from 0, so the width and height themselves are already outside. No test for
        // negative values is needed, as TryParseWhole takes digits only.
        if (x >= WindowedHost.Width || y >= WindowedHost.Height || frame < 1) return false;
        click = (x, y, frame);
        return true;
    }

    /// <summary>One of the enum's names; Enum.TryParse would also take numbers and comma lists.</summary>
    private static bool TryParseName<TEnum>(string text, bool ignoreCase, out TEnum value) where TEnum : struct, Enum
    {
        value = default;
        var comparer = ignoreCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
        // Checked against the list of names first, so "0" or "dodge,hit" never reaches Enum.Parse,
        // which would accept such forms. On false the value is only the enum's default, so callers
        // must look at the result.
        if (!Enum.GetNames<TEnum>().Contains(text, comparer)) return false;
        value = Enum.Parse<TEnum>(text, ignoreCase);
        return true;
    }

    /// <summary>
    /// NumberStyles.None allows digits alone: no sign, blanks or separators. Hence a value read
    /// here is never negative, and one beyond int.MaxValue gives false instead of throwing.
    /// </summary>
    private static bool TryParseWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
