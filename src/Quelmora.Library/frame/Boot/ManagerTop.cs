using Quelmora.Engine.Core;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Boot;

/// <summary>
/// Root of the long-lived objects. The first one becomes the instance, is kept across scene loads with
/// everything under it, and seeds the random generator; a later one does nothing at all.
/// </summary>
public sealed class ManagerTop : Component
{
    /// <summary>The run's first manager root; null before boot creates it.</summary>
    public static ManagerTop? instance => AppRun.Current.ManagerTop;

    protected override void OnCreated()
    {
        var run = AppRun.Current;
        if (run.ManagerTop != null)
            return;
        run.ManagerTop = this;
        Runtime.KeepAcrossLoads(GameObject);
        Runtime.Random.InitState(Runtime.SystemTickCount);
    }
}
