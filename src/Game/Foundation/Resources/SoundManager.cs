using Game.Foundation.Core;
using Game.Foundation.Time;
using Platform;

using Platform.Backend;

namespace Game.Foundation.Resources;

/// <summary>Text to audio clip, for scene data.</summary>
public class StringSoundDictionary : SerializableDictionary<string, IAudioClip>;

/// <summary>A set of clips by key.</summary>
public sealed class SoundData
{
    public readonly StringSoundDictionary stringSoundStore = SerializableDictionary<string, IAudioClip>.New<StringSoundDictionary>();

    public Dictionary<string, IAudioClip> GetDicitionary() => stringSoundStore.dictionary;

    /// <summary>Every clip of an asset folder, keyed by file name.</summary>
    public static SoundData FromFolder(Platform.Resources resources, string folder)
    {
        var data = new SoundData();
        foreach (var name in resources.ListAssets(folder))
        {
            if (resources.LoadClip(folder + "/" + name) is { } clip)
            {
                data.stringSoundStore.dictionary[name] = clip;
            }
        }

        return data;
    }
}

/// <summary>Plays effects by key on a ring of voices and music by key on one voice.</summary>
public sealed class SoundManager : SingleTon<SoundManager>
{
    public SoundData data = new();
    public SoundData bgmData = new();
    public MusicVoice? _bgmSource;
    public AudioVoice[] _sfxSource = [];
    public int index;

    /// <summary>Plays an effect once on the next voice of the ring; an unknown key does nothing.</summary>
    public void PlaySfx(string key)
    {
        if (_sfxSource.Length == 0 || !data.GetDicitionary().TryGetValue(key, out var clip))
        {
            return;
        }

        var source = _sfxSource[index % _sfxSource.Length];
        source.Loop = false;
        source.PlayOneShot(clip);

        // Wraps instead of overflowing after a very long session.
        index = index == int.MaxValue ? 0 : index + 1;
    }

    /// <summary>Loops an effect on the current voice for game seconds; the returned timer stops it.</summary>
    public TimeCallBack? PlaySfx(string key, float time)
    {
        if (_sfxSource.Length == 0 || !data.GetDicitionary().TryGetValue(key, out var clip))
        {
            return null;
        }

        var source = _sfxSource[index % _sfxSource.Length];
        source.Loop = true;
        source.Play(clip);
        return TimeManager.GetInstance?.Invoke(time, source.Stop, false, this);
    }

    public void StopSfx(int sourceIndex)
    {
        if (sourceIndex >= 0 && sourceIndex < _sfxSource.Length)
        {
            _sfxSource[sourceIndex].Stop();
        }
    }

    /// <summary>Plays music from the start; an unknown key leaves the current music playing.</summary>
    public void PlayBgm(string key)
    {
        if (_bgmSource is not null && bgmData.GetDicitionary().TryGetValue(key, out var clip))
        {
            _bgmSource.Play(clip);
        }
    }

    /// <summary>Effects audible when <paramref name="IsOff"/> is true (the options toggle's on-state), muted when false.</summary>
    public void ControllSfx(bool IsOff)
    {
        foreach (var s in _sfxSource)
        {
            s.Mute = !IsOff;
        }
    }

    /// <summary>Music audible when <paramref name="IsOff"/> is true, muted when false.</summary>
    public void ControllBGM(bool IsOff)
    {
        if (_bgmSource is not null)
        {
            _bgmSource.Mute = !IsOff;
        }
    }
}
