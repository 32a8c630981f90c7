using System.Numerics;

namespace Quelmora.Engine.Ui;

/// <summary>A pointer event as a handler receives it: positions in output pixels, deltas also in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 CanvasDelta, float WheelY = 0);
