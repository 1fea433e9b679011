/*
 * Tests of playback, sample storage and loudness measurement. Playback is checked against two
 * backends set on the static Audio.Backend: a silent one, where play state follows the clip's
 * length as the host's time moves on, and a device one, whose recording device lists uploads,
 * aliases and streams. With the device, loops are streamed while clips played once are uploaded
 * and voiced through aliases. The remaining tests check 16-bit conversion, the cursor that reads a
 * loop round its end, and AudioMeter on computed tones.
 */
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
        // Only PlayOneShot adds to this count; the two playing sources don't.
        Assert.Equal(1, Audio.PlayingOneShots);
        // Long enough to end the 0.35 s tone, but not the first round of the 0.5 s pad; the 2 s
        // further down take the loop through several rounds.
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
        // Samples are scaled by 32767, rounded and then held to the range of a short: 0.5 gives
        // 16383.5, so 16384; -1 gives -32767, while -1.4 overshoots and ends at -32768; 0.25 of a
        // step rounds to 0 and 0.75 to 1.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32768, 0, 1, -10921];
        Assert.Equal(expected, clip.Pcm.ToArray());
        Assert.Equal(samples.Length, clip.SampleCount);
        var wav = clip.ToWav();
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray());
        var back = clip.ToSamples();
        // Rounding may cost at most half a step. Input beyond full scale is compared with its
        // clamped value, so the stored -32768 has to come back as about -1.
        for (int i = 0; i < back.Length; i++) Assert.InRange(back[i] - Math.Clamp(samples[i], -1f, 1f), -0.5f / 32767, 0.5f / 32767);
    }
}

public class DeviceAudioTests
{
    /// <summary>
    /// Sets the static backend to one that writes to a recording device. The host is handed to the
    /// caller, who has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioDevice Device, DeviceAudioBackend Backend) Open()
    {
        var host = new HeadlessHost();
        var device = new RecordingAudioDevice();
        var backend = new DeviceAudioBackend(device);
        Audio.Backend = backend;
        return (host, device, backend);
    }

    private static AudioSource Source(AudioClip clip, bool loop)
    {
        var src = new GameObject(clip.Name).AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void A_loop_is_streamed_and_never_uploaded_and_a_clip_played_once_is_uploaded_once_for_all_its_voices()
    {
        var (host, device, backend) = Open();
        using var _ = host;
        var music = SoundSynth.Pad("music", 0.5f);
        var click = SoundSynth.Click();
        var track = Source(music, loop: true);
        track.Play();
        host.Step();
        Assert.Empty(device.Uploads);
        Assert.Single(device.PlayingStreams);
        Assert.Equal(1, backend.StreamingLoops);
        Assert.True(track.IsPlaying);

        for (int i = 0; i < 3; i++) Audio.PlayOneShot(click);
        var once = Source(click, loop: false);
        once.Play();
        // Three one-shots and a source play the same clip, yet it is uploaded once; each of the
        // four voices gets an alias of that sound.
        Assert.Equal([click.Name], device.Uploads.Select(u => u.Clip));
        Assert.Equal(4, device.LiveAliases.Count);
        Assert.Equal(4, device.PlayingAliases.Count);

        // the one-shots end: their aliases go, the sound stays for the next play
        device.PlayingAliases.Clear();
        host.Step();
        // The alias left over belongs to the source, which keeps it for its next Play; it goes
        // when the source is destroyed.
        Assert.Single(device.LiveAliases);
        Assert.Single(device.LiveSounds);
        once.Play();
        Assert.Single(device.Uploads);

        track.Stop();
        Assert.Empty(device.PlayingStreams);
        Assert.Equal(0, backend.StreamingLoops);
        GameObject.Destroy(track.GameObject);
        GameObject.Destroy(once.GameObject);
        // After this step the destroyed sources have given up their stream and alias, while the
        // uploaded sound stays cached.
        host.Step();
        Assert.Empty(device.Streams);
        Assert.Empty(device.LiveAliases);
        Assert.Single(device.Uploads);
        Assert.Equal(1, backend.UploadedSounds);
    }

    [Fact]
    public void A_sound_whose_clip_is_gone_is_unloaded_at_the_next_upload()
    {
        var (host, device, backend) = Open();
        using var _ = host;
        var weak = PlayAndForget();
        // Lets the backend notice that the voice has ended and let go of it before the collection.
        host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.TryGetTarget(out var __), "clip alive");
        // Uploading another clip is what sweeps out sounds whose clip has been collected: two
        // uploads were made, and only the second is still loaded.
        Audio.PlayOneShot(SoundSynth.Click());
        Assert.Equal(2, device.Uploads.Count);
        Assert.Equal([device.Uploads[1].Sound], device.LiveSounds);
        Assert.Equal(1, backend.UploadedSounds);

        // Kept out of line so that the only strong reference to the clip sits in a frame that is
        // gone by the time of GC.Collect; inlined, the local could keep the clip alive and fail
        // the test.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        WeakReference<AudioClip> PlayAndForget()
        {
            var c = SoundSynth.Tone("once", 440, 0.1f);
            Audio.PlayOneShot(c);
            device.PlayingAliases.Clear();
            return new WeakReference<AudioClip>(c);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_loop_streams_its_clip_s_samples_round_and_round_with_no_gap(int channels)
    {
        var (host, device, _) = Open();
        using var __ = host;
        // no multiple of the stream's buffers, every sample different
        int frames = DeviceAudioBackend.StreamFrames * 2 + 1234;
        var pcm = Enumerable.Range(0, frames * channels).Select(i => (short)(i - 16000)).ToArray();
        var track = Source(new AudioClip("loop", pcm, 22050, channels), loop: true);
        // Two rounds of the clip take more than four buffers, so the device accepts three per
        // update to get there within two steps.
        device.BuffersPerUpdate = 3;
        track.Play();
        host.Step(2);
        var fed = device.Streams.Single().Value;
        Assert.True(fed.Count >= 2 * pcm.Length + 1, $"{fed.Count} samples fed");
        // Sample i must be pcm[i % length]; a gap, a repeat or a swapped channel at the wrap would
        // shift everything after it.
        Assert.Equal(Enumerable.Range(0, fed.Count).Select(i => pcm[i % pcm.Length]), fed);

        // paused, nothing is fed; resumed, it goes on where it was; played again, it starts over
        int before = fed.Count;
        track.Pause();
        track.UnPause();
        host.Step();
        Assert.Equal(pcm[before % pcm.Length], fed[before]);
        before = fed.Count;
        // No step follows, so Play itself has to queue samples, and from the clip's start. The
        // list keeps what was fed earlier, hence the Skip.
        track.Play();
        Assert.Equal(pcm.Take(channels * 8), fed.Skip(before).Take(channels * 8));
    }

    [Fact]
    public void A_read_across_the_end_of_a_clip_goes_on_at_its_start()
    {
        var clip = new AudioClip("c", [1, 2, 3, 4, 5], 8000);
        // From frame 3 of 5, twelve samples take the last two and then two whole rounds; (3 + 12)
        // % 5 = 0, so the cursor must end at 0 and not at 5.
        var cursor = new LoopCursor(clip) { Frame = 3 };
        var into = new short[12];
        cursor.Read(into);
        Assert.Equal([4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5], into);
        Assert.Equal(0, cursor.Frame);
    }
}

public class AudioMeterTests
{
    /// <summary>
    /// A 997 Hz tone that falls to a tenth of its amplitude, 20 dB down, after quietAfter seconds.
    /// With double.MaxValue the product with the rate is infinity, so the tone never drops.
    /// </summary>
    private static float[] Sine(int rate, double seconds, double amplitude, double quietAfter = double.MaxValue) =>
        Enumerable.Range(0, (int)(seconds * rate))
            .Select(i => (float)((i < quietAfter * rate ? amplitude : amplitude * 0.1) * Math.Sin(2 * Math.PI * 997 * i / rate))).ToArray();

    [Theory]
    [InlineData(48000, 3.0, 1.0, double.MaxValue, -3.01)] // a full-scale tone reads -3 LUFS
    [InlineData(44100, 3.0, 0.1, double.MaxValue, -23.01)]
    [InlineData(22050, 2.0, 1.0, double.MaxValue, -3.01)]
    [InlineData(48000, 0.2, 1.0, double.MaxValue, -3.01)] // shorter than a block: measured as one
    [InlineData(48000, 4.0, 1.0, 2.0, -3.3)] // the quiet half falls under the relative gate, the blocks across the step do not
    public void Loudness_of_a_tone_is_its_level_and_quiet_blocks_are_gated_out(int rate, double seconds, double amplitude, double quietAfter, double lufs)
    {
        // A tenth of the amplitude reads 20 lower, -23.01 against -3.01. In the two-level case an
        // ungated mean over both halves would give about -6, well outside the 0.3 allowed.
        double measured = AudioMeter.Loudness(Sine(rate, seconds, amplitude, quietAfter), rate);
        Assert.InRange(measured, lufs - 0.3, lufs + 0.3);
    }
}
