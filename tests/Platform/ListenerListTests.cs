/*
 * Checks that a ListenerList behaves like a multicast delegate when handlers are added, removed or
 * cleared, also while a raise is running. Raise begins a raise, calls the handlers by index and
 * ends the raise by disposing it, and the handlers write their calls to a shared list that the
 * asserts compare. xUnit creates a new instance of the class for each test case, so the list and
 * the calls start empty. The last test uses a list of its own and measures allocation.
 */
using Fletch.Platform;

namespace Fletch.Tests.Platform;

public sealed class ListenerListTests
{
    private readonly ListenerList<Action<int>> _list = new(2);
    private readonly List<string> _calls = new();

    /// <summary>
    /// The using declaration ends the raise even when a handler throws, which the test with the
    /// throwing handler depends on.
    /// </summary>
    private void Raise(int value)
    {
        using var raise = _list.BeginRaise();
        for (var i = 0; i < raise.Count; i++)
        {
            raise[i](value);
        }
    }

    // As a multicast delegate: a raise calls the handlers there were when it began, whatever they change while it runs.
    [Theory]
    [InlineData("remove self", "a1 b1 | b2")]
    [InlineData("remove later", "a1 b1 | a2")]
    [InlineData("add", "a1 b1 | a2 b2 c2")]
    [InlineData("clear", "a1 b1 |")]
    [InlineData("raise again", "a1 a2 b2 b1 | a3 b3")]
    public void ARaiseCallsTheHandlersThereWereWhenItBegan(string change, string expected)
    {
        Action<int> c = v => _calls.Add("c" + v);
        // Declared before a because the body of a refers to it. It gets its handler before the
        // first raise, so a never sees the null.
        Action<int>? b = null;
        Action<int> a = v =>
        {
            _calls.Add("a" + v);
            // Only the value 1 triggers the change. Without this check the nested raise in "raise
            // again" would raise again without end.
            if (v != 1)
            {
                return;
            }

            switch (change)
            {
                case "remove self":
                    // A lambda cannot name the variable it is being assigned to, so a finds itself
                    // by position: it was added first and is at index 0.
                    _list.Remove(_list[0]);
                    break;
                case "remove later":
                    _list.Remove(b);
                    break;
                case "add":
                    _list.Add(c);
                    break;
                case "clear":
                    _list.Clear();
                    break;
                case "raise again":
                    Raise(2);
                    break;
            }
        };
        b = v => _calls.Add("b" + v);
        _list.Add(a);
        _list.Add(b);

        Raise(1);
        _calls.Add("|");
        // The nested raise has already used 2, so that case goes on with 3. Its full trace is a1,
        // then a2 and b2 from the nested raise, then b1 from the outer one.
        Raise(change == "raise again" ? 3 : 2);

        Assert.Equal(expected, string.Join(' ', _calls));
    }

    [Fact]
    public void RemovalTakesTheLastEqualHandlerAndIgnoresWhatIsNotThere()
    {
        Action<int> a = v => _calls.Add("a");
        Action<int> b = v => _calls.Add("b");
        _list.Add(a);
        _list.Add(b);
        _list.Add(a);
        _list.Add(null);

        // The list holds a, b, a, as the null was not added. Taking the last a leaves a, b; taking
        // the first would leave b, a and fail the order check below.
        Assert.True(_list.Remove(a));
        Assert.False(_list.Remove(v => { }));
        Assert.False(_list.Remove(null));
        Raise(0);

        Assert.Equal(["a", "b"], _calls);
        Assert.Equal([a, b], _list);
    }

    [Fact]
    public void AHandlerThatThrowsEndsTheRaiseAndTheListStaysUsable()
    {
        _list.Add(_ => throw new InvalidOperationException("boom"));
        _list.Add(v => _calls.Add("after"));

        Assert.Throws<InvalidOperationException>(() => Raise(1));
        // The handler that throws is first, so the second one was not reached in the failed raise.
        // Once the first is removed, the next raise calls the second exactly once.
        _list.Remove(_list[0]);
        Raise(2);

        Assert.Equal(["after"], _calls);
    }

    [Fact]
    public void AddingRemovingAndRaisingWithinItsSizeAllocateNothing()
    {
        var list = new ListenerList<Action<int>>(4);
        Action<int>? self = null;
        Action<int> stays = _ => { };
        // Removes itself while the raise is running, so the measured loop also covers a change
        // made in the middle of a raise. The variable is read when the handler runs, by which time
        // it is set.
        self = _ => list.Remove(self);
        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                list.Add(stays);
                list.Add(self);
                using (var raise = list.BeginRaise())
                {
                    for (var k = 0; k < raise.Count; k++)
                    {
                        raise[k](k);
                    }
                }

                // self has already removed itself, so taking out stays empties the list. Each
                // round then starts from the same state and holds two handlers at most, within the
                // size of 4.
                list.Remove(stays);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Empty(list);
    }
}
