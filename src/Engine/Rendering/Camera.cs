using BingoHall.Engine.Core;
namespace BingoHall.Engine.Rendering;

/// <summary>
/// A scene camera. The canvas is drawn letterboxed whatever the camera holds; the camera keeps the view
/// settings that scene code reads and fits (an orthographic size: half the view's height in world units).
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 3.75f;

    public const string MainName = "Main Camera";

    /// <summary>The camera on the current world's root object "Main Camera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var root in World.Current.Roots)
                if (!root.IsDestroyed && root.Name == MainName && root.GetComponent<Camera>() is { IsDestroyed: false } camera)
                    return camera;
            return null;
        }
    }
}
