using Platform.Backend;

namespace Platform;

/// <summary>
/// One effect voice: a full play that a new one replaces, with one-shots layered on top. Calls
/// take effect at once on the main thread; a null clip does nothing.
/// </summary>
public sealed class AudioVoice
{
    private readonly IAudioBackend _backend;
    private bool _mute;
    private float _volume = 1f;

    internal AudioVoice(IAudioBackend backend, int index)
    {
        _backend = backend;
        Index = index;
    }

    /// <summary>The voice's number among the effect voices.</summary>
    public int Index { get; }

    /// <summary>The clip of the last <see cref="Play"/>; one-shots leave it alone.</summary>
    public IAudioClip? Clip { get; private set; }

    /// <summary>Whether <see cref="Play"/> loops its clip; read when Play starts, one-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>A muted voice keeps playing in silence, so unmuting resumes mid-clip.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _backend.SetEffectMuted(Index, value);
        }
    }

    /// <summary>From 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetEffectVolume(Index, _volume);
        }
    }

    /// <summary>True while anything started on the voice still sounds, muted or not.</summary>
    public bool IsPlaying => _backend.IsEffectPlaying(Index);

    /// <summary>Stops the voice's full play and starts the clip from its beginning, looped when <see cref="Loop"/> is set.</summary>
    public void Play(IAudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        Clip = clip;
        _backend.PlayEffect(Index, clip, Loop);
    }

    /// <summary>Plays the clip once over whatever the voice is playing.</summary>
    public void PlayOneShot(IAudioClip? clip)
    {
        if (clip is not null)
        {
            _backend.PlayEffectOneShot(Index, clip);
        }
    }

    /// <summary>Stops the full play and every one-shot of the voice.</summary>
    public void Stop() => _backend.StopEffect(Index);
}

/// <summary>The one music voice: always loops, and a new clip starts from its beginning.</summary>
public sealed class MusicVoice
{
    private readonly IAudioBackend _backend;
    private bool _mute;
    private float _volume = 1f;

    internal MusicVoice(IAudioBackend backend) => _backend = backend;

    /// <summary>The clip last given to <see cref="Play"/>.</summary>
    public IAudioClip? Clip { get; private set; }

    /// <summary>A muted music voice keeps its place in the clip.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _backend.SetMusicMuted(value);
        }
    }

    /// <summary>From 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetMusicVolume(_volume);
        }
    }

    public bool IsPlaying => _backend.IsMusicPlaying;

    /// <summary>Plays the clip looped from its start, even when it is the one already playing; null does nothing.</summary>
    public void Play(IAudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        Clip = clip;
        _backend.PlayMusic(clip);
    }

    public void Stop() => _backend.StopMusic();
}

/// <summary>
/// Sound for the engine: the backend's effect voices, its music voice and clips by asset name.
/// Stepped once a frame at the end of the draw phase with the real frame time.
/// </summary>
public sealed class Audio
{
    private readonly IAudioBackend _backend;
    private readonly Resources _resources;
    private readonly AudioVoice[] _voices;

    public Audio(IAudioBackend backend, Resources resources)
    {
        _backend = backend;
        _resources = resources;
        _voices = new AudioVoice[backend.EffectVoiceCount];
        for (var i = 0; i < _voices.Length; i++)
        {
            _voices[i] = new AudioVoice(backend, i);
        }

        Music = new MusicVoice(backend);
    }

    /// <summary>The effect voices, as many as the backend has; a sound player takes the ones it needs.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public MusicVoice Music { get; }

    /// <summary>False when nothing will be heard (no sound device, or the headless backend).</summary>
    public bool DeviceReady => _backend.DeviceReady;

    /// <summary>A clip by asset name, e.g. "Sounds/Sfx/bomb" (a .wav, else an .ogg); null (logged) when missing.</summary>
    public IAudioClip? LoadClip(string name) => _resources.LoadClip(name);

    /// <summary>Stops every voice and the music.</summary>
    public void StopAll()
    {
        foreach (var v in _voices)
        {
            v.Stop();
        }

        Music.Stop();
    }

    /// <summary>Called by the engine once a frame, in the draw phase, with the real seconds of the frame.</summary>
    internal void Update(float realDelta) => _backend.Update(realDelta);
}
