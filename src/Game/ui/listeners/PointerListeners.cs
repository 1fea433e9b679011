using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>Hit tests against the UI of the running host.</summary>
internal static class UIRaycast
{
    private static readonly IReadOnlyList<GameObject> s_none = Array.Empty<GameObject>();

    /// <summary>Every object hit at a canvas point, topmost first.</summary>
    public static IReadOnlyList<GameObject> All(Vector2 canvasPoint) => EngineHost.Current?.UI.RaycastAll(canvasPoint) ?? s_none;

    public static GameObject? First(Vector2 canvasPoint)
    {
        var hits = All(canvasPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>The size of the screen in pointer units (the canvas).</summary>
    public static Vector2 ScreenSize => Canvas.ReferenceSize;
}

/// <summary>Raises events on pointer down and up; a press also gives a pointer-enter to the in/out listener under the pointer.</summary>
public sealed class PointerDonwUpListener : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public UIEvent onPointerDown = new();
    public UIEvent onPoinerUp = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        onPointerDown.Invoke();
        var first = UIRaycast.First(e.Position);
        first?.GetComponent<PointerInOutListener>()?.OnPointerEnter(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!interactable) return;
        onPoinerUp.Invoke();
    }

    protected override void OnCloned(Component source, CloneContext context)
    {
        onPointerDown = new UIEvent();
        onPoinerUp = new UIEvent();
    }
}

/// <summary>Raises events when the pointer enters or leaves the object.</summary>
public sealed class PointerInOutListener : Component, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public UIEvent onPointerIn = new();
    public UIEvent onPoinerOut = new();

    public void OnPointerEnter(PointerEventData e)
    {
        if (interactable) onPointerIn.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (interactable) onPoinerOut.Invoke();
    }

    protected override void OnCloned(Component source, CloneContext context)
    {
        onPointerIn = new UIEvent();
        onPoinerOut = new UIEvent();
    }
}

/// <summary>
/// Reports the pointer's point while it drags over the object. The canvas is the world here, so the point
/// is the pointer's canvas position (z = 0); there is no camera to go through.
/// </summary>
public sealed class PointerMoveListener : Component, IDragHandler
{
    public sealed class MyPoinerMoveEvent
    {
        private readonly UIEvent<Vector3> _event = new();
        public void AddListener(Action<Vector3> a) => _event.AddListener(a);
        public void RemoveListener(Action<Vector3> a) => _event.RemoveListener(a);
        public void Invoke(Vector3 v) => _event.Invoke(v);
    }

    public bool interactable = true;
    public MyPoinerMoveEvent onPointerMove = new();

    /// <summary>The camera the points are taken with: the main camera (the canvas maps points by itself).</summary>
    public Camera? _camera;
    private Vector3 _tempPos;

    protected override void Start() => _camera ??= Camera.Main;

    public void OnDrag(PointerEventData e)
    {
        if (!interactable) return;
        _tempPos = new Vector3(e.Position.X, e.Position.Y, 1);
        onPointerMove.Invoke(_tempPos with { Z = 0 });
    }

    protected override void OnCloned(Component source, CloneContext context) => onPointerMove = new MyPoinerMoveEvent();
}

/// <summary>What a <see cref="DragEventListener"/> reports: its object and the pointer's position.</summary>
public sealed class DragEventParm
{
    public GameObject target;
    public Vector3 position;

    public DragEventParm(GameObject target, Vector3 position)
    {
        this.target = target;
        this.position = position;
    }
}

/// <summary>Passes begin-drag, drag and end-drag on to callbacks set in code.</summary>
public sealed class DragEventListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<DragEventParm>? onBeginDrag;
    public Action<DragEventParm>? onDrag;
    public Action<DragEventParm>? onEndDrag;

    private DragEventParm Parm(PointerEventData e) => new(GameObject, new Vector3(e.Position.X, e.Position.Y, 0));

    public void OnBeginDrag(PointerEventData e) { if (onBeginDrag is not null) onBeginDrag(Parm(e)); }

    public void OnDrag(PointerEventData e) { if (onDrag is not null) onDrag(Parm(e)); }

    public void OnEndDrag(PointerEventData e) { if (onEndDrag is not null) onEndDrag(Parm(e)); }

    protected override void OnCloned(Component source, CloneContext context)
    {
        onBeginDrag = null; onDrag = null; onEndDrag = null;
    }
}

/// <summary>
/// A button that tells a tap from a hold: a press released before <see cref="holdTimes"/> raises
/// <see cref="onClick"/>; one that lasts that long raises <see cref="onHold"/> at once, still pressed.
/// </summary>
public sealed class HoldEventListener : Selectable
{
    public float holdTimes = 2f;
    public UIEvent onClick = new();
    public UIEvent onHold = new();
    public bool isHanding;
    public float nowHoldTime;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        nowHoldTime = 0;
        isHanding = true;
    }

    protected override void Update()
    {
        if (!isHanding) return;
        nowHoldTime += Time.DeltaTime;
        if (nowHoldTime >= holdTimes)
        {
            isHanding = false;
            onHold.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData e)
    {
        isHanding = false;
        base.OnPointerUp(e);
        if (IsInteractable() && nowHoldTime < holdTimes) onClick.Invoke();
    }

    protected override void OnDisable()
    {
        isHanding = false;
        base.OnDisable();
    }

    protected override void OnCloned(Component source, CloneContext context)
    {
        onClick = new UIEvent();
        onHold = new UIEvent();
    }
}

public enum GustureDir { Hori = 0, Vert = 1 }

/// <summary>
/// A swipe along one axis that starts on a gesture area: reported with its signed length once it passes
/// <see cref="missRate"/> of the screen, at most one per <see cref="oprationRate"/> seconds.
/// </summary>
public sealed class GustureCapture : Component
{
    public GustureDir dir = GustureDir.Hori;
    public Action<float>? onGustureEnd;
    public float missRate = 0.05f;
    public float oprationRate = 0.3f;
    private Vector3 _preeDowPos;
    private bool _isWaitPreeUp;
    internal Vector2 _screenSize;
    private float _lastOpationTime = float.NegativeInfinity;

    protected override void Start() => _screenSize = UIRaycast.ScreenSize;

    protected override void Update()
    {
        if (Time.Seconds - _lastOpationTime < oprationRate) return;
        var p = Input.PointerPosition;
        if (Input.PointerPressedThisFrame)
        {
            var first = UIRaycast.First(p);
            if (first is not null && !first.IsDestroyed && first.GetComponentInParent<GustureCapture>() is not null)
            {
                _isWaitPreeUp = true;
                _preeDowPos = new Vector3(p, 0);
            }
        }
        if (_isWaitPreeUp && Input.PointerReleasedThisFrame)
        {
            _isWaitPreeUp = false;
            float d = dir == GustureDir.Hori ? p.X - _preeDowPos.X : p.Y - _preeDowPos.Y;
            float span = dir == GustureDir.Hori ? _screenSize.X : _screenSize.Y;
            if (MathF.Abs(d) > span * missRate)
            {
                _lastOpationTime = Time.Seconds;
                onGustureEnd?.Invoke(d);
            }
        }
    }

    protected override void OnCloned(Component source, CloneContext context) => onGustureEnd = null;
}
