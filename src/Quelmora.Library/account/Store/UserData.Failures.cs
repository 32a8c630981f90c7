using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Account.Store;

public sealed partial class UserData
{
    private readonly List<string> _notices = [];
    private bool _saveFailureNoticed;

    /// <summary>Messages for the user not shown yet, oldest first; each goes up in an alert once a screen is shown.</summary>
    internal IReadOnlyList<string> PendingNotices => _notices;

    /// <summary>Where failures of the file are logged, one line each; standard error unless a test replaces it.</summary>
    internal TextWriter ErrorLog { get; set; } = Console.Error;

    // The boot scene's logo is replaced at once; a notice waits for the first scene after it, and for other alerts to close.
    protected override void OnTick(float deltaTime)
    {
        if (_notices.Count == 0 || ManagerTop.instance == null || AlertWindow.ExistsWindow() || Runtime.SceneLoadPending
            || Runtime.ActiveSceneName is "" or SceneNames.FirstBoot)
        {
            return;
        }
        var window = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        window.SetMessage(_notices[0]);
        window.autoClose = true;
        _notices.RemoveAt(0);
    }

    private void AddNotice(string message) => _notices.Add(message);

    // Every failed save is logged; the user hears of it once a run, since each later save fails the same way.
    private void ReportSaveFailure(Exception e)
    {
        Log($"could not save {_saveFilePath}", e);
        if (_saveFailureNoticed)
            return;
        _saveFailureNoticed = true;
        AddNotice(Setting.Text.SaveDataWriteErrorText);
    }

    // Keeps the damaged file (the last one only) under another name before the defaults take its place.
    private bool MoveDamagedFileAside()
    {
        try
        {
            File.Move(_saveFilePath, _saveFilePath + DamagedSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"could not keep the damaged {_saveFilePath} as {SaveFileName}{DamagedSuffix}", e);
            return false;
        }
    }

    // The exception's type and message name the cause and the path; the record's contents never reach them.
    private void Log(string what, Exception e) =>
        ErrorLog.WriteLine($"[user-data] {what}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
}
