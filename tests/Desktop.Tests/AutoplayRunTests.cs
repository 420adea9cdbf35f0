using Borvi.Desktop;

namespace Borvi.Desktop.Tests;

/// <summary>The shipped challenge scenes, run as the command line runs them, played through by the demo player.</summary>
public sealed class AutoplayRunTests
{
    // The build copies the shipped content beside the test assembly, as it does beside the executable.
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("external_content")]
    [InlineData("external_content_words")]
    [InlineData("external_content_missing_item")]
    public void AHeadlessAutoplayRunReachesTheLetterCounterAndExitsWithZero(string scene)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(
            new[] { "--headless", "--offline", "--scene", scene, "--autoplay", "--until", "OnLetterCounter", "--frames", "30000" },
            output, error, s_content);
        Assert.True(code == ExitCodes.Done, $"exit {code}: {output}{error}");
        Assert.Contains("until \"OnLetterCounter\": reached", output.ToString());
    }
}
