/*
 * Opens Raylib's sound device and gives callers integer handles in place of Raylib's own sound and
 * stream values. Create is the way in: it wraps a working device in a backend, or answers a silent
 * one. Loading stores the Raylib value under a new handle, playing and volume calls look it up,
 * and unloading removes it. Those lookups throw on a handle that is not loaded, while the unload
 * methods ignore it.
 */
using BingoHall.Engine.Platform;
using BingoHall.Engine.Sound;
using RL = Raylib_cs.Raylib;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// The Raylib audio device under <see cref="DeviceAudioBackend"/>. Without a device (no sound card, no driver)
/// everything falls back to silence with one log line.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    /// <summary>What the log says, once, when there is no device.</summary>
    public const string NoDeviceMessage = "Audio: no sound device found; sound is off.";

    private readonly Dictionary<int, Raylib_cs.Sound> _sounds = new();
    private readonly Dictionary<int, Raylib_cs.AudioStream> _streams = new();
    /// <summary>
    /// One counter serves sounds, aliases and streams and is raised before use: a sound loaded
    /// first gets 1, a stream loaded next gets 2.
    /// </summary>
    private int _next;

    private RaylibAudio() { }

    /// <summary>Opens the device; answers a silent backend (logged once) when there is none.</summary>
    public static IAudioBackend Create()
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
            // A missing or unusable native library counts as having no device, so the program goes
            // on without sound.
            ok = false;
        }
        finally
        {
            // Undone only if the muting took effect, and also when opening the device throws.
            if (muted) AlsaMessages.Mute(false);
        }
        if (ok) return new DeviceAudioBackend(new RaylibAudio());
        EngineLog.Warning(NoDeviceMessage);
        return new SilentAudioBackend();
    }

    private int Add(Raylib_cs.Sound sound)
    {
        _sounds[++_next] = sound;
        return _next;
    }

    public unsafe int LoadSound(AudioClip clip)
    {
        // The device keeps a converted copy of its own.
        fixed (short* pcm = clip.Pcm)
        {
            // Samples are 16-bit to match the clip's shorts, which stay pinned only while Raylib
            // reads them.
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            return Add(RL.LoadSoundFromWave(wave));
        }
    }

    public void UnloadSound(int sound)
    {
        if (_sounds.Remove(sound, out var s)) RL.UnloadSound(s);
    }

    public int LoadAlias(int sound) => Add(RL.LoadSoundAlias(_sounds[sound]));

    /// <summary>
    /// Aliases sit in the same dictionary as sounds but need their own unload call: an alias
    /// borrows its sound's samples, so unload it before that sound.
    /// </summary>
    public void UnloadAlias(int alias)
    {
        if (_sounds.Remove(alias, out var s)) RL.UnloadSoundAlias(s);
    }

    public void Play(int alias) => RL.PlaySound(_sounds[alias]);
    public void Stop(int alias) => RL.StopSound(_sounds[alias]);
    public void Pause(int alias) => RL.PauseSound(_sounds[alias]);
    public void Resume(int alias) => RL.ResumeSound(_sounds[alias]);
    public bool IsPlaying(int alias) => RL.IsSoundPlaying(_sounds[alias]);
    public void SetVolume(int alias, float volume) => RL.SetSoundVolume(_sounds[alias], volume);

    public int LoadStream(int sampleRate, int channels, int bufferFrames)
    {
        // The default size applies to streams loaded afterwards, so it must be set before the
        // load.
        RL.SetAudioStreamBufferSizeDefault(bufferFrames);
        _streams[++_next] = RL.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        return _next;
    }

    public void UnloadStream(int stream)
    {
        if (_streams.Remove(stream, out var s)) RL.UnloadAudioStream(s);
    }

    public bool NeedsData(int stream) => RL.IsAudioStreamProcessed(_streams[stream]);

    public unsafe void Feed(int stream, ReadOnlySpan<short> samples)
    {
        var s = _streams[stream];
        // Raylib counts frames, not samples: 2048 shorts in stereo are 1024 frames.
        fixed (short* p = samples) RL.UpdateAudioStream(s, p, samples.Length / (int)s.Channels);
    }

    public void PlayStream(int stream) => RL.PlayAudioStream(_streams[stream]);
    public void StopStream(int stream) => RL.StopAudioStream(_streams[stream]);
    public void PauseStream(int stream) => RL.PauseAudioStream(_streams[stream]);
    public void ResumeStream(int stream) => RL.ResumeAudioStream(_streams[stream]);
    public void SetStreamVolume(int stream, float volume) => RL.SetAudioStreamVolume(_streams[stream], volume);

    public void Close() => RL.CloseAudioDevice();
}
