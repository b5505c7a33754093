/*
 * Checks reuse order, hooks and clearing of the plain and the keyed object pool. Both pools are
 * static, so the constructor, which xUnit runs before each test, empties them to keep objects of
 * an earlier test out. The private Pickup type records its hook calls and keeps these pools apart
 * from those of other classes.
 */
namespace Holdout.Game.Tests.Framework;

public class PoolTests
{
    public PoolTests()
    {
        Pool<Pickup>.ForceClearAll();
        PoolWithSO<string, Pickup>.ForceClearAll();
    }

    [Fact]
    public void Objects_come_back_first_in_first_out_and_a_new_one_is_made_only_when_empty()
    {
        var a = new Pickup("A");
        var b = new Pickup("B");
        Pool<Pickup>.SetInPool(a);
        Pool<Pickup>.SetInPool(b);

        Assert.Same(a, Pool<Pickup>.GetFromPool(() => new Pickup("new")));
        Assert.Same(b, Pool<Pickup>.GetFromPool(() => new Pickup("new")));
        var made = Pool<Pickup>.GetFromPool(() => new Pickup("new"));

        Assert.Equal("new", made.Name);
        // Entering is reported when the object is stored, exiting when it is handed out again.
        Assert.Equal(["enter", "exit"], a.Calls);
        Assert.Empty(made.Calls); // a new object is returned untouched
    }

    [Fact]
    public void Pooling_an_object_twice_keeps_it_once_but_hides_it_twice()
    {
        var a = new Pickup("A");
        Pool<Pickup>.SetInPool(a);
        Pool<Pickup>.SetInPool(a);

        // The second call stores nothing new, but it still runs the enter hook, so OnEnterPool
        // must tolerate repeated calls.
        Assert.Equal(1, Pool<Pickup>.Count);
        Assert.Equal(["enter", "enter"], a.Calls);
    }

    [Fact]
    public void After_a_clear_the_next_get_creates_even_though_the_old_objects_still_exist()
    {
        Pool<Pickup>.SetInPool(new Pickup("A"));

        Pool<Pickup>.ForceClearAll();

        Assert.Equal("new", Pool<Pickup>.GetFromPool(() => new Pickup("new")).Name);
    }

    [Fact]
    public void Keyed_pool_fills_through_on_missing_and_keeps_ids_apart()
    {
        var red = new Pickup("red");
        // Same object type but the plain pool; the keyed lookups below must not return it.
        Pool<Pickup>.SetInPool(new Pickup("unkeyed"));
        PoolWithSO<string, Pickup>.SetInPool("red", red);
        PoolWithSO<string, Pickup>.SetInPool("red", red);

        // The callback throws, which proves that it is not called while the id still has an
        // object.
        Assert.Same(red, PoolWithSO<string, Pickup>.GetFromPool("red", () => throw new InvalidOperationException("not missing")));
        // The callback of the keyed pool returns nothing to the caller; it must store an object
        // under the id, which is then taken out. That is why blue sees both hooks, unlike a new
        // object from the plain pool.
        var blue = PoolWithSO<string, Pickup>.GetFromPool("blue", () => PoolWithSO<string, Pickup>.SetInPool("blue", new Pickup("blue")));
        Assert.Equal("blue", blue.Name);
        Assert.Equal(["enter", "exit"], blue.Calls);

        // A callback that stores nothing leaves the id empty, and the error names that id.
        var ex = Assert.Throws<InvalidOperationException>(() => PoolWithSO<string, Pickup>.GetFromPool("green", () => { }));
        Assert.Contains("green", ex.Message, StringComparison.Ordinal);
    }

    private sealed class Pickup(string name) : IPoolObject
    {
        public string Name { get; } = name;

        public List<string> Calls { get; } = [];

        public void OnEnterPool() => Calls.Add("enter");

        public void OnExitPool() => Calls.Add("exit");
    }
}
