namespace App;

// The options that cannot go together.
internal sealed partial class AppOptions
{
    /// <summary>Options that cannot go together, or null: an option the run would leave unused is a mistake to say.</summary>
    private static string? Conflicts(AppOptions o)
    {
        // Each of these runs instead of the game, so at most one of them.
        var scenes = new (bool Given, string Name)[]
        {
            (o.ReplayPath is not null, "--replay"), (o.PrintLevel is not null, "--print-level"), (o.SmokeTest, "--smoke-test"),
            (o.UiGallery, "--ui-gallery"), (o.Screen is not null, "--screen"), (o.PromoPreview, "--promo-preview"), (o.Easel, "--easel"),
        }.Where(s => s.Given).Select(s => s.Name).ToList();
        if (scenes.Count > 1)
            return $"{scenes[0]} and {scenes[1]} cannot go together: each runs instead of the game";
        var scene = scenes.FirstOrDefault();
        // What shapes a run of the game itself.
        var game = new (bool Given, string Name)[]
        {
            (o.Stage is not null, "--stage"), (o.Level is not null, "--level"), (o.Skin is not null, "--skin"),
            (o.Autoplay is not null && !(o.Easel && o.Autoplay is PlayMode or "scratch"), "--autoplay " + o.Autoplay),
            (o.Levels is not null, "--levels"), (o.PlayFrames is not null, "--play-frames"), (o.ShotsFolder is not null, "--shots"),
            (o.RecordPath is not null, "--record"),
        };
        if (scene == "--replay")
        {
            // The recording brings its own start, player and length.
            var taken = game.Concat(new (bool, string)[]
            {
                (o.Frames > 0, "--frames"), (o.ScreenshotPath is not null, "--screenshot"), (o.FixedStep, "--fixed-step"),
            });
            foreach (var (given, name) in taken)
            {
                if (given)
                    return $"--replay takes its start, its player and its length from the recording, so {name.Split(' ')[0]} cannot go with it";
            }
        }
        else if (scene is not null && game.FirstOrDefault(g => g.Given).Name is { } unused)
        {
            return $"{scene} runs instead of the game, so {unused.TrimEnd()} (which shapes a game run) cannot go with it";
        }
        if (o.Autoplay == "scratch" && !o.Easel)
            return "--autoplay scratch scratches the easel's picture: it needs --easel";
        if (scene == "--print-level" && (o.Headless || o.Frames > 0 || o.ScreenshotPath is not null || o.FixedStep || o.DataDir is not null))
            return "--print-level prints the level and exits: it runs nothing, so it takes no run options";
        if (o.Headless)
        {
            // A headless run draws nothing on a GPU: there is no frame to capture, and the smoke scene is a renderer check.
            if (o.ScreenshotPath is not null)
                return "--screenshot needs a window: a --headless run has no frame to capture (leave out --headless; under xvfb-run if there is no display)";
            if (o.ShotsFolder is not null)
                return "--shots needs a window: a --headless run has no frames to capture (leave out --headless; under xvfb-run if there is no display)";
            if (o.SmokeTest)
                return "--smoke-test checks the window's renderer, so it cannot run --headless (under xvfb-run if there is no display)";
        }
        if (o.SmokeTest && o.FixedStep)
            return "--smoke-test draws its fixed scene on the wall clock, so --fixed-step cannot go with it";
        return null;
    }
}
