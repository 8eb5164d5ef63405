/*
 * Checks AppOptions.Parse from both sides: lines it must accept and lines it must refuse. Each row
 * is one command line, split at single spaces, so no argument in a row can contain a space.
 * Accepted lines are compared through Describe, which turns the parsed options into one short
 * text; refused lines must give no options and an error containing the row's fragment.
 */
namespace App.Tests;

/// <summary>The command line as the README gives it: what it accepts, and the mistakes it refuses.</summary>
public class AppOptionsTests
{
    /// <summary>
    /// Words come out in this fixed order, not in command-line order: "--smoke-test --frames 5"
    /// gives "frames=5 smoke". Options at their defaults (no frames, size 540x960) are left out,
    /// while a level or skin of 0 still shows because those are tested for null. An option without
    /// an entry here cannot be checked by a row.
    /// </summary>
    private static string Describe(AppOptions o) => string.Join(' ', new[]
    {
        o.Headless ? "headless" : null, o.Frames > 0 ? $"frames={o.Frames}" : null, (o.Width, o.Height) != (540, 960) ? $"size={o.Width}x{o.Height}" : null,
        o.DataDir is { } d ? $"data={d}" : null, o.Stage is { } s ? $"stage={s}" : null, o.Level is { } l ? $"level={l}" : null,
        o.Skin is { } k ? $"skin={k}" : null, o.Autoplay is { } a ? $"autoplay={a}" : null, o.Easel ? "easel" : null,
        o.RecordPath is { } r ? $"record={r}" : null, o.SmokeTest ? "smoke" : null, o.ShowHelp ? "help" : null,
    }.Where(p => p is not null));

    /// <summary>
    /// A bare --autoplay means play, even when another flag follows it. The value ./-odd is
    /// accepted because it does not begin with a dash. With --help, --easel and --stage parse
    /// together, though the same pair is refused without it.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 5", "headless frames=5")]
    [InlineData("--size 600x1000 --data-dir ./-odd", "size=600x1000 data=./-odd")]
    [InlineData("--autoplay", "autoplay=play")]
    [InlineData("--autoplay --headless", "headless autoplay=play")]
    [InlineData("--autoplay sweep --stage foam --level 4 --skin 0", "stage=foam level=4 skin=0 autoplay=sweep")]
    [InlineData("--easel --autoplay scratch --headless", "headless autoplay=scratch easel")]
    [InlineData("--headless --autoplay monkey --record @run.ttr", "headless autoplay=monkey record=@run.ttr")]
    [InlineData("--smoke-test --frames 5 --size 300x400", "frames=5 size=300x400 smoke")]
    [InlineData("-h", "help")]
    [InlineData("--help --easel --stage roll", "stage=roll easel help")]
    public void The_flags_of_the_readme_parse_to_their_options(string line, string expected)
    {
        var options = AppOptions.Parse(line.Split(' '), out var error);

        // Passing the parser's error as the message makes a failed row show why the line was
        // refused.
        Assert.True(options is not null, error);
        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// A negative frame count gets the number message, not the one about a value being a flag.
    /// </summary>
    [Theory]
    // A value that is itself a flag, known or not.
    [InlineData("--data-dir --headless", "--data-dir needs a value, and \"--headless\" is a flag")]
    [InlineData("--record --frames 5", "--record needs a value, and \"--frames\" is a flag")]
    [InlineData("--stage --autoplay", "--stage needs a value, and \"--autoplay\" is a flag")]
    [InlineData("--replay -x", "--replay needs a value, and \"-x\" is a flag")]
    [InlineData("--frames -5", "--frames takes a positive whole number, not \"-5\"")]
    [InlineData("--data-dir", "--data-dir")]
    // Words that are no flag of the game's, and flags given twice.
    [InlineData("--bogus", "--bogus")]
    [InlineData("--headless true", "true")]
    [InlineData("[diagram] --headless", "unknown option [diagram]")]
    [InlineData("--frames 5 --frames 6", "--frames")]
    // Flags that cannot go together.
    [InlineData("--easel --stage roll", "--easel runs instead of the game, so --stage")]
    [InlineData("--easel --autoplay sweep", "--easel runs instead of the game, so --autoplay sweep")]
    [InlineData("--screen home --ui-gallery", "--ui-gallery and --screen cannot go together")]
    [InlineData("--smoke-test --level 3", "--smoke-test runs instead of the game, so --level")]
    [InlineData("--promo-preview --record run.ttr", "--promo-preview runs instead of the game, so --record")]
    [InlineData("--autoplay scratch", "it needs --easel")]
    [InlineData("--print-level 3 --headless", "--print-level prints the level and exits")]
    [InlineData("--replay run.ttr --level 3", "--level cannot go with it")]
    [InlineData("--smoke-test --headless", "--smoke-test checks the window's renderer, so it cannot run --headless")]
    [InlineData("--headless --shots shots", "--shots needs a window")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    public void A_mistake_on_the_command_line_is_refused_with_what_is_wrong(string line, string reason)
    {
        var options = AppOptions.Parse(line.Split(' '), out var error);

        Assert.Null(options);
        // Only a fragment has to match, case included, so the wording around it can change without
        // breaking the row.
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
