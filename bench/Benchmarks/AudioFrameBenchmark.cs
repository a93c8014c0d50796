using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace Benchmarks;

/// <summary>
/// A headless frame in which effects go round a ring of voices as a battle plays them: four
/// one-shots a frame over a looped voice and music. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmark
{
    private const int Ring = 8;

    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private IAudioClip _bomb = null!;
    private IAudioClip _button = null!;
    private int _index;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        var audio = _engine.Audio;
        _bomb = audio.LoadClip("Sounds/Sfx/bomb") ?? throw new InvalidOperationException("no bomb sound");
        _button = audio.LoadClip("Sounds/Sfx/button") ?? throw new InvalidOperationException("no button sound");
        audio.Music.Play(audio.LoadClip("Sounds/Music/Normal"));
        audio.Voices[Ring].Loop = true;
        audio.Voices[Ring].Play(_button);
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        var voices = _engine.Audio.Voices;
        for (var i = 0; i < 4; i++)
        {
            voices[_index++ % Ring].PlayOneShot((_index & 1) == 0 ? _bomb : _button);
        }

        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
