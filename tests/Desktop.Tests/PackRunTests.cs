using System.Text.Json.Nodes;
using Borvi.TestSupport;

namespace Borvi.Desktop.Tests;

/// <summary>The pack "main" played by the demo player against the built-in content server, as the command line runs it.</summary>
public sealed class PackRunTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string[] s_pack =
        ["level_1", "level_2", "level_3", "level_4", "level_5", "level_6", "level_7", "level_8", "practice_level"];

    // A fixed seed keeps the demo player's choices the same from run to run; only the network's timing varies.
    private static (int code, string output) PlayFrom(string scene, string language, string dataDir, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(
            new[] { "--headless", "--scene", scene, "--autoplay", "--language", language, "--data-dir", dataDir, "--seed", "5" }.Concat(more).ToArray(),
            output, error, s_content);
        return (code, output.ToString() + error);
    }

    private static JsonObject Levels(string dataDir) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profiles", "profile-1", "game_data.store.save")))!["value"]!["Levels"]!.AsObject();

    private static List<string> Completed(string dataDir) =>
        Levels(dataDir).Where(l => l.Value!["Completed"]!.GetValue<bool>()).Select(l => l.Key).ToList();

    // What the store holds of each level done before, to see that none was played again.
    private static Dictionary<string, string> Records(string dataDir, IEnumerable<string> levels) =>
        levels.ToDictionary(l => l, l => Levels(dataDir)[l]!.ToJsonString());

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

    [Theory]
    [InlineData("level_1")]
    [InlineData("splash")]
    public void AStoppedRunIsContinuedFromItsSavedProgressToTheEndOfThePack(string scene)
    {
        using var data = new TempFolder();
        var (_, first) = PlayFrom(scene, "ru", data, "--frames", "5000");
        var before = Completed(data);
        Assert.True(before.Count is > 0 and < 9, $"after the first run: {string.Join(", ", before)}{Environment.NewLine}{first}");
        var done = Records(data, before);

        var (code, second) = PlayFrom(scene, "ru", data, "--until", "PackCompleted", "--frames", "60000");

        Assert.True(code == ExitCodes.Done, $"exit {code}: {second}");
        Assert.Equal(s_pack.Order(), Completed(data).Order());
        // Gone on from where the first run stopped, not played again from the first level.
        Assert.Equal(done, Records(data, before));
    }
}
