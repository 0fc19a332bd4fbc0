/*
 * Checks how SettingsLoader builds the desktop settings from the JSON file, the SQUISHBOX_
 * environment variables and the command line, and how it chooses the data folder. Environment
 * variables belong to the whole process, so the class sits in a collection of its own, and each
 * test that sets one clears it in a finally block. Without that, a leftover value would override
 * the file in a later test.
 */
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

[Collection(ProcessEnvironmentCollection.NAME)]
public class SettingsLoaderTests
{
    /// <summary>
    /// A bare --headless before --frames would otherwise take "--frames" as its value. A flag
    /// followed by a plain value, as in "--headless false", is left as a pair, and one that already
    /// has "=" is left alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, new[] { "--headless=true", "--frames", "5" })]
    [InlineData(new[] { "--frames", "5", "--headless" }, new[] { "--frames", "5", "--headless=true" })]
    [InlineData(new[] { "--headless", "false" }, new[] { "--headless", "false" })]
    [InlineData(new[] { "--demo", "--headless=true" }, new[] { "--demo=true", "--headless=true" })]
    public void Bare_flags_become_true_without_swallowing_the_next_argument(string[] args, string[] expected) =>
        Assert.Equal(expected, SettingsLoader.ExpandFlags(args));

    [Fact]
    public void The_command_line_overrides_the_environment_which_overrides_the_file()
    {
        using var folder = new TempFolder();
        // BenchFrames is set at all three levels, 11 in the file, 22 in the environment and 33 on
        // the command line, so the result names the winner. ScreenshotAt and PackageIdentifier are
        // only in the file and must come through unchanged.
        File.WriteAllText(Path.Combine(folder.Path, SettingsLoader.FILE_NAME),
            """{ "BenchFrames": 11, "ScreenshotAt": 2.5, "PackageIdentifier": "from.file", "Window": { "Width": 600 } }""");
        Environment.SetEnvironmentVariable("SQUISHBOX_BenchFrames", "22");
        // The double underscore stands for a section separator, so this sets Window:Height.
        Environment.SetEnvironmentVariable("SQUISHBOX_Window__Height", "700");
        try
        {
            var settings = SettingsLoader.Load(["--bench-frames", "33", "--headless", "--data-dir", "/tmp/x"], folder.Path);

            Assert.Equal(33, settings.BenchFrames);
            Assert.Equal(2.5, settings.ScreenshotAt);
            Assert.Equal("from.file", settings.PackageIdentifier);
            // The width comes from the file and the height from the environment: sources are
            // merged value by value, and one doesn't replace the whole Window section.
            Assert.Equal((600, 700), (settings.Window.Width, settings.Window.Height));
            Assert.True(settings.Headless);
            Assert.Equal("/tmp/x", settings.DataDir);
        }
        finally
        {
            // Setting a variable to null removes it from the process.
            Environment.SetEnvironmentVariable("SQUISHBOX_BenchFrames", null);
            Environment.SetEnvironmentVariable("SQUISHBOX_Window__Height", null);
        }
    }

    [Fact]
    public void The_data_folder_is_the_override_or_the_per_user_application_data_folder()
    {
        // A relative override is resolved against the current directory, so the expected path is
        // built the same way.
        Assert.Equal(Path.GetFullPath("some/where"), SettingsLoader.DataFolder(new DesktopSettings { DataDir = "some/where" }));

        var standard = SettingsLoader.DataFolder(new DesktopSettings());
        Assert.Equal("Squishbox", Path.GetFileName(standard));
        // DoNotVerify returns the path even where the folder doesn't exist, as on a bare build
        // machine; the default option would give an empty string there, and every path starts with
        // that.
        Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), standard, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_file_is_offline_with_ad_units_and_hosts_tokens_and_keys_come_from_settings()
    {
        // Loads the settings file that lies beside the test assembly, with no arguments on top.
        var shipped = SettingsLoader.Load([], AppContext.BaseDirectory);

        Assert.Null(shipped.Services.CollectorUrl);
        Assert.Null(shipped.Services.ExperimentsUrl);
        Assert.Null(shipped.Services.StatusUrl);
        Assert.Null(shipped.ApiToken);
        Assert.All(new[] { shipped.Ads.RewardedId, shipped.Ads.InterstitialId, shipped.Ads.BannerId }, id => Assert.NotEmpty(id));

        Environment.SetEnvironmentVariable("SQUISHBOX_Services__ApiToken", "secret-token");
        try
        {
            // Covers nested keys in the "--Section:Key=value" form along with a plain "--script
            // value" pair, while the token comes from the environment.
            var settings = SettingsLoader.Load(["--Services:ExperimentsUrl=https://experiments.example", "--Ads:Network:FillRate=0.5",
                "--Analytics:AmplitudeApiKey=amp-secret", "--script", "play.script"], AppContext.BaseDirectory);

            Assert.Equal("https://experiments.example", settings.Services.ExperimentsUrl);
            Assert.Equal("secret-token", settings.ApiToken);
            Assert.Equal(0.5, settings.Ads.Network.FillRate);
            Assert.Equal("play.script", settings.Script);
            // Both the token and the analytics key contain "secret", so this one word detects
            // either of them if the settings are printed, for example into a log.
            Assert.DoesNotContain("secret", settings.Services.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("secret", settings.Analytics.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SQUISHBOX_Services__ApiToken", null);
        }
    }
}
