using BingoHall.Engine.Core;

namespace BingoHall.Engine.UI;

/// <summary>
/// A renderer that can keep what a subtree drew in an offscreen layer and draw that layer again in later frames.
/// Bounds are in draw space (canvas units, y down).
/// </summary>
public interface ILayerRenderer
{
    /// <summary>Changes whenever layers drawn before can no longer be reused (the window was resized).</summary>
    int LayerGeneration { get; }

    /// <summary>Sends the following draws into the layer, made or resized to cover the bounds and cleared; false when no layer can be had.</summary>
    bool BeginLayer(int id, Rect bounds);

    /// <summary>Back to drawing where the draws went before <see cref="BeginLayer"/>.</summary>
    void EndLayer();

    /// <summary>Draws the layer's content where it was drawn; an opaque layer may be copied without blending.</summary>
    void DrawLayer(int id, bool opaque);

    void ReleaseLayer(int id);
}
