/*
 * Tests the UDP manager against a plain UdpClient on loopback that plays the server. Datagrams
 * sent by the manager are compared byte for byte, and hand-built ones are sent back to it. A read
 * thread queues what arrives, and Update hands it to the handlers, so the receiving tests pump
 * until the expected result shows.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Game.Tests.Net;

[Collection(LoopbackCollection.Name)]
public sealed class UdpClientTests : IDisposable
{
    private readonly UdpClient peer = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly TestNetLog log = new();
    private readonly UdpNetWorkManager udp;
    private readonly IPEndPoint clientEnd;

    public UdpClientTests()
    {
        udp = new UdpNetWorkManager(log, readIntervalMs: 5);
        // The peer must be bound first because its port is needed here. The manager's own port is
        // then read back from its client, so the tests know where to send.
        udp.Init("127.0.0.1", ((IPEndPoint)peer.Client.LocalEndPoint!).Port, 0);
        clientEnd = new IPEndPoint(IPAddress.Loopback, udp.client!.LocalEndPoint!.Port);
    }

    public void Dispose()
    {
        // One test has already disposed the manager by the time this runs, so its Dispose must
        // bear a second call.
        udp.Dispose();
        peer.Dispose();
    }

    /// <summary>
    /// Layout: id in bytes 0 and 1, kind in byte 2 (1 for text, 2 for bytes), content length in
    /// bytes 3 and 4, then the content. Numbers are low byte first, so id 4, kind 1 and content 65
    /// give 4, 0, 1, 1, 0, 65.
    /// </summary>
    private static byte[] Datagram(int id, byte kind, byte[] content)
    {
        var d = new byte[5 + content.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(d, (ushort)id);
        d[2] = kind;
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(3), (ushort)content.Length);
        content.CopyTo(d, 5);
        return d;
    }

    private void PumpUntil(Func<bool> done)
    {
        // Turns a missing datagram into a failed assertion instead of an endless loop.
        var end = DateTime.UtcNow.AddMilliseconds(NetFixture.HangMs);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "condition not reached");
            udp.Update();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void SentDatagramsAreByteExact()
    {
        // The accented letter takes two bytes in UTF-8, so the datagram's length field says 3
        // while the log line checked below counts 2 characters.
        udp.SendMessage(300, "hé");
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal(Datagram(300, 1, Encoding.UTF8.GetBytes("hé")), peer.Receive(ref from));
        Assert.Equal(clientEnd.Port, from.Port);
        udp.SendMessage(7, [9, 8, 7]);
        Assert.Equal(Datagram(7, 2, [9, 8, 7]), peer.Receive(ref from));
        Assert.True(log.Has(" ----->>>>send data to server id:300 length:2  content:hé"));

        udp.networkEnable = false;
        udp.SendMessage(1, "x");
        // With sending disabled nothing should arrive, and Receive reports the elapsed 100 ms as a
        // SocketException.
        peer.Client.ReceiveTimeout = 100;
        Assert.Throws<SocketException>(() => peer.Receive(ref from));
    }

    [Fact]
    public void TextDatagramsReachTheFirstHandlerOfTheirId()
    {
        var got = new List<string>();
        udp.AddStringEvent(4, t => got.Add("first " + t));
        udp.AddStringEvent(4, t => got.Add("second " + t));
        peer.Send(Datagram(9, 2, [1, 2]), clientEnd); // bytes: no handler
        peer.Send([1], clientEnd); // too short: dropped by the read thread
        peer.Send(Datagram(4, 1, [])[..3], clientEnd); // kind 1 without a count: fails in the pump
        peer.Send(Datagram(4, 1, Encoding.UTF8.GetBytes("hello")), clientEnd);
        PumpUntil(() => got.Count == 1);
        Assert.Equal(["first hello"], got);
        Assert.Contains(log.Lines, l => l.StartsWith("X "));
        // 10 is the whole datagram: five header bytes and the five letters of "hello".
        Assert.True(log.Has("recve message message <<<<----- [id:4] [length:10]"));
        Assert.True(log.Has("recive string message <<<<<<------- id:4  content:hello"));

        udp.RemoveStringEvent(4);
        udp.AddStringEvent(4, t => got.Add("new " + t));
        // Runs the handler directly, with no datagram or pump. Had the second handler outlived the
        // removal, it would answer before the new one.
        udp.BoradCastStringMessage(4, "direct");
        Assert.Equal("new direct", got[^1]);
    }

    [Fact]
    public void DatagramsFromOtherSendersAreIgnored()
    {
        var got = new List<string>();
        udp.AddStringEvent(4, got.Add);
        // Same address but another port, so the sender's port has to be part of the check.
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        stranger.Send(Datagram(4, 1, Encoding.UTF8.GetBytes("spoof")), clientEnd);
        Thread.Sleep(50);
        peer.Send(Datagram(4, 1, Encoding.UTF8.GetBytes("real")), clientEnd);
        PumpUntil(() => got.Count == 1);
        Thread.Sleep(30);
        udp.Update();
        Assert.Equal(["real"], got);
    }

    [Fact]
    public void ReleaseStopsTheReadThreadCooperatively()
    {
        // Kept because Dispose sets udp.client to null, and the queue must still be inspected
        // afterwards.
        var client = udp.client!;
        udp.Dispose();
        Assert.Null(udp.client);
        Assert.Equal(0, client.QueuedCount);
        peer.Send(Datagram(4, 1, [65]), clientEnd);
        Thread.Sleep(30);
        Assert.Equal(0, client.QueuedCount);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("X "));
    }
}
