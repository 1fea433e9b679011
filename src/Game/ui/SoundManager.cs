using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>
/// Plays the game's sounds: one-shot effects and looping tracks, under two stored switches
/// ("datakey_100" effects, "datakey_101" music; on when the stored value is 1, default 1).
/// A sound is named by its resource path (folder + name).
/// </summary>
public sealed class SoundManager : SingleObject<SoundManager>
{
    public const string SoundKey = "datakey_100";
    public const string MusicKey = "datakey_101";

    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private readonly List<AudioSource> m_AudioCantaner = new();
    private readonly Dictionary<string, AudioSource> m_WrokingAudioSource = new(StringComparer.Ordinal);
    private string nowPlayLoopPath = "";

    /// <summary>The looping sources, in creation order.</summary>
    public IReadOnlyList<AudioSource> AudioSources => m_AudioCantaner;

    /// <summary>The path of the latest looping request.</summary>
    public string NowPlayLoopPath => nowPlayLoopPath;

    /// <summary>The number of one-shots actually started (effects on and the clip found).</summary>
    public int OneShotsPlayed { get; private set; }

    protected override void Awake() => GameSounds.Register();

    public bool CanPlaySound() => StoredSettings.GetInt(SoundKey, 1) == 1;

    public void SetCanPlaySound(bool on) => StoredSettings.SetInt(SoundKey, on ? 1 : 0);

    public bool CanPlayMusic() => StoredSettings.GetInt(MusicKey, 1) == 1;

    /// <summary>Stores the music switch and announces it (the tip layer starts or stops its track).</summary>
    public void SetCanPlayMusic(bool on)
    {
        StoredSettings.SetInt(MusicKey, on ? 1 : 0);
        MessageManger.SendMessage(ProjectMessage.PlayMusicSetChange, on);
    }

    public bool MusicIsPlaying(string name) => m_WrokingAudioSource.ContainsKey(name);

    /// <summary>The source assigned to a looping track, or none.</summary>
    public AudioSource? SourceOf(string name) => m_WrokingAudioSource.TryGetValue(name, out var s) ? s : null;

    public bool HasCached(string path) => sounds.ContainsKey(path);

    public void PlaySound(string name, bool isLoop = false, bool isStop = false)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (isLoop)
        {
            PlayBacksound(name, !isStop && CanPlayMusic());
            return;
        }
        var clip = LoadAudioClip(name);
        if (clip is null) return;
        Play(clip);
    }

    public void OprationMusics(bool isPlay, bool stopIsClearn = false)
    {
        if (m_WrokingAudioSource.Count == 0) return;
        foreach (var src in m_WrokingAudioSource.Values)
        {
            if (src is null || src.IsDestroyed) continue;
            if (isPlay) src.Play();
            else
            {
                src.Stop();
                if (stopIsClearn) src.Clip = null;
            }
        }
        if (!isPlay && stopIsClearn)
        {
            m_WrokingAudioSource.Clear();
            Util.ClearMemory();
        }
    }

    public void PlayNowLoopSound(bool isPlay = true)
    {
        if (nowPlayLoopPath.Length > 0) PlayBacksound(nowPlayLoopPath, isPlay);
    }

    private AudioClip? LoadAudioClip(string path)
    {
        if (sounds.TryGetValue(path, out var cached)) return cached;
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..(slash + 1)];
        string name = slash < 0 ? path : path[(slash + 1)..];
        var clip = ResourceManager.Instance.LoadAsset<AudioClip>(folder, name, this);
        if (clip is null) return null;
        // the caller's voice is kept by GameSounds, a called number's only until it is played
        if (GameSounds.CategoryOf(path) != SoundCategory.Voice) sounds.TryAdd(path, clip);
        return clip;
    }

    /// <summary>
    /// The last pool source that is free: without a clip, or not playing and assigned to no track. A
    /// source assigned to a track stays that track's, so a paused track is never taken over.
    /// </summary>
    private AudioSource GetCanUseAudioSorce()
    {
        AudioSource? free = null;
        foreach (var src in m_AudioCantaner)
        {
            if (src is null || src.IsDestroyed) continue;
            if (src.Clip is null || (!src.IsPlaying && !IsAssigned(src))) free = src;
        }
        if (free is not null) return free;
        var added = GameObject.AddComponent<AudioSource>();
        added.Loop = true;
        m_AudioCantaner.Add(added);
        return added;
    }

    private bool IsAssigned(AudioSource src)
    {
        foreach (var s in m_WrokingAudioSource.Values) if (ReferenceEquals(s, src)) return true;
        return false;
    }

    private void PlayBacksound(string path, bool canPlay)
    {
        nowPlayLoopPath = path;
        if (canPlay)
        {
            if (m_WrokingAudioSource.TryGetValue(path, out var assigned) && assigned is not null && !assigned.IsDestroyed)
            {
                assigned.Play();
                return;
            }
            var src = GetCanUseAudioSorce();
            var clip = LoadAudioClip(path);
            if (clip is null) return;
            src.Clip = clip;
            src.Play();
            m_WrokingAudioSource[path] = src;
            return;
        }
        StopLoop(path);
    }

    private void StopLoop(string path)
    {
        if (!m_WrokingAudioSource.Remove(path, out var src)) return;
        if (src is not null && !src.IsDestroyed)
        {
            src.Stop();
            src.Clip = null;
        }
        Util.ClearMemory();
    }

    private void PlayLoopEffectSound(string path, bool isStop = false)
    {
        if (isStop) { StopLoop(path); return; }
        if (!CanPlaySound() || m_WrokingAudioSource.ContainsKey(path)) return;
        var src = GetCanUseAudioSorce();
        var clip = LoadAudioClip(path);
        if (clip is null) return;
        src.Clip = clip;
        src.Play();
        m_WrokingAudioSource[path] = src;
    }

    /// <summary>Starts or stops a looping effect, while effects are on.</summary>
    public void PlayLoopEffect(string path, bool isStop = false) => PlayLoopEffectSound(path, isStop);

    private void Play(AudioClip clip)
    {
        if (!CanPlaySound()) return;
        AudioSource.PlayClipAtPoint(clip);
        OneShotsPlayed++;
    }
}
