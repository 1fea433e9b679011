using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>A soft pulse of an image's rim: the glow round a ticket one mark from the prize.</summary>
public sealed class RimPulse : Component
{
    public float Period = 1.2f;
    float _t;
    Image? _image;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _image ??= GetComponent<Image>();
        if (_image is null) return;
        _t += Time.DeltaTime;
        float a = 0.5f + 0.45f * MathF.Sin(_t * MathF.Tau / Period);
        _image.RimColor = _image.RimColor with { A = a };
    }
}
