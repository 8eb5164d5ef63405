/*
 * Checks the calls that leave the engine for the platform: opening web addresses and haptic
 * pulses. The address tests use a recording launcher or only inspect the start info, so no browser
 * opens. Haptics keeps static state, so its test resets that state before and after.
 */
namespace Engine.Tests.Web;

public class PlatformTests
{
    /// <summary>
    /// An http or https scheme is not enough: raw spaces and line breaks are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=tidy.tufts", true)]
    [InlineData("http://127.0.0.1/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://x.example/;rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.example/\nhttps://y.example/", false)]
    public void Only_http_and_https_addresses_reach_the_system(string url, bool opened)
    {
        using var launcher = new RecordingLauncher();
        Assert.Equal(opened, UrlOpener.Open(url));
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
    }

    [Fact]
    public void The_system_launcher_passes_the_address_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows())
            return;
        var info = SystemUrlLauncher.CreateStartInfo(new Uri("https://x.example/a'b\"c$(id)"));

        Assert.False(info.UseShellExecute);
        // Uri escapes the double quote to %22 and leaves the other characters as they are, and the
        // result stays a single list entry.
        Assert.Equal(new[] { "https://x.example/a'b%22c$(id)" }, info.ArgumentList);
        Assert.False(new SystemUrlLauncher().Launch(new Uri("https://x.example/"))); // headless: opens nothing
    }

    [Fact]
    public void Haptic_pulses_are_counted_per_kind_only_while_enabled()
    {
        Haptics.ResetCounts();
        Haptics.Enabled = true;
        try
        {
            Haptics.LightImpact();
            Haptics.LightImpact();
            Haptics.MediumImpact();
            Haptics.Enabled = false;
            // Sent while disabled, so it adds nothing and the total stays at 2 light + 1 medium =
            // 3.
            Haptics.SoftImpact();

            Assert.False(Haptics.IsSupported);
            Assert.Equal(2, Haptics.Count(HapticPulse.Light));
            Assert.Equal(1, Haptics.Count(HapticPulse.Medium));
            Assert.Equal(0, Haptics.Count(HapticPulse.Soft));
            Assert.Equal(3, Haptics.TotalCount);
        }
        finally
        {
            Haptics.Enabled = true;
            Haptics.ResetCounts();
        }
    }
}
