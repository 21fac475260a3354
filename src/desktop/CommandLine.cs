using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>What the command line asked for. Defaults are the game as a player starts it.</summary>
public sealed class LaunchOptions
{
    public string? Scene;
    public int? Frames;
    public string? Screenshot;
    public string? DataDir;
    public int? Seed;
    public bool Headless;
    public bool Bot;
    public bool Developer;
    public bool BotStopsAtDeath;
    public string? TopDown;
    public int Width = CommandLine.DefaultWidth;
    public int Height = CommandLine.DefaultHeight;
    public bool Fullscreen;
    /// <summary>A replay to play (headless: to check).</summary>
    public string? Replay;
    /// <summary>--width or --height was given: it wins over the window size in the settings.</summary>
    public bool SizeGiven;
    public bool Help;
}

/// <summary>What <see cref="CommandLine.Read"/> found: options to start with, one line of error, or an action of the
/// parser's own to run instead of the game (help, shell completions).</summary>
public sealed class CommandLineRead
{
    public LaunchOptions? Options { get; init; }
    /// <summary>One line naming the option and what is wrong; the caller prints it and exits with
    /// <see cref="CommandLine.BadUsageExitCode"/>.</summary>
    public string? Error { get; init; }
    /// <summary>Help or a <c>[suggest]</c> directive: run it (<see cref="ParseResult.Invoke"/>) and exit with its code.</summary>
    public ParseResult? Action { get; init; }
}

/// <summary>
/// The stable command line scripts and CI use, on System.CommandLine: POSIX forms (<c>--frames 120</c>,
/// <c>--frames=120</c>), generated help, a suggestion for a mistyped option, and shell completion through the
/// <c>[suggest]</c> directive. Every bad value is answered with one line naming the option and what is wrong.
/// To add an option: a field in <see cref="LaunchOptions"/>, an option in <see cref="Build"/>, a line in
/// <see cref="ToOptions"/>.
/// </summary>
public static class CommandLine
{
    public const int BadUsageExitCode = 2;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    // A window smaller than this cannot show the 1280×720 layout legibly; larger than this is no real monitor.
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
    /// <summary>Longest part of a given value echoed in a message, in characters.</summary>
    public const int EchoLength = 80;

    public const string ExitCodes =
        "Exit codes: 0 done, 1 could not start or could not save (the profile is in use or unreadable, no display, ...), 2 bad command line. " +
        "With --replay and --headless: 0 the replay matched, 1 it did not (the line says at which second), 2 the file is damaged, missing or of another version.";

    /// <summary>The options, built once per parse (System.CommandLine symbols belong to one command).</summary>
    sealed class Symbols
    {
        public readonly RootCommand Root = new("Tarnwick, a Wild West endless runner.");
        public readonly Option<string> Scene = Text("--scene", "NAME", "start in that scene (default: the splash, \"Splash\", which hands over to \"MainMenu\"; headless, the menu; \"m1\" is the run, \"Showcase\" every model of the game (arrows step through them), \"demo\" the renderer's test scene; for developers: \"straightPathsLevel\" and \"rotatedPathsLevel\" the prototype levels, \"oldRunner\" the older runner, \"animationTest\" the runner's animation states on the arrow keys and F, a wanderer R throws as a ragdoll, Space switching the camera)", SceneName);
        public readonly Option<int?> Frames = Number("--frames", "N", "quit after N frames", 1, int.MaxValue, "a whole number of 1 or more");
        public readonly Option<string> Screenshot = Text("--screenshot", "PATH", "save the last frame as a PNG image at PATH", v => FilePath("--screenshot", v));
        public readonly Option<string> DataDir = Text("--data-dir", "DIR", "keep the profile, settings, logs and screenshots in DIR", FolderPath);
        public readonly Option<int?> Seed = Number("--seed", "N", "seed the game's random numbers (default: a new seed each launch)", int.MinValue, int.MaxValue,
                                                   $"a whole number from {int.MinValue} to {int.MaxValue}", signed: true);
        public readonly Option<bool> Headless = Flag("--headless", "run without a window, in fixed 1/60 s frames, as fast as possible");
        public readonly Option<bool> Bot = Flag("--bot", "the autopilot plays (and plays the death menu: gems, a video, or a new run)");
        public readonly Option<bool> BotStopsAtDeath = Flag("--bot-stops-at-death", "the autopilot leaves the death menu alone: the run stands at its first death");
        public readonly Option<bool> Developer = Flag("--developer", "the developer keys that reset or fake missions and achievements work");
        public readonly Option<string> TopDown = Text("--topdown", "PATH", "write a top-down map of the road to PATH at the end", v => FilePath("--topdown", v));
        public readonly Option<int?> Width = Number("--width", "N", $"window width in pixels (default {DefaultWidth})", MinWidth, MaxSide, $"a whole number of pixels from {MinWidth} to {MaxSide}");
        public readonly Option<int?> Height = Number("--height", "N", $"window height in pixels (default {DefaultHeight})", MinHeight, MaxSide, $"a whole number of pixels from {MinHeight} to {MaxSide}");
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start full screen (F11 or Alt+Enter toggles)");
        public readonly Option<string> Replay = Text("--replay", "FILE", "watch a replay in the window, with pause, speeds and skip (with --headless: check every second of it as fast as it goes)", v => FilePath("--replay", v));

        public Symbols()
        {
            foreach (var o in (Option[])[Scene, Frames, Screenshot, DataDir, Seed, Headless, Bot, BotStopsAtDeath, Developer, TopDown, Width, Height, Fullscreen, Replay])
                Root.Options.Add(o);
            // The generated help, then what scripts need to know about how the game ends.
            foreach (var o in Root.Options)
                if (o is HelpOption help && help.Action is HelpAction standard) help.Action = new HelpWithExitCodes(standard);
        }
    }

    /// <summary>Reads the arguments. Exactly one of the result's parts is set.</summary>
    public static CommandLineRead Read(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var s = new Symbols();
        // Response files are off: a path given as "@name" means that file, not a list of arguments.
        var result = s.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) return new CommandLineRead { Error = Describe(result, s, args) };
        if (result.Action is not null and not ParseErrorAction) return new CommandLineRead { Action = result };
        var o = ToOptions(result, s);
        if (o.Headless && o.Screenshot != null) return new CommandLineRead { Error = "--screenshot needs a window; it cannot be used with --headless" };
        if (o.Headless && o.Fullscreen) return new CommandLineRead { Error = "--fullscreen needs a window; it cannot be used with --headless" };
        return new CommandLineRead { Options = o };
    }

    /// <summary>Parses the arguments; on a bad one returns null and a one-line <paramref name="error"/>. Help comes
    /// back as <see cref="LaunchOptions.Help"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var read = Read(args);
        error = read.Error ?? "";
        if (read.Action != null) return new LaunchOptions { Help = true };
        return read.Options;
    }

    static LaunchOptions ToOptions(ParseResult r, Symbols s) => new()
    {
        Scene = r.GetValue(s.Scene),
        Frames = r.GetValue(s.Frames),
        Screenshot = r.GetValue(s.Screenshot),
        DataDir = r.GetValue(s.DataDir),
        Seed = r.GetValue(s.Seed),
        Headless = r.GetValue(s.Headless),
        Bot = r.GetValue(s.Bot),
        BotStopsAtDeath = r.GetValue(s.BotStopsAtDeath),
        Developer = r.GetValue(s.Developer),
        TopDown = r.GetValue(s.TopDown),
        Width = r.GetValue(s.Width) ?? DefaultWidth,
        Height = r.GetValue(s.Height) ?? DefaultHeight,
        Fullscreen = r.GetValue(s.Fullscreen),
        Replay = r.GetValue(s.Replay),
        SizeGiven = r.GetValue(s.Width) != null || r.GetValue(s.Height) != null,
    };

    // ------------------------------------------------------------------ options

    static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    static Option<string> Text(string name, string helpName, string description, Func<string, string?> check) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = a => Single(a, name, out var value) && check(value) is { } problem ? Fail(a, problem) : value,
    };

    static Option<int?> Number(string name, string helpName, string description, int min, int max, string what, bool signed = false) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = a =>
        {
            if (!Single(a, name, out var value)) return null;
            var style = signed ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (int.TryParse(value, style, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            a.AddError($"{name} needs {what}, not '{Printable(value)}'");
            return null;
        },
    };

    /// <summary>The option's one value; an error when it has none or was given more than once.</summary>
    static bool Single(ArgumentResult a, string name, out string value)
    {
        value = "";
        var option = a.Parent as OptionResult;
        if (option?.IdentifierTokenCount > 1 || a.Tokens.Count > 1) { a.AddError($"{name} is given more than once"); return false; }
        if (a.Tokens.Count == 0) { a.AddError($"{name} needs a value"); return false; }
        value = a.Tokens[0].Value;
        return true;
    }

    static string Fail(ArgumentResult a, string problem)
    {
        a.AddError(problem);
        return "";
    }

    static string? SceneName(string value) =>
        string.IsNullOrWhiteSpace(value) || HasControl(value) || value.StartsWith('-') ? "--scene needs a scene name" : null;

    static string? FilePath(string option, string value)
    {
        if (NotText(value)) return $"{option}: the path is not valid text (it has bytes that are not UTF-8); give it in UTF-8";
        if (string.IsNullOrWhiteSpace(value) || HasControl(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return $"{option} needs a file path, not '{Printable(value)}'";
        string full;
        try { full = Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { return $"{option} needs a file path, not '{Printable(value)}'"; }
        if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
            return $"{option} needs a file path, but '{Printable(value)}' is a folder";
        return null;
    }

    // A data folder that turns out to be a file is refused when the folder is opened (exit 1), not here: the command
    // line was well formed, the disk is not as it says.
    static string? FolderPath(string value)
    {
        if (NotText(value)) return "--data-dir: the path is not valid text (it has bytes that are not UTF-8); give it in UTF-8";
        if (string.IsNullOrWhiteSpace(value) || HasControl(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return $"--data-dir needs a folder path, not '{Printable(value)}'";
        try { Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { return $"--data-dir needs a folder path, not '{Printable(value)}'"; }
        return null;
    }

    /// <summary>
    /// Whether the argument lost bytes on its way in: the runtime decodes arguments that are not UTF-8 into U+FFFD
    /// (Unix) or leaves lone surrogates (Windows), and either would silently name another file or folder.
    /// </summary>
    static bool NotText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\uFFFD') return true;
            if (char.IsHighSurrogate(c) && (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))) return true;
            if (char.IsHighSurrogate(c)) { i++; continue; }
            if (char.IsLowSurrogate(c)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ errors

    /// <summary>The first error as one line of our own wording, with a suggestion for a mistyped option.</summary>
    static string Describe(ParseResult r, Symbols s, IReadOnlyList<string> args)
    {
        // Our own checks first: they name the option and the value.
        foreach (var e in r.Errors)
            if (e.SymbolResult is ArgumentResult or OptionResult && IsOurs(e.Message)) return e.Message;
        if (r.UnmatchedTokens.Count > 0) return Unmatched(r.UnmatchedTokens[0], s, args);
        foreach (var e in r.Errors)
        {
            var o = e.SymbolResult as OptionResult ?? e.SymbolResult?.Parent as OptionResult;
            if (o == null) continue;
            if (o.IdentifierTokenCount > 1) return $"{o.Option.Name} is given more than once";
            if (o.Tokens.Count == 0) return $"{o.Option.Name} needs a value";
            return $"{o.Option.Name}: {Printable(e.Message)}";
        }
        return Printable(r.Errors[0].Message);
    }

    static bool IsOurs(string message) => message.StartsWith("--", StringComparison.Ordinal);

    static string Unmatched(string token, Symbols s, IReadOnlyList<string> args)
    {
        // "--help=yes": the parser takes "--help" and leaves the value over.
        foreach (var a in args)
        {
            int eq = a.IndexOf('=');
            if (eq > 2 && a.StartsWith("--", StringComparison.Ordinal) && a[(eq + 1)..] == token && Find(s, a[..eq]) is { } flag)
                return $"{flag.Name} takes no value";
        }
        if (!token.StartsWith('-')) return $"unexpected argument '{Printable(token)}' (see --help)";
        var near = Nearest(s, token.Split('=', 2)[0]);
        return near != null ? $"unknown option '{Printable(token)}'; did you mean {near}? (see --help)"
                            : $"unknown option '{Printable(token)}' (see --help)";
    }

    static Option? Find(Symbols s, string name)
    {
        foreach (var o in s.Root.Options)
            if (o.Name == name || o.Aliases.Contains(name)) return o;
        return null;
    }

    /// <summary>The option a mistyped name most likely meant: the closest by edit distance, within a third of its length.</summary>
    static string? Nearest(Symbols s, string typed)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var o in s.Root.Options)
        {
            if (o.Hidden || !o.Name.StartsWith("--", StringComparison.Ordinal)) continue;
            int d = EditDistance(typed.ToLowerInvariant(), o.Name);
            if (d < bestDistance && d <= Math.Max(2, o.Name.Length / 3)) { best = o.Name; bestDistance = d; }
        }
        return best;
    }

    static int EditDistance(string a, string b)
    {
        if (a.Length > 64) return int.MaxValue; // a pasted essay is no typo
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// Covers line breaks, tabs and the other control characters, which would spoil one-line
    /// messages.
    /// </summary>
    static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The value as it can be shown on one line: control characters escaped, long values cut.</summary>
    public static string Printable(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s)
        {
            if (b.Length >= EchoLength) { b.Append('…'); break; }
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>The generated help followed by the exit codes.</summary>
    sealed class HelpWithExitCodes(HelpAction standard) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int code = standard.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine(ExitCodes);
            return code;
        }
    }
}
