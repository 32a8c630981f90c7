using Quelmora.Engine.Audio;
using Quelmora.Library.Ui;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Sound;

/// <summary>Plays the named sound cues on the scene's cue source; fire and forget.</summary>
public sealed class SoundManager : ManagerBase
{
    public const string SE_SYSTEM_SELECT_01 = nameof(SE_SYSTEM_SELECT_01);
    public const string SE_SYSTEM_FIX_01 = nameof(SE_SYSTEM_FIX_01);
    public const string SE_SYSTEM_CANCEL_01 = nameof(SE_SYSTEM_CANCEL_01);
    public const string SE_DL_COMPLETE = nameof(SE_DL_COMPLETE);
    public const string SE_DL_ERROR = nameof(SE_DL_ERROR);
    public const string VOICE_MAME_01 = nameof(VOICE_MAME_01);
    public const string VOICE_MAME_02 = nameof(VOICE_MAME_02);
    public const string VOICE_MAME_03 = nameof(VOICE_MAME_03);
    public const string SE_TITLE_01 = nameof(SE_TITLE_01);
    public const string SE_TITLE_LOGO = nameof(SE_TITLE_LOGO);

    /// <summary>The cue source every cue plays on.</summary>
    private ICuePlayer _cueSource = null!;
    private bool _bound;

    /// <summary>The run's newest live sound manager, or null.</summary>
    public static SoundManager? instance => AppRun.Current.SoundManager;

    /// <summary>Plays <paramref name="cue_name"/> once; nothing when no sound manager is alive.</summary>
    public static void SoundRequest(string cue_name) => instance?._cueSource.Play(cue_name);

    /// <summary>Names the cue source; called once by the boot scene's builder.</summary>
    public void Bind(ICuePlayer cueSource)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(cueSource);
        _cueSource = cueSource;
        _bound = true;
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        AppRun.Current.SoundManager = this;
    }

    protected override void OnDestroyed()
    {
        var run = AppRun.Current;
        if (run.SoundManager == this)
            run.SoundManager = null;
    }
}
