/// <summary>
/// Pins down how events are added, removed and raised, with the listeners writing each call into a
/// list that is then compared. Most of the behaviour sits in a table of named cases; Edge_case runs
/// each one on a new Bus, which holds its own EventController and call list, so cases cannot affect
/// each other. Two further tests cover the static EventDispatcher, whose state outlives a test, and
/// the numbering of the event enum.
/// </summary>
public class EventBusTests
{
    /// <summary>A receiver whose methods are the listeners; every call is written down.</summary>
    sealed class Listener
    {
        readonly List<string> _calls;
        readonly string _name;

        public Listener(List<string> calls, string name) => (_calls, _name) = (calls, name);

        /// <summary>
        /// Runs after the name has been written down, so whatever it triggers appears later in the
        /// list than the listener itself. The delivery cases use it to change the chain or raise
        /// events from inside a call.
        /// </summary>
        public Action? Also { get; set; }

        public void OnEventPlain() { _calls.Add(_name); Also?.Invoke(); }
        public void OnEventInt(int value) => _calls.Add($"{_name}:{value}");
        public void OnEventFloat(float value) => _calls.Add($"{_name}:{value}");
        public void OnEventObject(object value) => _calls.Add($"{_name}:{value}");
        public void OnEventThrow() => throw new InvalidOperationException(_name);
    }

    sealed class Bus
    {
        public readonly EventController Controller = new();
        public readonly List<string> Calls = new();

        public Listener Make(string name) => new(Calls, name);

        /// <summary>
        /// The method group builds a new delegate on each call. Remove still finds the added one
        /// because delegates are equal when receiver and method are equal.
        /// </summary>
        public void Add(Listener l) => Controller.AddEventListener(EventDispatcherType.UpdateGold, l.OnEventPlain);
        public void Remove(Listener l) => Controller.RemoveEventListener(EventDispatcherType.UpdateGold, l.OnEventPlain);
        public void Trigger() => Controller.TriggerEvent(EventDispatcherType.UpdateGold);
        public bool Listened => Controller.ContainsEvent(EventDispatcherType.UpdateGold);
    }

    /// <summary>
    /// The key is both the theory's argument and the name shown for the test, so it has to be
    /// unique: a repeated key here would replace the earlier case without an error.
    /// </summary>
    static readonly Dictionary<string, Action<Bus>> Cases = new()
    {
        ["raising an event nobody listens to calls nothing"] = bus =>
        {
            // A listener on another event shows that the router is not simply empty: the trigger
            // must look up its own event and find nothing.
            bus.Controller.AddEventListener(EventDispatcherType.Reload, bus.Make("other").OnEventPlain);
            bus.Trigger();
            Assert.Empty(bus.Calls);
            Assert.False(bus.Listened);
        },
        ["a handler added twice runs twice; each remove takes one, the last drops the entry"] = bus =>
        {
            var a = bus.Make("a");
            bus.Add(a); bus.Add(a);
            bus.Trigger();
            Assert.Equal(new[] { "a", "a" }, bus.Calls);
            bus.Remove(a); bus.Trigger();
            // Two calls came from the first trigger and one from the second, so exactly one of the
            // two registrations was removed.
            Assert.Equal(3, bus.Calls.Count);
            bus.Remove(a);
            Assert.False(bus.Listened);
        },
        ["a handler built anew from the same receiver and method removes the added one"] = bus =>
        {
            var a = bus.Make("a");
            Action added = a.OnEventPlain;
            bus.Controller.AddEventListener(EventDispatcherType.UpdateGold, added);
            bus.Controller.RemoveEventListener(EventDispatcherType.UpdateGold, new Action(a.OnEventPlain));
            Assert.False(bus.Listened);
        },
        ["the same method on another receiver is another handler"] = bus =>
        {
            bus.Add(bus.Make("a"));
            // This is a second Listener with the same name. Names play no part in equality, so the
            // removal matches nothing and the first one is still called.
            bus.Remove(bus.Make("a"));
            bus.Trigger();
            Assert.Equal(new[] { "a" }, bus.Calls);
        },
        ["the last occurrence is the one removed"] = bus =>
        {
            var a = bus.Make("a");
            var b = bus.Make("b");
            bus.Add(a); bus.Add(b); bus.Add(a);
            // The chain a, b, a becomes a, b. Taking the first occurrence instead would leave b,
            // a, which the ordered comparison below would catch.
            bus.Remove(a);
            bus.Trigger();
            Assert.Equal(new[] { "a", "b" }, bus.Calls);
        },
        ["removing from an event without listeners, or an absent handler, does nothing"] = bus =>
        {
            bus.Remove(bus.Make("a"));
            var b = bus.Make("b");
            bus.Add(b);
            // OnEventThrow has the same signature and receiver as the added handler, so it passes
            // the type check and differs by method alone.
            bus.Controller.RemoveEventListener(EventDispatcherType.UpdateGold, b.OnEventThrow);
            bus.Trigger();
            Assert.Equal(new[] { "b" }, bus.Calls);
        },
        ["adding an int handler to a chain of plain handlers throws and leaves the chain"] = bus =>
        {
            bus.Add(bus.Make("a"));
            var e = Assert.Throws<EventException>(() =>
                bus.Controller.AddEventListener<int>(EventDispatcherType.UpdateGold, bus.Make("b").OnEventInt));
            Assert.Equal("Try to add not correct event UpdateGold. Current type is Action, adding type is Action`1.", e.Message);
            // The type check must come before the chain is changed; a half-done add would show
            // here as a second entry or in the trigger below.
            Assert.Single(bus.Controller.TheRouter()[EventDispatcherType.UpdateGold]);
            bus.Trigger();
            Assert.Equal(new[] { "a" }, bus.Calls);
        },
        ["removing a handler of another signature throws and leaves the chain"] = bus =>
        {
            var a = bus.Make("a");
            bus.Controller.AddEventListener<int>(EventDispatcherType.PlayerExit, a.OnEventInt);
            // Both handlers are Action`1, so only the full type text in the message, with Int32
            // and Single, tells them apart.
            var e = Assert.Throws<EventException>(() =>
                bus.Controller.RemoveEventListener<float>(EventDispatcherType.PlayerExit, a.OnEventFloat));
            Assert.Equal("Remove listener PlayerExit\" failed, Current type is System.Action`1[System.Int32], adding type is System.Action`1[System.Single].", e.Message);
            Assert.True(bus.Controller.ContainsEvent(EventDispatcherType.PlayerExit));
        },
        ["raising with a float an event heard with ints throws before any listener runs"] = bus =>
        {
            bus.Controller.AddEventListener<int>(EventDispatcherType.CountDown, bus.Make("a").OnEventInt);
            // The argument's type picks the generic overload: 3f raises with float and throws,
            // while 3 below raises with int and is heard.
            var e = Assert.Throws<EventException>(() => bus.Controller.TriggerEvent(EventDispatcherType.CountDown, 3f));
            Assert.Equal("TriggerEvent CountDown error: types of parameters are not match.", e.Message);
            Assert.Empty(bus.Calls);
            bus.Controller.TriggerEvent(EventDispatcherType.CountDown, 3);
            Assert.Equal(new[] { "a:3" }, bus.Calls);
        },
        ["a listener of object does not hear a trigger declared with string"] = bus =>
        {
            bus.Controller.AddEventListener<object>(EventDispatcherType.DelMail, bus.Make("a").OnEventObject);
            // C# lets an Action<object> stand in for an Action<string>, so a plain cast would
            // succeed here. The exception shows that the declared types have to match exactly.
            Assert.Throws<EventException>(() => bus.Controller.TriggerEvent(EventDispatcherType.DelMail, "m1"));
            Assert.Empty(bus.Calls);
        },
        ["a listener that removes itself during delivery is not called by the next trigger"] = bus =>
        {
            var a = bus.Make("a");
            a.Also = () => bus.Remove(a);
            bus.Add(a); bus.Add(bus.Make("b"));
            // The first trigger calls a, which removes itself, and still goes on to b; the second
            // calls b alone.
            bus.Trigger(); bus.Trigger();
            Assert.Equal(new[] { "a", "b", "b" }, bus.Calls);
        },
        ["a later listener removed during delivery is still called in that delivery"] = bus =>
        {
            var a = bus.Make("a");
            var b = bus.Make("b");
            a.Also = () => bus.Remove(b);
            bus.Add(a); bus.Add(b);
            // The first delivery keeps to the chain it started with, so b is still called after
            // its removal. In the second, a is called alone and its repeated removal of b does
            // nothing.
            bus.Trigger(); bus.Trigger();
            Assert.Equal(new[] { "a", "b", "a" }, bus.Calls);
        },
        ["a listener added during delivery is first called by the next trigger"] = bus =>
        {
            var a = bus.Make("a");
            var b = bus.Make("b");
            // Clearing Also keeps the second call of a from adding b again.
            a.Also = () => { bus.Add(b); a.Also = null; };
            bus.Add(a);
            bus.Trigger();
            Assert.Equal(new[] { "a" }, bus.Calls);
            bus.Trigger();
            Assert.Equal(new[] { "a", "a", "b" }, bus.Calls);
        },
        ["a listener may raise another event; that delivery ends before it returns"] = bus =>
        {
            var a = bus.Make("a");
            a.Also = () => bus.Controller.TriggerEvent(EventDispatcherType.CountDown, 1);
            bus.Controller.AddEventListener<int>(EventDispatcherType.CountDown, bus.Make("nested").OnEventInt);
            bus.Add(a); bus.Add(bus.Make("b"));
            bus.Trigger();
            // The place of nested:1 between a and b shows that a raise runs at once and is not
            // queued until the outer delivery is over.
            Assert.Equal(new[] { "a", "nested:1", "b" }, bus.Calls);
        },
        ["a listener that throws stops delivery and the exception reaches the raiser"] = bus =>
        {
            bus.Add(bus.Make("a"));
            bus.Controller.AddEventListener(EventDispatcherType.UpdateGold, bus.Make("boom").OnEventThrow);
            bus.Add(bus.Make("c"));
            // Assert.Throws wants this exact type, so the listener's exception must arrive
            // unwrapped. The missing c shows that the rest of the chain is skipped.
            Assert.Throws<InvalidOperationException>(bus.Trigger);
            Assert.Equal(new[] { "a" }, bus.Calls);
        },
        ["cleanup keeps the permanent chains and drops the others"] = bus =>
        {
            bus.Add(bus.Make("a"));
            bus.Controller.AddEventListener(EventDispatcherType.Reload, bus.Make("b").OnEventPlain);
            bus.Controller.AddEventListener<int>(EventDispatcherType.CountDown, bus.Make("c").OnEventInt);
            // The mark belongs to the event, not to a listener: UpdateGold survives Cleanup, while
            // Reload and CountDown lose their entries.
            bus.Controller.MarkAsPermanent(EventDispatcherType.UpdateGold);
            bus.Controller.Cleanup();
            Assert.Equal(new[] { EventDispatcherType.UpdateGold }, bus.Controller.TheRouter().Keys);
        },
        ["four typed arguments arrive in order"] = bus =>
        {
            string? seen = null;
            bus.Controller.AddEventListener<int, float, string, bool>(EventDispatcherType.BallEnterScreen, (a, b, c, d) => seen = $"{a} {b} {c} {d}");
            bus.Controller.TriggerEvent(EventDispatcherType.BallEnterScreen, 1, 2.5f, "x", true);
            Assert.Equal("1 2.5 x True", seen);
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The theory passes only the name, a plain string, and the delegate is looked up when the case
    /// runs.
    /// </summary>
    [Theory, MemberData(nameof(CaseNames))]
    public void Edge_case(string name) => Cases[name](new Bus());

    [Fact]
    public void The_facade_forwards_to_the_one_controller()
    {
        var calls = new List<string>();
        var listener = new Listener(calls, "x");

        EventDispatcher.AddEventListener<int>(EventDispatcherType.LevelChange, listener.OnEventInt);
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelChange, 4);
        // The dispatcher is shared by the whole process, so the listener has to be taken off
        // again. The second trigger proves the removal by leaving no x:5, and the last assertion
        // checks that no entry stays behind.
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.LevelChange, listener.OnEventInt);
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelChange, 5);

        Assert.Equal(new[] { "x:4" }, calls);
        Assert.False(EventDispatcher.TheRouter().ContainsKey(EventDispatcherType.LevelChange));
    }

    [Fact]
    public void There_are_seventy_two_events_numbered_from_zero()
    {
        var values = Enum.GetValues<EventDispatcherType>().Select(v => (int)v);

        // GetValues returns the values sorted, with one for each name, so a gap, a duplicate or an
        // added member breaks the match with 0 to 71. The next line fixes which name comes last.
        Assert.Equal(Enumerable.Range(0, 72), values);
        Assert.Equal("BackgroundSpeedUp", ((EventDispatcherType)71).ToString());
    }
}
