using System.Numerics;

namespace BingoHall.Game.Tests.UI;

/// <summary>
/// A headless scene with "Canvas/UIRoot", the loader in resources mode (or bundle mode on request), and
/// every engine log line recorded. Restores the loader's mode when disposed.
/// </summary>
public sealed class UITestScene : IDisposable
{
    private readonly bool _savedBundleMode = AppConst.BundleMode;

    public UITestScene(bool bundleMode = false)
    {
        Host = new HeadlessHost();
        MessageManger.ClearQueue();
        LogManger.ClearQueue();
        AppConst.BundleMode = bundleMode;
        EngineLog.MessageReceived += Record;
        CanvasObject = BingoHall.Engine.UI.Canvas.Create("Canvas").GameObject;
        UIRoot = new GameObject("UIRoot", CanvasObject);
        UIRoot.Transform.Stretch();
    }

    public HeadlessHost Host { get; }
    public GameObject CanvasObject { get; }
    public GameObject UIRoot { get; }

    public List<(string text, LogType type)> Logs { get; } = new();

    private void Record(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, type));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        EngineLog.MessageReceived -= Record;
        AppConst.BundleMode = _savedBundleMode;
        MessageManger.ClearQueue();
        LogManger.ClearQueue();
        Host.Dispose();
    }

    /// <summary>Registers a small screen template: a root with "Content/CloseButton".</summary>
    public static string RegisterScreen(string path, Action<GameObject>? extra = null)
    {
        Assets.RegisterTemplate(path, parent =>
        {
            var root = new GameObject("Screen", parent);
            root.Transform.Stretch();
            var content = new GameObject("Content", root);
            content.Transform.SizeDelta = new Vector2(400, 300);
            var close = new GameObject("CloseButton", content);
            close.AddComponent<Image>();
            close.AddComponent<Button>();
            extra?.Invoke(root);
            return root;
        });
        return path;
    }
}

/// <summary>Writes bundle files and the manifest bundle into the resource folder.</summary>
public sealed class TestBundles
{
    private readonly List<KeyValuePair<string, string[]>> _manifest = new();

    public static string Dir => AppConst.ResDir;

    /// <summary>Writes a bundle file under its file name (lower case with the extension) and lists it with its dependencies.</summary>
    public TestBundles Add(string file, string[] deps, params BundleEntry[] entries)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllBytes(Path.Combine(Dir, file), AssetBundleFormat.Write(entries));
        _manifest.Add(new(file, deps));
        return this;
    }

    /// <summary>Writes the manifest bundle under <see cref="AppConst.AssetDir"/>.</summary>
    public void WriteManifest()
    {
        Directory.CreateDirectory(Dir);
        var manifest = new AssetBundleManifest(_manifest);
        File.WriteAllBytes(Path.Combine(Dir, AppConst.AssetDir), AssetBundleFormat.Write(new[] { manifest.ToEntry() }));
    }

    public static Texture2D Atlas(string name, int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h, name);
        t.Fill(Color.Red);
        return t;
    }
}
