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

    [Fact]
    public void A_clip_keeps_its_samples_at_16_bits_as_the_wave_file_holds_them()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.4f, -1.4f, 0.25f / 32767f, 0.75f / 32767f, -0.3333f];
        var clip = new AudioClip("t", samples, 22050);
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32768, 0, 1, -10921];
        Assert.Equal(expected, clip.Pcm.ToArray());
        Assert.Equal(samples.Length, clip.SampleCount);
        var wav = clip.ToWav();
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray());
        var back = clip.ToSamples();
        for (int i = 0; i < back.Length; i++) Assert.InRange(back[i] - Math.Clamp(samples[i], -1f, 1f), -0.5f / 32767, 0.5f / 32767);
    }
}
