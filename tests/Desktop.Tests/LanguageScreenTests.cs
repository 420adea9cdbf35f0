/*
 * Replays a click on a language button in a headless offline run, then reads the files that the
 * run saved. The same language must be stored for the interface and for the content.
 */
using System.Text.Json.Nodes;

namespace Borvi.Desktop.Tests;

public sealed class LanguageScreenTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the run creates the folder, so Dispose first checks that it
    /// exists.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "borvi-language-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("language_select_en.input", "English")]
    [InlineData("language_select_ru.input", "Russian")]
    public void ClickingALanguageButtonStoresBothLanguagesInTheFirstProfile(string input, string language)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var error = new StringWriter();
        var code = DesktopApp.Run(["--headless", "--offline", "--scene", "language_select", "--frames", "40",
            "--data-dir", _data, "--input", Path.Combine(content, "input", input)], new StringWriter(), error, content);
        Assert.True(code == 0, error.ToString());

        var profile = Path.Combine(_data, "profiles", "profile-1");
        foreach (var file in new[] { "ui^language.save", "content^language.save" })
            Assert.Equal(language, (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(profile, file)))!["value"]);
        // The run must also leave a device id of exactly 32 lower-case hexadecimal digits.
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(Path.Combine(_data, "device_id")).Trim());
    }
}
