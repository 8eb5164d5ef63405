using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

/// <summary>Command-line options of the game.</summary>
internal sealed partial class AppOptions
{
    public const string Usage = """
        Tidy Tufts — clean carpets, level after level.

        Usage: TidyTufts [options]
          --headless            run without a window or GPU (fixed 60 Hz time step, deterministic)
          --frames N            stop after N frames (default: run until the window is closed or the game quits)
          --size WxH            window / game view size in pixels (default 540x960)
          --data-dir DIR        folder for the save file, settings and logs (default: $XDG_DATA_HOME/TidyTufts, else
                                ~/.local/share/TidyTufts); --screen, --promo-preview, --stage, --level, --skin and
                                --replay use a temporary folder instead unless --data-dir is given
          --screenshot FILE     write a PNG of the last frame (windowed runs only; not with --headless)
          --print-level N       print the configuration of level N as JSON and exit
          --ui-gallery          show the UI gallery scene instead of the game
          --promo-preview       show the settings window with the cross-promotion widget (its configuration address
                                comes from the settings file)
          --easel               play the easel mini-game instead of the game (--autoplay scratch: a scripted
                                finger scratches half of the blot)
          --screen NAME         show one game screen with sample data: home, gameplay, finish, lose,
                                stage-complete, settings, consent, rating, roll, or all (one after another)
          --stage NAME          start the level straight at one of its stages, past the home screen: vacuum, foam
                                (spraying, then wiping) or roll
          --level N             play level N (default: the stored level)
          --skin N              use cleaner skin N (0 upright, 1 robot, 2 handheld, 3 drum)
          --autoplay [MODE]     let a scripted player play through the pointer: play (the default: the whole game,
                                level after level, one line per level), monkey (random taps, drags and keys between
                                stretches of play, for robustness runs), sweep (clean the carpet in rows, spray and
                                wipe the foam) or push (drive into the first object that can spill); with --easel: scratch
          --levels N            stop after N completed levels
          --shots DIR           save a screenshot of each game state into DIR once it has settled (windowed runs)
          --record FILE         record the run (pointer, keys, seeds, start-up files, outcome) into FILE, a new or
                                regular file outside the data folder
          --replay FILE         play a recording back headless and check it reaches the recorded outcome
          --play-frames N       quit N frames after the vacuuming stage first plays (the same moment every run)
          --fixed-step          advance game time by exactly 1/60 s per frame in a window too (reproducible runs)
          --smoke-test          show the renderer smoke scene in a window (with --screenshot, also writes its marks
                                texels; not with --headless)
          --verbose             log debug lines to the console
          -h, --help            show this text
        """;

    public bool Headless { get; private init; }

    public int Frames { get; private init; }

    public int Width { get; private init; } = 540;

    public int Height { get; private init; } = 960;

    /// <summary>True when --size named the size; it then wins over the window's remembered place for the run.</summary>
    public bool SizeGiven { get; private init; }

    public string? DataDir { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public int? PrintLevel { get; private init; }

    public bool UiGallery { get; private init; }

    public bool Easel { get; private init; }

    public bool PromoPreview { get; private init; }

    /// <summary>The game screen to preview with sample data, or null.</summary>
    public string? Screen { get; private init; }

    public bool SmokeTest { get; private init; }

    /// <summary>The stage to start straight in ("vacuum", "roll"), or null for the whole game.</summary>
    public string? Stage { get; private init; }

    /// <summary>The level to play, or null for the stored one.</summary>
    public int? Level { get; private init; }

    /// <summary>The cleaner skin to use in a stage run, or null for the stored one.</summary>
    public int? Skin { get; private init; }

    /// <summary>The scripted pointer in a stage run ("sweep" or "push"), or null for the player's.</summary>
    public string? Autoplay { get; private init; }

    public bool FixedStep { get; private init; }

    /// <summary>Completed levels after which the run ends, or null to play on.</summary>
    public int? Levels { get; private init; }

    /// <summary>A folder for a screenshot of each game state, or null.</summary>
    public string? ShotsFolder { get; private init; }

    /// <summary>Where to write a recording of the run, or null.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>A recording to play back, or null.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>Frames of vacuuming after which the run quits, or null.</summary>
    public int? PlayFrames { get; private init; }

    /// <summary>
    /// The names --stage accepts, also listed in its error message. Each needs a matching case in
    /// StageOf, which returns null for a name it does not know, the same answer it gives for no
    /// stage.
    /// </summary>
    public static readonly string[] Stages = { "vacuum", "foam", "roll" };

    /// <summary>A run that starts elsewhere than the player's own progress keeps its data apart from the player's save.</summary>
    public bool UsesSampleData => Screen is not null || PromoPreview || Stage is not null || Level is not null || Skin is not null;

    /// <summary>The level stage a <see cref="Stage"/> name starts at.</summary>
    public static LevelConfigInfo.LevelStage? StageOf(string? name) => name switch
    {
        "vacuum" => LevelConfigInfo.LevelStage.Vacuuming,
        "foam" => LevelConfigInfo.LevelStage.FoamShooting,
        "roll" => LevelConfigInfo.LevelStage.Rolling,
        _ => null,
    };

    /// <summary>The scripted player of <c>--autoplay</c> without a mode: the whole game, as a person plays it.</summary>
    public const string PlayMode = "play";

    /// <summary>The careless player of robustness runs: random bursts of taps, drags and keys between stretches of play.</summary>
    public const string MonkeyMode = "monkey";

    /// <summary>The stages scripted for a run that compares results: every carpet cleaned, every offer turned down.</summary>
    public const string SweepMode = "sweep";

    /// <summary>The scripted loss: the cleaner drives through the first object that can spill.</summary>
    public const string PushMode = "push";

    public static readonly string[] AutoplayModes = { PlayMode, MonkeyMode, SweepMode, PushMode, "scratch" };

    public bool Verbose { get; private init; }

    public bool ShowHelp { get; private init; }

    // The grammar. Flags take no value; every other option takes exactly one, given once, and never a word that
    // is itself a flag (so "--data-dir --headless" is a mistake, not a folder named "--headless").
    private static readonly Option<bool> _headless = Flag("--headless");
    private static readonly Option<int> _frames = Positive("--frames");
    private static readonly Option<(int Width, int Height)?> _size = Valued<(int, int)?>("--size", ParseSize);
    private static readonly Option<string?> _dataDir = Text("--data-dir");
    private static readonly Option<string?> _screenshot = Text("--screenshot");
    private static readonly Option<int?> _printLevel = Valued<int?>("--print-level", (text, name) => ParsePositive(text, name));
    private static readonly Option<bool> _smokeTest = Flag("--smoke-test");
    private static readonly Option<bool> _uiGallery = Flag("--ui-gallery");
    private static readonly Option<bool> _easel = Flag("--easel");
    private static readonly Option<bool> _promoPreview = Flag("--promo-preview");
    private static readonly Option<string?> _screen = Valued<string?>("--screen", (text, name) => Gallery.ScreenPreview.IsKnown(text)
        ? text
        : throw new FormatException($"{name} takes one of {string.Join(", ", Gallery.ScreenPreview.Names)} or all, not \"{text}\""));
    private static readonly Option<string?> _stage = Valued<string?>("--stage", (text, name) => OneOf(text, name, Stages));
    private static readonly Option<int?> _level = Valued<int?>("--level", (text, name) => ParsePositive(text, name));
    private static readonly Option<int?> _skin = Valued<int?>("--skin", (text, name) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var skin) && skin <= 3
            ? skin
            : throw new FormatException($"{name} takes 0, 1, 2 or 3, not \"{text}\""));
    private static readonly Option<string?> _autoplay = Valued<string?>("--autoplay", (text, name) => OneOf(text, name, AutoplayModes), optional: true);
    private static readonly Option<int?> _levels = Valued<int?>("--levels", (text, name) => ParsePositive(text, name));
    private static readonly Option<string?> _shots = Text("--shots");
    private static readonly Option<string?> _record = Text("--record");
    private static readonly Option<string?> _replay = Text("--replay");
    private static readonly Option<int?> _playFrames = Valued<int?>("--play-frames", (text, name) => ParsePositive(text, name));
    private static readonly Option<bool> _fixedStep = Flag("--fixed-step");
    private static readonly Option<bool> _verbose = Flag("--verbose");
    private static readonly Option<bool> _help = Flag("--help", "-h");

    private static readonly RootCommand _command = BuildCommand();

    // No response files: "@name" is an ordinary value here, as it is for the shell.
    private static readonly ParserConfiguration _parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The parser takes a leading "[word]" for a directive and drops it; here it is only an unknown argument.
        if (args.Count > 0 && args[0].StartsWith('['))
        {
            error = $"unknown option {args[0]}";
            return null;
        }
        var result = _command.Parse(args, _parsing);
        if (result.Errors.Count > 0)
        {
            // An option's own complaint explains the words after it too ("--record --frames 5" leaves "5" unplaced).
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? result.Errors[0];
            error = first.Message.TrimEnd('.');
            return null;
        }
        var size = result.GetValue(_size);
        var options = new AppOptions
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Width = size?.Width ?? 540,
            Height = size?.Height ?? 960,
            SizeGiven = size is not null,
            DataDir = result.GetValue(_dataDir),
            ScreenshotPath = result.GetValue(_screenshot),
            PrintLevel = result.GetValue(_printLevel),
            SmokeTest = result.GetValue(_smokeTest),
            UiGallery = result.GetValue(_uiGallery),
            Easel = result.GetValue(_easel),
            PromoPreview = result.GetValue(_promoPreview),
            Screen = result.GetValue(_screen),
            Stage = result.GetValue(_stage),
            Level = result.GetValue(_level),
            Skin = result.GetValue(_skin),
            Autoplay = result.GetResult(_autoplay) is null ? null : result.GetValue(_autoplay),
            Levels = result.GetValue(_levels),
            ShotsFolder = result.GetValue(_shots),
            RecordPath = result.GetValue(_record),
            ReplayPath = result.GetValue(_replay),
            PlayFrames = result.GetValue(_playFrames),
            FixedStep = result.GetValue(_fixedStep),
            Verbose = result.GetValue(_verbose),
            ShowHelp = result.GetValue(_help),
        };
        error = options.ShowHelp ? null : Conflicts(options);
        return error is null ? options : null;
    }

    private static RootCommand BuildCommand()
    {
        var command = new RootCommand("Tidy Tufts");
        // The usage text above is the help; no version flag, no directives.
        command.Options.Clear();
        command.Directives.Clear();
        foreach (var option in new Option[]
        {
            _headless, _frames, _size, _dataDir, _screenshot, _printLevel, _smokeTest, _uiGallery, _easel, _promoPreview, _screen,
            _stage, _level, _skin, _autoplay, _levels, _shots, _record, _replay, _playFrames, _fixedStep, _verbose, _help,
        })
            command.Options.Add(option);
        return command;
    }

    private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    private static Option<string?> Text(string name) => Valued<string?>(name, static (text, _) => text);

    private static Option<int> Positive(string name) => Valued(name, ParsePositive);

    /// <summary>An option with one value, read by <paramref name="read"/> (a <see cref="FormatException"/> says what is wrong).</summary>
    private static Option<T> Valued<T>(string name, Func<string, string, T> read, bool optional = false) => new(name)
    {
        Arity = optional ? ArgumentArity.ZeroOrOne : ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
                return optional ? read(PlayMode, name) : default!;
            var text = result.Tokens[0].Value;
            try
            {
                if (LooksLikeFlag(text))
                    throw new FormatException($"{name} needs a value, and \"{text}\" is a flag (a path that starts with '-' can be given as ./{text})");
                return read(text, name);
            }
            catch (FormatException e)
            {
                result.AddError(e.Message);
                return default!;
            }
        },
    };

    // A negative number is a bad value of its own kind, not a flag.
    private static bool LooksLikeFlag(string text) =>
        text.Length > 1 && text[0] == '-' && !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static string OneOf(string text, string name, string[] allowed) =>
        Array.IndexOf(allowed, text) >= 0 ? text : throw new FormatException($"{name} takes one of {string.Join(", ", allowed)}, not \"{text}\"");

    private static (int, int)? ParseSize(string text, string name)
    {
        var size = text.Split('x', 'X');
        if (size.Length != 2)
            throw new FormatException($"{name} takes WIDTHxHEIGHT, e.g. 540x960");
        return (ParsePositive(size[0], name), ParsePositive(size[1], name));
    }

    private static int ParsePositive(string text, string option)
    {
        // Accepts 1 to 2147483647, written in digits only. Signs, spaces, separators and an empty
        // text fail to parse, as does a number too large for an int; 0 parses and is refused by
        // the second test. All get the same message, which names the option passed in.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            throw new FormatException($"{option} takes a positive whole number, not \"{text}\"");
        return value;
    }
}
