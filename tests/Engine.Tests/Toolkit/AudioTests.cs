namespace BingoHall.Engine.Tests.Toolkit;

public class AudioTests
{
    [Fact]
    public void Without_a_device_play_state_follows_the_clip_and_loops_last_until_stopped()
    {
        using var host = new HeadlessHost();
        Audio.Backend = new SilentAudioBackend();
        var go = new GameObject("Sound");
        var once = go.AddComponent<AudioSource>();
        once.Clip = SoundSynth.Tone("ping", 988f, 0.35f);
        var loop = go.AddComponent<AudioSource>();
        loop.Clip = SoundSynth.Pad("pad", 0.5f);
        loop.Loop = true;
        once.Play();
        loop.Play();
        Audio.PlayOneShot(SoundSynth.Click());
        Assert.True(once.IsPlaying && loop.IsPlaying);
        Assert.Equal(1, Audio.PlayingOneShots);
        host.AdvanceSeconds(0.4f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0, Audio.PlayingOneShots);
        loop.Pause();
        Assert.False(loop.IsPlaying);
        loop.UnPause();
        host.AdvanceSeconds(2f);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        once.Clip = null;
        once.Play(); // nothing to play: no error
        Assert.False(once.IsPlaying);
    }
}
