/*
 * Drives a small state machine through scripted actions and checks the log lines, the order of
 * hooks and the current and previous state that result. A test builds a TestMachine from a
 * registration string and calls Initialize, which registers the states, before it starts,
 * translates, updates or stops the machine. Each RecordingState writes its hooks into the Calls
 * list of its owner, so one list shows the order across all states. The log is captured anew for
 * each test.
 */
using FSM;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class StateMachineTests : IDisposable
{
    private const string Prefix = "[Debug][Normal]:\t";
    private readonly LogCapture _logs;

    public StateMachineTests()
    {
        // The expected lines are debug lines, so the level has to let them through before a test
        // runs.
        Log.SetLogLevel(eLogLevel.Verbose);
        _logs = new LogCapture();
    }

    public void Dispose() => _logs.Dispose();

    /// <summary>A machine whose states are given as "A*,B" (a star marks a default) and record their hooks.</summary>
    private sealed class TestMachine : StateMachine<TestMachine>
    {
        /// <summary>
        /// Kept in a field because the states are added during Initialize, after the constructor
        /// has finished.
        /// </summary>
        private readonly string _registrations;

        public TestMachine(string registrations) => _registrations = registrations;

        public List<string> Calls { get; } = [];

        public override TestMachine GetOwner() => this;

        protected override void InitializeState()
        {
            // "A*,B" becomes AddState("A", true) and then AddState("B", false). An empty string
            // gives no entries, which is how a row describes a machine without states.
            foreach (var entry in _registrations.Split(',', StringSplitOptions.RemoveEmptyEntries))
                AddState<RecordingState>(entry.TrimEnd('*'), entry.EndsWith('*'));
        }
    }

    /// <summary>
    /// AddState gets only the type, a name and the default flag, so the machine creates the
    /// instance itself and this constructor must keep its three parameters.
    /// </summary>
    private sealed class RecordingState(TestMachine owner, StateMachine<TestMachine> fsm, string name) : State<TestMachine>(owner, fsm, name)
    {
        public override void OnInit() => Owner.Calls.Add($"init {Name}");
        public override void OnEnter() => Owner.Calls.Add($"enter {Name}");
        public override void OnUpdate() => Owner.Calls.Add($"update {Name}");
        public override void OnExit() => Owner.Calls.Add($"exit {Name}");
    }

    /// <summary>
    /// Plays actions such as "start;go B" in order. Only "go" reads a second word, and an unknown
    /// verb throws, so a mistyped row fails instead of passing unnoticed.
    /// </summary>
    private static void Run(TestMachine machine, string actions)
    {
        foreach (var action in actions.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = action.Split(' ');
            switch (parts[0])
            {
                case "start": machine.Start(); break;
                case "stop": machine.Stop(); break;
                case "update": machine.Update(); break;
                case "go": machine.Translate(parts[1]); break;
                default: throw new ArgumentException(action);
            }
        }
    }

    /// <summary>
    /// Rows worth knowing before a change: a second start logs and still enters the default state
    /// again. With two stars the later one wins. After a stop both current and previous are null,
    /// even though the state was entered and left. The texts are compared character by character,
    /// so their spelling must match the machine's own.
    /// </summary>
    public static TheoryData<string, string, string[], string, string?, string?> Cases => new()
    {
        // registrations, actions (after Initialize), log lines, hook calls after the inits, current, previous
        {
            "A*,B", "start;go B",
            ["[StateMachine.Translate] Start - translate from[A] to state [B]", "[StateMachine.Translate] Exit from state: [A]", "[StateMachine.Translate] Enter state: [B]"],
            "enter A|exit A|enter B", "B", "A"
        },
        { "A*,B", "start;go A", ["[StateMachine.Translate] state [A] Can't Translate to Self!"], "enter A", "A", null },
        { "A*,Loading", "start;go loading", ["[StateMachine.Translate] state [loading] not found!"], "enter A", "A", null },
        { "A*,B", "start;go B;go C", [
            "[StateMachine.Translate] Start - translate from[A] to state [B]", "[StateMachine.Translate] Exit from state: [A]",
            "[StateMachine.Translate] Enter state: [B]", "[StateMachine.Translate] state [C] not found!"], "enter A|exit A|enter B", "B", "A" },
        { "A*,B", "start;stop;go B", ["[StateMachine.Translate] The state machine is not runing!"], "enter A|exit A", null, null },
        { "A*,B", "stop", ["[StateMachine.Stop] State Machine is not runing!"], "", null, null },
        { "A*,B", "go B", ["[StateMachine.Translate] The state machine is not runing!"], "", null, null },
        { "A*,B", "start;start", ["[StateMachine.Start] State Machine is already runing!"], "enter A|enter A", "A", null },
        { "A,B", "start", ["[StateMachine.Initialize]: Default State is null, use first one instead!"], "enter A", "A", null },
        { "A*,B*", "start", ["[StateMachine.addState] Default State repeat! old: A new: B"], "enter B", "B", null },
        { "", "start;go A;stop", [
            "[StateMachine.Initialize]: StateMachine ", "[StateMachine.Initialize]: Default State is null, use first one instead!",
            "[StateMachine.Translate] state [A] not found!", "[StateMachine.Stop] State Machine is not runing!"], "", null, null },
        { "A*,B", "start;stop;start", [], "enter A|exit A|enter A", "A", null },
        { "A*,B", "start;update", [], "enter A", "A", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_are_logged_and_leave_the_machine_as_described(
        string registrations, string actions, string[] lines, string calls, string? current, string? previous)
    {
        var machine = new TestMachine(registrations);
        machine.Initialize();
        // Copied before the clear, because Calls is one list that goes on collecting.
        var inits = machine.Calls.ToArray();
        machine.Calls.Clear();

        Run(machine, actions);

        // Each state gets its init during Initialize, in the order of registration: "A*,B" gives
        // "init A", "init B".
        Assert.Equal(registrations.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => $"init {r.TrimEnd('*')}"), inits);
        // The capture is not cleared after Initialize, so lines written while states are
        // registered, such as the repeated default, count as well.
        Assert.Equal(lines.Select(l => Prefix + l), _logs.Shell);
        Assert.Equal(calls, string.Join('|', machine.Calls));
        Assert.Equal(current, machine.GetCurrentState()?.GetName());
        Assert.Equal(previous, machine.GetPrevState()?.GetName());
    }

    [Fact]
    public void Update_reaches_only_a_state_that_asks_for_it_while_running()
    {
        var machine = new TestMachine("A*");
        machine.Initialize();
        machine.Start();
        // The flag is off by default, so without this line Update would add no call, as the
        // "start;update" row shows. The second Update comes after Stop and must add nothing, even
        // with the flag on.
        machine.GetCurrentState()!.EnableUpdate = true;
        machine.Update();
        machine.Stop();
        machine.Update();

        Assert.Equal(["init A", "enter A", "update A", "exit A"], machine.Calls);
        Assert.False(machine.GetRunning());
    }

    [Fact]
    public void A_duplicate_name_is_logged_and_rejected_and_the_first_state_stays()
    {
        var machine = new TestMachine("A*,A");

        // The exception comes at the second A, when the first is already registered and has had
        // its OnInit. That is why the machine can still be started below.
        Assert.Throws<ArgumentException>(machine.Initialize);

        Assert.Equal([Prefix + "[StateMachine.addState] State [A] Exsit!"], _logs.Shell);
        Assert.Equal(["init A"], machine.Calls);
        machine.Start();
        Assert.Equal("A", machine.GetCurrentState()?.GetName());
    }

    [Fact]
    public void States_know_their_machine_owner_and_name()
    {
        var machine = new TestMachine("A*");
        machine.Initialize();
        machine.Start();

        var state = machine.GetCurrentState()!;
        Assert.Same(machine, state.Owner);
        Assert.Same(machine, state.Fsm);
        Assert.Equal("A", state.Name);
        Assert.False(state.EnableUpdate);
    }

    /// <summary>
    /// The rows differ by nothing, by case, and by a combining accent that makes the second string
    /// two chars long instead of one.
    /// </summary>
    [Theory]
    [InlineData("Loading", "Loading", true)]
    [InlineData("Loading", "loading", false)]
    [InlineData("a", "a\u0301", false)]
    public void Names_compare_ordinally(string x, string y, bool equal) =>
        Assert.Equal(equal, StringCompare.DefaultInstance.Equals(x, y));
}
