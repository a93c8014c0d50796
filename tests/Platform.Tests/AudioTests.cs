/*
 * Checks audio playback through the headless backend, and the reading of sound lengths straight
 * from file bytes. The first class writes three short WAV files into a temporary asset folder,
 * starts an engine on that folder and turns recording on. Its tests then load clips, drive the
 * voices, step simulated time, and compare the state of the engine's voices with what the backend
 * recorded. The second class needs no engine: it builds WAV and Ogg files byte by byte and hands
 * their paths to the length reader.
 */
using System.Buffers.Binary;
using Platform.Headless;
using Support;

namespace Platform.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly EngineFixture _f;

    public AudioTests()
    {
        // The lengths are spaced so that a short step tells the clips apart: 0.15 s is past the
        // end of the button (0.1 s) but well inside the bomb (0.5 s).
        _assets.WriteWav("Sounds/Sfx/bomb", 0.5);
        _assets.WriteWav("Sounds/Sfx/button", 0.1);
        _assets.WriteWav("Sounds/Music/Main", 1.0);
        _f = new EngineFixture(_assets.Root);
        // Recording has to be on before a test plays something, because the tests compare the
        // whole Played list. xUnit builds a new instance for each test, so the list starts empty
        // every time.
        Headless.Record = true;
    }

    private HeadlessAudio Headless => _f.Backend.HeadlessAudio;

    private Audio Audio => _f.Engine.Audio;

    private static string Name(AudioPlay p) => p.Clip.Name;

    public void Dispose()
    {
        // The engine goes first, since it was started on the folder that the next line disposes.
        _f.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void A_one_shot_on_a_playing_voice_overlaps_it_and_runs_out_by_itself()
    {
        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");
        var button = Audio.LoadClip("Sounds/Sfx/button");
        var voice = Audio.Voices[2];
        voice.Loop = true;

        voice.Play(bomb);
        voice.PlayOneShot(button);
        voice.PlayOneShot(button);

        // The voice has Loop set, yet just the full play is recorded as looped. One-shots carry
        // Loop false, otherwise they would never run out by themselves.
        Assert.Equal(
            [(2, "bomb", true, false), (2, "button", false, true), (2, "button", false, true)],
            Headless.Played.Select(p => (p.Voice, Name(p), p.Loop, p.OneShot)));
        // One full play plus two one-shots gives three sounds on the same voice.
        Assert.Equal(3, Headless.Effect(2).Sounding);
        // A one-shot does not take over the voice's Clip, which still names the last full play.
        Assert.Same(bomb, voice.Clip);

        // The one-shots end after their 0.1 s; the looped full play goes on past its 0.5 s.
        _f.StepSeconds(0.15);
        Assert.Equal(1, Headless.Effect(2).Sounding);
        // By now 1.15 s have passed, more than twice the bomb's length, so looping alone can keep
        // the voice playing.
        _f.StepSeconds(1.0);
        Assert.True(voice.IsPlaying);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.False(Audio.Voices[1].IsPlaying);
    }

    [Fact]
    public void A_full_play_replaces_the_last_one_and_ends_after_its_length_when_not_looped()
    {
        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");
        var button = Audio.LoadClip("Sounds/Sfx/button");
        var voice = Audio.Voices[0];

        voice.Play(bomb);
        voice.Play(button);
        // Playing null changes nothing: the button keeps sounding and stays the voice's clip, as
        // the next asserts show.
        voice.Play(null);

        Assert.Equal(1, Headless.Effect(0).Sounding);
        Assert.Equal("button", Headless.Effect(0).Clip?.Name);
        Assert.Same(button, voice.Clip);
        // If the bomb were still sounding under the button, the voice would be playing at 0.15 s,
        // because the bomb lasts 0.5 s.
        _f.StepSeconds(0.15);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Music_loops_and_starts_again_when_given_a_clip_even_the_same_one()
    {
        var main = Audio.LoadClip("Sounds/Music/Main");
        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");

        Audio.Music.Play(main);
        // 2.5 s is two and a half passes of the 1.0 s clip. The test never sets a loop flag, so
        // the looping comes from the music voice itself.
        _f.StepSeconds(2.5);
        Assert.True(Audio.Music.IsPlaying);
        Audio.Music.Play(main);
        Audio.Music.Play(null);
        Audio.Music.Play(bomb);

        // Four calls leave three entries. The null call adds none, and the second Main entry shows
        // that giving the same clip again starts it anew instead of being ignored.
        Assert.Equal(
            [(HeadlessAudio.MusicVoice, "Main", true), (HeadlessAudio.MusicVoice, "Main", true), (HeadlessAudio.MusicVoice, "bomb", true)],
            Headless.Played.Select(p => (p.Voice, Name(p), p.Loop)));
        Assert.Same(bomb, Audio.Music.Clip);
        Assert.False(Audio.Voices[0].IsPlaying);

        Audio.Music.Stop();
        Assert.False(Audio.Music.IsPlaying);
    }

    [Fact]
    public void Muting_the_effect_voices_leaves_the_music_alone_and_the_other_way_round()
    {
        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");
        var main = Audio.LoadClip("Sounds/Music/Main");
        // The voices are muted before the play, because each Played entry carries the mute state
        // that the play was made with.
        foreach (var v in Audio.Voices)
        {
            v.Mute = true;
        }

        Audio.Music.Play(main);
        Audio.Voices[3].PlayOneShot(bomb);
        Assert.All(Enumerable.Range(0, Headless.EffectVoiceCount), i => Assert.True(Headless.Effect(i).Muted));
        Assert.False(Headless.Music.Muted);
        // In play order: the music first, not muted, then the one-shot on voice 3, muted.
        Assert.Equal([false, true], Headless.Played.Select(p => p.Muted));

        // Muted voices still play, silently.
        Assert.True(Audio.Voices[3].IsPlaying);

        foreach (var v in Audio.Voices)
        {
            v.Mute = false;
        }

        Audio.Music.Mute = true;
        Assert.DoesNotContain(Enumerable.Range(0, Headless.EffectVoiceCount), i => Headless.Effect(i).Muted);
        Assert.True(Headless.Music.Muted);
        Assert.True(Audio.Music.IsPlaying);
    }

    /// <summary>
    /// Values outside the range go to the nearest end, so 2 becomes 1 and -1 becomes 0. NaN needs a
    /// case of its own because it compares false with everything, and Math.Clamp would hand it back
    /// unchanged; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_kept_between_0_and_1(float given, float kept)
    {
        Audio.Voices[1].Volume = given;
        Audio.Music.Volume = given;

        // The engine's property and the backend's volume are both checked, so the kept value has
        // to be the one that reaches the backend as well.
        Assert.Equal(kept, Audio.Voices[1].Volume);
        Assert.Equal(kept, Headless.Effect(1).Volume);
        Assert.Equal(kept, Audio.Music.Volume);
        Assert.Equal(kept, Headless.Music.Volume);
    }

    [Fact]
    public void More_one_shots_than_a_voice_holds_replace_the_oldest()
    {
        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");
        var button = Audio.LoadClip("Sounds/Sfx/button");
        var voice = Audio.Voices[0];
        voice.PlayOneShot(button);
        // Starting at 1 makes exactly MaxOneShotsPerVoice bombs, and with the button before them
        // that is one play too many. With room for 4, for example, i runs from 1 to 4 and the
        // fifth play has to push out the button.
        for (var i = 1; i < HeadlessAudio.MaxOneShotsPerVoice + 1; i++)
        {
            voice.PlayOneShot(bomb);
        }

        Assert.Equal(HeadlessAudio.MaxOneShotsPerVoice, Headless.Effect(0).Sounding);

        // Had the short button survived instead of being replaced, one would still sound after 0.1 s.
        _f.StepSeconds(0.2);
        Assert.Equal(HeadlessAudio.MaxOneShotsPerVoice, Headless.Effect(0).Sounding);
    }

    [Fact]
    public void Clips_load_by_asset_name_once_and_a_missing_or_broken_one_is_null_and_logged()
    {
        // Written with its extension but loaded without it: asset names leave ".wav" off.
        _assets.WriteBytes("Sounds/Sfx/broken.wav", "this is not a sound"u8.ToArray());
        var sink = new MemoryLogSink();
        // The sink has to be in place before the failing loads, and the using takes it away again
        // when the test ends.
        using var _s = Log.AddSink(sink);

        var bomb = Audio.LoadClip("Sounds/Sfx/bomb");
        Assert.NotNull(bomb);
        Assert.Equal(0.5, bomb.Length, 3);
        // The second load returns the very same object, so callers may compare clips by reference.
        Assert.Same(bomb, Audio.LoadClip("Sounds/Sfx/bomb"));

        Assert.Null(Audio.LoadClip("Sounds/Sfx/missing"));
        Assert.True(sink.Contains(LogLevel.Error, "Sounds/Sfx/missing not found"));
        Assert.Null(Audio.LoadClip("Sounds/Sfx/broken"));
        Assert.True(sink.Contains(LogLevel.Error, "Sounds/Sfx/broken could not be loaded"));
        // A name that climbs out of the folder with ".." gets null like the other bad names, but
        // with its own message in the log.
        Assert.Null(Audio.LoadClip("../Sounds/Sfx/bomb"));
        Assert.True(sink.Contains(LogLevel.Error, "must stay inside the assets folder"));
    }

    [Fact]
    public void Every_shipped_sound_loads_with_a_length()
    {
        using var f = new EngineFixture();
        // ListAssets gives names relative to the folder asked for, so the folder is put back in
        // front to get a name that LoadClip takes.
        var names = f.Engine.Resources.ListAssets("Sounds/Sfx").Select(n => "Sounds/Sfx/" + n)
            .Concat(f.Engine.Resources.ListAssets("Sounds/Music").Select(n => "Sounds/Music/" + n))
            .ToList();

        // Assert.All passes on an empty list, so without this check a wrong folder would go
        // unnoticed.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(f.Engine.Audio.LoadClip(n) is { Length: > 0.01 }, n));
    }
}

public class AudioFileInfoTests
{
    [Fact]
    public void Wav_length_skips_other_chunks_with_their_padding_and_trusts_a_truncated_file()
    {
        using var assets = new TempAssets();

        // fmt, then an odd-sized LIST chunk (padded to even), then data claiming more than is there.
        var data = new byte[8000 * 2];
        var bytes = new List<byte>();
        bytes.AddRange("RIFF"u8.ToArray());
        // The RIFF size is left at 0, so the length cannot be worked out from it.
        bytes.AddRange(U32(0));
        bytes.AddRange("WAVEfmt "u8.ToArray());
        bytes.AddRange(U32(16));
        bytes.AddRange([1, 0, 2, 0]); // PCM, stereo
        bytes.AddRange(U32(8000));
        bytes.AddRange(U32(8000 * 4));
        bytes.AddRange([4, 0, 16, 0]);
        bytes.AddRange("LIST"u8.ToArray());
        bytes.AddRange(U32(3));
        // Three declared bytes plus one pad byte. A reader that skipped just the three would look
        // for the next chunk one byte early and miss "data".
        bytes.AddRange([1, 2, 3, 0]);
        bytes.AddRange("data"u8.ToArray());
        // The claimed size is far beyond the end of the file, so the length has to come from the
        // bytes present: 16000 / 4 = 4000 frames, and 4000 / 8000 Hz = 0.5 s.
        bytes.AddRange(U32(uint.MaxValue));
        bytes.AddRange(data);
        var path = assets.WriteBytes("odd.wav", [.. bytes]);

        // 16000 bytes of 4-byte stereo frames at 8000 Hz.
        Assert.Equal(0.5, AudioFileInfo.ReadLength(path), 6);
    }

    [Fact]
    public void Ogg_vorbis_length_is_the_last_page_sample_count_over_the_rate()
    {
        using var assets = new TempAssets();
        // A Vorbis identification header: type byte 1, the word "vorbis", four version bytes left
        // at 0, the channel count at 11 and the little-endian sample rate at 12.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2; // channels
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), 44100);
        var file = new List<byte>();
        file.AddRange(OggPage(serial: 7, granule: 0, id));
        file.AddRange(OggPage(serial: 7, granule: 44100, new byte[200]));
        // 66150 / 44100 = 1.5 s. Stopping at the page before would give 1.0 s.
        file.AddRange(OggPage(serial: 7, granule: 66150, new byte[100]));
        var path = assets.WriteBytes("tune.ogg", [.. file]);

        Assert.Equal(1.5, AudioFileInfo.ReadLength(path), 6);
    }

    /// <summary>
    /// In turn: a RIFF file of another kind, a WAVE file with data but no fmt chunk, an unknown
    /// signature, and a file too short to hold a four-byte signature. Each one has to end in
    /// InvalidDataException, whatever the .wav extension says.
    /// </summary>
    [Theory]
    [InlineData("RIFF\0\0\0\0AVI ")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    [InlineData("ID3 mp3 file")]
    [InlineData("Og")]
    public void A_file_that_is_no_wav_or_ogg_vorbis_is_refused(string content)
    {
        using var assets = new TempAssets();
        var path = assets.WriteBytes("bad.wav", System.Text.Encoding.Latin1.GetBytes(content));

        Assert.Throws<InvalidDataException>(() => AudioFileInfo.ReadLength(path));
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        return b;
    }

    /// <summary>
    /// Builds a page of a 27-byte header, a segment table with one entry, and the packet. The
    /// packet must stay under 255 bytes: a length of 255 means that the packet goes on in another
    /// segment, and larger ones would wrap in the byte cast. The checksum and page number stay 0.
    /// </summary>
    private static byte[] OggPage(uint serial, long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
