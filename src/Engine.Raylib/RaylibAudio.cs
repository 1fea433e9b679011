using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Plays clips through the Raylib audio device. Each clip is uploaded once as a sound; voices are
/// aliases of it, so a clip can sound several times at once. Loops restart when they end. Without a
/// device (no sound card, no driver) everything falls back to silence with one log line.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private readonly SilentAudioBackend _silent = new();
    private readonly ConditionalWeakTable<AudioClip, SoundBox> _sounds = new();
    private readonly List<Voice> _loops = new();
    private bool _open;

    private RaylibAudio(bool open) => _open = open;

    public bool IsAvailable => _open;

    /// <summary>Opens the device; answers a silent backend (logged once) when there is none.</summary>
    public static RaylibAudio Create()
    {
        bool ok = false;
        try
        {
            RL.InitAudioDevice();
            ok = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            ok = false;
        }
        if (!ok) EngineLog.Warning("Audio: no audio device found; running without sound.");
        return new RaylibAudio(ok);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!_open) return _silent.CreateVoice(clip);
        var box = _sounds.GetValue(clip, Upload);
        return new Voice(this, box, RL.LoadSoundAlias(box.Sound));
    }

    private static unsafe SoundBox Upload(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        var mem = (short*)NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
        try
        {
            pcm.AsSpan().CopyTo(new Span<short>(mem, pcm.Length));
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = mem,
            };
            return new SoundBox(RL.LoadSoundFromWave(wave));
        }
        finally { NativeMemory.Free(mem); }
    }

    public void Update()
    {
        if (!_open) return;
        foreach (var v in _loops)
            if (v.Looping && !v.Paused && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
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

    private sealed class Voice(RaylibAudio owner, SoundBox box, Raylib_cs.Sound alias) : IAudioVoice
    {
        private float _volume = 1f;
        private bool _disposed;
        public Raylib_cs.Sound Sound = alias;
        public bool Looping;
        public bool Paused;
        private readonly SoundBox _box = box; // keeps the shared sound alive while the alias plays

        public bool IsPlaying => !_disposed && owner._open && (Looping ? !Paused : (bool)RL.IsSoundPlaying(Sound));

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (!_disposed && owner._open) RL.SetSoundVolume(Sound, value); }
        }

        public void Play(bool loop)
        {
            if (_disposed || !owner._open) return;
            Looping = loop;
            Paused = false;
            if (loop && !owner._loops.Contains(this)) owner._loops.Add(this);
            RL.PlaySound(Sound);
        }

        public void Stop()
        {
            if (_disposed || !owner._open) return;
            Looping = false;
            Paused = false;
            owner._loops.Remove(this);
            RL.StopSound(Sound);
        }

        public void Pause()
        {
            if (_disposed || !owner._open) return;
            Paused = true;
            RL.PauseSound(Sound);
        }

        public void Resume()
        {
            if (_disposed || !owner._open) return;
            Paused = false;
            RL.ResumeSound(Sound);
        }

        public void Dispose()
        {
            if (_disposed) return;
            owner._loops.Remove(this);
            if (owner._open)
            {
                RL.StopSound(Sound);
                RL.UnloadSoundAlias(Sound);
            }
            _disposed = true;
            _ = _box;
        }
    }
}
