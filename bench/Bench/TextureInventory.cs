/*
 * Runs the 12-ticket round in a child process and prints which textures it held, first on the GPU
 * and then on its managed heap. The child's output arrives line by line in a callback in Run,
 * which collects the tab-separated texture records and the peak frame's number. When the child
 * prints "holding" and its process id, the callback walks that process's heap with ManagedTextures
 * and then writes an empty line to its input to let it go on. The tables are printed only after
 * the child's launch has returned.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Diagnostics.Runtime;

namespace BingoHall.Bench;

/// <summary>
/// The textures of a 12-ticket round: the program lists what its renderer held on the GPU at the frame when that was
/// most (layers, shape pages, font atlases, engine textures with the screen on top when each was made), then waits
/// while this looks into its managed heap for the engine textures alive there and the bytes of their pixel buffers.
/// </summary>
internal static class TextureInventory
{
    /// <summary>
    /// Compared as text with the type names found in the child's heap, so moving or renaming that
    /// class without changing this string leaves the heap list empty and raises no error.
    /// </summary>
    private const string EngineTexture = "BingoHall.Engine.Rendering.Texture2D";

    /// <summary>
    /// One texture as the child reported it. Gpu and Cpu are bytes, divided by 1024 or 1e6 only
    /// when printed; Scale stays text and is empty for kinds other than "texture", which leaves
    /// that column blank.
    /// </summary>
    private readonly record struct Held(string Kind, string Name, string Owner, int Width, int Height, string Format, long Gpu, long Cpu, string Scale);

    public static void Run(string app, int frames)
    {
        var held = new List<Held>();
        var managed = new List<(string name, int w, int h, long bytes)>();
        string? heapError = null;
        long peakFrame = 0;
        var result = MemoryBenchLaunch(app, frames, (line, p) =>
        {
            var f = line.Split('\t');
            // The pattern needs at least ten tab-separated fields and ignores further ones, so the
            // child may append fields at the end, but inserting one earlier would shift those
            // after it.
            if (f is ["held-texture", var kind, var name, var owner, var w, var h, var format, var gpu, var cpu, var scale, ..])
                held.Add(new Held(kind, name, owner, Int(w), Int(h), format, Long(gpu), Long(cpu), kind == "texture" ? scale : ""));
            else if (line.StartsWith("textures-peak-frame ", StringComparison.Ordinal)) peakFrame = Long(line.Split(' ')[1]);
            else if (line.StartsWith("holding ", StringComparison.Ordinal))
            {
                try { managed = ManagedTextures(int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture)); }
                catch (Exception e) when (e is ClrDiagnosticsException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
                {
                    heapError = e.Message;
                }
                // Sent after a failed heap read as well as a good one, because the child waits for
                // this line; the failure is only remembered in heapError and printed in place of
                // the heap table.
                p.StandardInput.WriteLine();
                p.StandardInput.Flush();
            }
        });
        if (held.Count == 0)
        {
            Console.WriteLine("memory --textures: the round reported no textures (is Xvfb installed?)");
            return;
        }
        Console.WriteLine(FormattableString.Invariant($"textures held on the GPU at their peak (frame {peakFrame} of {frames}), 12-ticket round:"));
        Console.WriteLine("  kind         name                      size        format   GPU KB   pixels kept KB   drawn at most   made under");
        foreach (var t in held.OrderByDescending(t => t.Gpu))
            Console.WriteLine(FormattableString.Invariant(
                $"  {t.Kind,-12} {Cut(t.Name, 24),-24} {t.Width + "x" + t.Height,-11} {t.Format,-6} {t.Gpu / 1024.0,8:F0} {t.Cpu / 1024.0,16:F0}   {(t.Scale.Length > 0 ? "x" + t.Scale : ""),-13}   {t.Owner}"));
        foreach (var g in held.GroupBy(t => t.Kind).OrderByDescending(g => g.Sum(t => t.Gpu)))
            Console.WriteLine(FormattableString.Invariant($"  {g.Key}: {g.Count()}, {g.Sum(t => t.Gpu) / 1e6:F2} MB"));
        Console.WriteLine(FormattableString.Invariant(
            $"  all: {held.Count} textures, {held.Sum(t => t.Gpu) / 1e6:F2} MB on the GPU; pixel buffers of the engine textures among them {held.Sum(t => t.Cpu) / 1e6:F2} MB"));
        if (heapError is not null) Console.WriteLine("  engine textures on the managed heap: could not look (" + heapError + ")");
        else
        {
            Console.WriteLine(FormattableString.Invariant(
                $"engine textures alive on the managed heap at the end: {managed.Count}, pixel buffers {managed.Sum(m => m.bytes) / 1e6:F2} MB"));
            foreach (var m in managed.OrderByDescending(m => m.bytes).Take(25))
                Console.WriteLine(FormattableString.Invariant($"  {Cut(m.name, 24),-24} {m.w + "x" + m.h,-11} {m.bytes / 1024.0,8:F0} KB"));
        }
        if (result.TryGetValue("peak-working-set-bytes", out long peak))
            Console.WriteLine(FormattableString.Invariant($"peak working set of this run (listing each frame adds to it): {peak / 1e6:F0} MB"));
    }

    /// <summary>
    /// Asks for the listing through the probe text: 900 frames give "frames:900,textures".
    /// </summary>
    private static Dictionary<string, long> MemoryBenchLaunch(string app, int frames, Action<string, Process> onLine) =>
        MemoryBench.Launch(app, ["--data", "", "--scene", "bingo90:12"], "frames:" + frames.ToString(CultureInfo.InvariantCulture) + ",textures", onLine);

    /// <summary>The engine textures on the heap of a running program, read with the process paused.</summary>
    private static List<(string name, int w, int h, long bytes)> ManagedTextures(int pid)
    {
        var list = new List<(string, int, int, long)>();
        // The child is suspended while attached, so the heap cannot change during the walk.
        // Disposing the target at the end of the method lets it run again, before Run writes the
        // line it waits for.
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        using var runtime = target.ClrVersions[0].CreateRuntime();
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (obj.Type?.Name != EngineTexture) continue;
            // Fields are read by their names in the compiled class: _pixels, and the backing
            // fields of the automatic properties Name, Width and Height. Renaming one of these, or
            // giving a property a written-out body, breaks the read. A texture without a pixel
            // buffer counts as 0 bytes; otherwise the size is that of the whole array object, its
            // header included.
            var pixels = obj.ReadObjectField("_pixels");
            string name = obj.ReadStringField("<Name>k__BackingField") ?? "";
            list.Add((name, obj.ReadField<int>("<Width>k__BackingField"), obj.ReadField<int>("<Height>k__BackingField"), pixels.IsNull ? 0 : (long)pixels.Size));
        }
        return list;
    }

    /// <summary>
    /// Keeps table columns aligned: with n = 24, a name of 30 characters becomes its first 23 and
    /// an ellipsis, 24 in all.
    /// </summary>
    private static string Cut(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static long Long(string s) => long.Parse(s, CultureInfo.InvariantCulture);
}
