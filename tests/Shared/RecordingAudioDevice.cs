using BingoHall.Engine.Sound;

namespace BingoHall.Testing;

/// <summary>
/// An audio device that plays nothing and keeps what was asked of it: the sounds uploaded and their aliases, and
/// every sample fed to each stream. An alias plays until stopped; a stream takes <see cref="BuffersPerUpdate"/>
/// buffers each time it is asked whether it needs data.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private int _next;

    /// <summary>Sounds uploaded, with the name of the clip each copies (not the clip, which it must not keep alive); never
    /// removed (<see cref="LiveSounds"/> are the ones loaded).</summary>
    public readonly List<(int Sound, string Clip)> Uploads = new();
    public readonly HashSet<int> LiveSounds = new();
    public readonly Dictionary<int, int> LiveAliases = new();
    public readonly HashSet<int> PlayingAliases = new();
    public readonly Dictionary<int, List<short>> Streams = new();
    public readonly HashSet<int> PlayingStreams = new();

    /// <summary>Buffers a stream takes at a time.</summary>
    public int BuffersPerUpdate { get; set; } = 2;

    private readonly Dictionary<int, int> _wanted = new();

    public bool Closed { get; private set; }

    public int LoadSound(AudioClip clip)
    {
        Uploads.Add((++_next, clip.Name));
        LiveSounds.Add(_next);
        return _next;
    }

    public void UnloadSound(int sound) => Assert.True(LiveSounds.Remove(sound), "unloaded twice");

    public int LoadAlias(int sound)
    {
        Assert.Contains(sound, LiveSounds);
        LiveAliases[++_next] = sound;
        return _next;
    }

    public void UnloadAlias(int alias) => Assert.True(LiveAliases.Remove(alias), "alias unloaded twice");
    public void Play(int alias) => PlayingAliases.Add(alias);
    public void Stop(int alias) => PlayingAliases.Remove(alias);
    public void Pause(int alias) => PlayingAliases.Remove(alias);
    public void Resume(int alias) => PlayingAliases.Add(alias);
    public bool IsPlaying(int alias) => PlayingAliases.Contains(alias);
    public void SetVolume(int alias, float volume) { }

    public int LoadStream(int sampleRate, int channels, int bufferFrames)
    {
        Streams[++_next] = new List<short>();
        _wanted[_next] = BuffersPerUpdate;
        return _next;
    }

    public void UnloadStream(int stream) => Assert.True(Streams.Remove(stream), "stream unloaded twice");

    public bool NeedsData(int stream)
    {
        if (_wanted[stream] > 0) return true;
        _wanted[stream] = BuffersPerUpdate; // the next question is the next frame's
        return false;
    }

    public void Feed(int stream, ReadOnlySpan<short> samples)
    {
        Streams[stream].AddRange(samples);
        _wanted[stream]--;
    }

    public void PlayStream(int stream) => PlayingStreams.Add(stream);
    public void StopStream(int stream) => PlayingStreams.Remove(stream);
    public void PauseStream(int stream) => PlayingStreams.Remove(stream);
    public void ResumeStream(int stream) => PlayingStreams.Add(stream);
    public void SetStreamVolume(int stream, float volume) { }
    public void Close() => Closed = true;
}
