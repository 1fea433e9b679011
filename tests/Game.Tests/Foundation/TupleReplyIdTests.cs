/*
 * Checks the tuple and reply types, the circulation id counter, the dispose base class and the
 * reflection helpers. The nested types are fixtures: Packer records dispose calls, Handlers and
 * Derived carry marks for the method scan, and Source and Target give the member copy its edge
 * cases. The id counter starts afresh inside a new HostContext, so tests outside one compare ids
 * with each other and not with fixed numbers.
 */
using System.Reflection;
using MyTuple = BingoHall.Game.MySysTuple.Tuple;

namespace BingoHall.Game.Tests.Foundation;

public class TupleReplyIdTests
{
    [Fact]
    public void Tuples_and_replies()
    {
        var p = CTuple.Create(3, 7);
        Assert.Equal((3, 7), (p.A, p.B));
        var t = MyTuple.Create(1, "b", 3.0, 'd', 5L, true);
        Assert.Equal((1, "b", 3.0, 'd', 5L, true), (t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6));

        var ok = MessageItem.Create(1);
        // The one-argument form fills SC and leaves EC at 0 and EM null.
        Assert.Equal((1, 0, (string?)null), (ok.SC, ok.EC, ok.EM));
        var err = MessageItem.CreateError(0, 10000, "dont connect!");
        Assert.Equal((0, 10000, "dont connect!"), (err.SC, err.EC, err.EM));
        Assert.Equal(0, new MessageItem<int, int, int>().SC);
    }

    [Fact]
    public void DeBox_checks_entry_types()
    {
        // Surplus entries are ignored, and a null entry passes for a reference type. A wrong type,
        // a short array, a non-array and null itself end in the same InvalidCastException, so a
        // caller has one exception to expect.
        var t = MyTuple.DeBox<string, string>(new object?[] { "a", "b", "extra" });
        Assert.Equal(("a", "b"), (t.Item1, t.Item2));
        var n = MyTuple.DeBox<string, List<int>, string>(new object?[] { null, new List<int> { 1 }, "c" });
        Assert.Null(n.Item1);
        Assert.Single(n.Item2!);
        Assert.Throws<InvalidCastException>(() => MyTuple.DeBox<string, string>(new object?[] { "a", 1 }));
        Assert.Throws<InvalidCastException>(() => MyTuple.DeBox<string, string>(new object?[] { "a" }));
        Assert.Throws<InvalidCastException>(() => MyTuple.DeBox<string, string>("not an array"));
        Assert.Throws<InvalidCastException>(() => MyTuple.DeBox<string, string>(null));
    }

    [Fact]
    public void Circulation_ids_are_unique_across_threads()
    {
        uint first = IdGenerater.GetCirculationId();
        // The next id is first + 1 only while nobody else draws from the same counter between the
        // two calls.
        Assert.Equal(first + 1, IdGenerater.GetCirculationId());
        var ids = new uint[2000];
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() =>
        {
            // Each thread fills its own half of the array, so no lock is needed and a duplicate
            // can come only from the counter.
            for (int i = 0; i < 1000; i++) ids[k * 1000 + i] = IdGenerater.GetCirculationId();
        })).ToList();
        threads.ForEach(th => th.Start());
        // The time limit turns a hang into a failure. Joining also makes the threads' writes
        // visible before the ids are counted.
        Assert.All(threads, th => Assert.True(th.Join(TimeSpan.FromSeconds(30)), "a thread taking ids did not end"));
        Assert.Equal(2000, ids.Distinct().Count());
        Assert.Null(IdGenerater.uniqueIdGener);
    }

    [Fact]
    public void First_circulation_id_of_a_fresh_counter_is_1()
    {
        // The field is private and found by its name as text, so renaming it breaks this test at
        // run time, not at compile time.
        var counter = (HostLocal<uint>)typeof(IdGenerater).GetField("start", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        new HostContext().Run(() =>
        {
            Assert.Equal(1u, IdGenerater.GetCirculationId());
            Assert.Equal(2u, IdGenerater.GetCirculationId());
            // After the largest uint the counter wraps to 0 without an OverflowException, so 0 can
            // be handed out as an id.
            counter.Value = uint.MaxValue;
            Assert.Equal(0u, IdGenerater.GetCirculationId());
        });
    }

    sealed class Packer : DObject
    {
        public int Calls;
        /// <summary>
        /// Null until Dispose(bool) runs, which tells a call with false from no call.
        /// </summary>
        public bool? LastFlag;

        protected override void Dispose(bool dispoing)
        {
            Calls++;
            LastFlag = dispoing;
            base.Dispose(dispoing);
        }
    }

    [Fact]
    public void Dispose_sets_the_flag_once()
    {
        var p = new Packer();
        Assert.False(p.IsDispose);
        p.Dispose();
        Assert.True(p.IsDispose);
        Assert.True(p.LastFlag);
        // A second Dispose must neither throw nor clear the flag.
        p.Dispose();
        Assert.True(p.IsDispose);
    }
}

public class ObjectHelperTests
{
    /// <summary>
    /// AllowMultiple lets B carry two marks, which the scan reports one by one. Inherited keeps its
    /// default of true, so an ordinary inherited lookup on Derived.C would find mark 4; the scan
    /// must look at direct marks alone.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
    sealed class MarkAttribute(int id) : Attribute
    {
        public int Id { get; } = id;
    }

    class Handlers
    {
        [Mark(1)] public void A() { }
        /// <summary>
        /// Private and static, so a scan limited to public instance methods would miss it.
        /// </summary>
        [Mark(2), Mark(3)] static void B() { }
        [Mark(4)] public virtual void C() { }
        public void Unmarked() { }
        public static int Twice(int x) => x * 2;
    }

    class Derived : Handlers
    {
        public override void C() { }
    }

    public class Source
    {
        public string? Name = null;
        public int Level = 5;
        public long Coins { get; set; } = 9;
        public string Only = "src";
        /// <summary>
        /// An indexer needs an argument to be read, so a copy that reads each property blindly
        /// would throw here.
        /// </summary>
        public int this[int i] => i;
    }

    public class Target
    {
        public string? Name = "keep";
        public int Level;
        public long Coins { get; set; }
        /// <summary>
        /// Filled from a field of the same name: the copy matches across fields and properties and
        /// gets past the private setter.
        /// </summary>
        public string? Only { get; private set; }
        public readonly int Fixed = 1;
    }

    [Fact]
    public void Finds_every_direct_mark()
    {
        var found = new List<(string, int)>();
        ObjectHelper.OprationMethsAttribute<Handlers, MarkAttribute>((m, a) => found.Add((m.Name, a.Id)));
        // Sorted by mark id, because reflection promises no order of methods.
        Assert.Equal([("A", 1), ("B", 2), ("B", 3), ("C", 4)], found.OrderBy(x => x.Item2));
        found.Clear();
        ObjectHelper.OprationMethsAttribute<MarkAttribute>(typeof(Derived), (m, a) => found.Add((m.Name, a.Id)));
        // The override carries no mark of its own; the base's private static B is not listed on the derived type.
        Assert.Equal([("A", 1)], found);
    }

    [Fact]
    public void Calls_static_methods_by_name()
    {
        Assert.Equal(8, ObjectHelper.CallStaticMethod<Handlers>("Twice", [4]));
        // An unknown name gives null instead of an exception, the same value as a method that
        // returns null.
        Assert.Null(ObjectHelper.CallStaticMethod<Handlers>("Missing", []));
    }

    [Fact]
    public void Copies_same_named_members_but_not_nulls()
    {
        var t = new Target();
        ObjectHelper.LCBFN(new Source(), t);
        Assert.Equal("keep", t.Name);
        Assert.Equal(5, t.Level);
        Assert.Equal(9, t.Coins);
        Assert.Equal("src", t.Only);
        // Null on either side makes the copy do nothing.
        ObjectHelper.LCBFN(null, t);
        ObjectHelper.LCBFN(new Source(), null);
    }
}
