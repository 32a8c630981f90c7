/*
 * Drives the title screen through TitleRun to check that a problem with user.dat reaches the
 * player as a single alert. A test prepares the file, launches and calls AnswerNotice, which steps
 * the host so that a waiting alert can open, then reads and closes it. A later null from
 * AnswerNotice therefore means that no further notice came up. A second launch on the same
 * TitleRun uses the same data folder, so one launch can leave the file for the next.
 */
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Scenes;
using Quelmora.Library.Tests.Frame.TitleScreen;

namespace Quelmora.Library.Tests.Account.Store;

/// <summary>What the player is told about user.dat: once, on the first screen after the boot logo.</summary>
public sealed class UserDataNoticeTests : IDisposable
{
    private const string MemberStart = "TitleCanvas/MemberStartButton";
    private const string Agree = "FirstAssentWindow/Panel/AgreeButton";

    private readonly TitleRun _run = new();

    public void Dispose() => _run.Dispose();

    private string FilePath => Path.Combine(_run.DataFolder, UserData.SaveFileName);

    private void AgreeToTheTerms()
    {
        _run.App.Click(MemberStart);
        _run.App.Click(Agree);
        _run.Settle();
    }

    // The one notice on screen now, read and answered; null when there is none.
    private string? AnswerNotice()
    {
        _run.Host.Step(2);
        if (!AlertWindow.ExistsWindow())
            return null;
        Assert.Equal(1, AlertWindow.WindowCount);
        string text = _run.App.ReadText("InfoWarningText");
        _run.App.Click("ButtonOK");
        _run.Host.Step();
        Assert.False(AlertWindow.ExistsWindow());
        return text;
    }

    [Fact]
    public void A_file_locked_at_start_is_noticed_once_on_the_title_and_agreeing_leaves_it_unchanged()
    {
        _run.Launch();
        AgreeToTheTerms();
        var saved = File.ReadAllBytes(FilePath);

        using (new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            _run.Launch();
            Assert.Equal(SceneNames.Title, _run.Runtime.ActiveSceneName);
            Assert.Equal(Setting.Text.SaveDataUnreadableText, AnswerNotice());
        }
        // The lock is gone by now, yet this run must neither repeat the notice nor write the
        // agreement that follows to the file.
        _run.Host.Advance(2);
        Assert.Null(AnswerNotice());
        AgreeToTheTerms();

        Assert.Null(AnswerNotice());
        Assert.Equal(saved, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_data_file_that_cannot_be_written_is_noticed_once_however_many_saves_fail()
    {
        // A folder at the file's path makes the writes fail, both at launch and on agreeing.
        Directory.CreateDirectory(FilePath);

        _run.Launch();
        Assert.Equal(Setting.Text.SaveDataWriteErrorText, AnswerNotice());
        AgreeToTheTerms();

        Assert.Null(AnswerNotice());
        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.Empty(_run.Runtime.Errors);
    }

    [Fact]
    public void A_sound_start_shows_no_notice()
    {
        _run.Launch();
        Assert.Null(AnswerNotice());
        // The first launch began without a file; this one finds the file that the first left.
        _run.Launch();
        Assert.Null(AnswerNotice());
    }
}
