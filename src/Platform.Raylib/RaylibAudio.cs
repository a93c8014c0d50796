using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// A clip whose samples are decoded the first time it is played as an effect. Each play takes an
/// alias of them (shared samples, its own position and volume), so one clip can sound on several
/// voices and overlap itself; music opens a stream of the same file the first time it is played as
/// music and never decodes the whole file.
/// </summary>
internal sealed class RaylibClip(string path, double length) : IAudioClip
{
    private readonly Stack<Sound> _idle = new(4);
    private Sound _sound;
    private bool _decodeTried;

    public string Path { get; } = path;

    public double Length { get; } = length;

    /// <summary>The decoded samples once an effect has played; never played itself, only through aliases.</summary>
    public Sound Sound => _sound;

    public bool Decoded => _sound.FrameCount > 0;

    public Music Music;

    public bool MusicTried;

    /// <summary>Every alias made, idle or not, so all can be freed before the samples.</summary>
    public List<Sound> Aliases { get; } = new(4);

    /// <summary>An alias of the samples, decoding them first; null (logged once) when they cannot be decoded.</summary>
    public Sound? TakeAlias()
    {
        if (_idle.TryPop(out var alias))
        {
            return alias;
        }

        if (!Decoded)
        {
            if (_decodeTried)
            {
                return null;
            }

            _decodeTried = true;
            // Music played as a stream would cost its whole length in device samples (32-bit
            // stereo) if decoded at load; effects decode here, on their first play.
            var sound = Raylib.LoadSound(Path);
            if (!Raylib.IsSoundValid(sound) || sound.Stream.SampleRate == 0 || sound.FrameCount == 0)
            {
                Raylib.UnloadSound(sound);
                Log.Error($"Sound '{Path}' could not be decoded; it plays nothing.");
                return null;
            }

            _sound = sound;
        }

        alias = Raylib.LoadSoundAlias(_sound);
        Aliases.Add(alias);
        return alias;
    }

    public void ReturnAlias(Sound alias) => _idle.Push(alias);
}

/// <summary>
/// Audio through raylib. The device opens with the window; when it is not ready (no sound card,
/// no ALSA default) every call is a silent no-op and clips still report their length.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const int DefaultEffectVoices = 16;

    /// <summary>A voice holds this many overlapping one-shots; one more replaces the oldest.</summary>
    public const int MaxOneShotsPerVoice = 8;

    private readonly Voice[] _voices;
    private readonly List<RaylibClip> _clips = [];
    private readonly Task<bool> _opening;
    private bool? _ready;
    private RaylibClip? _music;
    private bool _musicMuted;
    private float _musicVolume = 1f;
    private bool _disposed;

    public RaylibAudio(int effectVoices = DefaultEffectVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(effectVoices, 1);
        _voices = new Voice[effectVoices];
        for (var i = 0; i < effectVoices; i++)
        {
            _voices[i] = new Voice();
        }

        // Opened on a worker while the window opens (the two share nothing in raylib); the first
        // call that needs the device waits for it.
        _opening = Task.Run(() =>
        {
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
    }

    public bool DeviceReady
    {
        get
        {
            if (_ready is { } ready)
            {
                return ready;
            }

            _ready = _opening.GetAwaiter().GetResult();
            if (_ready == false)
            {
                // The one line a player sees about it, in every build.
                Log.Warning("No sound device is ready: the game runs without sound.");
            }

            return _ready.Value;
        }
    }

    public int EffectVoiceCount => _voices.Length;

    public IAudioClip LoadClip(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Sound file not found.", path);
        }

        // The headers give the length; the samples wait for the first play.
        var clip = new RaylibClip(path, AudioFileInfo.ReadLength(path));
        if (DeviceReady)
        {
            _clips.Add(clip);
        }

        return clip;
    }

    public void PlayEffect(int voice, IAudioClip clip, bool loop)
    {
        var v = VoiceAt(voice);
        var c = Clip(clip);
        if (!DeviceReady)
        {
            return;
        }

        Release(ref v.Main);
        v.Main = Start(c, v);
        v.MainLoops = loop;
    }

    public void PlayEffectOneShot(int voice, IAudioClip clip)
    {
        var v = VoiceAt(voice);
        var c = Clip(clip);
        if (!DeviceReady)
        {
            return;
        }

        // A free slot, else the one-shot that started first.
        var slot = 0;
        for (var i = 0; i < v.Shots.Length; i++)
        {
            if (v.Shots[i].Clip is null || !Raylib.IsSoundPlaying(v.Shots[i].Alias))
            {
                slot = i;
                break;
            }

            slot = v.Shots[i].Started < v.Shots[slot].Started ? i : slot;
        }

        Release(ref v.Shots[slot]);
        v.Shots[slot] = Start(c, v);
    }

    public void StopEffect(int voice)
    {
        var v = VoiceAt(voice);
        Release(ref v.Main);
        for (var i = 0; i < v.Shots.Length; i++)
        {
            Release(ref v.Shots[i]);
        }
    }

    public bool IsEffectPlaying(int voice)
    {
        var v = VoiceAt(voice);
        if (v.Main.Clip is not null && (v.MainLoops || Raylib.IsSoundPlaying(v.Main.Alias)))
        {
            return true;
        }

        foreach (var s in v.Shots)
        {
            if (s.Clip is not null && Raylib.IsSoundPlaying(s.Alias))
            {
                return true;
            }
        }

        return false;
    }

    public void SetEffectMuted(int voice, bool muted)
    {
        var v = VoiceAt(voice);
        v.Muted = muted;
        ApplyVolume(v);
    }

    public void SetEffectVolume(int voice, float volume)
    {
        var v = VoiceAt(voice);
        v.Volume = Clamp(volume);
        ApplyVolume(v);
    }

    public void PlayMusic(IAudioClip clip)
    {
        var c = Clip(clip);
        if (!DeviceReady)
        {
            return;
        }

        if (!c.MusicTried)
        {
            c.MusicTried = true;
            c.Music = Raylib.LoadMusicStream(c.Path);
            if (!Raylib.IsMusicValid(c.Music))
            {
                Log.Error($"Music '{c.Path}' could not be opened as a stream.");
            }
        }

        if (_music is not null)
        {
            Raylib.StopMusicStream(_music.Music);
        }

        _music = null;
        if (!Raylib.IsMusicValid(c.Music))
        {
            return;
        }

        _music = c;
        c.Music.Looping = true;
        Raylib.SetMusicVolume(c.Music, _musicMuted ? 0f : _musicVolume);
        Raylib.PlayMusicStream(c.Music);
    }

    public void StopMusic()
    {
        if (_music is not null)
        {
            Raylib.StopMusicStream(_music.Music);
            _music = null;
        }
    }

    public bool IsMusicPlaying => _music is not null && Raylib.IsMusicStreamPlaying(_music.Music);

    public void SetMusicMuted(bool muted)
    {
        _musicMuted = muted;
        if (_music is not null)
        {
            Raylib.SetMusicVolume(_music.Music, muted ? 0f : _musicVolume);
        }
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Clamp(volume);
        SetMusicMuted(_musicMuted);
    }

    public void Update(float realDelta)
    {
        if (!DeviceReady || _disposed)
        {
            return;
        }

        if (_music is not null)
        {
            Raylib.UpdateMusicStream(_music.Music);
        }

        foreach (var v in _voices)
        {
            if (v.Main.Clip is not null && !Raylib.IsSoundPlaying(v.Main.Alias))
            {
                // A sound has no loop of its own: start it again as soon as it ends (within a frame).
                if (v.MainLoops)
                {
                    Raylib.PlaySound(v.Main.Alias);
                }
                else
                {
                    Release(ref v.Main);
                }
            }

            for (var i = 0; i < v.Shots.Length; i++)
            {
                if (v.Shots[i].Clip is not null && !Raylib.IsSoundPlaying(v.Shots[i].Alias))
                {
                    Release(ref v.Shots[i]);
                }
            }
        }
    }

    /// <summary>Frees every alias, sound and stream, then closes the device. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (!DeviceReady)
        {
            _disposed = true;
            return;
        }

        StopMusic();
        for (var i = 0; i < _voices.Length; i++)
        {
            StopEffect(i);
        }

        _disposed = true;

        foreach (var c in _clips)
        {
            // Aliases share the samples, so they go before the sound that owns them.
            foreach (var alias in c.Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            if (c.Decoded)
            {
                Raylib.UnloadSound(c.Sound);
            }

            if (Raylib.IsMusicValid(c.Music))
            {
                Raylib.UnloadMusicStream(c.Music);
            }
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Playing Start(RaylibClip clip, Voice v)
    {
        if (clip.TakeAlias() is not { } alias)
        {
            return default;
        }

        Raylib.SetSoundVolume(alias, v.Muted ? 0f : v.Volume);
        Raylib.PlaySound(alias);
        return new Playing(clip, alias, ++v.Starts);
    }

    private static void Release(ref Playing p)
    {
        if (p.Clip is null)
        {
            return;
        }

        Raylib.StopSound(p.Alias);
        p.Clip.ReturnAlias(p.Alias);
        p = default;
    }

    private static void ApplyVolume(Voice v)
    {
        var volume = v.Muted ? 0f : v.Volume;
        if (v.Main.Clip is not null)
        {
            Raylib.SetSoundVolume(v.Main.Alias, volume);
        }

        foreach (var s in v.Shots)
        {
            if (s.Clip is not null)
            {
                Raylib.SetSoundVolume(s.Alias, volume);
            }
        }
    }

    private Voice VoiceAt(int voice)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(voice, _voices.Length);
        return _voices[voice];
    }

    private static RaylibClip Clip(IAudioClip clip) =>
        clip as RaylibClip ?? throw new ArgumentException("The clip was not loaded by this backend.", nameof(clip));

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>A clip sounding on a voice through one alias; Clip is null for an empty slot.</summary>
    private record struct Playing(RaylibClip? Clip, Sound Alias, long Started);

    private sealed class Voice
    {
        public Playing Main;
        public bool MainLoops;
        public readonly Playing[] Shots = new Playing[MaxOneShotsPerVoice];
        public bool Muted;
        public float Volume = 1f;
        public long Starts;
    }
}
