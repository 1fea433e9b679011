using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

/// <summary>A component that does nothing; hosts routines and tweens in tests.</summary>
public sealed class Dummy : Component { }

/// <summary>Headless host with a canvas ready for UI tests.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public GameObject Canvas { get; }

    public GameObject Box(string name, GameObject parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        if (image) go.AddComponent<Image>();
        return go;
    }

    public void Dispose() => Host.Dispose();
}
