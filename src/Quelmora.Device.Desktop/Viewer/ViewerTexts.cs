/*
 * Holds the viewer's Japanese wording as constants, from button captions and status words to error
 * messages and the delete confirmation, so that screens share one copy of each text.
 */
namespace Quelmora.Device.Desktop.Viewer;

/// <summary>The movie viewer's words.</summary>
internal static class ViewerTexts
{
    public const string LibraryTitle = "動画ライブラリ";
    public const string Close = "閉じる";
    public const string Back = "一覧へ";
    public const string Play = "再生";
    public const string Delete = "削除";
    public const string Reveal = "フォルダ";
    /// <summary>
    /// The \n puts the hint on a second line, so the place that shows this needs room for two.
    /// </summary>
    public const string Empty = "保存された動画はありません。\nリプレイ動画をダウンロードすると、ここに表示されます。";
    public const string Downloading = "ダウンロード中";
    public const string Unreadable = "この動画は読み込めません。ファイルが壊れているか、動画ではない可能性があります。";
    /// <summary>
    /// Short form of the message above, for places too narrow for the full explanation.
    /// </summary>
    public const string UnreadableShort = "読み込めません";
    public const string ZeroBytes = "空のファイルです（0バイト）";
    public const string Checking = "確認中…";
    public const string FileGone = "動画ファイルが見つかりません。削除されたか、移動された可能性があります。";
    public const string Interrupted = "再生中にエラーが発生したため、再生を停止しました。";
    public const string DecoderMissing = "動画の再生を開始できませんでした。";
    public const string NoFfmpeg = "動画再生用のプログラム（ffmpeg）が見つからないため、パソコンの標準プレーヤーで再生します。";
    public const string NoFfmpegLibrary = "ffmpegが見つからないため、サムネイルと再生時間は表示できません。再生はパソコンの標準プレーヤーで行います。";
    /// <summary>
    /// Ends with "保存先: " and a space because the save location is to be appended; shown alone, the
    /// sentence is incomplete. NoFileManager follows the same pattern.
    /// </summary>
    public const string NoOpener = "動画を開けるプログラムが見つかりませんでした。保存先: ";
    public const string NoFileManager = "フォルダを開けませんでした。保存先: ";
    public const string DeleteQuestion = "この動画を削除しますか？\n削除した動画は、もう一度ダウンロードできます。";
    public const string DeleteFailed = "動画を削除できませんでした。";
    public const string Deleted = "動画を削除しました。";
    /// <summary>
    /// Answers to DeleteQuestion that name the action, "delete" and "stop", instead of a bare yes
    /// and no.
    /// </summary>
    public const string Yes = "削除する";
    public const string No = "やめる";
    public const string Loading = "読み込み中…";
    public const string Ended = "再生が終わりました";
    public const string Paused = "一時停止中";
    public const string Mute = "消音";
    public const string FullWindow = "全画面";
}
