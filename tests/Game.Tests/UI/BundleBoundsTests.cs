/*
 * Checks that the sprite reader, the manifest decoder and the resource manager refuse impossible
 * sizes, text that is not UTF-8 and paths that leave the resource folder. Most cases encode valid
 * data first and then spoil a few bytes or one name, so the failure can be tied to that one
 * change.
 */
using System.Buffers.Binary;
using System.Text;

namespace BingoHall.Game.Tests.UI;

public sealed class BundleBoundsTests : IDisposable
{
    private readonly UITestScene _scene = new(bundleMode: true);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_sprite_declaring_more_pixels_than_its_entry_holds_fails_before_anything_that_size_is_made()
    {
        var entry = AssetBundleFormat.Sprite("atlas/a", new Texture2D(2, 2, "atlas"));
        var data = (byte[])entry.Data.Clone();
        // The data starts with a two-byte length and the five-byte texture name, so the two sizes
        // lie at 7 and 11.
        int at = 2 + "atlas".Length;
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), 8192);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at + 4), 8192);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.ReadSprite(entry with { Data = data }, []));
        // 8192 x 8192 is 67,108,864 pixels, so even one byte per pixel would need 64 MiB; staying
        // below 1 MiB shows that the size is checked before any buffer is made.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }

    [Fact]
    public void Names_that_are_not_utf8_make_the_bundle_and_the_manifest_unreadable()
    {
        var manifest = new AssetBundleManifest([new("ab.bundle", [])]).Encode();
        manifest[6] = 0xC3; // the first byte of the name, now a lead byte without its follower
        manifest[7] = 0x28;
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Decode(manifest));
        var sprite = AssetBundleFormat.Sprite("atlas/a", new Texture2D(2, 2, "atlas"));
        var data = (byte[])sprite.Data.Clone();
        // Index 2 is the first byte of the texture name, and 0xFF cannot occur in UTF-8.
        data[2] = 0xFF;
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.ReadSprite(sprite with { Data = data }, []));
    }

    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("sub/../../outside.bundle")]
    [InlineData("/etc/outside.bundle")]
    [InlineData("c:\\outside.bundle")]
    [InlineData("sub//x.bundle")]
    public void Manifest_names_that_leave_the_resource_folder_are_refused(string name)
    {
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Decode(new AssetBundleManifest([new(name, [])]).Encode()));
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Decode(new AssetBundleManifest([new("ok.bundle", [name])]).Encode()));
        // A plain subfolder stays allowed, so the refusals are not a ban on slashes.
        Assert.True(AssetBundleManifest.IsSafeBundlePath("sub/ok.bundle"));
    }

    [Fact]
    public void A_bundle_path_given_by_a_caller_stays_inside_the_resource_folder()
    {
        Assert.Null(ResourceManager.Instance.GetRealAssetPath("../../escape"));
        Assert.Equal("sub/inner.bundle", ResourceManager.Instance.GetRealAssetPath("sub/inner"));
        Assert.Contains(_scene.Logs, l => l.text.Contains("refused ../../escape"));
    }
}
