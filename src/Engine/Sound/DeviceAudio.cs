using System.Runtime.CompilerServices;

namespace BingoHall.Engine.Sound;

/// <summary>
/// The calls an audio device answers, on handles of its own: sounds (a clip's samples copied to the device), aliases
/// of a sound (voices that play its samples without a copy) and streams (fed buffer by buffer).
/// </summary>
public interface IAudioDevice
{
    int LoadSound(AudioClip clip);
    void UnloadSound(int sound);
    int LoadAlias(int sound);
    void UnloadAlias(int alias);
    void Play(int alias);
    void Stop(int alias);
    void Pause(int alias);
    void Resume(int alias);
    bool IsPlaying(int alias);
    void SetVolume(int alias, float volume);

    /// <summary>A stream of 16-bit samples whose buffers hold <paramref name="bufferFrames"/> frames each.</summary>
    int LoadStream(int sampleRate, int channels, int bufferFrames);
    void UnloadStream(int stream);

    /// <summary>Whether the stream has a buffer free to take the next <see cref="Feed"/>.</summary>
    bool NeedsData(int stream);

    /// <summary>Fills the stream's free buffer with one buffer of interleaved samples.</summary>
    void Feed(int stream, ReadOnlySpan<short> samples);
    void PlayStream(int stream);
    void StopStream(int stream);
    void PauseStream(int stream);
    void ResumeStream(int stream);
    void SetStreamVolume(int stream, float volume);

    /// <summary>Closes the device.</summary>
    void Close();
}

/// <summary>
/// Plays clips on an audio device. A clip played once is uploaded once as a sound, when it is first played so;
/// voices are aliases of it, so a clip can sound several times at once. A loop is streamed instead, straight from the
/// clip's samples (<see cref="LoopCursor"/>): every frame tops up the stream's buffers, so it repeats sample-accurately
/// with no gap, and a clip only ever looped (music) is never uploaded. An uploaded sound is unloaded once its clip is
/// gone (a called number's voice is let go after its call), at the next upload.
/// </summary>
public sealed class DeviceAudioBackend(IAudioDevice device) : IAudioBackend
{
    /// <summary>Frames in each of a loop's stream buffers.</summary>
    public const int StreamFrames = 4096;

    private readonly IAudioDevice _device = device;
    private readonly SilentAudioBackend _closed = new();
    private readonly ConditionalWeakTable<AudioClip, SoundBox> _sounds = new();
    // Every upload with its clip, weakly: a sound whose clip was collected is unloaded.
    private readonly List<(WeakReference<AudioClip> Clip, SoundBox Box)> _uploads = new();
    private readonly List<Voice> _loops = new();
    private bool _open = true;

    public bool IsAvailable => _open;

    /// <summary>Sounds uploaded and not unloaded: one for each clip played once, none for a clip only looped.</summary>
    public int UploadedSounds => _uploads.Count;

    /// <summary>Loops streaming now.</summary>
    public int StreamingLoops => _loops.Count;

    public IAudioVoice CreateVoice(AudioClip clip) => _open ? new Voice(this, clip) : _closed.CreateVoice(clip);

    private SoundBox SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var box)) return box;
        UnloadGone();
        box = new SoundBox(_device.LoadSound(clip));
        _sounds.Add(clip, box);
        _uploads.Add((new WeakReference<AudioClip>(clip), box));
        return box;
    }

    /// <summary>Unloads the sounds whose clips were collected: no voice plays them, as a voice holds its clip.</summary>
    private void UnloadGone()
    {
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            if (_uploads[i].Clip.TryGetTarget(out _)) continue;
            _device.UnloadSound(_uploads[i].Box.Sound);
            _uploads.RemoveAt(i);
        }
    }

    public void Update()
    {
        if (!_open) return;
        foreach (var v in _loops) v.Stream?.Fill();
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _loops.ToArray()) v.Dispose();
        _open = false;
        _device.Close();
    }

    private sealed class SoundBox(int sound)
    {
        public readonly int Sound = sound;
    }

    private sealed class Voice(DeviceAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private float _volume = 1f;
        private bool _disposed;
        // The alias of the clip's uploaded sound, made when the voice first plays once.
        private int _alias;
        private bool _hasAlias;
        private bool _looping, _paused;
        private SoundBox? _box; // keeps the shared sound alive while the alias plays

        public LoopStream? Stream;

        private IAudioDevice Device => owner._device;

        private bool Live => !_disposed && owner._open;

        public bool IsPlaying => Live && (_looping ? !_paused : _hasAlias && Device.IsPlaying(_alias));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!Live) return;
                if (_hasAlias) Device.SetVolume(_alias, value);
                Stream?.SetVolume(value);
            }
        }

        public void Play(bool loop)
        {
            if (!Live) return;
            _looping = loop;
            _paused = false;
            if (loop)
            {
                if (_hasAlias) Device.Stop(_alias);
                Stream ??= new LoopStream(Device, clip);
                Stream.SetVolume(_volume);
                Stream.Restart();
                if (!owner._loops.Contains(this)) owner._loops.Add(this);
                return;
            }
            Stream?.Stop();
            owner._loops.Remove(this);
            if (!_hasAlias)
            {
                _box = owner.SoundOf(clip);
                _alias = Device.LoadAlias(_box.Sound);
                _hasAlias = true;
                Device.SetVolume(_alias, _volume);
            }
            Device.Play(_alias);
        }

        public void Stop()
        {
            if (!Live) return;
            _looping = false;
            _paused = false;
            owner._loops.Remove(this);
            Stream?.Stop();
            if (_hasAlias) Device.Stop(_alias);
        }

        public void Pause()
        {
            if (!Live) return;
            _paused = true;
            if (Stream is not null && _looping) Stream.Pause();
            else if (_hasAlias) Device.Pause(_alias);
        }

        public void Resume()
        {
            if (!Live) return;
            _paused = false;
            if (Stream is not null && _looping) Stream.Resume();
            else if (_hasAlias) Device.Resume(_alias);
        }

        public void Dispose()
        {
            if (_disposed) return;
            owner._loops.Remove(this);
            if (owner._open)
            {
                if (_hasAlias)
                {
                    Device.Stop(_alias);
                    Device.UnloadAlias(_alias);
                }
                Stream?.Dispose();
            }
            _hasAlias = false;
            _box = null;
            Stream = null;
            _disposed = true;
        }
    }

    /// <summary>A clip played round and round through a device stream, topped up once a frame from its samples.</summary>
    private sealed class LoopStream : IDisposable
    {
        private readonly IAudioDevice _device;
        private readonly int _stream;
        private readonly short[] _buffer;
        private LoopCursor _cursor;
        private bool _playing;

        public LoopStream(IAudioDevice device, AudioClip clip)
        {
            _device = device;
            _cursor = new LoopCursor(clip);
            _buffer = new short[StreamFrames * clip.Channels];
            _stream = device.LoadStream(clip.SampleRate, clip.Channels, StreamFrames);
        }

        public void SetVolume(float v) => _device.SetStreamVolume(_stream, v);

        public void Restart()
        {
            _device.StopStream(_stream);
            _cursor.Frame = 0;
            _playing = true;
            Fill();
            _device.PlayStream(_stream);
        }

        /// <summary>Refills every buffer the device has finished with, continuing where the last fill ended.</summary>
        public void Fill()
        {
            if (!_playing || _cursor.Clip.SampleCount == 0) return;
            while (_device.NeedsData(_stream))
            {
                _cursor.Read(_buffer);
                _device.Feed(_stream, _buffer);
            }
        }

        public void Pause() => _device.PauseStream(_stream);

        public void Resume() => _device.ResumeStream(_stream);

        public void Stop()
        {
            _playing = false;
            _device.StopStream(_stream);
        }

        public void Dispose()
        {
            Stop();
            _device.UnloadStream(_stream);
        }
    }
}

/// <summary>Reads a clip round and round: after its last frame comes its first, with no gap.</summary>
public struct LoopCursor(AudioClip clip)
{
    public readonly AudioClip Clip = clip;

    /// <summary>The frame the next read starts at.</summary>
    public int Frame;

    /// <summary>Fills <paramref name="into"/> (whole frames, interleaved) with the frames from <see cref="Frame"/> on, wrapping.</summary>
    public void Read(Span<short> into)
    {
        var pcm = Clip.Pcm;
        int channels = Clip.Channels, frames = Clip.FrameCount;
        if (frames == 0) { into.Clear(); return; }
        int at = 0;
        while (at < into.Length)
        {
            int n = Math.Min(into.Length - at, (frames - Frame) * channels);
            pcm.Slice(Frame * channels, n).CopyTo(into[at..]);
            at += n;
            Frame += n / channels;
            if (Frame >= frames) Frame = 0;
        }
    }
}
