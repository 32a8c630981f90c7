namespace Quelmora.Engine.Core;

/// <summary>Yielded by a coroutine to wait this many seconds of engine time.</summary>
public sealed record WaitForSeconds(float Seconds);
