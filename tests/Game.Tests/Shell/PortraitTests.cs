/*
 * Checks player portraits from the reference string to the picture on screen. The first character
 * of a reference gives its kind: 0 is followed by the number of a built-in picture, 1 by the name
 * of a custom photo on the server. A custom photo is read from CacheDir if it is there and
 * otherwise downloaded, checked, written and stamped with its last use, and the purge goes by
 * those stamps. Requests wait for the test to answer them, and pictures are decoded off the main
 * thread, so tests poll with Until before they look.
 */
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Shell;

public class PortraitTests
{
    static string CacheDir => ProjectDefine.HeadPicLocalCacheDir;

    /// <summary>
    /// Catches only an answer given before LoadHeadPic returns. The flag keeps two outcomes apart:
    /// called with null means there is no picture, not called means there was no answer.
    /// </summary>
    static (bool called, Sprite? sprite) Load(string? reference)
    {
        bool called = false;
        Sprite? got = null;
        PCF.LoadHeadPic(s => { called = true; got = s; }, reference);
        return (called, got);
    }

    /// <summary>
    /// The number must be plain digits after a leading 0, so 012 is picture 12. A leading 1 marks
    /// another kind, a lone 0 has no number, and the sign in 0-3 is refused.
    /// </summary>
    [Theory]
    [InlineData("07", 7)]
    [InlineData("012", 12)]
    [InlineData("17", -1)]
    [InlineData("0a", -1)]
    [InlineData("0", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("0-3", -1)]
    public void The_built_in_index_of_a_reference(string? reference, int index) =>
        Assert.Equal(index, PCF.GetHeadPicLocalIndex(reference));

    /// <summary>
    /// An empty reference falls back to the player's own portrait, so its answer changes from null
    /// to picture 3 once that is set. An unknown kind such as 2 gets no answer at all.
    /// </summary>
    [Fact]
    public void Built_in_references_answer_at_once_and_short_or_unknown_ones_as_the_kinds_say()
    {
        using var f = new ShellFixture();
        var five = Load("05");
        Assert.True(five.called);
        Assert.Same(BCF.LoadLocalHeadPic("5"), five.sprite);
        Assert.Equal("5", five.sprite!.Name);
        Assert.Equal((true, (Sprite?)null), Load("0"));
        PlayerDataBase<PlayerData>.w.HeadPic = "";
        Assert.Equal((true, (Sprite?)null), Load(""));
        PlayerDataBase<PlayerData>.w.HeadPic = "03";
        Assert.Same(BCF.LoadLocalHeadPic("3"), Load("").sprite);
        Assert.False(Load("2abc").called);
        Assert.Empty(f.Requests);
    }

    [Fact]
    public void The_built_in_portraits_are_twelve_distinct_pictures()
    {
        using var f = new ShellFixture();
        var pics = Enumerable.Range(1, 12).Select(i => BCF.LoadLocalHeadPic(i.ToString())!).ToList();
        Assert.All(pics, Assert.NotNull);
        // Hashes the pixels, so two names for the same picture would shrink the set below 12.
        var prints = pics.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Texture.Pixels.ToArray()))).ToHashSet();
        Assert.Equal(12, prints.Count);
        Assert.Null(BCF.LoadLocalHeadPic("13"));
    }

    [Fact]
    public void A_custom_portrait_is_downloaded_once_cached_with_a_stamp_and_then_read_from_the_cache()
    {
        using var f = new ShellFixture();
        var jpg = ShellFixture.Jpg(Color.Red);
        Sprite? got = null;
        PCF.LoadHeadPic(s => got = s, "1abc.jpg");
        var request = Assert.Single(f.PendingRequests);
        // The leading 1 is the kind and not part of the name, so it appears neither in the address
        // nor in the cache file.
        Assert.EndsWith("/downloadpic/abc.jpg", request.url);
        request.done(true, jpg);
        Assert.True(f.Until(() => got is not null)); // decoded off the main thread
        // The cache holds the downloaded bytes as they came, not a picture encoded again.
        Assert.Equal(jpg, File.ReadAllBytes(CacheDir + "abc.jpg"));
        Assert.Equal(DataFixture.Now, PCF.GetFileLastAccessTime("abc.jpg"));

        var later = DataFixture.Now.AddMinutes(5);
        // The clock is moved so that the second load leaves a different stamp. Reading from the
        // cache has to renew it, or a portrait in regular use would be purged.
        Clock.Set(later);
        Sprite? again = null;
        PCF.LoadHeadPic(s => again = s, "1abc.jpg");
        Assert.True(f.Until(() => again is not null));
        Assert.Single(f.Requests);
        Assert.Equal(later, PCF.GetFileLastAccessTime("abc.jpg"));
    }

    [Fact]
    public void A_failed_or_unreadable_download_answers_nothing_and_caches_nothing()
    {
        using var f = new ShellFixture();
        bool called = false;
        PCF.LoadHeadPic(_ => called = true, "1gone.jpg");
        PCF.LoadHeadPic(_ => called = true, "1junk.jpg");
        // Answered requests stay in the list, so index 1 still means the second load.
        f.PendingRequests[0].done(false, null);
        f.PendingRequests[1].done(true, [1, 2, 3]);
        Assert.False(called);
        Assert.False(File.Exists(CacheDir + "gone.jpg"));
        Assert.False(File.Exists(CacheDir + "junk.jpg"));
    }

    /// <summary>
    /// The limit is tested on both ways in: a fresh download, and a file that already lies in the
    /// cache.
    /// </summary>
    [Fact]
    public void A_portrait_declaring_more_than_512_pixels_a_side_is_refused_before_decoding_and_never_cached()
    {
        using var f = new ShellFixture();
        bool called = false;
        PCF.LoadHeadPic(_ => called = true, "1huge.png");
        f.PendingRequests[0].done(true, UIKit.WebManagerTests.HugePng());
        f.Step(5);
        Assert.False(called);
        Assert.False(File.Exists(CacheDir + "huge.png"));

        // One cached before this check existed is dropped, not decoded on every start.
        Directory.CreateDirectory(CacheDir);
        File.WriteAllBytes(CacheDir + "huge.png", UIKit.WebManagerTests.HugePng());
        var loads = new List<string>();
        // Records what would be decoded and never answers. The list staying empty proves that the
        // size was checked before any decoding.
        ShellBridge.LoadSprite = (url, done) => loads.Add(url);
        PCF.LoadHeadPic(_ => called = true, "1huge.png");
        Assert.False(called);
        Assert.Empty(loads);
        Assert.False(File.Exists(CacheDir + "huge.png"));
    }

    [Theory]
    [InlineData(24)] // EMFILE: the process has no descriptor left
    [InlineData(13)] // EACCES: no permission
    public void A_cached_portrait_that_cannot_be_read_now_is_kept_told_once_and_shown_once_it_reads_again(int errno)
    {
        // The player's own photo is kept in the cache alone: a read that fails now must not take it for damage.
        using var f = new ShellFixture();
        var jpg = ShellFixture.Jpg(Color.Green);
        Directory.CreateDirectory(CacheDir);
        var path = CacheDir + "mine.jpg";
        File.WriteAllBytes(path, jpg);
        var warnings = new List<string>();
        void OnLog(string text, string stack, LogType type) { if (type == LogType.Warning) warnings.Add(text); }
        EngineLog.MessageReceived += OnLog;
        try
        {
            // Makes opening this one file fail with the given error number; 0 lets other files
            // open as usual.
            AtomicFile.FailOpen = p => Path.GetFullPath(p) == Path.GetFullPath(path) ? errno : 0;
            var loads = new List<string>();
            var load = ShellBridge.LoadSprite;
            // Passes calls on to the real loader, because the last load in this test has to
            // succeed through it.
            ShellBridge.LoadSprite = (url, done) => { loads.Add(url); load(url, done); };
            bool called = false;
            PCF.LoadHeadPic(_ => called = true, "1mine.jpg");
            // A second load under the same error must not repeat the warning.
            PCF.LoadHeadPic(_ => called = true, "1mine.jpg");
            f.Step(5);
            Assert.False(called);
            Assert.Empty(loads);
            Assert.Empty(f.Requests); // nor fetched again over it
            // Read directly through File, which the simulated failure does not touch, to show that
            // the bytes on disk are unchanged.
            Assert.Equal(jpg, File.ReadAllBytes(path));
            Assert.Single(warnings, w => w.Contains(path) && w.Contains("kept"));

            AtomicFile.FailOpen = null;
            Sprite? got = null;
            PCF.LoadHeadPic(s => got = s, "1mine.jpg");
            Assert.True(f.Until(() => got is not null));
            Assert.Equal(jpg, File.ReadAllBytes(path));
        }
        finally
        {
            // Both are static and would otherwise carry the failure and the listener into other
            // tests.
            AtomicFile.FailOpen = null;
            EngineLog.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void A_large_photo_is_scaled_to_fit_a_portrait_before_it_is_uploaded()
    {
        var big = new Texture2D(1600, 900);
        var fit = ImageCodec.FitWithin(big, PCF.PortraitMaxSide);
        // The longer side sets the scale: 512 over 1600 is 0.32, and 900 times 0.32 is 288.
        Assert.Equal((512, 288), (fit.Width, fit.Height));
        Assert.True(PCF.IsPortrait(ImageCodec.EncodeJpg(fit)));
        Assert.False(PCF.IsPortrait(ImageCodec.EncodeJpg(big)));
    }

    /// <summary>
    /// The rows try parent folders with both kinds of slash, a subfolder, an absolute path, a bare
    /// parent and a drive prefix. The backslash and the drive must be refused on systems where they
    /// are legal in names, too.
    /// </summary>
    [Theory]
    [InlineData("1../escape.jpg")]
    [InlineData("1..\\escape.jpg")]
    [InlineData("1sub/inner.jpg")]
    [InlineData("1/etc/passwd")]
    [InlineData("1..")]
    [InlineData("1C:escape.jpg")]
    public void A_portrait_file_name_with_a_path_in_it_is_refused_before_it_touches_the_disk(string reference)
    {
        using var f = new ShellFixture();
        Directory.CreateDirectory(CacheDir);
        // A valid picture is placed where the first reference points. If the path were followed,
        // it would be found and shown, so the missing answer means the name was refused.
        var outside = Path.GetFullPath(Path.Combine(CacheDir, "..", "escape.jpg"));
        File.WriteAllBytes(outside, ShellFixture.Jpg(Color.Blue));
        Assert.False(Load(reference).called);
        Assert.Empty(f.Requests);
        // The check takes the name without its kind character.
        Assert.False(PCF.IsPlainFileName(reference[1..]));
    }

    [Theory]
    [InlineData("../../evil")]
    [InlineData("sub/name")]
    [InlineData("")]
    [InlineData("  ")]
    public void An_upload_reply_that_is_not_a_plain_name_is_refused_and_nothing_is_written(string reply)
    {
        using var f = new ShellFixture();
        var jpg = ShellFixture.Jpg(Color.Green);
        // Acts as the camera: writes the photo to the path it is given and then reports success.
        ShellBridge.TakePhoto = (kind, path, done) => { Assert.Equal(2, kind); File.WriteAllBytes(path, jpg); done(true); };
        ShellBridge.UpLoadFile = (url, bytes, ext, done) => done(true, reply);
        var results = new List<(bool, string)>();
        PCF.CoustomHeadPic((ok, r) => results.Add((ok, r)));
        f.Until(() => results.Count > 0);
        Assert.Equal([(false, "")], results);
        var before = Directory.Exists(CacheDir) ? Directory.GetFiles(CacheDir) : [];
        // Not even the photo itself may be left in the cache when the reply is refused.
        Assert.Empty(before);
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(CacheDir, "../../evil.jpg"))));
    }

    [Fact]
    public void A_custom_photo_is_uploaded_cached_under_the_servers_name_and_a_failed_upload_reports_false()
    {
        using var f = new ShellFixture();
        var jpg = ShellFixture.Jpg(Color.Green, 16);
        byte[]? posted = null;
        string? postedUrl = null, ext = null;
        ShellBridge.TakePhoto = (_, path, done) => { File.WriteAllBytes(path, jpg); done(true); };
        ShellBridge.UpLoadFile = (url, bytes, e, done) => { postedUrl = url; posted = bytes; ext = e; done(true, "0123abcd"); };
        var results = new List<(bool, string)>();
        PCF.CoustomHeadPic((ok, r) => results.Add((ok, r)));
        f.Until(() => results.Count > 0);
        // The reference is the kind 1, the server's name and the extension, so 0123abcd becomes
        // 10123abcd.jpg, while the cached file goes without the leading 1.
        Assert.Equal([(true, "10123abcd.jpg")], results);
        Assert.EndsWith("/uploadpic", postedUrl);
        Assert.Equal(".jpg", ext);
        // Compared with the bytes posted, not with the camera's file, so cache and server are
        // known to hold the same picture.
        Assert.Equal(posted, File.ReadAllBytes(CacheDir + "0123abcd.jpg"));
        Assert.Equal(DataFixture.Now, PCF.GetFileLastAccessTime("0123abcd.jpg"));

        ShellBridge.UpLoadFile = (_, _, _, done) => done(false, "connection refused");
        PCF.CoustomHeadPic((ok, r) => results.Add((ok, r)));
        f.Until(() => results.Count > 1);
        // The error text from the upload is not passed on.
        Assert.Equal((false, ""), results[^1]);

        ShellBridge.TakePhoto = (_, _, done) => { };
        PCF.CoustomHeadPic((ok, r) => results.Add((ok, r)));
        f.Step(10);
        Assert.Equal(2, results.Count); // a cancelled photo reports nothing
    }

    /// <summary>
    /// With a limit of one minute, the file used two minutes ago goes and the one used 30 seconds
    /// ago stays. A missing or unreadable stamp counts as very old. The player's own portrait stays
    /// after 30 days without use, because its name is in HeadPic.
    /// </summary>
    [Fact]
    public void The_purge_deletes_stale_and_unstamped_files_but_keeps_fresh_ones_and_the_players_own_portrait()
    {
        using var f = new ShellFixture();
        Directory.CreateDirectory(CacheDir);
        foreach (var n in new[] { "old.jpg", "fresh.jpg", "nostamp.jpg", "mine.jpg" }) File.WriteAllBytes(CacheDir + n, [1]);
        var now = DataFixture.Now;
        PCF.SetFileLastAccessTime("old.jpg", now.AddMinutes(-2));
        PCF.SetFileLastAccessTime("fresh.jpg", now.AddSeconds(-30));
        PCF.SetFileLastAccessTime("mine.jpg", now.AddDays(-30));
        StoredSettings.SetString("bad.jpg", "not a number");
        File.WriteAllBytes(CacheDir + "bad.jpg", [1]);
        PlayerDataBase<PlayerData>.w.HeadPic = "1mine.jpg";

        PCF.DeleteTimeOutFile(CacheDir, ProjectDefine.minuteTimeSpan);

        // Sorted before comparing, since the order of files in a folder is not guaranteed.
        Assert.Equal(["fresh.jpg", "mine.jpg"], Directory.GetFiles(CacheDir).Select(Path.GetFileName).Order());
        Assert.True(StoredSettings.HasKey("old.jpg")); // stamps stay

        // In another folder the player's portrait name has no meaning.
        var other = Path.Combine(f.Data.DataRoot, "Other") + "/";
        Directory.CreateDirectory(other);
        File.WriteAllBytes(other + "mine.jpg", [1]);
        PCF.DeleteTimeOutFile(other, ProjectDefine.minuteTimeSpan);
        Assert.Empty(Directory.GetFiles(other));
    }

    /// <summary>
    /// Answers may arrive in any order, so the widget must ignore one that belongs to an older
    /// request or another player. The test answers the second request before the first, and the
    /// third only after the widget has moved on to p2.
    /// </summary>
    [Fact]
    public void The_widget_applies_only_the_newest_request_and_drops_answers_for_a_player_it_no_longer_shows()
    {
        using var f = new ShellFixture();
        var widget = Assets.Instantiate(PlayerHeadPicCtrl_Base.TemplatePath, f.UIRoot)!.GetComponent<PlayerHeadPicCtrl>()!;
        f.Step();
        var pic = widget.GameObject.Find("HeadPicButton/HeadPic")!.GetComponent<Image>()!;
        var red = ShellFixture.Jpg(Color.Red);
        var blue = ShellFixture.Jpg(Color.Blue);

        widget.Init("p1", "1first.jpg", "Ann", "Lv.3");
        widget.InitHeadPic("1second.jpg");
        Assert.Equal("Ann", widget.nameText!.Text);
        Assert.Equal("Lv.3", widget.levelText!.Text);
        f.PendingRequests[1].done(true, blue);
        Assert.True(f.Until(() => pic.Sprite?.Name == "second.jpg")); // decoded off the main thread
        var second = pic.Sprite;
        f.PendingRequests[0].done(true, red); // late answer of the older request
        Settle(f);
        Assert.Same(second, pic.Sprite);

        widget.InitAndLevel("p1", "1third.jpg", "Lv.4");
        widget.Init("p2", "06", "Bob", "Lv.9");
        // A built-in picture is there at once, with no request that could still be open.
        Assert.Same(BCF.LoadLocalHeadPic("6"), pic.Sprite);
        f.PendingRequests[2].done(true, red); // for p1, who is no longer shown
        Settle(f);
        Assert.Same(BCF.LoadLocalHeadPic("6"), pic.Sprite);
    }

    /// <summary>Lets pictures decoding off the main thread arrive.</summary>
    static void Settle(ShellFixture f)
    {
        // Nothing signals that a picture was rightly dropped, so this waits a fixed 100
        // milliseconds or more of real time while the main thread keeps stepping.
        for (int i = 0; i < 20; i++) { f.Step(); Thread.Sleep(5); }
    }

    [Fact]
    public void A_click_uploads_a_photo_stores_the_reference_and_the_newest_top_bar_shows_it()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var jpg = ShellFixture.Jpg(Color.Green, 16);
        int photos = 0;
        ShellBridge.TakePhoto = (_, path, done) => { photos++; File.WriteAllBytes(path, jpg); done(true); };
        ShellBridge.UpLoadFile = (_, _, _, done) => done(true, "feed01");
        // Binding twice must not make one click take two photos, which the count below would show.
        bar.headPicCtrl!.ClickHeadPicShowInfo(); // a second binding adds nothing
        // Positions have to be worked out before a click can hit the button.
        f.Host.Layout();
        Assert.True(f.Host.Click(bar.GameObject.Find("PlayerHeadPic/HeadPicButton")!.Path));
        Assert.Equal(1, photos);
        // The upload ends some steps after the click. The stored reference changes first, and the
        // top bar then shows the new picture.
        Assert.True(f.Until(() => PlayerDataBase<PlayerData>.r.HeadPic == "1feed01.jpg"));
        var pic = bar.GameObject.Find("PlayerHeadPic/HeadPicButton/HeadPic")!.GetComponent<Image>()!;
        Assert.True(f.Until(() => pic.Sprite?.Name.EndsWith("feed01.jpg") == true));

        bar.headPicCtrl.RemoveClickHeadPicShowInfo();
        f.Host.Click(bar.GameObject.Find("PlayerHeadPic/HeadPicButton")!.Path);
        Assert.Equal(1, photos);
    }

    /// <summary>
    /// The source is 40 by 20, yet the result is probed as a square of 128: the corners at 0 and
    /// 127 must be clear and the centre at 64 solid red. The name is kept, since other checks
    /// recognise a picture by it.
    /// </summary>
    [Fact]
    public void Custom_photos_are_shown_cut_to_a_disc()
    {
        var tex = new Texture2D(40, 20);
        tex.Fill(Color.Red);
        var round = PlayerHeadPicCtrl.RoundPortrait(new Sprite(tex, name: "photo.jpg"));
        Assert.Equal("photo.jpg", round.Name);
        Assert.Equal(0, round.Texture.GetAlpha(0, 0));
        Assert.Equal(0, round.Texture.GetAlpha(127, 127));
        Assert.Equal(255, round.Texture.GetAlpha(64, 64));
        Assert.Equal(1f, round.Texture.GetPixel(64, 64).R, 2);
    }
}
