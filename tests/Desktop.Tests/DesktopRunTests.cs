/*
 * Runs the desktop application and checks its exit codes, its printed text and the files it
 * writes. Run calls DesktopApp.Run inside the test process, while RunProcess starts the built
 * assembly through dotnet, under a virtual display when a window is needed. The constructor writes
 * a content folder with a single scene, Announce, whose Announcer component sends "Ready" and
 * raises "Waved" on its third frame. Tests that need the shipped scenes use the content beside the
 * test assembly instead.
 */
using System.Diagnostics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Desktop.Tests;

public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own that Dispose can delete whole.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "borvi-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopRunTests()
    {
        // The file name without its extension is the name that --scene takes, here "Announce".
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Announce.json"),
            """{ "objects": [ { "name": "Announcer", "components": [ { "type": "Announcer" } ] } ] }""");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private (int code, string output, string error) Run(string content, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(args, output, error, content);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void HeadlessRunOfTheSampleSceneStepsTheFramesDrawsAndSummarises()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var (code, output, error) = Run(content, "--headless", "--scene", "Sample", "--frames", "5");
        Assert.True(code == 0, error);
        Assert.Equal("headless run: scene Sample, 5 frames, until: none, drew 2 sprites and 3 labels", output.Trim());
    }

    /// <summary>
    /// Code 0 means the run ended as asked, 3 that the frames ran out before the --until name was
    /// seen, and 2 that an option, scene or folder was refused. With 10 frames allowed, "Ready" and
    /// "Waved" both end the run at frame 3, so --until accepts a message as well as a named event.
    /// In the last row /dev/null is not a directory, so no folder can be made below it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "10", "--scene", "Announce", "--until", "Ready" }, 0, "until \"Ready\": reached at frame 3")]
    [InlineData(new[] { "--headless", "--frames", "10", "--scene", "Announce", "--until=Waved" }, 0, "3 frames, until \"Waved\": reached at frame 3")]
    [InlineData(new[] { "--headless", "--frames", "10", "--scene", "Announce", "--until", "Never" }, 3, "10 frames, until \"Never\": not reached")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, 2, "No scene named 'Nowhere'")]
    [InlineData(new[] { "--headless", "--scene", "../secrets" }, 2, "No scene named '../secrets'")]
    [InlineData(new[] { "--fast" }, 2, "Unknown option '--fast'")]
    [InlineData(new[] { "--frames", "0" }, 2, "--frames takes a number above 0")]
    [InlineData(new[] { "--frames" }, 2, "--frames needs a value")]
    [InlineData(new[] { "--autoplay-mistakes", "1.5" }, 2, "--autoplay-mistakes takes a probability from 0 to 1, not '1.5'")]
    [InlineData(new[] { "--autoplay-mistakes", "often" }, 2, "--autoplay-mistakes takes a probability from 0 to 1, not 'often'")]
    [InlineData(new[] { "--headless", "--record", "shots" }, 2, "--record needs a window")]
    [InlineData(new[] { "--every", "5" }, 2, "--every goes with --record DIR")]
    [InlineData(new[] { "--record", "shots", "--every", "0" }, 2, "--every takes a number above 0")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--draw-list", "x.bin" }, 2, "--draw-list needs a window")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "Announce", "--data-dir", "/dev/null/borvi" }, 2, "The data folder /dev/null/borvi cannot be used")]
    public void ExitCodesTellHowTheRunEnded(string[] args, int expected, string text)
    {
        var (code, output, error) = Run(_content, args);
        Assert.Equal(expected, code);
        // Summaries and refusals may go to different writers, so the text is looked for in both
        // joined together.
        Assert.Contains(text, output + error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, output, _) = Run(_content, "--help");
        Assert.Equal(0, code);
        // The loop reads the parser's own table, so an option added there must also appear in the
        // help text.
        foreach (var known in OptionParser.Options) Assert.Contains(known.Name, output);
    }

    [Fact]
    public void VersionIsTheBuildsOneVersionNumber()
    {
        var (code, output, _) = Run(_content, "--version");
        Assert.Equal(0, code);
        Assert.Equal($"BorviGame {GameVersion.Current}", output.Trim());
        Assert.Equal(Borvi.Server.Hosting.ServerVersion.Current, GameVersion.Current);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
    }

    [Fact]
    public void ExecutableRunsHeadlessAsAProcess()
    {
        // No --scene is given, so the "splash" expected below is the default scene.
        var (code, output, _) = RunProcess(null, "--headless", "--offline", "--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("scene splash, 3 frames", output);
    }

    [WindowFact]
    public void WindowRunSavesAScreenshotThatIsNotBlank()
    {
        // The path is absolute because the child process runs with the temp folder as its working
        // directory.
        var file = Path.Combine(_content, "shot.png");
        var (code, _, error) = RunProcess("xvfb-run", "--frames", "20", "--screenshot", file);
        Assert.True(code == 0, error);
        var picture = AssetLoader.LoadTexture(file);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<int>();
        // A pixel takes 4 bytes, so this step of 388 bytes reads every 97th pixel, about 9,500 of
        // the 921,600. As 97 does not divide the width of 1280, the samples shift across the
        // columns from row to row. Red, green and blue are packed into one int and alpha is left
        // out; a window of a single colour would give a count of 1.
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 97)
            colours.Add(picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2]);
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the window drew nothing");
    }

    [WindowFact]
    public void AWindowRunRecordsAPictureAfterTheFirstFrameAndEveryNFramesAndItsDrawingCalls()
    {
        var dir = Path.Combine(_content, "record");
        var list = Path.Combine(_content, "draws.bin");
        var (code, _, error) = RunProcess("xvfb-run", "--frames", "12", "--record", dir, "--every", "5", "--draw-list", list);
        Assert.True(code == 0, error);
        using (var reader = new BinaryReader(File.OpenRead(list)))
        {
            // The reads must follow the order of the file's header: a length-prefixed string, then
            // the width and the height as 32-bit integers.
            Assert.Equal(Backend.DrawList.Magic, reader.ReadString());
            Assert.Equal((1280, 720), (reader.ReadInt32(), reader.ReadInt32()));
            Assert.True(reader.BaseStream.Length > 1000, "no drawing calls written");
        }
        // With 12 frames and --every 5, pictures follow frame 1 and the multiples 5 and 10.
        // GetFiles promises no order, so the names are sorted; the zero padding makes ordinal
        // order match frame order.
        Assert.Equal(new[] { "frame_000001.png", "frame_000005.png", "frame_000010.png" },
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        var picture = AssetLoader.LoadTexture(Path.Combine(dir, "frame_000010.png"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Only the wrapper "xvfb-run" is recognised; null or another value starts dotnet directly.
    /// </summary>
    private static (int code, string output, string error) RunProcess(string? wrapper, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Borvi.Desktop.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        if (wrapper is "xvfb-run")
        {
            psi.FileName = "xvfb-run";
            // The -a option lets xvfb-run pick a free display number, and -s hands the next
            // argument, spaces included, to the display server. Its 1280x720 screen matches the
            // picture size the window tests expect.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child that filled a pipe would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 120 seconds the whole process tree is killed, since under xvfb-run the application
        // is a child of the process started here.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the executable did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
