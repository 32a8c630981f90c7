using System.Collections;
using System.Collections.Immutable;
using System.Reflection;

namespace Quelmora.Library.Frame;

/// <summary>
/// Drives a screen through the states of its enumeration. Each state is bound once, at construction,
/// to up to three parameterless operations of the method holder: "Enter", "Execute" and "Leave"
/// followed by the prefix and the state's name. <see cref="Update"/> runs them in a fixed order,
/// one Execute step per frame tick.
/// </summary>
/// <typeparam name="TState">The state enumeration; its underlying type must be <see cref="int"/>.</typeparam>
public sealed class StateMachine<TState>
    where TState : struct, Enum
{
    /// <summary>Every value the enumeration defines, once each, in ascending order of value.</summary>
    private static readonly ImmutableArray<TState> States = CollectStates();

    private static readonly MethodInfo BindValuedMethod =
        typeof(StateMachine<TState>).GetMethod(nameof(BindValued), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The object whose operations are the handlers (not owned); every bound handler is closed over it.</summary>
    private readonly object MethodHolder;
    private readonly Dictionary<TState, MethodSet> MethodSets;
    private MethodSet CurrentMethodSet;
    private IEnumerator? CurrentExecution;
    private TState? NextState;
    private bool NextExit;

    /// <summary>Binds "Enter"/"Execute"/"Leave" + <paramref name="statePrefix"/> + state name; the first state is pending, not entered.</summary>
    /// <param name="methodHolder">The object whose operations are the handlers; not owned.</param>
    /// <param name="statePrefix">Put between "Enter"/"Execute"/"Leave" and the state name; null counts as empty.</param>
    /// <param name="firstState">The state the first <see cref="Update"/> enters.</param>
    /// <exception cref="ArgumentNullException"><paramref name="methodHolder"/> is null.</exception>
    /// <exception cref="ArgumentException">
    /// <typeparamref name="TState"/> is not backed by <see cref="int"/>, <paramref name="firstState"/> is not defined,
    /// or a state has no Execute handler.
    /// </exception>
    public StateMachine(object methodHolder, string statePrefix, TState firstState)
    {
        ArgumentNullException.ThrowIfNull(methodHolder);
        if (Enum.GetUnderlyingType(typeof(TState)) != typeof(int))
        {
            throw new ArgumentException(
                "`" + typeof(TState).Name + "` must be an enumeration whose underlying type is a 32-bit signed integer.");
        }

        if (!IsState(firstState))
        {
            throw new ArgumentException("`firstState` is invalid value.", nameof(firstState));
        }

        State = firstState;
        IsExited = false;
        MethodHolder = methodHolder;
        MethodSets = new Dictionary<TState, MethodSet>(States.Length);
        CurrentMethodSet = default;
        CurrentExecution = null;
        NextState = firstState;
        NextExit = false;

        var candidates = CollectCandidates(methodHolder.GetType());
        foreach (var state in States)
        {
            var name = statePrefix + Enum.GetName(state);
            var enter = candidates.GetValueOrDefault("Enter" + name);
            var leave = candidates.GetValueOrDefault("Leave" + name);
            if (!candidates.TryGetValue("Execute" + name, out var execute))
            {
                throw new ArgumentException(
                    "`Execute" + name + "()` method is not found in `methodHolder`.", nameof(methodHolder));
            }

            MethodSets.Add(state, new MethodSet(
                enter is null ? null : BindAction(enter, methodHolder),
                RunExecuteMethod(methodHolder, execute),
                leave is null ? null : BindAction(leave, methodHolder)));
        }
    }

    /// <summary>Binds with the simple name of <typeparamref name="TState"/> as prefix ("State" for a nested enumeration <c>State</c>).</summary>
    /// <param name="methodHolder">The object whose operations are the handlers; not owned.</param>
    /// <param name="firstState">The state the first <see cref="Update"/> enters.</param>
    public StateMachine(object methodHolder, TState firstState)
        : this(methodHolder, typeof(TState).Name, firstState)
    {
    }

    /// <summary>Binds with <paramref name="statePrefix"/>; the first state is the lowest value of <typeparamref name="TState"/>.</summary>
    /// <param name="methodHolder">The object whose operations are the handlers; not owned.</param>
    /// <param name="statePrefix">Put between "Enter"/"Execute"/"Leave" and the state name; null counts as empty.</param>
    public StateMachine(object methodHolder, string statePrefix)
        : this(methodHolder, statePrefix, LowestState)
    {
    }

    /// <summary>Binds with no prefix ("Execute" + state name); the first state is the lowest value of <typeparamref name="TState"/>.</summary>
    /// <param name="methodHolder">The object whose operations are the handlers; not owned.</param>
    public StateMachine(object methodHolder)
        : this(methodHolder, string.Empty, LowestState)
    {
    }

    /// <summary>The current state; before the first <see cref="Update"/>, the first state.</summary>
    public TState State { get; private set; }

    /// <summary>True once the machine has exited; never cleared again.</summary>
    public bool IsExited { get; private set; }

    /// <summary>Number of Execute steps run in the current state; 0 during its first Execute.</summary>
    public int StateFrame { get; private set; }

    /// <summary>Seconds spent in the current state, summed from the <see cref="Update"/> arguments.</summary>
    public float StateDeltaTime { get; private set; }

    // Empty enumerations get default, which is not a state, so construction reports an invalid first state.
    private static TState LowestState => States.Length > 0 ? States[0] : default;

    /// <summary>Requests a transition to <paramref name="state"/> in the next <see cref="Update"/>, replacing any pending one.</summary>
    /// <param name="state">The state to enter; the current state is allowed and re-enters it.</param>
    /// <exception cref="ArgumentException"><paramref name="state"/> is not defined by <typeparamref name="TState"/>.</exception>
    public void GoNext(TState state)
    {
        if (!IsState(state))
        {
            throw new ArgumentException("`state` is invalid value.", nameof(state));
        }

        NextState = state;
    }

    /// <summary>Requests the exit in the next <see cref="Update"/>; it wins over a pending transition.</summary>
    public void GoExit()
    {
        NextExit = true;
    }

    /// <summary>
    /// Advances one frame tick: a pending exit or transition first (Leave, then Enter), then one Execute step.
    /// Handler errors are not caught.
    /// </summary>
    /// <param name="deltaTime">Seconds elapsed in this frame tick.</param>
    /// <returns>False once the machine has exited (before or during this call), else true.</returns>
    public bool Update(float deltaTime)
    {
        if (IsExited)
        {
            return false;
        }

        if (NextExit)
        {
            CurrentMethodSet.Leave?.Invoke();
            IsExited = true;
            NextState = null;
            NextExit = false;
            StateFrame = 0;
            StateDeltaTime = 0;
            return false;
        }

        if (NextState.HasValue)
        {
            CurrentMethodSet.Leave?.Invoke();

            // Read again: a GoNext made inside Leave redirects the transition.
            var state = NextState.Value;
            State = state;
            CurrentMethodSet = MethodSets[state];
            CurrentExecution = CurrentMethodSet.Execute();
            NextState = null;
            StateFrame = 0;
            StateDeltaTime = 0;
            CurrentMethodSet.Enter?.Invoke();
        }

        if (CurrentExecution is null)
        {
            return true;
        }

        StateDeltaTime += deltaTime;
        if (CurrentExecution.MoveNext() && CurrentExecution.Current is TState requested)
        {
            GoNext(requested);
        }

        StateFrame++;
        return true;
    }

    /// <summary>
    /// Binds one Execute handler and returns the factory of its step sequences: a sequence handler
    /// (declared to return <see cref="IEnumerator"/> or <see cref="IEnumerator{T}"/>) is stepped element by element,
    /// any other handler is called once per step and its result is the step's value.
    /// </summary>
    private static Func<IEnumerator> RunExecuteMethod(object holder, MethodInfo handler)
    {
        var returnType = handler.ReturnType;
        if (returnType == typeof(IEnumerator)
            || (returnType.IsGenericType && returnType.GetGenericTypeDefinition() == typeof(IEnumerator<>)))
        {
            var sequence = handler.CreateDelegate<Func<IEnumerator?>>(holder);
            return () => new SequenceExecution(sequence);
        }

        if (returnType == typeof(void))
        {
            var action = handler.CreateDelegate<Action>(holder);
            Func<object?> call = () =>
            {
                action();
                return null;
            };
            return () => new PlainExecution(call);
        }

        // Any other result, boxed when it is a value type (which a covariant delegate cannot do).
        var valued = (Func<object?>)BindValuedMethod.MakeGenericMethod(returnType).Invoke(null, [handler, holder])!;
        return () => new PlainExecution(valued);
    }

    private static Func<object?> BindValued<TResult>(MethodInfo handler, object holder)
    {
        var call = handler.CreateDelegate<Func<TResult>>(holder);
        return () => call();
    }

    /// <summary>Binds an Enter or Leave handler; a result it returns is ignored.</summary>
    private static Action BindAction(MethodInfo handler, object holder)
    {
        if (handler.ReturnType == typeof(void))
        {
            return handler.CreateDelegate<Action>(holder);
        }

        var valued = (Func<object?>)BindValuedMethod.MakeGenericMethod(handler.ReturnType).Invoke(null, [handler, holder])!;
        return () => valued();
    }

    /// <summary>
    /// The holder's parameterless instance operations by name, public or not, inherited ones included
    /// (reflection lists no private operation of a base class); the first in listing order wins a name.
    /// </summary>
    private static Dictionary<string, MethodInfo> CollectCandidates(Type holderType)
    {
        var candidates = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var method in holderType.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!method.IsGenericMethodDefinition && method.GetParameters().Length == 0)
            {
                candidates.TryAdd(method.Name, method);
            }
        }

        return candidates;
    }

    private static bool IsState(TState state) => States.BinarySearch(state) >= 0;

    private static ImmutableArray<TState> CollectStates()
    {
        // GetValues orders by unsigned magnitude and repeats aliased values; sort by value and keep each once.
        var values = Enum.GetValues<TState>();
        Array.Sort(values);
        return values.Distinct().ToImmutableArray();
    }

    /// <summary>The bound handlers of one state; Enter and Leave are null when the holder has none.</summary>
    private readonly record struct MethodSet(Action? Enter, Func<IEnumerator> Execute, Action? Leave);

    /// <summary>Step sequence of a plain handler: one call per step, never ends.</summary>
    private sealed class PlainExecution(Func<object?> handler) : IEnumerator
    {
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            Current = handler();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Step sequence of a sequence handler: each step advances the inner sequence by one element; an ended
    /// inner sequence is disposed of and the handler called again within the same step, at most once per step.
    /// </summary>
    private sealed class SequenceExecution(Func<IEnumerator?> handler) : IEnumerator
    {
        private IEnumerator? _inner;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            if (_inner is not null && Advance(_inner))
            {
                return true;
            }

            // First step, inner sequence just ended, or the last fresh one was empty.
            var fresh = handler();
            if (fresh is not null)
            {
                _inner = fresh;
                Advance(fresh);
            }

            return true;
        }

        public void Reset() => throw new NotSupportedException();

        private bool Advance(IEnumerator inner)
        {
            bool moved;
            try
            {
                moved = inner.MoveNext();
            }
            catch
            {
                Drop(inner);
                throw;
            }

            if (moved)
            {
                Current = inner.Current;
                return true;
            }

            Drop(inner);
            return false;
        }

        private void Drop(IEnumerator inner)
        {
            _inner = null;
            (inner as IDisposable)?.Dispose();
        }
    }
}
