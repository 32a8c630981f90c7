namespace Quelmora.Engine.Core;

/// <summary>
/// State that the code a runtime runs sees as ambient (the application's run): the runtime enters it around each
/// frame and around its disposal, so components reach the state of the run they belong to.
/// </summary>
public interface IAmbientScope
{
    /// <summary>Makes the state ambient on the calling thread until the returned value is disposed.</summary>
    IDisposable Enter();
}
