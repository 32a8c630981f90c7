namespace Quelmora.Engine.Core;

/// <summary>Where a component is in its life; it only ever moves forward.</summary>
public enum LifeStage
{
    /// <summary>Added to an object that has not been active yet.</summary>
    Constructed,
    /// <summary>Its created hook has run.</summary>
    Created,
    /// <summary>Its start hook has run; it receives ticks while enabled and active.</summary>
    Started,
    /// <summary>Its destroyed hook has run; it receives nothing more.</summary>
    Destroyed,
}
