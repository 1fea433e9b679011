/*
 * Tests SDKManager, the bridge between the game and a native Android plug-in. Calls go out through
 * the class that PluginBinder returns, and answers come back as JSON text through AndroidToCorvex,
 * which picks the callback registered for the message's tag. Most tests either leave the platform
 * on desktop to check the fallbacks or use BindOnAndroid to attach recording fakes. Platform and
 * binder must be set before Init, because Init decides there whether the bridge is bound.
 */
using System.Globalization;

namespace BingoHall.Game.Tests.Services;

public class SDKManagerTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static SDKManager Bridge => SDKManager.Instance;

    /// <summary>A plug-in class that records its calls and answers from a table.</summary>
    private sealed class FakePlugin : INativePluginClass
    {
        /// <summary>
        /// Kept in call order, so a test can also check which call came first.
        /// </summary>
        public readonly List<(string method, object?[] args)> Calls = new();
        public readonly Dictionary<string, object?> Answers = new();

        public void CallStatic(string method, params object?[] args) => Calls.Add((method, args));

        public T CallStatic<T>(string method, params object?[] args)
        {
            Calls.Add((method, args));
            // A method without an entry returns the default of T, such as false or null. A stored
            // answer must have the type the bridge asks for, or the cast throws.
            return Answers.TryGetValue(method, out var a) ? (T)a! : default!;
        }
    }

    private FakePlugin BindOnAndroid()
    {
        var plugin = new FakePlugin();
        var crash = new FakePlugin();
        // The crash class gets its own fake, so its init call does not mix with the calls recorded
        // for the main plug-in.
        SDKManager.PluginBinder = name => name == SDKManager.CrashClassName ? crash : plugin;
        Application.Platform = RuntimePlatform.Android;
        Bridge.Init();
        // Binding must make exactly one call on the crash class and hand it the log folder.
        Assert.Equal(new[] { "init" }, crash.Calls.Select(c => c.method));
        Assert.Equal(ProjectDefine.LogPath, crash.Calls[0].args[0]);
        return plugin;
    }

    /// <summary>
    /// Columns are the message, whether it is delivered, and the expected code and data. A code
    /// that is missing, not a number or too large for an int, such as 99999999999, becomes -1,
    /// while "1" and 2.0 are accepted as 1 and 2. Data that is missing or not a string becomes
    /// empty. Without a JSON object holding the registered tag as a string, nothing is delivered.
    /// </summary>
    public static TheoryData<string?, bool, int, string> Messages => new()
    {
        { """{"tag":"getadid","code":1,"data":"ifa-1"}""", true, 1, "ifa-1" },
        { """{"tag":"getadid","data":"x"}""", true, -1, "x" },
        { """{"tag":"getadid","code":"1","data":"x"}""", true, 1, "x" },
        { """{"tag":"getadid","code":2.0}""", true, 2, "" },
        { """{"tag":"getadid","code":0,"data":5}""", true, 0, "" },
        { """{"tag":"getadid","code":99999999999,"data":"big"}""", true, -1, "big" },
        { """{"tag":"getadid","code":"one","data":"t"}""", true, -1, "t" },
        { """{"tag":"other","code":1,"data":"x"}""", false, 0, "" },
        { """{"tag":7,"code":1}""", false, 0, "" },
        { """{"code":1,"data":"x"}""", false, 0, "" },
        { """[{"tag":"getadid"}]""", false, 0, "" },
        { "not json", false, 0, "" },
        { "", false, 0, "" },
        { null, false, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Answers_reach_the_callback_of_their_tag(string? json, bool delivered, int code, string data)
    {
        var got = new List<(int, string)>();
        Bridge.AddEvent("getadid", (c, d) => got.Add((c, d)));
        Bridge.AndroidToCorvex(json);
        // Assert.Single also rejects a second delivery of the same message.
        if (delivered) Assert.Equal((code, data), Assert.Single(got));
        else Assert.Empty(got);
        // The raw text is logged even when it cannot be parsed. A null message adds nothing to the
        // prefix.
        Assert.True(_f.Logged("AndroidToCorvex message ---->>>:" + json));
    }

    [Fact]
    public void A_tag_keeps_its_latest_callback_and_a_null_one_is_ignored()
    {
        var first = new List<int>();
        var second = new List<int>();
        Bridge.AddEvent("getadid", (c, _) => first.Add(c));
        Bridge.AddEvent("getadid", (c, _) => second.Add(c));
        // Null must not replace or remove the second callback; only RemoveEvent takes it away.
        Bridge.AddEvent("getadid", null);
        Bridge.AndroidToCorvex("""{"tag":"getadid","code":0}""");
        Bridge.AndroidToCorvex("""{"tag":"getadid","code":1}""");
        Assert.Empty(first);
        Assert.Equal(new[] { 0, 1 }, second);
        Bridge.RemoveEvent("getadid");
        Bridge.AndroidToCorvex("""{"tag":"getadid","code":1}""");
        // Still 2 after a third message, so the removed callback was not run again.
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void Photo_answers_run_the_waiting_callback_only_on_a_bound_bridge()
    {
        _ = Bridge;
        _f.Step(); // the bridge registers its photo handler when it starts
        int photos = 0;
        Bridge.TakePhoto(2, "temp.jpg", () => photos++);
        Bridge.AndroidToCorvex("""{"tag":"takephoto","code":1}""");
        Assert.Equal(0, photos); // unbound: nothing was stored

        var plugin = BindOnAndroid();
        Bridge.TakePhoto(2, "temp.jpg", () => photos++);
        // The arguments must arrive in the same order and with the same types, as they are matched
        // by position.
        Assert.Contains(plugin.Calls, c => c.method == "TakePhoto" && (int)c.args[0]! == 2 && (string)c.args[1]! == "temp.jpg");
        Bridge.AndroidToCorvex("""{"tag":"takephoto","code":0}""");
        Bridge.AndroidToCorvex("""{"tag":"takephoto","code":1}""");
        Bridge.AndroidToCorvex("""{"tag":"takephoto","code":1}""");
        // One answer with code 0 and two with code 1 give two calls in total, so the callback is
        // not dropped after its first run.
        Assert.Equal(2, photos);
    }

    [Fact]
    public void The_desktop_takes_every_fallback()
    {
        Bridge.Init();
        Assert.False(Bridge.IsBound);
        Assert.False(Bridge.IsInstallApp("com.bingohall.solitaire"));
        Assert.Equal(CultureInfo.CurrentCulture.Name, Bridge.GetSystemLanguage());
        Assert.True(Bridge.CloseActivity("main"));
        Assert.True(Bridge.SavePicToDICM("pic.jpg"));
        // Accepts pairs of upper-case hex digits without separators, and also an empty text for a
        // machine that yields no address.
        Assert.Matches("^([0-9A-F]{2})*$", Bridge.GetMacAddr());

        int answers = 0;
        Bridge.AddEvent("getadid", (_, _) => answers++);
        Bridge.GetDevicedAdId();
        // Five frames give a delayed answer time to appear before the count is checked.
        _f.Step(5);
        Assert.Equal(0, answers);

        Bridge.SendEmail("a@b.invalid", "t", "c");
        // Without a bound plug-in no mail link is opened either, so the call has no visible
        // effect.
        Assert.Empty(Application.OpenedUrls);
        Assert.False(_f.Logged("Android java class is init finish"));
    }

    [Fact]
    public void Quitting_saves_the_stored_settings_then_quits()
    {
        StoredSettings.SetInt("probe", 7);
        Bridge.QuitGame();
        Assert.True(Application.QuitRequested);
        // Reload comes before the read so that the 7 has to come from the saved data and not from
        // memory.
        StoredSettings.Reload();
        Assert.Equal(7, StoredSettings.GetInt("probe"));
    }

    [Fact]
    public void A_bound_bridge_passes_the_calls_to_the_plug_in()
    {
        var plugin = BindOnAndroid();
        Assert.True(Bridge.IsBound);
        Assert.Equal("SetStrictMode", plugin.Calls[0].method);
        // Answers are looked up at call time, so they can be filled in after the bridge is bound.
        plugin.Answers["IsInstallApp"] = true;
        plugin.Answers["GetMacaddr"] = "device-7";
        Assert.True(Bridge.IsInstallApp("com.x"));
        Assert.Equal("device-7", Bridge.GetMacAddr());
        Assert.Equal(SDKManager.InstallationId, NetHooks.DeviceId()); // the plug-in's identifier stays on the device
        // On a bound bridge quitting is handed over to the plug-in, unlike the desktop path, which
        // sets QuitRequested itself.
        Bridge.QuitGame();
        Assert.False(Application.QuitRequested); // the plug-in ends the process
        Assert.Contains(plugin.Calls, c => c.method == "QuitGame");
        Bridge.GetDevicedAdId();
        Assert.Contains(plugin.Calls, c => c.method == "GetGoogleAdId");
    }

    [Fact]
    public void Android_without_the_plug_in_stays_unbound_and_logs()
    {
        // The fixture's default binder throws, which stands for a device without the plug-in
        // class. Init must log that exception and carry on unbound instead of letting it out.
        Application.Platform = RuntimePlatform.Android;
        Bridge.Init();
        Assert.False(Bridge.IsBound);
        Assert.Contains(_f.Logs, l => l.type == LogType.Exception);
        Bridge.SendEmail("a@b.invalid", "t", "c");
        Assert.True(_f.Logged("android email class dont init"));
        Assert.False(Bridge.IsInstallApp("com.x"));
    }

    [Fact]
    public void The_desktop_id_of_the_network_client_is_stable_across_launches()
    {
        Bridge.Init();
        var id = NetHooks.DeviceId();
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, NetHooks.DeviceId());
        // The restart resets the statics but keeps the data folder, so the second launch must
        // arrive at the same id.
        _f.Restart();
        Bridge.Init();
        Assert.Equal(id, NetHooks.DeviceId());
    }

    [Fact]
    public void Crash_reports_go_into_the_log_folder()
    {
        Bridge.Init();
        Assert.Equal(ProjectDefine.LogPath, CrashReporter.Folder);
        Assert.True(_f.Logged("SetExceptionHandler succeed!"));
        // The second argument marks the exception as fatal and shows up in the report as
        // "terminating: yes".
        var path = CrashReporter.Write(new InvalidOperationException("boom in a frame"), true);
        Assert.NotNull(path);
        // GetDirectoryName drops the trailing separator, so one is added back before comparing;
        // GetFullPath then brings both sides to the same form.
        Assert.Equal(Path.GetFullPath(ProjectDefine.LogPath), Path.GetFullPath(Path.GetDirectoryName(path)! + "/"));
        var text = File.ReadAllText(path!);
        Assert.Contains("boom in a frame", text);
        Assert.Contains("terminating: yes", text);
    }
}
