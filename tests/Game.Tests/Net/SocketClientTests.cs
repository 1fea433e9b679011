/*
 * Feeds raw bytes to a SocketClient that has no connection and checks how it cuts the stream into
 * frames. A frame is a two-byte length, low byte first, followed by that many body bytes.
 * Completed bodies come back through the callback into posted, while an unfinished rest stays in
 * the client for the next Feed. xunit builds a new instance per test, so each starts with an empty
 * buffer and list.
 */
namespace BingoHall.Game.Tests.Net;

[Collection(LoopbackCollection.Name)]
public class SocketClientTests
{
    private readonly List<(int Id, byte[]? Data)> posted = new();
    private readonly TestNetLog log = new();
    private readonly SocketClient client;

    public SocketClientTests()
    {
        client = new SocketClient((id, data) => { lock (posted) posted.Add((id, data)); }, log);
    }

    private void Feed(byte[] bytes) => client.OnReceive(bytes, bytes.Length);

    /// <summary>
    /// Frame(5, 6) gives 2, 0, 5, 6: the length counts the body without its own two bytes.
    /// </summary>
    private static byte[] Frame(params byte[] body) => [(byte)body.Length, (byte)(body.Length >> 8), .. body];

    [Fact]
    public void FramesAreReassembledAcrossReads()
    {
        var a = Frame(1, 2, 3, 4);
        var b = Frame(5, 6);
        var c = Frame(7);
        byte[] all = [.. a, .. b, .. c];
        // These are 4, 0, 1: a full length but one of four body bytes, so nothing may be posted
        // yet.
        Feed(all[..3]);
        Assert.Empty(posted);
        Feed(all[3..7]); // a completes, b has one length byte
        Assert.Single(posted);
        Assert.Equal(1, client.PendingBytes);
        Feed(all[7..]);
        Assert.Equal([[1, 2, 3, 4], [5, 6], [7]], posted.Select(p => p.Data!).ToList());
        Assert.All(posted, p => Assert.Equal(NetWorkProtocal.NetMessage, p.Id));
        Assert.Equal(0, client.PendingBytes);
    }

    [Fact]
    public void OnlyAWholeFrameCountsAsHeard()
    {
        Feed([5, 0, 1, 2]);
        Assert.Equal(0, client.LastReceiveTimestamp);
        Feed([3, 4, 5, 1]); // the frame completes; a second one begins
        long heard = client.LastReceiveTimestamp;
        Assert.NotEqual(0, heard);
        // Completes the length 1, 0 of the second frame, but its body byte is still missing, so
        // the timestamp must not move.
        Feed([0]);
        Assert.Equal(heard, client.LastReceiveTimestamp);
    }

    [Fact]
    public void ThreeFramesInOneReadArePostedInOrder()
    {
        Feed([.. Frame(1), .. Frame(2, 2), .. Frame(3, 3, 3)]);
        Assert.Equal([1, 2, 3], posted.Select(p => p.Data!.Length).ToList());
    }

    [Fact]
    public void EmptyFrameEndingAReadWaitsForMoreBytes()
    {
        Feed(Frame());
        Assert.Empty(posted);
        // The buffer now holds 0, 0, 1, 0, 9, which yields the empty body and then the 9.
        Feed(Frame(9));
        Assert.Equal([[], [9]], posted.Select(p => p.Data!).ToList());
    }

    [Fact]
    public void OnRegisterDropsAPartialFrame()
    {
        Feed([10, 0, 1, 2]);
        // Without the reset, the next frame's bytes 1, 0, 4 would be swallowed as part of the
        // ten-byte body still awaited.
        client.OnRegister();
        Feed(Frame(4));
        Assert.Equal([[4]], posted.Select(p => p.Data!).ToList());
    }

    [Fact]
    public void SendingWhileNotConnectedWarnsAndPostsNothing()
    {
        client.SendMessage([1, 2, 3]);
        Assert.Empty(posted);
        Assert.True(log.Has("client.connected----->>false"));
    }

    [Fact]
    public void RandomChunksStayBounded()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            var chunk = new byte[random.Next(1, SocketClient.MAX_READ + 1)];
            random.NextBytes(chunk);
            Feed(chunk);
            // Random bytes act as lengths up to 65535, so an unfinished frame can hold at most
            // that body plus its two length bytes.
            Assert.True(client.PendingBytes <= ushort.MaxValue + 2, $"pending {client.PendingBytes}");
        }
        Assert.All(posted, p => Assert.True(p.Data!.Length <= ushort.MaxValue));
    }
}
