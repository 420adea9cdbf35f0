using System.Text.Json.Nodes;
using Borvi.TestSupport;

namespace Borvi.Desktop.Tests;

/// <summary>The pack "main" played by the demo player against the built-in content server, as the command line runs it.</summary>
public sealed class PackRunTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string[] s_pack =
        ["level_1", "level_2", "level_3", "level_4", "level_5", "level_6", "level_7", "level_8", "practice_level"];

    private static (int code, string output) Play(string dataDir, params string[] more) => PlayFrom("level_1", "ru", dataDir, more);

    private static (int code, string output) PlayFrom(string scene, string language, string dataDir, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(
            new[] { "--headless", "--scene", scene, "--autoplay", "--language", language, "--data-dir", dataDir }.Concat(more).ToArray(),
            output, error, s_content);
        return (code, output.ToString() + error);
    }

    private static List<string> Completed(string dataDir)
    {
        var store = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profiles", "profile-1", "game_data.store.save")))!;
        return store["value"]!["Levels"]!.AsObject().Where(l => l.Value!["Completed"]!.GetValue<bool>()).Select(l => l.Key).ToList();
    }

    [Theory]
    [InlineData("splash", "en", "0")]
    [InlineData("level_1", "he", "0.3")]
    public void AFreshRunPlaysThePackToItsEndAndRecordsEveryLevel(string scene, string language, string mistakes)
    {
        using var data = new TempFolder();
        var (code, output) = PlayFrom(scene, language, data, "--autoplay-mistakes", mistakes, "--until", "PackCompleted", "--frames", "60000");

        Assert.True(code == ExitCodes.Done, $"exit {code}: {output}");
        Assert.Equal(s_pack.Order(), Completed(data).Order());
    }

    [Fact]
    public void AStoppedRunIsContinuedFromItsSavedProgressToTheEndOfThePack()
    {
        using var data = new TempFolder();
        var (_, first) = Play(data, "--frames", "5000");
        var before = Completed(data);
        Assert.True(before.Count is > 0 and < 9, $"after the first run: {string.Join(", ", before)}{Environment.NewLine}{first}");

        var (code, second) = Play(data, "--until", "PackCompleted", "--frames", "60000");

        Assert.True(code == ExitCodes.Done, $"exit {code}: {second}");
        Assert.Equal(s_pack.Order(), Completed(data).Order());
    }
}
