using Platform.Backend;

namespace Platform.Headless;

/// <summary>A clip known by its file name and the length its headers give.</summary>
public sealed record HeadlessClip(string Name, double Length) : IAudioClip;

/// <summary>One start of a clip, as <see cref="HeadlessAudio.Played"/> records it.</summary>
/// <param name="Voice">The effect voice, or <see cref="HeadlessAudio.MusicVoice"/>.</param>
public readonly record struct AudioPlay(int Voice, HeadlessClip Clip, bool Loop, bool OneShot, bool Muted);

/// <summary>
/// Silent audio that keeps the state a device would have: what each voice plays, looping, muted,
/// volume, and when a clip played once has run out (by the real seconds handed to Update).
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    /// <summary>The voice number that <see cref="AudioPlay"/> gives the music voice.</summary>
    public const int MusicVoice = -1;

    public const int DefaultEffectVoices = 16;

    /// <summary>A voice holds this many overlapping one-shots; one more replaces the oldest.</summary>
    public const int MaxOneShotsPerVoice = 8;

    private readonly HeadlessVoice[] _effects;

    public HeadlessAudio(int effectVoices = DefaultEffectVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(effectVoices, 1);
        _effects = new HeadlessVoice[effectVoices];
        for (var i = 0; i < effectVoices; i++)
        {
            _effects[i] = new HeadlessVoice();
        }
    }

    /// <summary>When true, every start of a clip is added to <see cref="Played"/>.</summary>
    public bool Record { get; set; }

    public List<AudioPlay> Played { get; } = [];

    public HeadlessVoice Music { get; } = new();

    public bool DeviceReady => false;

    public int EffectVoiceCount => _effects.Length;

    public HeadlessVoice Effect(int voice) => _effects[CheckVoice(voice)];

    public IAudioClip LoadClip(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Sound file not found.", path);
        }

        return new HeadlessClip(Path.GetFileNameWithoutExtension(path), AudioFileInfo.ReadLength(path));
    }

    public void PlayEffect(int voice, IAudioClip clip, bool loop)
    {
        var v = Effect(voice);
        v.Start(Clip(clip), loop);
        Note(voice, v, loop, oneShot: false);
    }

    public void PlayEffectOneShot(int voice, IAudioClip clip)
    {
        var v = Effect(voice);
        v.StartOneShot(Clip(clip));
        Note(voice, v, loop: false, oneShot: true);
    }

    public void StopEffect(int voice) => Effect(voice).Stop();

    public bool IsEffectPlaying(int voice) => Effect(voice).IsPlaying;

    public void SetEffectMuted(int voice, bool muted) => Effect(voice).Muted = muted;

    public void SetEffectVolume(int voice, float volume) => Effect(voice).Volume = volume;

    public void PlayMusic(IAudioClip clip)
    {
        Music.Start(Clip(clip), loop: true);
        Note(MusicVoice, Music, loop: true, oneShot: false);
    }

    public void StopMusic() => Music.Stop();

    public bool IsMusicPlaying => Music.IsPlaying;

    public void SetMusicMuted(bool muted) => Music.Muted = muted;

    public void SetMusicVolume(float volume) => Music.Volume = volume;

    public void Update(float realDelta)
    {
        foreach (var v in _effects)
        {
            v.Advance(realDelta);
        }

        Music.Advance(realDelta);
    }

    private void Note(int voice, HeadlessVoice v, bool loop, bool oneShot)
    {
        if (Record)
        {
            Played.Add(new AudioPlay(voice, oneShot ? v.LastOneShot! : v.Clip!, loop, oneShot, v.Muted));
        }
    }

    private int CheckVoice(int voice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(voice, _effects.Length);
        return voice;
    }

    private static HeadlessClip Clip(IAudioClip clip) =>
        clip as HeadlessClip ?? throw new ArgumentException("The clip was not loaded by this backend.", nameof(clip));
}

/// <summary>What one headless voice is doing.</summary>
public sealed class HeadlessVoice
{
    private readonly HeadlessClip?[] _shots = new HeadlessClip?[HeadlessAudio.MaxOneShotsPerVoice];
    private readonly double[] _shotLeft = new double[HeadlessAudio.MaxOneShotsPerVoice];
    private readonly long[] _shotStarted = new long[HeadlessAudio.MaxOneShotsPerVoice];
    private long _starts;
    private double _mainLeft;
    private float _volume = 1f;

    /// <summary>The clip the last full play started (one-shots do not change it); kept after it ends.</summary>
    public HeadlessClip? Clip { get; private set; }

    /// <summary>The clip the last one-shot started.</summary>
    public HeadlessClip? LastOneShot { get; private set; }

    public bool Looping { get; private set; }

    /// <summary>True while the clip of the last full play sounds.</summary>
    public bool MainPlaying { get; private set; }

    public bool Muted { get; internal set; }

    public float Volume
    {
        get => _volume;
        internal set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many clips sound on the voice now: the full play and each one-shot.</summary>
    public int Sounding
    {
        get
        {
            var n = MainPlaying ? 1 : 0;
            foreach (var s in _shots)
            {
                n += s is null ? 0 : 1;
            }

            return n;
        }
    }

    public bool IsPlaying => Sounding > 0;

    internal void Start(HeadlessClip clip, bool loop)
    {
        Clip = clip;
        Looping = loop;
        MainPlaying = true;
        _mainLeft = clip.Length;
    }

    internal void StartOneShot(HeadlessClip clip)
    {
        var slot = Array.IndexOf(_shots, null);
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < _shots.Length; i++)
            {
                slot = _shotStarted[i] < _shotStarted[slot] ? i : slot;
            }
        }

        _shots[slot] = clip;
        _shotLeft[slot] = clip.Length;
        _shotStarted[slot] = ++_starts;
        LastOneShot = clip;
    }

    internal void Stop()
    {
        MainPlaying = false;
        Array.Clear(_shots);
    }

    internal void Advance(float seconds)
    {
        if (MainPlaying && !Looping)
        {
            _mainLeft -= seconds;
            MainPlaying = _mainLeft > 0;
        }

        for (var i = 0; i < _shots.Length; i++)
        {
            if (_shots[i] is not null)
            {
                _shotLeft[i] -= seconds;
                if (_shotLeft[i] <= 0)
                {
                    _shots[i] = null;
                }
            }
        }
    }
}
