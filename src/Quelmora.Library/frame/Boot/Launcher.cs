using Quelmora.Engine.Core;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Boot;

/// <summary>
/// Keeps the scene order: a normal start waits a little over a second in the boot scene, then loads
/// the title. A start in another scene visits the boot scene once (so the managers exist) and returns.
/// </summary>
public sealed class Launcher : Component
{
    public const string _firstLevelName = "firstboot";

    private const string TitleScene = "title";

    private bool _isFirstBoot;
    private bool _loadSceneRequest;
    private float _waitTimer;

    /// <summary>The first scene this run showed; null before the first launcher.</summary>
    internal static string? FirstLoadedLevel => AppRun.Current.FirstLoadedLevel;

    internal bool IsFirstBoot => _isFirstBoot;

    internal bool LoadSceneRequested => _loadSceneRequest;

    protected override void OnCreated()
    {
        var run = AppRun.Current;
        string active = Runtime.ActiveSceneName;
        string firstLoadedLevel = run.FirstLoadedLevel ??= active;
        if (firstLoadedLevel == _firstLevelName)
        {
            if (active == _firstLevelName)
                _isFirstBoot = true;
            return;
        }
        if (active == _firstLevelName)
        {
            Runtime.LoadScene(firstLoadedLevel);
        }
        else if (!run.LancherLoaded)
        {
            run.LancherLoaded = true;
            Runtime.LoadScene(_firstLevelName);
        }
    }

    protected override void OnTick(float deltaTime)
    {
        if (!_isFirstBoot || _loadSceneRequest)
            return;
        if (_waitTimer > 1.0f)
        {
            Runtime.LoadScene(TitleScene);
            _loadSceneRequest = true;
        }
        _waitTimer += deltaTime;
    }
}
