/*
 * Feeds damaged binary records, damaged gzip data and random JSON-like text to the shared
 * decoders, and fails when one of them throws something the test does not allow. ValidRecord
 * builds the good bytes that the truncation, bit-flip and gzip tests damage; Run hands record
 * bytes to Decode and swallows just the types in Expected. The random generators have fixed seeds,
 * so a failing input comes up again on the next run.
 */
namespace BingoHall.Game.Tests.Foundation;

/// <summary>Truncated and random bytes must end every decoder with an exception it names, never a hang or a crash.</summary>
public class FuzzTests
{
    /// <summary>
    /// Run compares exact types with this list, so an exception derived from one of these still
    /// fails the test.
    /// </summary>
    static readonly Type[] Expected =
    [
        typeof(EndOfStreamException), typeof(ArgumentOutOfRangeException), typeof(InvalidDataException),
    ];

    /// <summary>
    /// The layout is a count, then for each record a key, a type byte and a value. Decode must read
    /// in this same order.
    /// </summary>
    static byte[] ValidRecord()
    {
        var w = new ByteBuffer();
        w.WriteInt(3);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, "datakey_3");
        w.WriteByte((byte)SerializeDataType.String);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, JsonHelper.NewToJson(CTuple.Create(20000L, "é")));
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, "k2");
        w.WriteByte((byte)SerializeDataType.Long);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Long, 42L);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.String, "k3");
        w.WriteByte((byte)SerializeDataType.Bytes);
        SerializeDataTools.WriteDataByType(w, SerializeDataType.Bytes, new byte[300]);
        return w.ToBytes();
    }

    // Reads a count and typed records the way the account store does, without trusting the count.
    static int Decode(byte[] data)
    {
        var r = new ByteBuffer(data);
        int count = r.ReadInt();
        int read = 0;
        for (int i = 0; i < count; i++)
        {
            r.ReadString();
            var type = (SerializeDataType)r.ReadByte();
            SerializeDataTools.ReadDataByType(type, r);
            read++;
            // A damaged count can be huge, so the loop also ends when the data runs out; a
            // negative count skips the loop.
            if (r.readPos >= r.dataLength) break;
        }
        // After an intact record nothing is left, so the first of these reads starts at the end of
        // the data. The later ones are reached when a damaged count, say 1 in place of 3, leaves
        // bytes over.
        r.ReadDouble();
        r.ReadShort();
        r.ReadFloat();
        r.ReadLong();
        r.ReadBytes();
        return read;
    }

    static void Run(byte[] data)
    {
        try
        {
            Decode(data);
        }
        catch (Exception e) when (Expected.Contains(e.GetType()))
        {
        }
    }

    [Fact]
    public void Every_truncation_of_a_valid_record_fails_cleanly()
    {
        var valid = ValidRecord();
        // Goes from the empty array up to and including the whole record.
        for (int len = 0; len <= valid.Length; len++) Run(valid[..len]);
    }

    [Fact]
    public void Random_bytes_and_bit_flips_fail_cleanly()
    {
        var valid = ValidRecord();
        Parallel.For(0, 8, k =>
        {
            // Random is not thread-safe, so each parallel iteration owns one, seeded 1234 to 1241.
            var local = new Random(1234 + k);
            for (int t = 0; t < 5000; t++)
            {
                var junk = new byte[local.Next(0, 200)];
                local.NextBytes(junk);
                Run(junk);
                var flipped = (byte[])valid.Clone();
                // Flips one to four bits: t = 6 gives 1 + 2 = 3. The iterations share valid, so
                // the flips go into a clone.
                for (int f = 0; f < 1 + t % 4; f++) flipped[local.Next(flipped.Length)] ^= (byte)(1 << local.Next(8));
                Run(flipped);
            }
        });
    }

    [Fact]
    public void Truncated_gzip_always_fails_and_random_gzip_fails_cleanly_or_stays_bounded()
    {
        var packed = CompressHelper.CompressBytes(ValidRecord())!;
        var rng = new Random(99);
        for (int t = 0; t < 3000; t++)
        {
            // A third of the rounds keep between 1 byte and all but the last byte.
            if (t % 3 == 0)
            {
                var cut = packed[..rng.Next(1, packed.Length)];
                Assert.Throws<InvalidDataException>(() => CompressHelper.DeCompressBytes(cut));
                continue;
            }
            byte[] data = t % 3 == 1 ? FlipOne(packed, rng) : RandomBytes(rng);
            try
            {
                // Damage may go unnoticed, so success is allowed while the output keeps to 1 << 20
                // = 1,048,576 bytes.
                var output = CompressHelper.DeCompressBytes(data, 1 << 20);
                Assert.True(output!.Length <= 1 << 20);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    static byte[] FlipOne(byte[] src, Random rng)
    {
        var c = (byte[])src.Clone();
        c[rng.Next(c.Length)] ^= (byte)(1 << rng.Next(8));
        return c;
    }

    static byte[] RandomBytes(Random rng)
    {
        var b = new byte[rng.Next(1, 100)];
        rng.NextBytes(b);
        // The gzip magic number lets the junk get past a check of those two bytes.
        if (b.Length > 2) { b[0] = 0x1F; b[1] = 0x8B; }
        return b;
    }

    [Fact]
    public void Random_text_never_breaks_the_loose_json_decoder()
    {
        var rng = new Random(5);
        // The letters can spell true, false and null, and a backslash can start a broken escape.
        const string alphabet = "{}[]\",:0123456789.eE-+truefalsnl \\u";
        for (int t = 0; t < 20000; t++)
        {
            var chars = new char[rng.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            s.DecodeJson();
            s.DecodeArrayJosn();
        }
    }
}
