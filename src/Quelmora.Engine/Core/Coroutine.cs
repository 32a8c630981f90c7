using System.Collections;

namespace Quelmora.Engine.Core;

/// <summary>
/// A C# iterator stepped once per frame on the main thread. Yield null for the next frame,
/// a <see cref="WaitForSeconds"/> to wait engine time, another iterator to run it to its end first,
/// or a <see cref="Coroutine"/> to wait for it.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal double WaitUntil { get; set; }

    internal Coroutine? WaitingFor { get; set; }

    internal void Finish()
    {
        IsDone = true;
        while (_stack.Count > 0)
            (_stack.Pop() as IDisposable)?.Dispose();
    }

    // Advances until the routine yields something to wait on; returns false when it has ended.
    internal bool Step(double now)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                (_stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    WaitUntil = now + wait.Seconds;
                    return true;
                case Coroutine other:
                    WaitingFor = other;
                    return true;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}
