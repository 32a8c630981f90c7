/*
 * Pins down how StateMachine binds Enter, Execute and Leave handlers by name on a holder object,
 * and in which order Update calls them. Most fixtures are holders that append each handler call to
 * a Calls list, so a test drives the machine with GoNext, GoExit and Update and then compares that
 * list. Screen covers plain handlers and can run a hook inside any of them, to request a
 * transition or to throw. ScriptedHandlers and ScriptedSequence do the same for Execute handlers
 * that return an enumerator, logging its steps and its disposal.
 */
using System.Collections;
using Quelmora.Library.Frame;

namespace Quelmora.Library.Tests.Frame;

public sealed class StateMachineTests
{
    // ---- Construction and binding ----

    [Fact]
    public void Construction_without_holder_fails_naming_methodHolder()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => new StateMachine<Screen.State>(null!, "State"));

        Assert.Equal("methodHolder", ex.ParamName);
    }

    [Fact]
    public void Construction_with_undefined_first_state_fails_naming_firstState()
    {
        // Screen.State only defines 0 to 2, so the cast makes a value that no handler name can be
        // built from.
        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<Screen.State>(new Screen(), "State", (Screen.State)42));

        AssertArgumentError(ex, "`firstState` is invalid value.", "firstState");
    }

    [Fact]
    public void Construction_with_lowest_first_state_of_an_empty_enumeration_fails_as_invalid_first_state()
    {
        // Empty has no members, so there is no lowest state to default to. The error must blame
        // the first state, not a missing handler.
        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<Empty>(new Screen()));

        AssertArgumentError(ex, "`firstState` is invalid value.", "firstState");
    }

    [Fact]
    public void Construction_rejects_an_enumeration_not_backed_by_a_32_bit_signed_integer()
    {
        // NarrowHolder does have the ExecuteOnly handler that Narrow needs, so only the byte
        // backing type can cause the failure.
        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<Narrow>(new NarrowHolder()));

        Assert.Contains("32-bit signed", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_Execute_names_the_first_such_state_in_ascending_value_order_even_if_never_entered()
    {
        // Alpha (-3) and Zeta (5) lack Execute; Alpha is lower although it sorts last by unsigned magnitude.
        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<Signed>(new SignedMidOnly(), "", Signed.Mid));

        // The prefix is empty, so the name is Execute directly followed by the state. The machine
        // would start in Mid, which has its handler, so the check must cover states beyond the
        // first one.
        AssertArgumentError(ex, "`ExecuteAlpha()` method is not found in `methodHolder`.", "methodHolder");
    }

    /// <summary>
    /// Each holder spoils the binding in one way: a parameter, a static method, different letter
    /// case, a private method in a base class, or no method at all. The first four do have a valid
    /// ExecuteStateB, so the error must name state A.
    /// </summary>
    [Theory]
    [InlineData(typeof(ExecuteWithParameter), "ExecuteStateA")]
    [InlineData(typeof(StaticExecute), "ExecuteStateA")]
    [InlineData(typeof(WrongCaseExecute), "ExecuteStateA")]
    [InlineData(typeof(DerivedFromPrivateExecute), "ExecuteStateA")]
    [InlineData(typeof(OnlyFirstStateExecute), "ExecuteStateB")]
    public void Construction_fails_when_a_state_has_no_parameterless_instance_Execute_of_the_exact_name(Type holderType, string missing)
    {
        var holder = Activator.CreateInstance(holderType)!;

        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<AB>(holder, "State"));

        AssertArgumentError(ex, "`" + missing + "()` method is not found in `methodHolder`.", "methodHolder");
    }

    [Fact]
    public void Absent_Enter_and_Leave_are_skipped_and_an_Enter_with_a_parameter_is_not_bound()
    {
        var holder = new ExecuteOnly();
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.GoNext(AB.B);
        machine.Update(0.1f);
        machine.GoExit();
        // The holder has no LeaveStateB, so exiting skips that call and Update still reports the
        // exit by returning false.
        Assert.False(machine.Update(0.1f));

        Assert.Equal(["ExecuteStateA", "ExecuteStateB"], holder.Calls);
    }

    [Fact]
    public void Inherited_public_and_protected_handlers_and_own_private_ones_are_bound_but_a_private_base_one_is_not()
    {
        var holder = new DerivedHolder();
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.GoNext(AB.B);
        machine.Update(0.1f);
        machine.GoNext(AB.A);
        machine.Update(0.1f);

        // No entry for LeaveStateA stands between the last execution in A and the entry into B:
        // the base class declares it private, so it is not bound, and this causes no error.
        Assert.Equal(
            [
                "base.EnterStateA", "base.ExecuteStateA",
                "own.EnterStateB", "base.ExecuteStateB", "own.LeaveStateB",
                "base.EnterStateA", "base.ExecuteStateA",
            ],
            holder.Calls);
    }

    /// <summary>
    /// A null argument means that the constructor is called without it. No prefix and an empty
    /// prefix both lead to ExecuteA, and a missing first state leads to A, the lowest value.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ExecuteA")]
    [InlineData("", null, "ExecuteA")]
    [InlineData("Custom", null, "ExecuteCustomA")]
    [InlineData(null, Forms.State.B, "ExecuteStateB")]
    [InlineData("Custom", Forms.State.B, "ExecuteCustomB")]
    public void Each_construction_form_binds_its_prefix_and_enters_its_first_state(
        string? prefix, Forms.State? firstState, string firstExecute)
    {
        var holder = new Forms();
        var machine = (prefix, firstState) switch
        {
            (null, null) => new StateMachine<Forms.State>(holder),
            ({ } p, null) => new StateMachine<Forms.State>(holder, p),
            (null, { } f) => new StateMachine<Forms.State>(holder, f),
            ({ } p, { } f) => new StateMachine<Forms.State>(holder, p, f),
        };

        // Construction only binds the handlers; the first one runs in the first Update.
        Assert.Empty(holder.Calls);
        machine.Update(0.1f);

        Assert.Equal([firstExecute], holder.Calls);
    }

    [Fact]
    public void Without_first_state_the_lowest_signed_value_is_entered()
    {
        // Signed declares Zeta first and gives Alpha the value -3, so picking by declaration order
        // would enter Zeta instead.
        var holder = new SignedAll();
        var machine = new StateMachine<Signed>(holder);

        machine.Update(0.1f);

        Assert.Equal(Signed.Alpha, machine.State);
        Assert.Equal(["ExecuteAlpha"], holder.Calls);
    }

    // ---- Update ordering ----

    [Fact]
    public void First_Update_enters_the_first_state_and_counts_Execute_steps_and_time()
    {
        var screen = new Screen();
        var machine = screen.Start();

        Assert.Equal(Screen.State.Idle, machine.State);
        Assert.Empty(screen.Calls);
        Assert.True(machine.Update(0.25f));
        Assert.True(machine.Update(0.5f));

        // Execute sees the number of steps completed before it, but a time that already includes
        // the current Update: 0 and 0.25, then 1 and 0.25 + 0.5 = 0.75. These fractions are exact
        // in binary, so the text and equality comparisons are reliable.
        Assert.Equal(["EnterStateIdle", "ExecuteStateIdle 0 0.25", "ExecuteStateIdle 1 0.75"], screen.Calls);
        Assert.Equal(2, machine.StateFrame);
        Assert.Equal(0.75f, machine.StateDeltaTime);
    }

    [Fact]
    public void GoNext_right_after_construction_replaces_the_first_state()
    {
        var screen = new Screen();
        var machine = screen.Start();

        machine.GoNext(Screen.State.Loading);
        machine.Update(0.25f);

        // Idle leaves no entry at all: it was never entered, so it is not left either.
        Assert.Equal(["EnterStateLoading", "ExecuteStateLoading 0 0.25"], screen.Calls);
    }

    [Fact]
    public void Transition_requested_during_Execute_runs_next_Update_as_Leave_Enter_Execute_with_counters_reset()
    {
        var screen = new Screen();
        var machine = screen.Start();
        screen.On("ExecuteStateIdle", () => machine.GoNext(Screen.State.Loading));

        machine.Update(0.25f);
        // The request made inside Execute is only stored, so the state is still Idle when this
        // Update returns.
        Assert.Equal(Screen.State.Idle, machine.State);
        machine.Update(0.5f);

        Assert.Equal(Screen.State.Loading, machine.State);
        Assert.Equal(
            ["EnterStateIdle", "ExecuteStateIdle 0 0.25", "LeaveStateIdle Idle", "EnterStateLoading", "ExecuteStateLoading 0 0.5"],
            screen.Calls);
    }

    [Fact]
    public void Later_GoNext_before_one_Update_wins_and_only_one_transition_runs()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);
        screen.Calls.Clear();

        // Both requests are made before the Update, so the second overwrites the first and Loading
        // is never entered.
        machine.GoNext(Screen.State.Loading);
        machine.GoNext(Screen.State.Done);
        machine.Update(0.25f);

        Assert.Equal(["LeaveStateIdle Idle", "EnterStateDone", "ExecuteStateDone 0 0.25"], screen.Calls);
    }

    [Fact]
    public void GoExit_wins_over_a_pending_GoNext_and_the_exited_machine_stays_silent()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);

        machine.GoNext(Screen.State.Loading);
        machine.GoExit();
        // The Update that carries out the exit runs Leave for the current state and already
        // returns false.
        Assert.False(machine.Update(0.25f));

        Assert.True(machine.IsExited);
        Assert.Equal(Screen.State.Idle, machine.State);
        // One step had been counted before the exit, so these zeros show that exiting resets the
        // counters while State keeps its last value.
        Assert.Equal(0, machine.StateFrame);
        Assert.Equal(0f, machine.StateDeltaTime);

        // After the exit a request for a defined state is accepted and has no effect, but an
        // undefined value is still rejected.
        machine.GoNext(Screen.State.Done);
        Assert.Throws<ArgumentException>(() => machine.GoNext((Screen.State)42));
        Assert.False(machine.Update(0.25f));
        Assert.False(machine.Update(0.25f));
        Assert.Equal(["EnterStateIdle", "ExecuteStateIdle 0 0.25", "LeaveStateIdle Idle"], screen.Calls);
    }

    [Fact]
    public void GoExit_before_the_first_Update_exits_without_calling_any_handler()
    {
        var screen = new Screen();
        var machine = screen.Start();

        // No state has been entered yet, so there is nothing to leave, and the exit also cancels
        // the pending first state.
        machine.GoExit();

        Assert.False(machine.Update(0.25f));
        Assert.True(machine.IsExited);
        Assert.Empty(screen.Calls);
    }

    [Fact]
    public void GoNext_to_the_current_state_re_enters_it_and_restarts_the_counters()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);
        machine.Update(0.25f);

        machine.GoNext(Screen.State.Idle);
        machine.Update(0.5f);

        // The two executions that show 0.5 differ: the first is 0.25 + 0.25 at step 1, the second
        // is a single 0.5 at step 0 after the counters were reset.
        Assert.Equal(
            [
                "EnterStateIdle", "ExecuteStateIdle 0 0.25", "ExecuteStateIdle 1 0.5",
                "LeaveStateIdle Idle", "EnterStateIdle", "ExecuteStateIdle 0 0.5",
            ],
            screen.Calls);
    }

    [Fact]
    public void GoNext_inside_Enter_lets_the_entered_state_execute_once_and_transitions_next_Update()
    {
        var screen = new Screen();
        var machine = screen.Start();
        screen.On("EnterStateLoading", () => machine.GoNext(Screen.State.Done));
        machine.Update(0.25f);
        machine.GoNext(Screen.State.Loading);

        // The hook asks for Done while Loading is being entered. The request waits for the next
        // Update, so Loading still executes once in this one.
        machine.Update(0.25f);
        Assert.Equal(Screen.State.Loading, machine.State);
        machine.Update(0.25f);

        Assert.Equal(
            [
                "EnterStateIdle", "ExecuteStateIdle 0 0.25",
                "LeaveStateIdle Idle", "EnterStateLoading", "ExecuteStateLoading 0 0.25",
                "LeaveStateLoading Loading", "EnterStateDone", "ExecuteStateDone 0 0.25",
            ],
            screen.Calls);
    }

    [Fact]
    public void GoNext_inside_Leave_redirects_the_transition()
    {
        var screen = new Screen();
        var machine = screen.Start();
        screen.On("LeaveStateIdle", () => machine.GoNext(Screen.State.Done));
        machine.Update(0.25f);

        machine.GoNext(Screen.State.Loading);
        machine.Update(0.25f);

        // The target is read only after Leave has run, so the hook's request replaces Loading
        // within the same Update, and Leave is not called a second time.
        Assert.Equal(Screen.State.Done, machine.State);
        Assert.Equal(["EnterStateIdle", "ExecuteStateIdle 0 0.25", "LeaveStateIdle Idle", "EnterStateDone", "ExecuteStateDone 0 0.25"], screen.Calls);
    }

    [Fact]
    public void GoNext_with_an_undefined_value_fails_and_keeps_the_pending_transition()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);
        machine.GoNext(Screen.State.Done);

        // The value is checked before it is stored, so the failed call leaves the earlier request
        // for Done in place and the next Update carries it out.
        var ex = Assert.Throws<ArgumentException>(() => machine.GoNext((Screen.State)(-1)));
        machine.Update(0.25f);

        AssertArgumentError(ex, "`state` is invalid value.", "state");
        Assert.Equal(Screen.State.Done, machine.State);
    }

    [Fact]
    public void Failing_Enter_leaves_the_new_state_current_and_its_Execute_runs_from_the_next_Update()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);
        screen.On("EnterStateLoading", () => throw new InvalidOperationException("enter failed"));
        machine.GoNext(Screen.State.Loading);

        // State changes before Enter runs, and the request is used up by then. A throwing Enter is
        // therefore not retried, and the next Update goes straight to Execute.
        Assert.Throws<InvalidOperationException>(() => machine.Update(0.25f));
        Assert.Equal(Screen.State.Loading, machine.State);
        machine.Update(0.5f);

        // The failed Enter is listed because Screen records a call before running its hook.
        // Execute shows 0.5, not 0.75, so the time of the failed Update was not counted.
        Assert.Equal(
            [
                "EnterStateIdle", "ExecuteStateIdle 0 0.25",
                "LeaveStateIdle Idle", "EnterStateLoading", "ExecuteStateLoading 0 0.5",
            ],
            screen.Calls);
    }

    [Fact]
    public void Failing_Leave_keeps_the_state_and_the_pending_transition_so_the_next_Update_retries_it()
    {
        var screen = new Screen();
        var machine = screen.Start();
        machine.Update(0.25f);
        var failures = 1;
        screen.On("LeaveStateIdle", () =>
        {
            // Throws on the first call only, as the counter goes from 1 to 0, so the retried Leave
            // succeeds.
            if (failures-- > 0)
            {
                throw new InvalidOperationException("leave failed");
            }
        });
        machine.GoNext(Screen.State.Loading);

        Assert.Throws<InvalidOperationException>(() => machine.Update(0.25f));
        Assert.Equal(Screen.State.Idle, machine.State);
        machine.Update(0.25f);

        Assert.Equal(Screen.State.Loading, machine.State);
        // Leave appears twice, once for the failed attempt and once for the retry. A Leave handler
        // that throws must therefore be able to run again.
        Assert.Equal(
            [
                "EnterStateIdle", "ExecuteStateIdle 0 0.25",
                "LeaveStateIdle Idle", "LeaveStateIdle Idle", "EnterStateLoading", "ExecuteStateLoading 0 0.25",
            ],
            screen.Calls);
    }

    [Fact]
    public void Failing_plain_Execute_does_not_count_the_step_and_is_called_again_next_Update()
    {
        var screen = new Screen();
        var machine = screen.Start();
        var failures = 1;
        screen.On("ExecuteStateIdle", () =>
        {
            if (failures-- > 0)
            {
                throw new InvalidOperationException("execute failed");
            }
        });

        Assert.Throws<InvalidOperationException>(() => machine.Update(0.25f));
        Assert.Equal(0, machine.StateFrame);
        machine.Update(0.25f);

        // The failed step is not counted but its time is: the second call sees step 0 again with
        // 0.25 + 0.25 = 0.5. Enter is not repeated.
        Assert.Equal(["EnterStateIdle", "ExecuteStateIdle 0 0.25", "ExecuteStateIdle 0 0.5"], screen.Calls);
        Assert.Equal(1, machine.StateFrame);
    }

    [Fact]
    public void Plain_Execute_results_that_are_states_request_transitions_and_other_results_are_ignored()
    {
        var holder = new ValuedHandlers();
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.Update(0.1f);
        machine.Update(0.1f);

        Assert.Equal(AB.B, machine.State);
        // A returns AB.B, which moves the machine to B in the second Update. B returns the int 0,
        // the number of AB.A, yet the machine stays in B because the result's type decides, not
        // its number.
        Assert.Equal(["ExecuteStateA", "ExecuteStateB", "ExecuteStateB"], holder.Calls);
    }

    [Fact]
    public void Plain_Execute_result_that_is_an_undefined_state_fails_the_Update()
    {
        var holder = new ValuedHandlers { ResultOfA = (AB)7 };
        var machine = new StateMachine<AB>(holder, "State");

        // The result is checked like an argument to GoNext, so the error names the same parameter,
        // and the step is not counted.
        var ex = Assert.Throws<ArgumentException>(() => machine.Update(0.1f));

        AssertArgumentError(ex, "`state` is invalid value.", "state");
        Assert.Equal(0, machine.StateFrame);
    }

    // ---- Sequence handlers ----

    [Fact]
    public void Sequence_handler_steps_one_element_per_Update_and_state_elements_request_transitions()
    {
        var holder = new SequenceHandlers();
        var machine = new StateMachine<AB>(holder, "State");

        // Four Updates use up A's four elements, the last of which requests B; the fifth enters B
        // and takes its only element.
        for (var i = 0; i < 5; i++)
        {
            machine.Update(0.1f);
        }

        // A yields null, 5, "text", B; B is declared IEnumerator<AB> and yields A after one step.
        Assert.Equal(
            ["A.begin", "A.step 0", "A.step 1", "A.step 2", "A.step 3", "B.begin", "B.step 0"],
            holder.Calls);
        Assert.Equal(AB.B, machine.State);
        // The AB.A taken in the fifth Update takes effect only now, one Update later.
        machine.Update(0.1f);
        Assert.Equal(AB.A, machine.State);
    }

    [Fact]
    public void Ended_inner_sequence_is_disposed_and_the_handler_restarted_within_the_same_step()
    {
        var holder = new ScriptedHandlers(["a1", "a2"], ["b1"]);
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.Update(0.1f);
        machine.Update(0.1f);
        machine.Update(0.1f);

        // Each row is one Update. In the third, the first sequence has ended, so it is disposed
        // and the handler called again at once, and no Update passes without an element. The
        // scripts cycle, so the third call gets the first script again.
        Assert.Equal(
            [
                "call 1", "seq1 a1",
                "seq1 a2",
                "seq1 dispose", "call 2", "seq2 b1",
                "seq2 dispose", "call 3", "seq3 a1",
            ],
            holder.Calls);
    }

    [Fact]
    public void Empty_fresh_sequence_gives_no_value_and_the_next_Update_calls_the_handler_again()
    {
        var holder = new ScriptedHandlers(["a1"], [], ["c1"]);
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.Update(0.1f);
        machine.Update(0.1f);

        // In the second Update the restarted handler returns an empty sequence. It is disposed and
        // not replaced until the next Update, which limits each Update to one handler call.
        Assert.Equal(
            [
                "call 1", "seq1 a1",
                "seq1 dispose", "call 2", "seq2 dispose",
                "call 3", "seq3 c1",
            ],
            holder.Calls);
        // An Update that got no element still counts as a step.
        Assert.Equal(3, machine.StateFrame);
    }

    [Fact]
    public void Always_empty_sequence_handler_is_called_once_per_Update_and_never_blocks()
    {
        var holder = new ScriptedHandlers([], [], [], []);
        var machine = new StateMachine<AB>(holder, "State");

        Assert.True(machine.Update(0.1f));
        Assert.True(machine.Update(0.1f));
        Assert.True(machine.Update(0.1f));

        // Trying again until an element appears would never end here, so one call per Update is
        // what keeps Update from hanging.
        Assert.Equal(["call 1", "seq1 dispose", "call 2", "seq2 dispose", "call 3", "seq3 dispose"], holder.Calls);
        Assert.Equal(3, machine.StateFrame);
    }

    [Fact]
    public void Running_inner_sequence_is_dropped_without_clean_up_on_state_change()
    {
        var holder = new ScriptedHandlers(["a1", "a2", "a3"]);
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        machine.GoNext(AB.B);
        machine.Update(0.1f);

        // There is no dispose entry for the first sequence, so a handler cannot rely on finally
        // blocks in its iterator running when the state changes.
        Assert.Equal(["call 1", "seq1 a1", "ExecuteStateB"], holder.Calls);
    }

    [Fact]
    public void Error_inside_the_inner_sequence_disposes_it_and_the_next_step_calls_the_handler_again()
    {
        var holder = new ScriptedHandlers(["a1", ScriptedSequence.Fail], ["b1"]);
        var machine = new StateMachine<AB>(holder, "State");

        machine.Update(0.1f);
        Assert.Throws<InvalidOperationException>(() => machine.Update(0.1f));
        machine.Update(0.1f);

        Assert.Equal(["call 1", "seq1 a1", "seq1 fail", "seq1 dispose", "call 2", "seq2 b1"], holder.Calls);
        // Three Updates ran, but the one in which the sequence threw is not counted.
        Assert.Equal(2, machine.StateFrame);
    }

    private static void AssertArgumentError(ArgumentException ex, string message, string paramName)
    {
        Assert.Equal(paramName, ex.ParamName);
        // .NET appends the parameter name to the message of an ArgumentException, so the expected
        // text includes that suffix.
        Assert.Equal(message + " (Parameter '" + paramName + "')", ex.Message);
    }

    // ---- Fixtures ----

    private enum AB
    {
        A,
        B,
    }

    /// <summary>
    /// Declaration order, signed order and unsigned order each put a different state first: Zeta,
    /// Alpha and Mid. A test can therefore tell which order the machine uses.
    /// </summary>
    private enum Signed
    {
        Zeta = 5,
        Alpha = -3,
        Mid = 1,
    }

    private enum Empty
    {
    }

    private enum Narrow : byte
    {
        Only,
    }

    /// <summary>A screen with three states that records every handler call and runs hooks set per handler.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Keyed by the bare handler name, without the counters or state that the recorded entry
        /// may carry.
        /// </summary>
        private readonly Dictionary<string, Action> _hooks = [];
        private StateMachine<State>? _machine;

        public enum State
        {
            Idle,
            Loading,
            Done,
        }

        public List<string> Calls { get; } = [];

        /// <summary>
        /// The field is set here because the Execute and Leave handlers read the machine's counters
        /// and state. Construction calls no handler, so it is set before any of them runs.
        /// </summary>
        public StateMachine<State> Start() => _machine = new StateMachine<State>(this, "State");

        /// <summary>
        /// Setting a hook again for the same handler replaces the earlier one.
        /// </summary>
        public void On(string handler, Action hook) => _hooks[handler] = hook;

        public void EnterStateIdle() => Record(nameof(EnterStateIdle));

        public void ExecuteStateIdle() => RecordExecute(nameof(ExecuteStateIdle));

        public void LeaveStateIdle() => RecordLeave(nameof(LeaveStateIdle));

        public void EnterStateLoading() => Record(nameof(EnterStateLoading));

        public void ExecuteStateLoading() => RecordExecute(nameof(ExecuteStateLoading));

        public void LeaveStateLoading() => RecordLeave(nameof(LeaveStateLoading));

        public void EnterStateDone() => Record(nameof(EnterStateDone));

        public void ExecuteStateDone() => RecordExecute(nameof(ExecuteStateDone));

        /// <summary>
        /// Invariant formatting keeps the decimal point in entries such as "ExecuteStateIdle 0
        /// 0.25" whatever the culture of the test run.
        /// </summary>
        private void RecordExecute(string name) =>
            Record(FormattableString.Invariant($"{name} {_machine!.StateFrame} {_machine.StateDeltaTime}"));

        // Leave runs while the old state is still current.
        private void RecordLeave(string name) => Record(name + " " + _machine!.State);

        private void Record(string entry)
        {
            // The entry is added before the hook runs, so a call whose hook throws is still in the
            // list.
            Calls.Add(entry);
            // Cutting at the first space turns "ExecuteStateIdle 0 0.25" back into the handler
            // name used as the key.
            if (_hooks.TryGetValue(entry.Split(' ')[0], out var hook))
            {
                hook();
            }
        }
    }

    /// <summary>
    /// Public, unlike the other fixtures, because a public test method takes Forms.State as a
    /// parameter. It has handlers for all three prefixes at once, so the recorded name shows which
    /// prefix was bound.
    /// </summary>
    public sealed class Forms
    {
        public enum State
        {
            A,
            B,
        }

        public List<string> Calls { get; } = [];

        public void ExecuteA() => Calls.Add(nameof(ExecuteA));

        public void ExecuteB() => Calls.Add(nameof(ExecuteB));

        public void ExecuteStateA() => Calls.Add(nameof(ExecuteStateA));

        public void ExecuteStateB() => Calls.Add(nameof(ExecuteStateB));

        public void ExecuteCustomA() => Calls.Add(nameof(ExecuteCustomA));

        public void ExecuteCustomB() => Calls.Add(nameof(ExecuteCustomB));
    }

    private sealed class ExecuteOnly
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The parameter makes the signature unsuitable. If it were bound anyway, the extra entry
        /// would break the expected list.
        /// </summary>
        public void EnterStateA(int unused) => Calls.Add(nameof(EnterStateA) + unused);

        public void ExecuteStateA() => Calls.Add(nameof(ExecuteStateA));

        public void ExecuteStateB() => Calls.Add(nameof(ExecuteStateB));
    }

    private class HandlerBase
    {
        public List<string> Calls { get; } = [];

        public void ExecuteStateA() => Calls.Add("base." + nameof(ExecuteStateA));

        protected void EnterStateA() => Calls.Add("base." + nameof(EnterStateA));

        protected internal void ExecuteStateB() => Calls.Add("base." + nameof(ExecuteStateB));

        /// <summary>
        /// Reflection on a derived type does not return private methods of its base class, so this
        /// must never appear in a DerivedHolder's calls.
        /// </summary>
        private void LeaveStateA() => Calls.Add("base." + nameof(LeaveStateA));
    }

    private sealed class DerivedHolder : HandlerBase
    {
        private void EnterStateB() => Calls.Add("own." + nameof(EnterStateB));

        private void LeaveStateB() => Calls.Add("own." + nameof(LeaveStateB));
    }

    private sealed class ExecuteWithParameter
    {
        public void ExecuteStateA(int unused) => GC.KeepAlive(unused);

        public void ExecuteStateB()
        {
        }
    }

    private sealed class StaticExecute
    {
        public static void ExecuteStateA()
        {
        }

        public void ExecuteStateB()
        {
        }
    }

    private sealed class WrongCaseExecute
    {
        /// <summary>
        /// Differs from the expected name only in the lower-case s, so a lookup that ignores case
        /// would wrongly accept it.
        /// </summary>
        public void ExecutestateA()
        {
        }

        public void ExecuteStateB()
        {
        }
    }

    private class PrivateExecuteBase
    {
        private void ExecuteStateA()
        {
        }
    }

    private sealed class DerivedFromPrivateExecute : PrivateExecuteBase
    {
        public void ExecuteStateB()
        {
        }
    }

    private sealed class OnlyFirstStateExecute
    {
        public void ExecuteStateA()
        {
        }
    }

    private sealed class SignedMidOnly
    {
        public void ExecuteMid()
        {
        }
    }

    private sealed class SignedAll
    {
        public List<string> Calls { get; } = [];

        public void ExecuteAlpha() => Calls.Add(nameof(ExecuteAlpha));

        public void ExecuteMid() => Calls.Add(nameof(ExecuteMid));

        public void ExecuteZeta() => Calls.Add(nameof(ExecuteZeta));
    }

    private sealed class NarrowHolder
    {
        public void ExecuteOnly()
        {
        }
    }

    private sealed class ValuedHandlers
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Can be set to an undefined value to test how a bad result is handled.
        /// </summary>
        public AB ResultOfA { get; init; } = AB.B;

        public AB ExecuteStateA()
        {
            Calls.Add(nameof(ExecuteStateA));
            return ResultOfA;
        }

        // A boxed int is not a state, even when its number is one.
        public int ExecuteStateB()
        {
            Calls.Add(nameof(ExecuteStateB));
            return 0;
        }
    }

    private sealed class SequenceHandlers
    {
        public List<string> Calls { get; } = [];

        public IEnumerator ExecuteStateA()
        {
            // An iterator's body starts at the first MoveNext, not at the call, so this entry
            // shows when stepping begins.
            Calls.Add("A.begin");
            object?[] elements = [null, 5, "text", AB.B];
            for (var i = 0; i < elements.Length; i++)
            {
                Calls.Add("A.step " + i);
                yield return elements[i];
            }
        }

        /// <summary>
        /// Declared with the generic type to show that a typed enumerator is stepped like a plain
        /// one.
        /// </summary>
        public IEnumerator<AB> ExecuteStateB()
        {
            Calls.Add("B.begin");
            Calls.Add("B.step 0");
            yield return AB.A;
        }
    }

    /// <summary>State A's handler hands out one scripted sequence per call, cycling through the scripts.</summary>
    private sealed class ScriptedHandlers(params object[][] scripts)
    {
        private int _calls;

        public List<string> Calls { get; } = [];

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "Binding reads the declared result type.")]
        public IEnumerator ExecuteStateA()
        {
            _calls++;
            Calls.Add("call " + _calls);
            // The counter was already raised, so call 1 uses script 0, and with two scripts call 3
            // uses (3 - 1) % 2 = 0 again. At least one script is needed, or the remainder divides
            // by zero. Passing the holder puts the sequence's entries into the same list, in true
            // order.
            return new ScriptedSequence("seq" + _calls, scripts[(_calls - 1) % scripts.Length], this);
        }

        public void ExecuteStateB() => Calls.Add(nameof(ExecuteStateB));

    }

    /// <summary>
    /// The plain IEnumerator does not include IDisposable, so a dispose entry shows that the
    /// machine looks for it on the object itself.
    /// </summary>
    private sealed class ScriptedSequence(string name, object[] elements, ScriptedHandlers owner) : IEnumerator, IDisposable
    {
        /// <summary>
        /// Compared by reference, so no ordinary script element can be mistaken for it.
        /// </summary>
        public static readonly object Fail = new();

        /// <summary>
        /// Starts before the first element, so Current may only be read after MoveNext has returned
        /// true.
        /// </summary>
        private int _index = -1;

        public object Current => elements[_index];

        public bool MoveNext()
        {
            _index++;
            if (_index >= elements.Length)
            {
                return false;
            }

            if (ReferenceEquals(elements[_index], Fail))
            {
                owner.Calls.Add(name + " fail");
                throw new InvalidOperationException("sequence failed");
            }

            owner.Calls.Add(name + " " + elements[_index]);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => owner.Calls.Add(name + " dispose");
    }
}
