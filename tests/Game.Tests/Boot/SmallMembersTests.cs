/*
 * Covers small parts that have no test class of their own. The camera and done-things tests start
 * a WiredGame, because they need its main camera and account store; the others use a bare
 * HeadlessHost or plain calls. The conversions, file readers and animation helpers share one rule
 * that is tested throughout: null, missing or unreadable input gives zero, an empty string or no
 * action, not an exception.
 */
using System.Reflection;

namespace BingoHall.Game.Tests.Boot;

/// <summary>The camera fitter on the started game's main camera, the done-things map, the word database's names and small helpers.</summary>
public sealed class SmallMembersTests
{
    [Theory]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1024, 768, 1.334f)]
    [InlineData(1920, 1080, 1.0005f)]
    [InlineData(1334, 750, 1f)]
    public void MainCameraRefitsWhenTheScreenChanges(int width, int height, float factor)
    {
        using var game = new WiredGame();
        game.Step(2);
        var camera = Camera.Main!;
        float size = camera.OrthographicSize;
        game.Host.SetScreenSize(width, height);
        game.Step();
        // The view grows only on screens narrower than 1334 by 750, by the ratio of the two
        // shapes: 1.7787 / (1024 / 768) = 1.334. The wider 2340 by 1080 keeps the size.
        Assert.Equal(size * factor, camera.OrthographicSize, 0.001);
        game.Host.SetScreenSize(1334, 750);
        game.Step();
        // Returning to the first screen gives the first size, so refits must not build on one
        // another.
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void DoneThingsAreKeptInTheAccountStore()
    {
        using var game = new WiredGame();
        game.Home();
        Assert.False(ThingChecker.ThingIsDo("rate-asked"));
        ThingChecker.AddDoting("rate-asked", "2026-06-01", isSave: false);
        Assert.True(ThingChecker.ThingIsDo("rate-asked"));
        // With isSave false the entry lives only in memory. The next saving call writes the whole
        // map, so this entry reaches the store along with the new one.
        Assert.Equal("", AccountDataManager.GetString(ThingChecker.saveDakey, ""));
        ThingChecker.AddDoting("tour", "1");
        Assert.Equal("{\"rate-asked\":\"2026-06-01\",\"tour\":\"1\"}", AccountDataManager.GetString(ThingChecker.saveDakey, ""));

        // A later run reads the map back from the store.
        var cache = (HostLocal<Dictionary<string, string>?>)typeof(ThingChecker).GetField("dothingsCache", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        cache.Value = null;
        Assert.True(ThingChecker.ThingIsDo("tour"));
        Assert.False(ThingChecker.ThingIsDo("other"));
    }

    [Fact]
    public void WordDatabaseNamesLieUnderTheDataRoot()
    {
        using var host = new HeadlessHost();
        Assert.Equal(("AllWordData/", "words.db", "words"), (SqliteDefine.dataBaseDir, SqliteDefine.dataBaseName, SqliteDefine.tableName));
        // The parts are joined without a separator, so persistentDataPath has to end in one.
        Assert.Equal("data source =" + Util.persistentDataPath + "AllWordData/words.db", SqliteDefine.connectString);
    }

    [Theory]
    [InlineData("12", 12, 12f, 12L)]
    [InlineData("2.5", 0, 2.5f, 0L)]
    [InlineData("abc", 0, 0f, 0L)]
    [InlineData(null, 0, 0f, 0L)]
    public void ValuesConvertOrGiveZero(string? text, int i, float f, long l)
    {
        // Text has to parse as a whole for the type asked for: "2.5" is a float but gives 0, not
        // 2, as an int or long.
        Assert.Equal((i, f, l), (Util.Int(text), Util.Float(text), Util.Long(text)));
    }

    [Fact]
    public void UtilHelpers()
    {
        Assert.Equal(7, Util.Int(7.4));
        // The id is what follows the last underscore; a name without one comes back unchanged.
        Assert.Equal("42", Util.Uid("player_room_42"));
        Assert.Equal("plain", Util.Uid("plain"));
        Assert.Equal("", Util.Uid(null));
        // GetTime is read before the clock it is compared with, so the difference is zero or
        // slightly negative.
        Assert.InRange(Util.GetTime() - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -1000, 0);
        // The upper end is excluded: floats just below 2 lie about 1.2e-7 apart, so this bound is
        // the largest float under 2.
        for (int n = 0; n < 200; n++) Assert.InRange(Util.Random(1.5f, 2f), 1.5f, 2f - 1e-7f);

        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var a = new GameObject("A", root);
        new GameObject("Leaf", new GameObject("B", root));
        Assert.Equal("Leaf", Util.Child(root, "B/Leaf")?.Name);
        Assert.Equal("Leaf", Util.Peer(a, "B/Leaf")?.Name);
        // Peer searches from the parent, and the root has none.
        Assert.Null(Util.Peer(root, "A"));

        var file = Path.Combine(host.DataRoot, "f.txt");
        File.WriteAllText(file, "hello");
        Assert.Equal("hello", Util.GetFileText(file));
        Assert.Equal(Util.Md5String("hello"), Util.md5file(file));
        Assert.Equal("", Util.md5file(Path.Combine(host.DataRoot, "missing")));
        Assert.Equal("", Util.GetFileText(null));
    }

    [Fact]
    public void WelcomeAnimationPlaysTheDefaultClipBothWays()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Content");
        var animation = go.AddComponent<Animation>();
        var clip = new AnimationClip("open").Add(ClipProperty.Alpha, FloatCurve.Linear(0, 0, 0.5f, 1));
        animation.AddClip(clip);
        animation.Clip = clip;

        WelcomeUI.AnimationExtent.OrderPlay(animation);
        Assert.Equal((1f, 0f), (animation.Current!.Speed, animation.Current.Time));
        WelcomeUI.AnimationExtent.ReserverPlay(animation);
        // Playing backwards has to start at the clip's end, 0.5 s; from time 0 there would be
        // nothing left to play.
        Assert.Equal((-1f, 0.5f), (animation.Current!.Speed, animation.Current.Time));
        // Neither a missing animation nor one without a clip may throw; reaching the end of the
        // test is the check.
        WelcomeUI.AnimationExtent.OrderPlay(null);
        WelcomeUI.AnimationExtent.ReserverPlay(new GameObject("Bare").AddComponent<Animation>());
    }
}
