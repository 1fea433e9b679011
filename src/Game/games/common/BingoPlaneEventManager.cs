using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Common;

/// <summary>A board that takes taps: told the world position of a tap on it.</summary>
public interface IPlaneEventObj
{
    void DoClick(Vector3 worldPos);
}

/// <summary>
/// Watches the pointer for taps (press and release close together), finds the topmost UI object under the
/// release and hands the tap to the first component up its parents that is an <see cref="IPlaneEventObj"/>.
/// One instance serves every board of its screen; a control lying over a board takes the tap away from it.
/// </summary>
public class BingoPlaneEventManager : Component
{
    public Vector3 _preesDownPos = Vector3.One;
    public Vector3 _preesUpPos = Vector3.One;
    public bool _waitPreesUp;
    public float _clickMissRange = 10f;
    readonly List<Component> _components = new();
    EngineHost? _curentEventSystem;

    /// <summary>Width of the screen in canvas units; taps tolerate 5 % of it.</summary>
    public static float ScreenWidth => Canvas.ReferenceSize.X;

    protected override void Start()
    {
        _clickMissRange = ScreenWidth * 0.05f;
        _curentEventSystem = EngineHost.Current;
    }

    protected override void Update()
    {
        if (_waitPreesUp)
        {
            if (!Input.PointerReleasedThisFrame) return;
            var p = Input.PointerPosition;
            _preesUpPos.X = p.X;
            _preesUpPos.Y = p.Y;
            _waitPreesUp = false;
            float dx = _preesUpPos.X - _preesDownPos.X, dy = _preesUpPos.Y - _preesDownPos.Y;
            if (dx * dx + dy * dy < _clickMissRange * _clickMissRange) Dispatch(p);
            return;
        }
        if (Input.PointerPressedThisFrame)
        {
            var p = Input.PointerPosition;
            _preesDownPos.X = p.X;
            _preesDownPos.Y = p.Y;
            _waitPreesUp = true;
        }
    }

    void Dispatch(Vector2 pos)
    {
        var host = EngineHost.Current ?? _curentEventSystem;
        if (host is null) return;
        var hits = host.UI.RaycastAll(pos);
        if (hits.Count == 0) return;
        for (var go = hits[0]; go is not null; go = go.Parent)
        {
            _components.Clear();
            go.GetComponents(_components);
            foreach (var c in _components)
            {
                if (c is IPlaneEventObj receiver)
                {
                    _components.Clear();
                    receiver.DoClick(new Vector3(pos, 1));
                    return;
                }
            }
        }
        _components.Clear();
    }
}
