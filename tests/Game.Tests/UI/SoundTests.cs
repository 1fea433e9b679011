/*
 * Drives SoundManager in a headless scene and checks what it plays, caches, remembers and stores.
 * The tests cover the two switches, the handling of music tracks and their sources, streaming to a
 * recording device, the clips behind the sound names, and the click sounds that UISoundCtrl hooks
 * to controls. xUnit makes a new instance for each test, so each begins with its own UITestScene
 * and disposes of it at the end. Where the effect comes with a frame, as with messages, streaming
 * and component start-up, the test has to step the scene before it asserts.
 */
namespace BingoHall.Game.Tests.UI;

using UIKit = BingoHall.Game.UI.UIKit;

public sealed class SoundTests : IDisposable
{
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static SoundManager SM => SoundManager.Instance;

    private const string Menu = "Sound/Bingo90/background1";
    private const string Game = "Sound/Bingo90/background2";

    [Fact]
    public void Effects_off_play_nothing_but_still_cache_the_clip()
    {
        SM.SetCanPlaySound(false);
        SM.PlaySound("Sound/Bingo90/" + SoundType.click);
        // With effects off the call still loads the clip into the cache, while the count of
        // one-shots stays at zero.
        Assert.Equal(0, SM.OneShotsPlayed);
        Assert.True(SM.HasCached("Sound/Bingo90/click"));

        SM.SetCanPlaySound(true);
        SM.PlaySound("Sound/Bingo90/" + SoundType.click);
        Assert.Equal(1, SM.OneShotsPlayed);
        // An unknown sound is passed over without an exception and does not raise the count.
        SM.PlaySound("Sound/Bingo90/no_such_sound");
        Assert.Equal(1, SM.OneShotsPlayed);
    }

    [Fact]
    public void The_switches_default_on_and_persist_across_runs()
    {
        // Kept so that a second host can be started on the same stored data.
        string root = _scene.Host.DataRoot;
        Assert.True(SM.CanPlaySound());
        Assert.True(SM.CanPlayMusic());
        SM.SetCanPlaySound(false);
        SM.SetCanPlayMusic(false);
        _scene.Step();
        // The fallback passed in is 1, so reading 0 shows that the value was really stored.
        Assert.Equal(0, StoredSettings.GetInt("datakey_100", 1));
        Assert.Equal(0, StoredSettings.GetInt("datakey_101", 1));

        // A second host on the same data root plays the part of the next run.
        using var next = new HeadlessHost(root);
        Assert.False(SoundManager.Instance.CanPlaySound());
        Assert.False(SoundManager.Instance.CanPlayMusic());
    }

    [Fact]
    public void Turning_music_off_is_announced()
    {
        // Starts as null, which differs from false, so the test also fails when no message
        // arrives.
        object? payload = null;
        var probe = new GameObject("Listener").AddComponent<MusicListener>();
        probe.OnChange = v => payload = v;
        // Start has to run, and the listener to subscribe, before the switch is thrown; otherwise
        // the message would have no receiver.
        _scene.Step();
        SM.SetCanPlayMusic(false);
        _scene.Step(3);
        Assert.Equal(false, payload);
    }

    /// <summary>
    /// Subscribes in Start and unsubscribes in OnDestroy. Nothing here calls the private handler
    /// directly: the message reaches it through its attribute.
    /// </summary>
    private sealed class MusicListener : Component
    {
        public Action<object?>? OnChange;

        protected override void Start() => MessageManger.Instance.AddEvent(this);

        protected override void OnDestroy() => MessageManger.Instance.RemoveEvent(this);

        [InnerMsgHander(ProjectMessage.PlayMusicSetChange)]
        private void OnMusic(int id, object? value) => OnChange?.Invoke(value);
    }

    [Fact]
    public void Music_off_remembers_the_track_and_stops_one_that_plays()
    {
        SM.PlaySound(Menu, true);
        Assert.True(SM.MusicIsPlaying(Menu));
        var src = SM.SourceOf(Menu)!;
        Assert.True(src.IsPlaying);

        SM.SetCanPlayMusic(false);
        // With music off a new track does not start, but its path is kept as the current loop.
        SM.PlaySound(Game, true);
        Assert.False(SM.MusicIsPlaying(Game));
        Assert.Equal(Game, SM.NowPlayLoopPath);

        // Asking again for the track that was playing, now with music off, stops its source and
        // takes the clip from it.
        SM.PlaySound(Menu, true);
        Assert.False(SM.MusicIsPlaying(Menu));
        Assert.False(src.IsPlaying);
        Assert.Null(src.Clip);
    }

    [Fact]
    public void On_a_device_a_track_is_streamed_from_its_piece_and_never_uploaded_and_an_effect_is_uploaded_once()
    {
        var device = new RecordingAudioDevice();
        // The backend must be in place before the first sound, so that all the playing goes
        // through the recording device.
        Audio.Backend = new DeviceAudioBackend(device);
        var piece = GameSounds.Get(Menu)!;
        // every buffer of the piece and more, at the first fill
        device.BuffersPerUpdate = piece.FrameCount / DeviceAudioBackend.StreamFrames + 2;
        // The whole-number division above drops a partial buffer, and the 2 added make up for it
        // and go past the end: 10 frames in buffers of 4 give 2 + 2 buffers, or 16 frames.
        SM.PlaySound(Menu, true);
        for (int i = 0; i < 3; i++) SM.PlaySound("Sound/Bingo90/" + SoundType.click);
        _scene.Step();
        // Three clicks give one upload, and the track's name is absent because its samples went
        // through the stream.
        Assert.Equal(["click"], device.Uploads.Select(u => u.Clip));
        // Single also checks that exactly one stream was opened.
        var fed = device.Streams.Single().Value;
        // a window either side of the join: the piece's last second, then its first
        int n = piece.SampleCount, w = piece.SampleRate;
        // Both windows need this many samples; with fewer, the comparisons below would run on
        // cut-off data.
        Assert.True(fed.Count >= n + w);
        Assert.True(piece.Pcm[(n - w)..].SequenceEqual(fed.Skip(n - w).Take(w).ToArray()));
        // The samples right after the piece's end equal its beginning, so the loop joins without a
        // gap or a repeat.
        Assert.True(piece.Pcm[..w].SequenceEqual(fed.Skip(n).Take(w).ToArray()));
    }

    [Fact]
    public void Tracks_get_their_own_sources_and_a_stopped_one_frees_its_source()
    {
        SM.PlaySound(Menu, true);
        SM.PlaySound(Game, true);
        var a = SM.SourceOf(Menu)!;
        var b = SM.SourceOf(Game)!;
        Assert.NotSame(a, b);

        // The third argument stops the track, which empties its source for the next one.
        SM.PlaySound(Menu, true, true);
        Assert.Null(a.Clip);
        SM.PlaySound("Sound/Bingo90/background3", true);
        Assert.Same(a, SM.SourceOf("Sound/Bingo90/background3"));
        // The third track took over the freed source, so the list has not grown.
        Assert.Equal(2, SM.AudioSources.Count);

        // Asking again for a playing track reuses its source.
        SM.PlaySound(Game, true);
        Assert.Same(b, SM.SourceOf(Game));
        Assert.Equal(2, SM.AudioSources.Count);
    }

    [Fact]
    public void A_paused_track_keeps_its_source()
    {
        SM.PlaySound(Menu, true);
        var a = SM.SourceOf(Menu)!;
        SM.OprationMusics(false);
        Assert.False(a.IsPlaying);

        SM.PlaySound(Game, true);
        // A paused source still holds its clip and so is not free: the second track gets another
        // one.
        Assert.NotSame(a, SM.SourceOf(Game));
        Assert.Equal("background1", a.Clip!.Name);

        SM.OprationMusics(true);
        Assert.True(a.IsPlaying);
        // With the second argument set the music is stopped rather than paused, and the clip is
        // let go.
        SM.OprationMusics(false, true);
        Assert.False(SM.MusicIsPlaying(Menu));
        Assert.Null(a.Clip);
    }

    [Fact]
    public void Every_sound_name_has_a_clip_and_the_kinds_sound_different()
    {
        _ = SM; // the sound manager registers the game's sound folders
        // Reads the constants by reflection, so a name added to SoundType is checked without a
        // change here. The cast expects each public constant to be a string.
        var names = typeof(SoundType).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).ToList();
        foreach (var n in names)
        {
            // The name bingo is looked up as line_1; the others are looked up under their own
            // name.
            string path = n == SoundType.bingo ? "Sound/Bingo90/line_1" : "Sound/Bingo90/" + n;
            Assert.True(ResourceManager.Instance.LoadAsset<AudioClip>("Sound/Bingo90/", path["Sound/Bingo90/".Length..]) is not null, path);
        }
        // Names that need a gender must load in both the male and the female voice.
        foreach (var n in SoundType.NeedGender)
        {
            Assert.NotNull(Assets.LoadSound(SoundType.VoicedPath("Sound/Vestrel/", n, true)));
            Assert.NotNull(Assets.LoadSound(SoundType.VoicedPath("Sound/Vestrel/", n, false)));
        }
        Assert.NotNull(Assets.LoadSound("Sound/Bingo90/numbers/90"));
        // VoicedPath adds the voice folder for a number such as 17 and leaves it out for an effect
        // such as click.
        Assert.Equal("Sound/Vestrel/female/17", SoundType.VoicedPath("Sound/Vestrel/", "17", false));
        Assert.Equal("Sound/Vestrel/click", SoundType.VoicedPath("Sound/Vestrel/", "click", true));

        var kinds = new[] { "click", "daub_coin", "win", "daub" }.Select(n => Assets.LoadSound("Sound/Bingo90/" + n)!).ToList();
        for (int i = 0; i < kinds.Count; i++)
        {
            Assert.All(kinds[i].ToSamples(), s => Assert.InRange(s, -1f, 1f));
            for (int j = i + 1; j < kinds.Count; j++)
                Assert.False(kinds[i].Pcm.SequenceEqual(kinds[j].Pcm), $"{kinds[i].Name} = {kinds[j].Name}");
        }
        var male = Assets.LoadSound("Sound/Vestrel/male/round_over")!;
        var female = Assets.LoadSound("Sound/Vestrel/female/round_over")!;
        Assert.False(male.Pcm.SequenceEqual(female.Pcm));
    }

    [Fact]
    public void Template_sounds_hook_buttons_once_and_toggles_only_when_they_turn_on()
    {
        var root = new GameObject("Screen", _scene.UIRoot);
        var ok = global::BingoHall.Game.UI.UIKit.Button(root, "Ok", "OK", new System.Numerics.Vector2(100, 40));
        var inner = global::BingoHall.Game.UI.UIKit.Node(root, "Inner");
        var innerButton = global::BingoHall.Game.UI.UIKit.Button(inner, "InnerButton", "X", new System.Numerics.Vector2(100, 40));
        // This button lies under two controllers, its own and the one on the root, and must still
        // get a single listener.
        var innerCtrl = inner.AddComponent<UISoundCtrl>();
        innerCtrl.delayInit = 0;
        var toggle = global::BingoHall.Game.UI.UIKit.Node(root, "Toggle").AddComponent<Toggle>();
        var ctrl = root.AddComponent<UISoundCtrl>();
        ctrl.delayInit = 0;
        // The controllers hook their controls during this step, which a delay of zero allows.
        _scene.Step();

        Assert.Equal(1, ok.OnClick.ListenerCount);
        Assert.Equal(1, innerButton.OnClick.ListenerCount);

        toggle.IsOn = true;
        Assert.Equal(1, SM.OneShotsPlayed);
        // Turning the toggle off is silent, so the count stays where turning it on left it.
        toggle.IsOn = false;
        Assert.Equal(1, SM.OneShotsPlayed);
        ok.Press();
        Assert.Equal(2, SM.OneShotsPlayed);
    }
}
