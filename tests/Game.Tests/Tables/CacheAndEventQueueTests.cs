/*
 * Covers two stores that depend on DataFixture: the in-memory cache with lifetimes, and the event
 * queue saved as bytes in the account data. Cache tests set the clock to a chosen moment and then
 * step the host, because expired entries are removed during frames, one key at a time. Queue tests
 * add and take events, then look at the stored bytes or restart the fixture to see what was kept.
 * Damaged bytes are planted before the queue is first used, so that its loading has to deal with
 * them.
 */
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Tables;

public class CacheAndEventQueueTests
{
    /// <summary>
    /// Clock settings are absolute offsets from this start, so they do not add up from one to the
    /// next.
    /// </summary>
    static readonly DateTime T0 = DataFixture.Now;

    [Fact]
    public void Entries_expire_on_the_clock_within_one_pass_over_the_keys()
    {
        using var f = new DataFixture();
        var cache = CacheDataManager.Instance;
        cache.Cache("a", 1, 10);
        cache.Cache("b", 2, 3600);
        cache.Cache("c", 3, 0);      // never expires
        cache.Cache("d", 4, -5);     // never expires
        // Eight frames over four keys make two full passes, and nothing may be dropped while the
        // clock stands at the start.
        f.Host.Step(8);
        Assert.Equal(4, cache.Count);

        // The limit is inclusive: an entry of 10 seconds is still there at 9.9 and gone at 10.
        Clock.Set(T0.AddSeconds(9.9));
        f.Host.Step(8);
        Assert.True(cache.ExitsKey("a"));

        Clock.Set(T0.AddSeconds(10));
        f.Host.Step(4); // four keys: each is looked at once in four frames
        Assert.False(cache.ExitsKey("a"));
        Assert.Null(cache.GetCacheObj("a"));
        // The second argument is returned in place of null when the key is absent.
        Assert.Equal("gone", cache.GetCacheObj("a", "gone"));

        Clock.Set(T0.AddYears(5));
        f.Host.Step(6);
        Assert.Equal([3, 4], new[] { "c", "d" }.Select(k => (int)cache.GetCacheObj(k)!));
        Assert.False(cache.ExitsKey("b"));
        Assert.False(CacheDataManager.isInit);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Caching_an_existing_key_replaces_the_object_and_restarts_the_hour_only_when_asked(bool reset, bool aliveAfterFirstHour)
    {
        using var f = new DataFixture();
        var cache = CacheDataManager.Instance;
        cache.Cache("datakey_120047", "old", 3600, isResetTime: true);
        Clock.Set(T0.AddMinutes(30));
        cache.Cache("datakey_120047", "new", 10, reset);   // the lifetime stays an hour
        // With the reset the hour runs from minute 30 to 90, so the entry is alive at 61 and gone
        // at 91. Without it the hour still ends at 60, and the entry is gone at 61 even though its
        // object was replaced.
        Clock.Set(T0.AddMinutes(61));
        f.Host.Step(3);
        Assert.Equal(aliveAfterFirstHour, cache.ExitsKey("datakey_120047"));
        if (aliveAfterFirstHour) Assert.Equal("new", cache.GetCacheObj("datakey_120047"));

        Clock.Set(T0.AddMinutes(91));
        f.Host.Step(3);
        Assert.False(cache.ExitsKey("datakey_120047"));
    }

    [Fact]
    public void Operations_change_remove_and_clear_entries()
    {
        using var f = new DataFixture();
        var cache = CacheDataManager.Instance;
        // An empty key is refused quietly: nothing is stored and nothing is thrown.
        cache.Cache("", 1, 1);
        Assert.Equal(0, cache.Count);
        cache.Cache("n", 5, 60);
        cache.Opration("n", o => (int)o! * 2);
        // An operation on a missing key must not create the entry, whatever the function returns.
        cache.Opration("missing", o => 99);
        Assert.Equal(10, cache.GetCacheObj("n"));
        Assert.False(cache.ExitsKey("missing"));
        cache.Cache("m", 1, 60);
        cache.RemoveBykey("n");
        Assert.Equal(1, cache.Count);
        cache.Cache(new string('k', 3), 1, double.MaxValue); // a lifetime past the tick range never wraps to "expired"
        f.Host.Step(5);
        Assert.True(cache.ExitsKey("kkk"));
        cache.Clearn();
        Assert.Equal(0, cache.Count);
        // Stepping with no keys left checks that the pass copes with an empty cache.
        f.Host.Step(2);
    }

    [Fact]
    public void The_event_queue_and_its_next_id_survive_a_restart()
    {
        using var f = new DataFixture();
        var q = CanSaveEventManager.Instance;
        q.AddEvent("gift", "100");
        q.AddEvent("mail", "héllo");
        Assert.Equal([1, 2], q.Events.Select(e => e.id));
        // The restart reads what was stored, so the queue has to be written out first.
        AccountDataManager.SaveAllNow();

        f.Restart();
        q = CanSaveEventManager.Instance;
        Assert.Equal([(1, "gift", "100"), (2, "mail", "héllo")], q.Events.Select(e => (e.id, e.type, e.data)));
        // Leaving out the data stores an empty text, and the id goes on from the saved last id
        // instead of starting again at 1.
        q.AddEvent("gift");
        Assert.Equal(3, q.Events[^1].id);
        // Pins the stored layout: last id, event count, then for each event its id, type and data.
        // Integers are four bytes, low byte first; a text is a two-byte length in bytes and its
        // UTF-8. The accented letter takes two bytes, so that five-letter word has length 6.
        Assert.Equal(
            Convert.FromHexString("03000000" + "03000000" + "01000000 0400 67696674 0300 313030".Replace(" ", "") +
                                  "02000000 0400 6D61696C 0600 68C3A96C6C6F".Replace(" ", "") + "03000000 0400 67696674 0000".Replace(" ", "")),
            AccountDataManager.GetBytes(CanSaveEventManager.SaveDataKey));
    }

    [Fact]
    public void Events_are_found_and_removed_by_type_and_id()
    {
        using var f = new DataFixture();
        var q = CanSaveEventManager.Instance;
        Assert.Null(q.GetEvent("none"));
        Assert.Null(AccountDataManager.GetBytes(CanSaveEventManager.SaveDataKey)); // nothing written for a miss

        q.AddEvent("a", "1");
        q.AddEvent("b", "2");
        q.AddEvent("a", "3");
        Assert.True(q.CheckHaveEvent("a"));
        // With isRemove false the event stays, so the next call finds the same one and, removing
        // by default, takes it out.
        Assert.Equal("1", q.GetEvent("a", isRemove: false)!.data);
        Assert.Equal("1", q.GetEvent("a")!.data);
        Assert.Equal(["b", "a"], q.Events.Select(e => e.type));

        q.AddEvent("a", "4");
        // Takes every event of the type out in the order they were added, leaving only event 2 in
        // the queue.
        var all = q.GetEvents("a");
        Assert.Equal(["3", "4"], all.Select(e => e.data));
        Assert.False(q.CheckHaveEvent("a"));
        Assert.Empty(q.GetEvents("a"));

        q.RemoveEvent(2);
        Assert.Empty(q.Events);
        // Both changes stay in memory, so the stored bytes still describe the queue as it was
        // after the fourth event.
        q.AddEvent("c", isSave: false);
        q.RemoveEvents("c", isSave: false);
        var (lastId, stored) = CanSaveEventManager.Parse(AccountDataManager.GetBytes(CanSaveEventManager.SaveDataKey)!);
        Assert.Equal(4, lastId); // the unsaved fifth event is not in the store
        Assert.Empty(stored);
    }

    [Fact]
    public void A_text_too_long_to_store_is_refused_without_breaking_the_queue()
    {
        using var f = new DataFixture();
        var q = CanSaveEventManager.Instance;
        // One byte over the limit. The refusal must use up no id either, which is why the next
        // event gets 1.
        q.AddEvent("big", new string('x', ByteBuffer.MaxStringBytes + 1));
        Assert.Empty(q.Events);
        Assert.Contains(f.Logs, l => l.text.Contains("refused an event"));
        q.AddEvent("ok");
        Assert.Equal(1, q.NowEventId);
    }

    [Theory]
    [InlineData("01000000")]                                   // cut inside the count
    [InlineData("01000000 05000000 01000000 0000 0000")]       // count larger than the events
    [InlineData("01000000 FFFFFFFF")]                          // negative count
    [InlineData("01000000 01000000 01000000 0900 41")]         // text cut short
    [InlineData("01000000 00000000 FF")]                       // trailing byte
    public void A_damaged_queue_is_kept_aside_reported_and_replaced_by_an_empty_one(string hex)
    {
        using var f = new DataFixture();
        AccountDataManager.SetBytes(CanSaveEventManager.SaveDataKey, Convert.FromHexString(hex.Replace(" ", "")));
        AccountDataManager.SaveAllNow();

        var q = CanSaveEventManager.Instance;
        Assert.Empty(q.Events);
        Assert.Contains(f.Logs, l => l.text.Contains("saved event queue is unreadable"));
        var aside = Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "*CanSaveEventManager_DataKey.corrupt-*");
        // The copy set aside is hex text, not raw bytes, so it is compared with the input stripped
        // of its spaces.
        Assert.Equal(hex.Replace(" ", ""), File.ReadAllText(Assert.Single(aside)));

        q.AddEvent("fresh");
        // Each damaged input begins with a last id of 1. Getting 1 again, not 2, shows that
        // nothing of it was carried over.
        Assert.Equal(1, q.Events[0].id);
    }
}
