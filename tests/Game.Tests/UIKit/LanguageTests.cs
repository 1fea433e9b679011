/*
 * Checks how labels get their text from language keys and how the language is chosen. MulitText
 * holds the table from key to text, which a test fills through Init or MultiLangManager fills from
 * the loaded table rows in MyInit. The language comes from the stored NowLanguageType or, when
 * that is -1, from the device language. Labels are not updated by a switch; they look up their key
 * again only when shown again.
 */
namespace BingoHall.Game.Tests.UIKit;

public sealed class LanguageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Label NewLabel(string shown = "")
    {
        var label = new GameObject("Text").AddComponent<Label>();
        label.Text = shown;
        return label;
    }

    [Fact]
    public void KeysShowThemselvesAndFormatTheirValues()
    {
        var label = NewLabel();
        // No entry matches, so the key itself serves as the format string and gives "Win 5".
        label.SetMulitText("Win {0}", 5);
        Assert.Equal("Win 5", label.Text);
        label.SetMulitText("");
        Assert.Equal("", label.Text);
        label.SetMulitText("Odd {1}", 5); // placeholders that do not fit: shown unformatted, no throw
        Assert.Equal("Odd {1}", label.Text);
        // With false as the second argument a missing key gives an empty string; by default it
        // gives the key.
        Assert.Equal("", MulitText.GetValue("missing", false));
        Assert.Equal("missing", MulitText.GetValue("missing"));
    }

    [Fact]
    public void LookupsIgnoreCaseUnlessStrict()
    {
        // Both keys fold to the same lower-case form, so only one of the two texts can stay.
        MulitText.Init(new Dictionary<string, string> { ["hello"] = "Hallo", ["HELLO"] = "second" });
        var label = NewLabel();
        label.SetMulitText("HELLO");
        Assert.Equal("Hallo", label.Text); // the first of the keys that became equal wins
        // Set before the table is filled again, so that the key is stored and looked up with its
        // case kept; "HELLO" then has no entry and shows itself.
        MulitText.IsStrictMode = true;
        MulitText.Init(new Dictionary<string, string> { ["hello"] = "Hallo" });
        label.SetMulitText("HELLO");
        Assert.Equal("HELLO", label.Text);
    }

    [Fact]
    public void AComponentMadeWithAwakeSetTakesItsShownTextAsTheKey()
    {
        MulitText.Init(new Dictionary<string, string> { ["play"] = "Jouer" });
        var template = new GameObject("Button");
        // Keeps the component from waking before its text and AwakeSet are in place. Activating
        // the copy wakes it: it takes "Play" as its key and finds "play" by ignoring case.
        template.SetActive(false);
        var label = template.AddComponent<Label>();
        label.Text = "Play";
        var multi = template.AddComponent<MulitText>();
        multi.AwakeSet = true;
        var copy = GameObject.Instantiate(template);
        copy.SetActive(true);
        Assert.Equal("Jouer", copy.GetComponent<Label>()!.Text);
        Assert.Equal("Play", copy.GetComponent<MulitText>()!.key);
    }

    /// <summary>
    /// The region decides for Chinese, so plain "zh" is unlisted and gives -1, like Swedish. An
    /// empty language gives 0 and not -1.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", 2)]
    [InlineData("zh-CN", 1)]
    [InlineData("zh", -1)]
    [InlineData("pt-BR", 12)]
    [InlineData("en-US", 0)]
    [InlineData("th", 14)]
    [InlineData("sv-SE", -1)]
    [InlineData("", 0)]
    public void DeviceLanguageToType(string language, int type)
    {
        MultiLangManager.systemLanguageSource = () => language;
        Assert.Equal(type, MultiLangManager.GetSystemLangType());
    }

    [Fact]
    public void ALanguageSwitchReTextsLiveLabelsWhenTheyShowAgain()
    {
        // The tables must be loaded before MyInit, which builds the key table from them.
        Assert.True(TableDataMannager.Instance.InitFromFolder());
        MultiLangManager.systemLanguageSource = () => "zh"; // unlisted: English
        // -1 means that no choice is stored, so the device language decides.
        MultiLangManager.NowLanguageType = -1;
        MultiLangManager.Instance.MyInit();
        Assert.Equal(0, MultiLangManager.Instance.langType);
        var play = NewLabel();
        var bonus = NewLabel();
        play.SetMulitText("Play");
        bonus.SetMulitText("daily bonus");
        Assert.Equal(("Play", "Daily Bonus"), (play.Text, bonus.Text));

        MultiLangManager.systemLanguageSource = () => "de-DE";
        MultiLangManager.NowLanguageType = 3; // the stored choice wins over the device
        MultiLangManager.Instance.MyInit();
        Assert.Equal(3, MultiLangManager.Instance.langType);
        Assert.Equal("Play", play.Text); // shown texts stay until shown again
        play.ReShowMulitText();
        bonus.ReShowMulitText();
        Assert.Equal(("Играть", "Ежедневный бонус"), (play.Text, bonus.Text));

        // With the stored choice cleared, the device's "de-DE" set earlier takes effect.
        MultiLangManager.NowLanguageType = -1;
        MultiLangManager.Instance.MyInit();
        play.ReShowMulitText();
        Assert.Equal("Spielen", play.Text);
    }

    [Fact]
    public void RowsWithLineBreaksAndRowsWithoutTheLanguage()
    {
        var logs = new List<string>();
        // Takes the lock because log lines may arrive on another thread; the final check locks the
        // same list.
        void Rec(string text, string stack, LogType type) { lock (logs) logs.Add(text); }
        EngineLog.MessageReceived += Rec;
        AppConfigs.logLevel = MyLogLevel.Log;
        // The keys and texts hold a backslash and an n as two characters, which loading turns into
        // a real line break. Row 3 repeats the key of row 1, and the first row wins.
        TableDataMannager.Instance.readTableData[nameof(MultiLanguageMap)] = new List<MultiLanguageMap>
        {
            new() { id = 1, key = "Two\\nlines", mulitLangs = ["Two\\nlines", "两\\n行"] },
            new() { id = 2, key = "Short", mulitLangs = ["Short"] },
            new() { id = 3, key = "Two\\nlines", mulitLangs = ["dup", "dup"] },
        };
        // The type is the index into mulitLangs. Row 2 has only index 0, so for type 1 it is
        // logged and left out.
        MultiLangManager.NowLanguageType = 1;
        MultiLangManager.Instance.MyInit();
        Assert.Equal("两\n行", MulitText.GetValue("Two\nlines"));
        Assert.Equal("Short", MulitText.GetValue("Short")); // left out: shows its key
        // Keys are stored in lower case, so an entry for row 2 would be found under "short".
        Assert.False(MulitText.keyToValueMap.ContainsKey("short"));
        // Runs some frames so that the log line can reach the listener before the check.
        for (int i = 0; i < 25; i++) _host.Step();
        lock (logs) Assert.Contains(logs, l => l.Contains("Read MultiLanguageMap error: id:2  key:Short  langType:1"));
    }
}
