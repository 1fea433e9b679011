/*
 * Sends malformed and random frames from the fixture's server to a connected client and checks
 * that a good text frame sent afterwards still reaches the handler. Sink collects the delivered
 * texts; it is registered before Connect, and PumpUntil runs until the awaited text is there.
 */
using System.Text;

namespace BingoHall.Game.Tests.Net;

public class FrameFuzzTests
{
    public sealed class Sink
    {
        public readonly List<string> Texts = new();

        [ApiMsgHandler(7)]
        public void On7(int code, string text) => Texts.Add(text);

        [ApiMsgHandler(8)]
        public void On8(int code, byte[] data) { }
    }

    [Fact]
    public void FuzzedFramesNeitherCrashNorStopDelivery()
    {
        using var f = new NetFixture(s => s.MaxInflatedBytes = 64 * 1024);
        var sink = new Sink();
        f.Net.AddEvent(sink);
        f.Connect();
        // The fixed seed repeats the same bytes on every run.
        var random = new Random(42);
        var stream = new MemoryStream();
        for (int i = 0; i < 400; i++)
        {
            // Eight of the 400 bodies may reach 65,534 bytes; the others stay below 300, and zero
            // is possible.
            var body = new byte[random.Next(0, i % 50 == 0 ? 65535 : 300)];
            random.NextBytes(body);
            if (body.Length > 5 && random.Next(3) == 0)
            {
                body[0] = (byte)random.Next(6, 9); // known codes, random everything else
                body[1] = 0;
            }
            if (body.Length > 5 && random.Next(4) == 0) body[3] |= 0x80;
            // The length prefix is low byte first and counts the body alone: 299 goes out as 0x2B,
            // 0x01.
            stream.Write([(byte)body.Length, (byte)(body.Length >> 8)]);
            stream.Write(body);
        }
        stream.Write(TestCodec.TextFrame(7, 1, "still here"));
        var all = stream.ToArray();
        // Slices of 10,000 bytes ignore frame borders, so prefixes and bodies can arrive split.
        for (int at = 0; at < all.Length; at += 10000)
            f.Server.Send(all[at..Math.Min(all.Length, at + 10000)]);
        f.PumpUntil(() => sink.Texts.Contains("still here"));
        Assert.True(f.Net.Connected);
        Assert.True(f.Net.socket.PendingBytes <= ushort.MaxValue + 2);
    }

    [Fact]
    public void ZeroLengthAndShortBodiesAreDroppedQuietly()
    {
        using var f = new NetFixture();
        var sink = new Sink();
        f.Net.AddEvent(sink);
        f.Connect();
        // Three frames in one send: an empty body, a body of three bytes, and one of sixteen
        // zeros.
        f.Server.Send([0, 0, 3, 0, 1, 2, 3, 16, 0, .. new byte[16]]);
        f.Server.Send(TestCodec.TextFrame(7, 1, Encoding.UTF8.GetString([0xE2, 0x82, 0xAC])));
        f.PumpUntil(() => sink.Texts.Count == 1);
        Assert.Equal("€", sink.Texts[0]);
    }
}
