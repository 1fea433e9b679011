using System.Numerics;

namespace BingoHall.Engine.Platform;

public enum Key
{
    None = 0,
    /// <summary>The back key: Escape on the desktop.</summary>
    Back,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// Input of one frame as the host saw it. The pointer is in canvas units (y up); keys are pressed,
/// held or released this frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressedThisFrame { get; set; }
    public bool PointerReleasedThisFrame { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>The pointer lies over the canvas (not in the letterbox margin).</summary>
    public bool PointerOnCanvas { get; set; } = true;

    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>
    /// A key as a device reports it once a frame: whether it is held now, and whether a press was queued since
    /// the last frame (a press and release within one frame leaves the held state unchanged but is queued).
    /// </summary>
    public void SetKeyFromDevice(Key k, bool held, bool pressQueued)
    {
        SetKey(k, held);
        if (pressQueued && !held && !GetKeyDown(k) && !GetKeyUp(k)) TapKey(k);
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(Key k) { int i = (int)k; _down[i] = true; _up[i] = true; }

    /// <summary>Forgets the one-frame edges after the frame has used them.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0;
    }
}

/// <summary>The current host's input.</summary>
public static class Input
{
    internal static InputState State { get; set; } = new();

    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);

    /// <summary>The pointer in canvas units, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressedThisFrame => State.PointerPressedThisFrame;
    public static bool PointerReleasedThisFrame => State.PointerReleasedThisFrame;
}
