/*
 * Pins down the rules of the event dispatcher: how names and numbers identify an event, in which
 * order handlers run, how far stopping an event reaches, and when added or removed handlers count.
 * The tests register methods of Owner objects, which write "owner.handler" into the shared call
 * list, then dispatch and compare the list in order. All but the last work on a bare
 * EventDispatcherBase; the last one needs a ShellRun, since it destroys a component in a running
 * world.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class EventDispatcherTests
{
    private const int Id = 42;
    private readonly EventDispatcherBase _dispatcher = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list and the dispatcher
    /// start empty every time.
    /// </summary>
    private readonly List<string> _calls = [];

    /// <summary>Handlers of one owner: propagation control works per owner.</summary>
    private sealed class Owner(string name, List<string> calls)
    {
        /// <summary>
        /// Lets a test act from inside the handler, for example to stop the event. It runs after
        /// the call is recorded, so the stopping handler itself still shows in the list.
        /// </summary>
        public Action<CEvent>? OnData { get; init; }

        public void Plain() => calls.Add($"{name}.plain");

        public void Data(CEvent e)
        {
            calls.Add($"{name}.data");
            OnData?.Invoke(e);
        }

        public void SecondData(CEvent e) => calls.Add($"{name}.data2");
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removing_it_once_leaves_one()
    {
        var a = new Owner("a", _calls);
        _dispatcher.addEventListener(Id, a.Plain);
        _dispatcher.addEventListener(Id, a.Plain);
        _dispatcher.dispatchEvent(Id);
        // Delegates for the same method on the same object are equal, so this new one matches the
        // registered ones. Two calls before the removal and one after it make three.
        _dispatcher.removeEventListener(Id, a.Plain);
        _dispatcher.dispatch(Id);

        Assert.Equal(["a.plain", "a.plain", "a.plain"], _calls);
    }

    [Fact]
    public void A_name_and_its_hash_are_one_event()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        CEvent? seen = null;
        _dispatcher.addEventListener(BaseEvent.READY, a.Plain);
        _dispatcher.addEventListener(EventNameHash.Of("ready"), (DataEventHandlerFunction)(e => seen = e));
        _dispatcher.addEventListener(EventNameHash.Of("ready"), b.Plain);

        // Handlers were added under a constant and under the hash number, yet the dispatch by text
        // has to reach them all.
        _dispatcher.dispatchEvent("ready", "payload");

        Assert.Equal(["a.plain", "b.plain"], _calls);
        Assert.Equal((EventNameHash.Of("ready"), "ready", "payload"), (seen!.id, seen.name, seen.data));
        Assert.Same(_dispatcher, seen.dispatcher);
        Assert.Same(_dispatcher, seen.target);
    }

    [Fact]
    public void A_dispatch_by_number_has_an_empty_name_and_no_data()
    {
        CEvent? seen = null;
        _dispatcher.addEventListener(Id, (DataEventHandlerFunction)(e => seen = e));

        _dispatcher.dispatch(Id);

        // A number cannot be turned back into its name, so the name is empty rather than null.
        Assert.Equal((Id, "", (object?)null), (seen!.id, seen.name, seen.data));
    }

    // XxHash32 (seed 0) of the UTF-8 bytes, worked out apart from this code; signed where the top bit is set.
    [Theory]
    [InlineData("", 0x02CC_5D05)]
    [InlineData("ready", 0x7160_8C23)]
    [InlineData("点击", unchecked((int)0xB092_7F27))]
    [InlineData("a fairly long event name over sixteen bytes", 0x2965_EF4E)]
    public void The_name_hash_is_fixed_across_processes(string name, int expected) =>
        Assert.Equal(expected, EventNameHash.Of(name));

    /// <summary>
    /// Fifty repeats make 100 characters and 300 bytes, as each of these characters takes three
    /// bytes in UTF-8.
    /// </summary>
    [Fact]
    public void A_long_name_hashes_like_a_short_one() =>
        Assert.Equal(unchecked((int)0xD285_426B), EventNameHash.Of(string.Concat(Enumerable.Repeat("事件", 50))));

    [Fact]
    public void Data_handlers_run_before_plain_ones()
    {
        var a = new Owner("a", _calls);
        // Added first on purpose: the kind of handler decides the order, not the time of adding.
        _dispatcher.addEventListener(Id, a.Plain);
        _dispatcher.addEventListener(Id, a.Data);

        _dispatcher.dispatchEvent(Id, null);

        Assert.Equal(["a.data", "a.plain"], _calls);
    }

    [Fact]
    public void Stopping_propagation_lets_only_the_same_owner_go_on()
    {
        var a = new Owner("a", _calls) { OnData = e => e.stopPropagation() };
        var b = new Owner("b", _calls);
        _dispatcher.addEventListener(Id, a.Data);
        _dispatcher.addEventListener(Id, b.Data);
        _dispatcher.addEventListener(Id, a.SecondData);
        _dispatcher.addEventListener(Id, b.Plain);
        _dispatcher.addEventListener(Id, a.Plain);

        _dispatcher.dispatchEvent(Id);

        // a.Data stops the event, so b.Data is skipped, a.SecondData still runs, b.Plain is
        // skipped and a.Plain runs. The stop therefore reaches across both kinds of handler.
        Assert.Equal(["a.data", "a.data2", "a.plain"], _calls);
    }

    [Fact]
    public void Stopping_immediately_ends_the_dispatch()
    {
        var a = new Owner("a", _calls) { OnData = e => e.stopImmediatePropagation() };
        _dispatcher.addEventListener(Id, a.Data);
        _dispatcher.addEventListener(Id, a.SecondData);
        _dispatcher.addEventListener(Id, a.Plain);

        _dispatcher.dispatchEvent(Id);

        // Unlike the ordinary stop, this one also cuts off the remaining handlers of the same
        // owner.
        Assert.Equal(["a.data"], _calls);
    }

    [Fact]
    public void Changes_during_a_dispatch_take_effect_from_the_next_one()
    {
        var late = new Owner("late", _calls);
        var after = new Owner("after", _calls);
        // Declared as null first, because the lambda refers to its own variable in order to remove
        // itself.
        EventHandlerFunction? self = null;
        self = () =>
        {
            _calls.Add("self");
            _dispatcher.removeEventListener(Id, self!);
            _dispatcher.addEventListener(Id, late.Plain);
        };
        _dispatcher.addEventListener(Id, self);
        _dispatcher.addEventListener(Id, after.Plain);

        _dispatcher.dispatchEvent(Id);
        _calls.Add("|");
        _dispatcher.dispatchEvent(Id);

        // The first dispatch still runs "after" although "self" was removed ahead of it, and does
        // not yet run "late". The second lacks "self" and runs "late" last, as it was added last.
        Assert.Equal(["self", "after.plain", "|", "after.plain", "late.plain"], _calls);
    }

    [Fact]
    public void Nothing_happens_for_an_id_without_handlers_or_for_removing_an_unknown_handler()
    {
        var a = new Owner("a", _calls);
        // Nothing has been added yet, so both removals, by number and by name, meet an event the
        // dispatcher does not know.
        _dispatcher.removeEventListener(Id, a.Plain);
        _dispatcher.removeEventListener("nobody", a.Data);

        _dispatcher.dispatchEvent(Id);
        _dispatcher.dispatchEvent("nobody", 1);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Destroying_empties_the_dispatcher()
    {
        var a = new Owner("a", _calls);
        _dispatcher.addEventListener(Id, a.Plain);
        _dispatcher.addEventListener("named", a.Data);

        // Called directly, as no engine object owns this dispatcher; it has to drop handlers added
        // by number and by name alike.
        _dispatcher.OnDestroy();
        _dispatcher.dispatchEvent(Id);
        _dispatcher.dispatchEvent("named");

        Assert.Empty(_calls);
    }

    [Fact]
    public void The_component_dispatches_as_itself_and_empties_itself_when_destroyed()
    {
        using var run = new ShellRun(loadStartScene: false);
        var component = new SceneObject("events").AddComponent<EventDispatcher>();
        IDispatcher? source = null;
        component.addEventListener(BaseEvent.CLICK, (DataEventHandlerFunction)(e => source = e.dispatcher));
        component.addEventListener(BaseEvent.CLICK, new Owner("a", _calls).Plain);

        component.dispatch(BaseEvent.CLICK);
        EngineObject.Destroy(component.SceneObject);
        // One frame lets the destruction take effect before the next dispatch.
        run.Step();
        // The C# reference can still be called after destruction; the single recorded call shows
        // that no handler was left.
        component.dispatch(BaseEvent.CLICK);

        // Handlers see the component itself as the dispatcher, not some helper object inside it.
        Assert.Same(component, source);
        Assert.Equal(["a.plain"], _calls);
    }
}
