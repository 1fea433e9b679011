using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Game.UI;

/// <summary>What a bundle entry holds.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>A screen or widget template, named by the path of its factory in the resource registry.</summary>
    Template = 1,
    /// <summary>A text asset (UTF-8 bytes).</summary>
    Text = 2,
    /// <summary>A byte asset.</summary>
    Bytes = 3,
    /// <summary>A sprite: its texture's name, size and RGBA pixels, and the sprite's region.</summary>
    Sprite = 4,
    /// <summary>A sound clip, named by its path in the resource registry.</summary>
    Audio = 5,
    /// <summary>The manifest: every bundle with the bundles it depends on.</summary>
    Manifest = 6,
}

/// <summary>One named asset of a bundle file.</summary>
public sealed record BundleEntry(string Name, BundleAssetKind Kind, byte[] Data);

/// <summary>
/// The bundle file: "BHAB", a version byte, an entry count (int32), then per entry its name
/// (uint16 byte count + UTF-8), kind (byte) and data (int32 byte count + bytes). Little-endian.
/// </summary>
public static class AssetBundleFormat
{
    private static readonly byte[] Magic = "BHAB"u8.ToArray();
    public const byte Version = 1;
    private const int MaxEntries = 1 << 16;

    public static byte[] Write(IEnumerable<BundleEntry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            var list = entries.ToList();
            w.Write(Magic);
            w.Write(Version);
            w.Write(list.Count);
            foreach (var e in list)
            {
                WriteName(w, e.Name);
                w.Write((byte)e.Kind);
                w.Write(e.Data.Length);
                w.Write(e.Data);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Reads a bundle file; damaged or foreign data throws <see cref="InvalidDataException"/>.</summary>
    public static List<BundleEntry> Read(byte[] data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
            if (data.Length < 9 || !r.ReadBytes(4).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("Not a bundle file.");
            byte version = r.ReadByte();
            if (version != Version) throw new InvalidDataException($"Unknown bundle version {version}.");
            int count = r.ReadInt32();
            if (count < 0 || count > MaxEntries) throw new InvalidDataException("Bad entry count.");
            var list = new List<BundleEntry>(count);
            for (int i = 0; i < count; i++)
            {
                string name = ReadName(r);
                var kind = (BundleAssetKind)r.ReadByte();
                if (!Enum.IsDefined(kind)) throw new InvalidDataException($"Unknown asset kind {(byte)kind}.");
                int len = r.ReadInt32();
                if (len < 0 || len > data.Length - r.BaseStream.Position) throw new InvalidDataException("Entry runs past the end.");
                list.Add(new BundleEntry(name, kind, r.ReadBytes(len)));
            }
            if (r.BaseStream.Position != data.Length) throw new InvalidDataException("Trailing bytes after the last entry.");
            return list;
        }
        catch (EndOfStreamException e) { throw new InvalidDataException("The bundle file is cut short.", e); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("A name is not UTF-8.", e); }
    }

    internal static void WriteName(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException("Name too long.", nameof(s));
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    internal static string ReadName(BinaryReader r)
    {
        int n = r.ReadUInt16();
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    // ---- entry payloads ----------------------------------------------------------------

    public static BundleEntry Template(string name, string factoryPath) => new(name, BundleAssetKind.Template, Encoding.UTF8.GetBytes(factoryPath));

    public static BundleEntry Text(string name, string text) => new(name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text));

    public static BundleEntry Bytes(string name, byte[] bytes) => new(name, BundleAssetKind.Bytes, bytes);

    public static BundleEntry Audio(string name, string clipPath) => new(name, BundleAssetKind.Audio, Encoding.UTF8.GetBytes(clipPath));

    /// <summary>A sprite covering <paramref name="region"/> (all of the texture when null) of the texture's pixels.</summary>
    public static BundleEntry Sprite(string name, Texture2D texture, Rect? region = null)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            WriteName(w, texture.Name);
            w.Write(texture.Width);
            w.Write(texture.Height);
            var rg = region ?? new Rect(0, 0, texture.Width, texture.Height);
            w.Write(rg.X); w.Write(rg.Y); w.Write(rg.Width); w.Write(rg.Height);
            w.Write(texture.Pixels);
        }
        return new BundleEntry(name, BundleAssetKind.Sprite, ms.ToArray());
    }

    /// <summary>Decodes a sprite entry; textures shared by several sprites come from <paramref name="textures"/>.</summary>
    public static Sprite ReadSprite(BundleEntry e, Dictionary<string, Texture2D> textures)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(e.Data, writable: false));
            string texName = ReadName(r);
            int w = r.ReadInt32(), h = r.ReadInt32();
            var region = new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192) throw new InvalidDataException("Bad texture size.");
            if (!textures.TryGetValue(texName, out var tex))
            {
                // The declared size must match the bytes present before anything that size is made.
                long need = (long)w * h * 4;
                if (need > e.Data.Length - r.BaseStream.Position) throw new InvalidDataException("Pixels cut short.");
                var px = r.ReadBytes((int)need);
                if (px.Length != w * h * 4) throw new InvalidDataException("Pixels cut short.");
                tex = new Texture2D(w, h, texName);
                px.CopyTo(tex.Pixels);
                tex.Apply();
                textures[texName] = tex;
            }
            return new Sprite(tex, region, default, e.Name);
        }
        catch (EndOfStreamException x) { throw new InvalidDataException("Sprite entry cut short.", x); }
        catch (DecoderFallbackException x) { throw new InvalidDataException("A texture name is not UTF-8.", x); }
    }

    public static string ReadString(BundleEntry e) => Encoding.UTF8.GetString(e.Data);
}

/// <summary>The list of bundles and their dependencies, kept in the manifest bundle under "AssetBundleManifest".</summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _deps;
    private readonly string[] _all;

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundles)
    {
        _deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var kv in bundles)
        {
            if (_deps.TryAdd(kv.Key, kv.Value.ToArray())) order.Add(kv.Key);
        }
        _all = order.ToArray();
    }

    public string[] GetAllAssetBundles() => (string[])_all.Clone();

    /// <summary>The bundles <paramref name="bundle"/> depends on, in the order they were listed.</summary>
    public string[] GetAllDependencies(string bundle) => _deps.TryGetValue(bundle, out var d) ? (string[])d.Clone() : Array.Empty<string>();

    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(_all.Length);
            foreach (var name in _all)
            {
                AssetBundleFormat.WriteName(w, name);
                var deps = _deps[name];
                w.Write(deps.Length);
                foreach (var d in deps) AssetBundleFormat.WriteName(w, d);
            }
        }
        return ms.ToArray();
    }

    public static AssetBundleManifest Decode(byte[] data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false));
            int n = r.ReadInt32();
            if (n < 0 || n > data.Length) throw new InvalidDataException("Bad bundle count.");
            var list = new List<KeyValuePair<string, string[]>>(n);
            for (int i = 0; i < n; i++)
            {
                string name = SafeName(AssetBundleFormat.ReadName(r));
                int dn = r.ReadInt32();
                if (dn < 0 || dn > data.Length) throw new InvalidDataException("Bad dependency count.");
                var deps = new string[dn];
                for (int j = 0; j < dn; j++) deps[j] = SafeName(AssetBundleFormat.ReadName(r));
                list.Add(new(name, deps));
            }
            return new AssetBundleManifest(list);
        }
        catch (EndOfStreamException e) { throw new InvalidDataException("The manifest is cut short.", e); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("A bundle name is not UTF-8.", e); }
    }

    /// <summary>
    /// Whether a bundle file name stays inside the resource folder: relative, '/'-separated segments that are neither
    /// empty, "." nor "..", without '\', ':' or control characters.
    /// </summary>
    public static bool IsSafeBundlePath(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024) return false;
        foreach (var c in name) if (c is '\\' or ':' || char.IsControl(c)) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment is "." or "..") return false;
        return true;
    }

    static string SafeName(string name) =>
        IsSafeBundlePath(name) ? name : throw new InvalidDataException($"The bundle name '{name}' leaves the resource folder.");

    public BundleEntry ToEntry() => new(AssetName, BundleAssetKind.Manifest, Encode());
}
