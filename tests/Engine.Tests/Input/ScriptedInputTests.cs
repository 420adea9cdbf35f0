/*
 * Checks that scripted input reaches components as ordinary button, key, axis and text readings in
 * the frames the script names. The first two tests parse a script, add it to the engine's
 * InputSystem, step frames and compare what Reader logged from inside its own update. The reader
 * must exist before the frames are stepped, because it can note a press only while that frame
 * runs. The theory gives malformed lines to the parser alone, with no engine.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Input;

namespace Borvi.Engine.Tests.Input;

public class ScriptedInputTests
{
    private sealed class Reader : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            var f = GameEngine.Current.Time.FrameCount;
            if (GameInput.GetButtonDown(InputControls.Jump)) Seen.Add($"{f} jump down");
            if (GameInput.GetButtonUp(InputControls.Jump)) Seen.Add($"{f} jump up");
            if (GameInput.GetKeyDown(Key.Z)) Seen.Add($"{f} Z");
            if (GameInput.TypedText.Length > 0) Seen.Add($"{f} typed {GameInput.TypedText}");
            var h = GameInput.GetAxis(InputControls.Horizontal);
            // Zero is not logged, so the return of Horizontal to 0 in frame 4 shows as the absence
            // of any entry for that frame.
            if (h != 0) Seen.Add($"{f} h {h}");
        }
    }

    [Fact]
    public void ReplayedScriptPressesAndReleasesInTheFramesItNames()
    {
        const string script = """
            # a comment, then entries out of order
            5    Jump        up
            2    Jump        down
            3    Horizontal  -0.5
            4    Horizontal  0
            6    key:Z       tap
            6    text        שלום x
            """;
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var source = ScriptedInputSource.Parse(script);
        InputSystem.For(engine).AddSource(source);
        var reader = new GameObject("reader").AddComponent<Reader>();

        engine.StepFrames(8);

        Assert.Equal(new[] { "2 jump down", "3 h -0.5", "5 jump up", "6 Z", "6 typed שלום x" }, reader.Seen);
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void TimedEntryFallsInTheFirstFrameAtOrAfterItsTime()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.1f });
        // At 0.1 s a frame, frame 2 stands at 0.2 s and frame 3 at 0.3 s, so 0.25 s is first
        // reached in frame 3. The tap's release follows one frame later.
        InputSystem.For(engine).AddSource(ScriptedInputSource.Parse("0.25s Jump tap"));
        var reader = new GameObject("reader").AddComponent<Reader>();

        engine.StepFrames(5);

        Assert.Equal(new[] { "3 jump down", "4 jump up" }, reader.Seen);
    }

    [Theory]
    [InlineData("0 Jump down", "t.input:1")]
    [InlineData("3 Fly down", "unknown control 'Fly'")]
    [InlineData("3 Jump sideways", "down, up or tap")]
    [InlineData("3 Horizontal 2", "[-1, 1]")]
    [InlineData("3 Horizontal NaN", "[-1, 1]")]
    [InlineData("3 pointer 10 Infinity", "two numbers")]
    [InlineData("3 key:42 tap", "unknown key")]
    [InlineData("3 key:Banana tap", "unknown key")]
    [InlineData("3 pointer 10", "two numbers")]
    [InlineData("\n\n3 Jump", "t.input:3")]
    public void MalformedLinesAreRejectedNamingFileAndLine(string script, string expected)
    {
        var ex = Assert.Throws<InputScriptException>(() => ScriptedInputSource.Parse(script, "t.input"));
        Assert.Contains(expected, ex.Message);
    }
}
