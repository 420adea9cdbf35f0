using Borvi.Desktop;

namespace Borvi.Desktop.Tests;

/// <summary>The shipped challenge scenes, run as the command line runs them, played through by the demo player.</summary>
public sealed class AutoplayRunTests
{
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "external_content.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder with the challenge scenes above " + AppContext.BaseDirectory);
    }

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
            output, error, RepositoryContent());
        Assert.True(code == ExitCodes.Done, $"exit {code}: {output}{error}");
        Assert.Contains("until \"OnLetterCounter\": reached", output.ToString());
    }
}
