using Quelmora.Engine.Core;

namespace Quelmora.Library.Frame.Boot;

/// <summary>
/// Root of the long-lived objects. The first one becomes the instance, is kept across scene loads with
/// everything under it, and seeds the random generator; a later one does nothing at all.
/// </summary>
public sealed class ManagerTop : Component
{
    private static ManagerTop? _instance;

    public static ManagerTop? instance => _instance;

    protected override void OnCreated()
    {
        if (_instance != null)
            return;
        _instance = this;
        Runtime.KeepAcrossLoads(GameObject);
        Runtime.Random.InitState(Runtime.SystemTickCount);
    }

    /// <summary>Forgets the instance when a new application run starts in this process.</summary>
    internal static void ResetForNewRun() => _instance = null;
}
