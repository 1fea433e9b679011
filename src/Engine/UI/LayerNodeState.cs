using System.Numerics;
using System.Runtime.CompilerServices;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>What the draw walk keeps about a node between frames to cache it as a layer.</summary>
internal sealed class LayerNodeState
{
    public static LayerNodeState? Of(GameObject go) => Unsafe.As<LayerNodeState>(go.LayerState);

    public ulong Signature;
    public Rect Bounds;
    public int LastFrame = -10;
    public int StableFrames;
    public float Busy;
    // Changes counted over a long memory (a card daubed every few seconds), and whether the part was left out of the
    // layers around it in its last frame.
    public float Recurring;
    public bool LeftOut;
    // The parts left out below it in its last frame: a change of that set alone is not a change of the part.
    public ulong HoleSet;
    public readonly ulong Serial = NextSerial();
    public int LayerId;
    public int Generation = -1;
    public bool Valid;
    public bool Opaque;
    public int Renders;
    public int LastUsed;
    public float Area;

    // The last recording of the whole subtree, so that later walks can take it from the layer while nothing in it
    // changes: the walk's stamp, what it was drawn under, its summary, its hit targets and the textures it drew from.
    public int RecordedStamp = -1;
    public Matrix3x2 InWorld;
    public Rect InRect, InClip;
    public float InAlpha, InHeight;
    public bool InBlocks, InClipped;
    public DrawRecorder.Summary Sum;
    public bool HolesBelow;
    public UISystem.HitEntry[] Hits = [];
    public int HitCount;
    public Texture2D[] Textures = [];
    public int[] TextureVersions = [];
    public int TextureCount;
    // Every draw of the subtree as recorded, kept only while reuse is being verified.
    public ulong RawSignature;
    public int RawCount;
    public Rect RawBounds;
    // The last check of whether the subtree lies outside the clip, and what it was made for.
    public int CullStamp;
    public bool Culled;
    public Matrix3x2 CullWorld;
    public Rect CullRect, CullClip;

    private static ulong s_serial;

    private static ulong NextSerial() => (ulong)Interlocked.Increment(ref s_serial) * 0x9E3779B97F4A7C15UL;
}
