using System.Globalization;

namespace App;

/// <summary>Command-line options of the game.</summary>
public sealed class AppOptions
{
    public const string Usage = """
        Tidy Tufts — clean carpets, level after level.

        Usage: TidyTufts [options]
          --headless            run without a window or GPU (fixed 60 Hz time step, deterministic)
          --frames N            stop after N frames (default: run until the window is closed or the game quits)
          --size WxH            window / game view size in pixels (default 540x960)
          --data-dir DIR        folder for the save file, settings and logs (default: the per-user data folder)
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
          --record FILE         record the run (pointer, keys, seeds, start-up files, outcome) into FILE
          --replay FILE         play a recording back headless and check it reaches the recorded outcome
          (--stage, --level and --skin keep the save in a temporary folder unless --data-dir is given)
          --play-frames N       quit N frames after the vacuuming stage first plays (the same moment every run)
          --fixed-step          advance game time by exactly 1/60 s per frame in a window too (reproducible runs)
          --smoke-test          show the renderer smoke scene (with --screenshot, also writes its marks texels)
          --verbose             log debug lines to the console
          --help                show this text
        """;

    public bool Headless { get; private set; }

    public int Frames { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>True when --size named the size; it then wins over the window's remembered place for the run.</summary>
    public bool SizeGiven { get; private set; }

    public string? DataDir { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int? PrintLevel { get; private set; }

    public bool UiGallery { get; private set; }

    public bool Easel { get; private set; }

    public bool PromoPreview { get; private set; }

    /// <summary>The game screen to preview with sample data, or null.</summary>
    public string? Screen { get; private set; }

    public bool SmokeTest { get; private set; }

    /// <summary>The stage to start straight in ("vacuum", "roll"), or null for the whole game.</summary>
    public string? Stage { get; private set; }

    /// <summary>The level to play, or null for the stored one.</summary>
    public int? Level { get; private set; }

    /// <summary>The cleaner skin to use in a stage run, or null for the stored one.</summary>
    public int? Skin { get; private set; }

    /// <summary>The scripted pointer in a stage run ("sweep" or "push"), or null for the player's.</summary>
    public string? Autoplay { get; private set; }

    public bool FixedStep { get; private set; }

    /// <summary>Completed levels after which the run ends, or null to play on.</summary>
    public int? Levels { get; private set; }

    /// <summary>A folder for a screenshot of each game state, or null.</summary>
    public string? ShotsFolder { get; private set; }

    /// <summary>Where to write a recording of the run, or null.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>A recording to play back, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Frames of vacuuming after which the run quits, or null.</summary>
    public int? PlayFrames { get; private set; }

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

    public static readonly string[] AutoplayModes = { PlayMode, MonkeyMode, "sweep", "push", "scratch" };

    public bool Verbose { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--frames":
                        options.Frames = ParsePositive(Next(), arg);
                        break;
                    case "--size":
                        var size = Next().Split('x', 'X');
                        if (size.Length != 2)
                            throw new FormatException("--size takes WIDTHxHEIGHT, e.g. 540x960");
                        options.Width = ParsePositive(size[0], arg);
                        options.Height = ParsePositive(size[1], arg);
                        options.SizeGiven = true;
                        break;
                    case "--data-dir":
                        options.DataDir = Next();
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = Next();
                        break;
                    case "--print-level":
                        options.PrintLevel = ParsePositive(Next(), arg);
                        break;
                    case "--smoke-test":
                        options.SmokeTest = true;
                        break;
                    case "--ui-gallery":
                        options.UiGallery = true;
                        break;
                    case "--easel":
                        options.Easel = true;
                        break;
                    case "--promo-preview":
                        options.PromoPreview = true;
                        break;
                    case "--screen":
                        options.Screen = Next();
                        if (!Gallery.ScreenPreview.IsKnown(options.Screen))
                            throw new FormatException($"--screen takes one of {string.Join(", ", Gallery.ScreenPreview.Names)} or all, not \"{options.Screen}\"");
                        break;
                    case "--stage":
                        options.Stage = Next();
                        if (Array.IndexOf(Stages, options.Stage) < 0)
                            throw new FormatException($"--stage takes one of {string.Join(", ", Stages)}, not \"{options.Stage}\"");
                        break;
                    case "--level":
                        options.Level = ParsePositive(Next(), arg);
                        break;
                    case "--skin":
                        var skinText = Next();
                        if (!int.TryParse(skinText, NumberStyles.None, CultureInfo.InvariantCulture, out var skin) || skin > 3)
                            throw new FormatException($"--skin takes 0, 1, 2 or 3, not \"{skinText}\"");
                        options.Skin = skin;
                        break;
                    case "--autoplay":
                        // The mode is optional: a following word that is not an option must be one.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            options.Autoplay = Next();
                            if (Array.IndexOf(AutoplayModes, options.Autoplay) < 0)
                                throw new FormatException($"--autoplay takes one of {string.Join(", ", AutoplayModes)}, not \"{options.Autoplay}\"");
                        }
                        else
                        {
                            options.Autoplay = PlayMode;
                        }
                        break;
                    case "--levels":
                        options.Levels = ParsePositive(Next(), arg);
                        break;
                    case "--shots":
                        options.ShotsFolder = Next();
                        break;
                    case "--record":
                        options.RecordPath = Next();
                        break;
                    case "--replay":
                        options.ReplayPath = Next();
                        break;
                    case "--play-frames":
                        options.PlayFrames = ParsePositive(Next(), arg);
                        break;
                    case "--fixed-step":
                        options.FixedStep = true;
                        break;
                    case "--verbose":
                        options.Verbose = true;
                        break;
                    case "--help" or "-h":
                        options.ShowHelp = true;
                        break;
                    default:
                        throw new FormatException($"unknown option {arg}");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        error = Conflicts(options);
        if (error is not null)
            return null;
        if (options.Headless && options.ScreenshotPath is not null)
        {
            // A headless run draws nothing on a GPU, so there is no frame to capture: say so instead of exiting without the file.
            error = "--screenshot needs a window: a --headless run has no frame to capture (leave out --headless; under xvfb-run if there is no display)";
            return null;
        }
        return options;
    }

    /// <summary>Options that cannot go together, or null.</summary>
    private static string? Conflicts(AppOptions o)
    {
        var otherScene = o.Screen is not null || o.UiGallery || o.Easel || o.PromoPreview || o.SmokeTest;
        if (o.ReplayPath is not null)
        {
            // The recording brings its own start, player and length.
            var taken = new (bool Given, string Name)[]
            {
                (o.RecordPath is not null, "--record"), (o.Stage is not null, "--stage"), (o.Level is not null, "--level"),
                (o.Skin is not null, "--skin"), (o.Autoplay is not null, "--autoplay"), (o.Levels is not null, "--levels"), (o.PlayFrames is not null, "--play-frames"),
                (o.Frames > 0, "--frames"), (o.ScreenshotPath is not null, "--screenshot"), (o.FixedStep, "--fixed-step"), (otherScene, "a scene option"),
            };
            foreach (var (given, name) in taken)
            {
                if (given)
                    return $"--replay takes its start, its player and its length from the recording, so {name} cannot go with it";
            }
        }
        if (o.RecordPath is not null && otherScene)
            return "--record records the game itself, not a preview or gallery scene";
        return null;
    }

    private static int ParsePositive(string text, string option)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            throw new FormatException($"{option} takes a positive whole number, not \"{text}\"");
        return value;
    }
}
