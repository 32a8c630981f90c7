/*
 * Holds the Japanese messages and text fragments that the screens show, as constants without
 * logic. Line breaks inside a text are part of its layout. Because constants are compiled into the
 * code that uses them, another assembly shows a changed text only after it is rebuilt.
 */
namespace Quelmora.Library.Account.Config;

public static partial class Setting
{
    /// <summary>The user-facing message texts, used exactly as they stand.</summary>
    public static class Text
    {
        public const string TarvoIDLoginErrorText = "ログインに失敗しました。\n・ログインID、もしくはパスワードが違います。\n・アクセス過多のためこのTARVO IDはログイン制限中です。\n・オフラインの可能性があります。";
        public const string TarvoIDLoginErrorNoQuelmoraText = "Quelmora Warsがプレイされた\nRavikカードが登録されていないため、 \nこのアプリをご利用いただけません。\n登録されているRavikカードで\nQuelmora Warsをプレイするか、\nQuelmora Warsがプレイされた\nRavikカードを登録してください。\n";
        /// <summary>
        /// RavikRegist shows this for every failure alike: a request that did not load, an
        /// unreadable reply, or a result other than 1.
        /// </summary>
        public const string RavikRegistErrorText = "利用登録に失敗しました。時間をおいて再度お試し下さい。";
        /// <summary>
        /// The four texts from here tell apart a general error, invalid input, a card registered to
        /// another ID, and a card that must be played once first.
        /// </summary>
        public const string SerialCodeRegistErrorText_Error = "エラーが発生しました。\n時間を置いてやり直して下さい。";
        public const string SerialCodeRegistErrorText_Invalid = "入力に誤りがあります。再度入力して下さい。";
        public const string SerialCodeRegistErrorText_Already = "このRavikはすでに他のTARVO IDに登録されています。";
        public const string SerialCodeRegistErrorText_Nonplay = "登録するRavikは、Ravik対応機種で１プレイする必要があります。";
        public const string AlbumWritePermissionErrorText = "ストレージへの書き込みができないためリプレイ動画を保存できません。設定で変更してください。";
        public const string DownloadNoticeText0 = "リプレイ動画をダウンロードしています";
        public const string DownloadNoticeText1 = "OrbiskWi-Fiに接続したまま、しばらくお待ちください";
        /// <summary>
        /// This and the next two are fragments: the trailing space separates the label from the
        /// value put after it.
        /// </summary>
        public const string FreeStorageSizePrefixText = "空き容量 ";
        public const string FreeStorageSize0Text = "本体: ";
        public const string FreeStorageSize1Text = "SD: ";
        public const string FileDateString_StartText = "【作成】";
        public const string FileDateString_EndText = "【期限】";
        /// <summary>
        /// The closing line break puts any text appended to it on a line of its own.
        /// </summary>
        public const string DownloadError_EtcError = "リプレイ動画のダウンロードに\n失敗しました。\n";
        public const string Download_NoEnoughStorage = "空き容量が十分にないため\nダウンロードできません。";
        public const string NotConnectedError = "オフラインのため、接続ができませんでした。通信状態をご確認ください。";
        public const string AllDownload_Android_Title = "リプレイ動画のダウンロードが完了しました";
        public const string AllDownload_Android_Text = "「動画を見る」ボタンより動画をご確認いただけます」";
        public const string GuestMainMenuText0 = "お知らせが閲覧できます";
        public const string GuestMainMenuText1 = "Quelmora LIBRARYで作成できる動画のサンプルを閲覧できます";
        public const string GuestMainMenuText2 = "プッシュ通知設定ができます";
        public const string EscKeyMainMenuToTitle = "タイトルに戻るには、戻るキーをもう一度押してください。";
        public const string NoRavikChosen = "カードが選択されていません";
        public const string NewsUnavailable = "お知らせは、いまは表示できません";
        public const string EscKeyExit = "終了させるには、戻るキーをもう一度押してください。";
        /// <summary>
        /// The text promises that the stored data stays unchanged and that a restart tries the load
        /// again, so the save handling has to keep to both.
        /// </summary>
        public const string SaveDataUnreadableText = "保存データを読み込めませんでした。\nこのままアプリを使うことはできますが、保存データは変更されません。\nアプリを再起動すると、もう一度読み込みを試みます。";
        public const string SaveDataWriteErrorText = "保存データを書き込めませんでした。\n変更した内容は、アプリを終了すると失われます。\n端末の空き容量や、データフォルダーの権限をご確認ください。";
        public const string CantWriteSDError = "動画ファイルを書き込めませんでした\n一部の機種ではSDカードへの書き込みが出来ない場合があります。";
    }
}
