/*
 * Tests playback on an engine stepped by hand, so clip ends and loops depend on frame time and not
 * on real time. The static AudioEvents calls take no engine, yet their voices and mute state must
 * show up in the AudioSystem of the engine under test.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.TestSupport;

namespace Borvi.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Silent mono at 1000 samples a second, so 0.25 s is 250 zeros.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, 1, 1000, new float[(int)(1000 * seconds)]);

    [Fact]
    public void VoicesEndWhenTheirClipIsOverAndMusicLoopsUntilReplaced()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.1f });
        var audio = AudioSystem.For(engine);
        var once = audio.PlayOnce(Tone("pop", 0.25f), new Vector3(2, 3, 0));
        var music = audio.PlayMusic(Tone("song", 0.2f))!;

        // Three frames make 0.3 s, past the end of both clips, so music that still plays must have
        // looped.
        engine.StepFrames(3);

        Assert.False(once.IsPlaying);
        Assert.Equal(new Vector3(2, 3, 0), once.Position);
        Assert.True(music.IsPlaying);
        Assert.Null(music.Position);
        audio.PlayMusic(null);
        Assert.False(music.IsPlaying);
        Assert.Null(audio.Music);
    }

    [Fact]
    public void NamedEventDrawsFromItsBankAtThePositionAndUnknownNamesStaySilent()
    {
        using var content = new TempFolder("borvi-audio-");
        using var engine = new GameEngine(new EngineOptions { Seed = 7, ContentDirectory = content });
        foreach (var n in new[] { "a", "b" })
            File.WriteAllBytes(content[n + ".wav"], WavEncoder.Encode(Tone(n, 0.1f)));

        AudioEvents.Define(new AudioEventDefinition { Name = "Happy", Clips = { "a.wav", "b.wav" } });

        // The fixed seed makes the twenty draws repeatable, so finding both clips is not left to
        // luck.
        var names = Enumerable.Range(0, 20).Select(_ => AudioEvents.Fire("Happy", new Vector3(1, 0, 0))!.Clip.Name).ToHashSet();
        var unknown = AudioEvents.Fire("NoSuchEvent");

        Assert.Equal(new HashSet<string> { "a.wav", "b.wav" }, names);
        Assert.Null(unknown);
        // The last voice started is still a Happy one, so the unknown name started nothing.
        Assert.Equal(new Vector3(1, 0, 0), AudioSystem.For(engine).Started[^1].Position);
        AudioEvents.SetMuted(true);
        Assert.True(AudioSystem.For(engine).Muted);
    }
}
