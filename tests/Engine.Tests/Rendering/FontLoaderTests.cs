namespace BingoHall.Engine.Tests.Rendering;

public sealed class FontLoaderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<(string text, LogType type)> _log = new();

    public FontLoaderTests() => EngineLog.MessageReceived += OnLog;

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        _host.Dispose();
    }

    void OnLog(string text, string stack, LogType type) => _log.Add((text, type));

    public static TheoryData<string> Failures => new() { "no file descriptors left", "no permission" };

    static Exception Failure(string kind, string path) => kind == "no file descriptors left"
        ? new IOException("Too many open files", 24) // EMFILE, as the runtime reports it
        : new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_font_file_that_cannot_be_read_stands_in_the_fallback_is_logged_once_and_is_tried_again_every_two_seconds(string kind)
    {
        const string regular = "/fonts/regular.ttf", bold = "/fonts/bold.ttf";
        double now = 100;
        bool broken = true;
        var tries = new List<(string path, double at)>();
        var loader = new FontLoader<string>((path, size) =>
        {
            tries.Add((path, now));
            if (broken && path == regular) throw Failure(kind, path);
            return $"{Path.GetFileNameWithoutExtension(path)}@{size}";
        }, () => now);

        // Frame after frame of drawing, 1/60 s apart: the failing file answers the fallback without ending a frame.
        int fallbacks = 0;
        for (int frame = 0; frame < 300; frame++, now += 1.0 / 60)
        {
            if (!loader.TryLoad(regular, 24, out _)) fallbacks++;
            Assert.True(loader.TryLoad(bold, 24, out var b)); // another file is not held back
            Assert.Equal("bold@24", b);
        }
        Assert.Equal(300, fallbacks);
        Assert.True(loader.IsFailing(regular));
        var regularTries = tries.Where(t => t.path == regular).Select(t => t.at - 100).ToArray();
        Assert.Equal(3, regularTries.Length); // at 0 s, 2 s and 4 s of the five seconds
        Assert.All(regularTries.Zip(regularTries.Skip(1)), p => Assert.InRange(p.Second - p.First, FontLoader<string>.RetrySeconds, FontLoader<string>.RetrySeconds + 0.02));
        Assert.Single(_log, l => l.type == LogType.Warning && l.text.Contains(regular));

        // Once the file reads again the next try after the wait loads it, and that is logged too.
        broken = false;
        now += FontLoader<string>.RetrySeconds;
        Assert.True(loader.TryLoad(regular, 30, out var font));
        Assert.Equal("regular@30", font);
        Assert.False(loader.IsFailing(regular));
        Assert.Contains(_log, l => l.text.Contains(regular) && l.text.Contains("reads again"));
        Assert.Single(_log, l => l.type == LogType.Warning);
    }

    public static TheoryData<string> Faults => new() { "invalid operation", "bad argument", "null reference" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_the_load_itself_is_not_taken_for_an_unreadable_file(string kind)
    {
        // Only the file's own I/O and access errors stand in the fallback: a fault in baking the font is a fault of
        // the program, and hiding it would draw every later text in the built-in font without a word.
        const string path = "/fonts/regular.ttf";
        Exception fault = kind switch
        {
            "invalid operation" => new InvalidOperationException("atlas packing failed"),
            "bad argument" => new ArgumentOutOfRangeException("size"),
            _ => new NullReferenceException(),
        };
        int tries = 0;
        var loader = new FontLoader<string>((_, _) =>
        {
            tries++;
            throw fault;
        }, () => 100);

        Assert.Same(fault, Assert.ThrowsAny<Exception>(() => loader.TryLoad(path, 24, out _)));
        Assert.False(loader.IsFailing(path));
        Assert.DoesNotContain(_log, l => l.type == LogType.Warning);
        // Nothing holds the file back either: the next draw loads it again and meets the same fault.
        Assert.Same(fault, Assert.ThrowsAny<Exception>(() => loader.TryLoad(path, 24, out _)));
        Assert.Equal(2, tries);
    }
}
