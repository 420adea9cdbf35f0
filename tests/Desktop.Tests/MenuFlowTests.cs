/*
 * Plays the menus from the splash screen to the first level with recorded keyboard or gamepad
 * input, then checks what the run saved in its data folder.
 */
using System.Text.Json.Nodes;

namespace Borvi.Desktop.Tests;

public sealed class MenuFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "borvi-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("menus_keyboard.input", "boy")]
    [InlineData("menus_gamepad.input", "girl")]
    public void FromTheSplashScreenThroughChildAvatarAndAgeIntoTheFirstLevel(string input, string avatar)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var output = new StringWriter();
        var error = new StringWriter();
        // The 1500 frames are an upper limit: the run ends at "LevelStart", and missing it gives a
        // non-zero exit code.
        var code = DesktopApp.Run(["--headless", "--scene", "splash", "--frames", "1500", "--until", "LevelStart",
            "--data-dir", _data, "--input", Path.Combine(content, "input", input)], output, error, content);
        Assert.True(code == 0, output + error.ToString());

        var profile = Path.Combine(_data, "profiles", "profile-1");
        // ToString returns a JSON string without quotes and a JSON boolean as "true" or "false",
        // so both saved values can be compared as text.
        string? Saved(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(profile, file)))!["value"]!.ToString();
        Assert.Equal(avatar, Saved("avatar^name.save"));
        Assert.Equal("false", Saved("first^time^user.save"));
        Assert.Single(Directory.GetDirectories(Path.Combine(_data, "profiles")));
    }
}
