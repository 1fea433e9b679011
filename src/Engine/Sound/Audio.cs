using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Sound;

/// <summary>A playable instance of a clip on the audio device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(bool loop);
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    float Volume { get; set; }
}

/// <summary>Where sound goes: the window host installs a device backend; otherwise everything runs silently.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound is really heard.</summary>
    bool IsAvailable { get; }

    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once per frame (keeps loops going, frees finished voices).</summary>
    void Update();
}

/// <summary>
/// Plays nothing but keeps the play state as a device would: a one-shot plays for its clip's length, a
/// loop until stopped. Time comes from <see cref="Audio.Now"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip);

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(AudioClip clip) : IAudioVoice
    {
        private double _startedAt;
        private double _pausedAt = -1;
        private bool _playing, _loop;

        public float Volume { get; set; } = 1f;

        public bool IsPlaying
        {
            get
            {
                if (!_playing || _pausedAt >= 0) return false;
                if (!_loop && Audio.Now() - _startedAt >= clip.Length) _playing = false;
                return _playing;
            }
        }

        public void Play(bool loop) { _loop = loop; _playing = true; _pausedAt = -1; _startedAt = Audio.Now(); }
        public void Stop() { _playing = false; _pausedAt = -1; }
        public void Pause() { if (_playing && _pausedAt < 0) _pausedAt = Audio.Now(); }
        public void Resume() { if (_pausedAt >= 0) { _startedAt += Audio.Now() - _pausedAt; _pausedAt = -1; } }
        public void Dispose() => _playing = false;
    }
}

/// <summary>The current audio backend and one-shot playback.</summary>
public static class Audio
{
    private static IAudioBackend s_backend = new SilentAudioBackend();
    private static readonly List<IAudioVoice> s_oneShots = new();

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Seconds of real time, for the silent backend's play state (the current world's clock by default).</summary>
    public static Func<double> Now { get; set; } = static () => World.Current.Clock.RealtimeSinceStartup;

    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Plays a clip once on a voice of its own that is freed when it ends.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        try
        {
            var v = s_backend.CreateVoice(clip);
            v.Volume = volume * MasterVolume;
            v.Play(loop: false);
            s_oneShots.Add(v);
            AudioRunner.Ensure(World.Current);
        }
        catch (Exception e) { EngineLog.Warning($"Could not play '{clip.Name}': {e.Message}"); }
    }

    public static int PlayingOneShots
    {
        get
        {
            int n = 0;
            foreach (var v in s_oneShots) if (v.IsPlaying) n++;
            return n;
        }
    }

    internal static void Update()
    {
        for (int i = s_oneShots.Count - 1; i >= 0; i--)
        {
            var v = s_oneShots[i];
            if (v.IsPlaying) continue;
            v.Dispose();
            s_oneShots.RemoveAt(i);
        }
        try { s_backend.Update(); } catch (Exception e) { EngineLog.Warning($"Audio update failed: {e.Message}"); }
    }

    /// <summary>Stops and frees all one-shots (tests, shutdown).</summary>
    public static void StopAll()
    {
        foreach (var v in s_oneShots) { v.Stop(); v.Dispose(); }
        s_oneShots.Clear();
    }
}

/// <summary>Drives the audio backend once per frame, at the end of the frame.</summary>
public sealed class AudioRunner : IFramePhase
{
    public FramePhaseKind Kind => FramePhaseKind.EndOfFrame;

    public static void Ensure(World world)
    {
        if (world.GetPhase<AudioRunner>() is null) world.AddPhase(new AudioRunner());
    }

    public void Run(World world) => Audio.Update();
}

/// <summary>A sound player on an object: a clip, looping or not, with a volume; freed with its object.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Release();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); if (_voice is not null) _voice.Volume = _volume * Audio.MasterVolume; }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        if (_clip is null) return;
        try
        {
            _voice ??= Audio.Backend.CreateVoice(_clip);
            _voice.Volume = _volume * Audio.MasterVolume;
            _voice.Stop();
            _voice.Play(Loop);
            AudioRunner.Ensure(GameObject.World);
        }
        catch (Exception e) { EngineLog.Warning($"Could not play '{_clip.Name}': {e.Message}"); }
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    /// <summary>Plays a clip once, on a voice of its own (the source's settings untouched).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => Audio.PlayOneShot(clip, _volume * volumeScale);

    /// <summary>Plays a clip once wherever; the desktop has no positional sound.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, float volume = 1f) => Audio.PlayOneShot(clip, volume);

    private void Release()
    {
        if (_voice is null) return;
        _voice.Stop();
        _voice.Dispose();
        _voice = null;
    }

    protected internal override void OnDestroy() => Release();

    protected internal override void OnCloned(Component source, CloneContext context) => _voice = null;
}
