using System.Diagnostics;
using System.Globalization;
using BingoHall.Engine.Raylib;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace BingoHall.Bench;

/// <summary>
/// What drawing the round costs the window and the GL driver alone: a program without the game that holds the
/// textures the round held at its peak (same sizes and formats; layers as the same colour-only targets, drawn into
/// once) and plays, frame after frame, the Raylib calls of one frame the round drew. Its peak working set against the
/// bare window is the part of the round's memory that any program showing this screen this way pays; the rest is the
/// game's own (its code, the runtime's work for it, its managed heap).
/// </summary>
internal static class MemoryFloor
{
    private const string CallsFile = "calls.bin", TexturesFile = "textures.tsv";

    /// <summary>Runs the round once with a frame logged to <paramref name="dir"/>; false when it reported nothing.</summary>
    public static bool Record(string app, int frames, string dir)
    {
        Environment.SetEnvironmentVariable("BINGOHALL_DUMP", Path.Combine(dir, CallsFile));
        var held = new List<string>();
        var result = MemoryBench.Launch(app, ["--data", "", "--scene", "bingo90:12"], "frames:" + frames.ToString(CultureInfo.InvariantCulture) + ",dump",
            (line, _) => { if (line.StartsWith("held-texture\t", StringComparison.Ordinal)) held.Add(line); });
        Environment.SetEnvironmentVariable("BINGOHALL_DUMP", null);
        if (held.Count == 0 || !File.Exists(Path.Combine(dir, CallsFile))) return false;
        File.WriteAllLines(Path.Combine(dir, TexturesFile), held);
        Console.WriteLine(FormattableString.Invariant($"  floor: frame {result.GetValueOrDefault("dump-frame")} of the round (one without layers redrawn), {held.Count} textures"));
        return true;
    }

    /// <summary>The program itself: opens a window like the bare one, makes the textures, plays the frame.</summary>
    public static unsafe void Window(string dir, int frames)
    {
        // the C library's heap set as the window host sets it
        NativeHeap.Configure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1334, 750, "floor");
        Raylib.SetTargetFPS(60);
        var textures = new Dictionary<uint, Texture2D>();
        var targets = new List<RenderTexture2D>();
        // held-texture, kind, name, owner, width, height, format, GPU bytes, pixel bytes, scale, GL id
        var held = File.ReadAllLines(Path.Combine(dir, TexturesFile)).Select(l => l.Split('\t'))
            .Select(f => (kind: f[1], format: f[6], w: int.Parse(f[4], CultureInfo.InvariantCulture), h: int.Parse(f[5], CultureInfo.InvariantCulture),
                          id: uint.Parse(f[10], CultureInfo.InvariantCulture))).ToList();
        // One pixel buffer for every upload (layers need none), so that the floor holds little beside the driver's copies.
        var pixels = new byte[held.Where(t => t.kind != "layer").Max(t => t.w * t.h * 4)];
        Array.Fill(pixels, (byte)0x80);
        foreach (var (kind, format, w, h, id) in held)
        {
            if (textures.ContainsKey(id)) continue;
            if (kind == "layer")
            {
                var target = RaylibRenderer.MakeTarget(w, h);
                targets.Add(target);
                textures[id] = target.Texture;
            }
            else if (format == "A8")
            {
                fixed (byte* p = pixels) textures[id] = AlphaTextures.Load(p, w, h);
            }
            else
            {
                fixed (byte* p = pixels)
                    textures[id] = new Texture2D { Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        // Every layer drawn once, the way the game draws into them: every other texture blended over it.
        var pictures = textures.Values.Where(t => !targets.Any(l => l.Texture.Id == t.Id)).ToList();
        foreach (var target in targets)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            RaylibRenderer.BeginLayerBlend();
            foreach (var t in pictures)
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), default, 0, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        var log = RaylibCallLog.Load(Path.Combine(dir, CallsFile), id => textures.GetValueOrDefault(id));
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 15, 38, 255));
            log.Replay();
            Raylib.EndDrawing();
        }
        using var proc = Process.GetCurrentProcess();
        Console.WriteLine("peak-working-set-bytes " + proc.PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
        foreach (var (kind, bytes) in MemoryMap.Resident()) Console.WriteLine("rss-" + kind + "-bytes " + bytes.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("floor-textures " + textures.Count.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("floor-ops " + log.Ops.Count.ToString(CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
    }
}
