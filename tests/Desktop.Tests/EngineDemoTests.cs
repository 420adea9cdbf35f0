/*
 * Runs the engine_demo scene headless with a recorded input script and checks the frame at which
 * each expected event arrives. Run joins normal and error output, so one search covers both the
 * summary and a refusal. A script with a malformed line must end the run with exit code 2.
 */
namespace Borvi.Desktop.Tests;

public sealed class EngineDemoTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");

    private static (int code, string text) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(args, output, error, s_content);
        return (code, output.ToString() + error);
    }

    /// <summary>
    /// The last row follows from the step size: 7 frames reach 0.117 s, short of the event at 0.125
    /// s, and the eighth reaches 0.133 s.
    /// </summary>
    [Theory]
    [InlineData("DemoButtonClicked", "reached at frame 44")] // the replayed mouse press and release
    [InlineData("DemoKeyboardClicked", "reached at frame 90")] // two steps right, then submit
    [InlineData("WalkerSparkled", "reached at frame 8")] // the walk clip's event at 0.125 s: 8 frames of 1/60 s
    public void ReplayedInputDrivesTheDemoSceneButtons(string until, string expected)
    {
        var input = Path.Combine(s_content, "input", "engine_demo.input");
        var (code, text) = Run("--headless", "--scene", "engine_demo", "--frames", "150", "--input", input, "--until", until);
        Assert.True(code == 0, text);
        Assert.Contains(expected, text);
    }

    [Fact]
    public void MalformedInputScriptStopsTheRunNamingFileAndLine()
    {
        var file = Path.Combine(Path.GetTempPath(), $"borvi-{Guid.NewGuid():N}.input");
        File.WriteAllText(file, "# fine\n10 Jump down\n12 Jump sideways\n");
        try
        {
            var (code, text) = Run("--headless", "--scene", "engine_demo", "--input", file);
            Assert.Equal(2, code);
            Assert.Contains($"{file}:3", text);
        }
        finally { File.Delete(file); }
    }
}
