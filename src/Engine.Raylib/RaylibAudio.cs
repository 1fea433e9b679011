using System.Runtime.CompilerServices;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Sound;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Plays clips through the Raylib audio device. A clip played once is uploaded once as a sound, when it is
/// first played so; voices are aliases of it, so a clip can sound several times at once. A loop is streamed
/// instead, straight from the clip's samples: every frame tops up the stream's buffers, wrapping to its first
/// sample after its last, so it repeats sample-accurately with no gap, and a clip only ever looped (music) is
/// never uploaded. An uploaded sound is unloaded once its clip is gone (a called number's voice is let go after its
/// call), at the next upload. Without a device (no sound card, no driver) everything falls back to silence with one
/// log line.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private readonly SilentAudioBackend _silent = new();
    private readonly ConditionalWeakTable<AudioClip, SoundBox> _sounds = new();
    // Every upload with its clip, weakly: a sound whose clip was collected is unloaded.
    private readonly List<(WeakReference<AudioClip> Clip, SoundBox Box)> _uploads = new();
    private readonly List<Voice> _loops = new();
    private bool _open;

    private RaylibAudio(bool open) => _open = open;

    public bool IsAvailable => _open;

    /// <summary>What the log says, once, when there is no device.</summary>
    public const string NoDeviceMessage = "Audio: no sound device found; sound is off.";

    /// <summary>Opens the device; answers a silent backend (logged once) when there is none.</summary>
    public static RaylibAudio Create()
    {
        bool ok = false;
        bool muted = AlsaMessages.Mute(true);
        try
        {
            RL.InitAudioDevice();
            ok = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            ok = false;
        }
        finally
        {
            if (muted) AlsaMessages.Mute(false);
        }
        if (!ok) EngineLog.Warning(NoDeviceMessage);
        return new RaylibAudio(ok);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!_open) return _silent.CreateVoice(clip);
        return new Voice(this, clip);
    }

    private SoundBox SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var box)) return box;
        UnloadGone();
        box = Upload(clip);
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
            RL.UnloadSound(_uploads[i].Box.Sound);
            _uploads.RemoveAt(i);
        }
    }

    private static unsafe SoundBox Upload(AudioClip clip)
    {
        // The device keeps a converted copy of its own.
        fixed (short* pcm = clip.Pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            return new SoundBox(RL.LoadSoundFromWave(wave));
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
        RL.CloseAudioDevice();
    }

    private sealed class SoundBox(Raylib_cs.Sound sound)
    {
        public Raylib_cs.Sound Sound = sound;
    }

    private sealed class Voice(RaylibAudio owner, AudioClip clip) : IAudioVoice
    {
        private float _volume = 1f;
        private bool _disposed;
        // The alias of the clip's uploaded sound, made when the voice first plays once.
        public Raylib_cs.Sound Sound;
        private bool _hasSound;
        public bool Looping;
        public bool Paused;
        private SoundBox? _box; // keeps the shared sound alive while the alias plays

        public LoopStream? Stream;

        public bool IsPlaying => !_disposed && owner._open && (Looping ? !Paused : _hasSound && (bool)RL.IsSoundPlaying(Sound));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (_disposed || !owner._open) return;
                if (_hasSound) RL.SetSoundVolume(Sound, value);
                Stream?.SetVolume(value);
            }
        }

        public void Play(bool loop)
        {
            if (_disposed || !owner._open) return;
            Looping = loop;
            Paused = false;
            if (loop)
            {
                if (_hasSound) RL.StopSound(Sound);
                Stream ??= new LoopStream(clip);
                Stream.SetVolume(_volume);
                Stream.Restart();
                if (!owner._loops.Contains(this)) owner._loops.Add(this);
                return;
            }
            Stream?.Stop();
            owner._loops.Remove(this);
            if (!_hasSound)
            {
                _box = owner.SoundOf(clip);
                Sound = RL.LoadSoundAlias(_box.Sound);
                _hasSound = true;
                RL.SetSoundVolume(Sound, _volume);
            }
            RL.PlaySound(Sound);
        }

        public void Stop()
        {
            if (_disposed || !owner._open) return;
            Looping = false;
            Paused = false;
            owner._loops.Remove(this);
            Stream?.Stop();
            if (_hasSound) RL.StopSound(Sound);
        }

        public void Pause()
        {
            if (_disposed || !owner._open) return;
            Paused = true;
            if (Stream is not null && Looping) Stream.Pause();
            else if (_hasSound) RL.PauseSound(Sound);
        }

        public void Resume()
        {
            if (_disposed || !owner._open) return;
            Paused = false;
            if (Stream is not null && Looping) Stream.Resume();
            else if (_hasSound) RL.ResumeSound(Sound);
        }

        public void Dispose()
        {
            if (_disposed) return;
            owner._loops.Remove(this);
            if (owner._open)
            {
                if (_hasSound)
                {
                    RL.StopSound(Sound);
                    RL.UnloadSoundAlias(Sound);
                }
                Stream?.Dispose();
            }
            _hasSound = false;
            _box = null;
            Stream = null;
            _disposed = true;
        }
    }

    /// <summary>A clip played round and round through an audio stream, topped up once a frame from its samples.</summary>
    private sealed unsafe class LoopStream : IDisposable
    {
        private const int ChunkFrames = 4096;
        private readonly AudioClip _clip;
        private readonly short[] _chunk;
        private readonly int _channels;
        private Raylib_cs.AudioStream _stream;
        private int _frame;
        private bool _playing;

        public LoopStream(AudioClip clip)
        {
            _clip = clip;
            _channels = clip.Channels;
            _chunk = new short[ChunkFrames * _channels];
            RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
        }

        public void SetVolume(float v) => RL.SetAudioStreamVolume(_stream, v);

        public void Restart()
        {
            RL.StopAudioStream(_stream);
            _frame = 0;
            _playing = true;
            Fill();
            RL.PlayAudioStream(_stream);
        }

        /// <summary>Refills every buffer the device has finished with, continuing where the last fill ended.</summary>
        public void Fill()
        {
            var pcm = _clip.Pcm;
            if (!_playing || pcm.Length == 0) return;
            int frames = pcm.Length / _channels;
            while (RL.IsAudioStreamProcessed(_stream))
            {
                for (int i = 0; i < ChunkFrames; i++)
                {
                    int src = _frame * _channels, dst = i * _channels;
                    for (int c = 0; c < _channels; c++) _chunk[dst + c] = pcm[src + c];
                    if (++_frame >= frames) _frame = 0;
                }
                fixed (short* p = _chunk) RL.UpdateAudioStream(_stream, p, ChunkFrames);
            }
        }

        public void Pause() => RL.PauseAudioStream(_stream);

        public void Resume() => RL.ResumeAudioStream(_stream);

        public void Stop()
        {
            _playing = false;
            RL.StopAudioStream(_stream);
        }

        public void Dispose()
        {
            Stop();
            RL.UnloadAudioStream(_stream);
        }
    }
}
