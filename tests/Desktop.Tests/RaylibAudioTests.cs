using Platform;
using Platform.RaylibBackend;
using Support;

namespace Desktop.Tests;

/// <summary>
/// Raylib's audio on whatever device the machine has: the null ALSA device in CI (sound runs for
/// real, silently), or none at all, where every call must be a quiet no-op.
/// </summary>
public sealed class RaylibAudioTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Effects_overlap_on_one_voice_and_music_streams_or_everything_is_silent_without_a_device()
    {
        var shortPath = _assets.WriteWav("blip", 0.5);
        var musicPath = Path.Combine(AssetsLocator.Find(), "Sounds", "Music", "Main.wav");
        using var audio = new RaylibAudio(effectVoices: 4);
        Assert.False(
            !audio.DeviceReady && Environment.GetEnvironmentVariable("BOMBLANES_REQUIRE_AUDIO") == "1",
            "BOMBLANES_REQUIRE_AUDIO=1 but no sound device opened (is the null ALSA device in ~/.asoundrc?).");

        var blip = (RaylibClip)audio.LoadClip(shortPath);
        var music = audio.LoadClip(musicPath);
        Assert.Equal(0.5, blip.Length, 3);
        Assert.True(music.Length > 1);

        audio.PlayEffect(0, blip, loop: true);
        audio.PlayEffectOneShot(0, blip);
        audio.PlayEffectOneShot(0, blip);
        audio.SetEffectMuted(0, true);
        audio.SetEffectVolume(0, 0.5f);
        audio.PlayMusic(music);
        audio.PlayMusic(music);
        audio.SetMusicMuted(true);
        audio.Update(1 / 60f);

        if (!audio.DeviceReady)
        {
            Assert.False(audio.IsEffectPlaying(0));
            Assert.False(audio.IsMusicPlaying);
            return;
        }

        // The null device drains a sound at once, so what is asserted here does not hang on timing:
        // a looped play counts as playing, and a one-shot never takes the looped play's alias.
        Assert.True(audio.IsEffectPlaying(0));
        Assert.False(audio.IsEffectPlaying(1));
        Assert.True(blip.Aliases.Count >= 2, $"{blip.Aliases.Count} aliases: the one-shot restarted the looped play");
        Assert.True(audio.IsMusicPlaying);
        // Streamed music never holds its whole length decoded in memory.
        Assert.False(((RaylibClip)music).Decoded);

        audio.StopEffect(0);
        Assert.False(audio.IsEffectPlaying(0));

        // The stopped voice gave its aliases back, so these make none.
        var made = blip.Aliases.Count;
        audio.PlayEffectOneShot(1, blip);
        audio.PlayEffect(2, blip, loop: true);
        Assert.Equal(made, blip.Aliases.Count);
        Assert.True(audio.IsEffectPlaying(2));
        audio.Update(1 / 60f);
        Assert.True(audio.IsEffectPlaying(2));

        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);
    }

    [Fact]
    public void A_file_raylib_cannot_decode_is_refused_with_an_error()
    {
        var path = _assets.WriteBytes("broken.wav", "RIFF but nothing else"u8.ToArray());
        using var audio = new RaylibAudio(effectVoices: 1);

        Assert.Throws<InvalidDataException>(() => audio.LoadClip(path));
        Assert.Throws<FileNotFoundException>(() => audio.LoadClip(Path.Combine(_assets.Root, "missing.wav")));

        // Headers that read but samples that do not (no channels): it loads, then plays nothing.
        var wav = File.ReadAllBytes(_assets.WriteWav("odd", 0.2));
        wav[22] = 0;
        var odd = audio.LoadClip(_assets.WriteBytes("odd.wav", wav));
        audio.PlayEffect(0, odd, loop: true);
        audio.PlayEffectOneShot(0, odd);
        audio.Update(1 / 60f);
        Assert.False(audio.IsEffectPlaying(0));
    }
}
