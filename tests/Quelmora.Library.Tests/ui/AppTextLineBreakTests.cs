using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Ui;

/// <summary>
/// The application's own texts as the engine breaks them, at the sizes and widths of the boxes that show them:
/// menu descriptions (caption size, 716 wide), toasts and notices (body size), button labels, and every line of
/// the terms and licence texts.
/// </summary>
public sealed class AppTextLineBreakTests : IDisposable
{
    private const string NoStart = "、。，．・：；？！）」』】ーぁぃぅぇぉっゃゅょァィゥェォッャュョ";
    private const string NoEnd = "（「『【";

    private readonly TextSystem _text = TextSystem.CreateDefault();

    public void Dispose() => _text.Dispose();

    private string Broken(string text, float size, float width)
    {
        var layout = _text.Layout(text, new TextSettings(size, width, 0));
        return string.Join("|", layout.Lines.ToArray().Select(l => text[l.Start..l.End].TrimEnd()));
    }

    [Theory]
    [InlineData("メンバーサイトでプレイの記録やお知らせを確認できます", 32, 500, "メンバーサイトでプレイの|記録やお知らせを確認できます")]
    [InlineData("店内のOrbiskWi-Fiからリプレイ動画をダウンロードできます", 32, 500, "店内のOrbiskWi-Fiからリプレイ|動画をダウンロードできます")]
    [InlineData("TARVO IDやRavikカード、プッシュ通知の設定ができます", 32, 500, "TARVO IDやRavikカード、|プッシュ通知の設定ができます")]
    [InlineData("利用規約やライセンス情報、OrbiskWi-Fiの案内を確認できます", 32, 500, "利用規約やライセンス情報、|OrbiskWi-Fiの案内を確認できます")]
    [InlineData("Quelmora LIBRARYで作成できる動画のサンプルを閲覧できます", 32, 500, "Quelmora LIBRARYで作成できる|動画のサンプルを閲覧できます")]
    [InlineData("ストレージへの書き込みができないためリプレイ動画を保存できません。設定で変更してください。", 40, 700, "ストレージへの書き込みができない|ためリプレイ動画を保存できません。|設定で変更してください。")]
    [InlineData("オフラインのため、接続ができませんでした。通信状態をご確認ください。", 40, 700, "オフラインのため、接続ができません|でした。通信状態をご確認ください。")]
    [InlineData("OrbiskWi-Fiに接続したまま、しばらくお待ちください", 40, 600, "OrbiskWi-Fiに接続したまま、|しばらくお待ちください")]
    [InlineData("タイトルに戻るには、戻るキーをもう一度押してください。", 40, 600, "タイトルに戻るには、戻るキーを|もう一度押してください。")]
    [InlineData("登録するRavikは、Ravik対応機種で１プレイする必要があります。", 40, 600, "登録するRavikは、|Ravik対応機種で１プレイする|必要があります。")]
    [InlineData("「動画を見る」ボタンより動画をご確認いただけます」", 40, 600, "「動画を見る」ボタンより動画を|ご確認いただけます」")]
    [InlineData("メンバーでスタート", 48, 300, "メンバーで|スタート")]
    [InlineData("リプレイ動画をダウンロード", 48, 400, "リプレイ動画を|ダウンロード")]
    public void Application_texts_break_at_phrase_edges(string text, float size, float width, string expected) =>
        Assert.Equal(expected, Broken(text, size, width));

    public static TheoryData<string, float> LongTexts => new()
    {
        { TermsWindowView.TermsTextPrefix, 30 },
        { TermsWindowView.TermsTextPrefix, 34 },
        { "LicenceInfo", 34 },
    };

    // Every line of the terms and licence texts in boxes of 12 to 30 ems: no line starts with a closing mark or
    // small kana, none ends with an opening bracket, and no paragraph ends on a line of one or two characters.
    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Terms_and_licence_lines_keep_the_prohibitions_and_no_short_last_lines(string prefix, float size)
    {
        using var resources = new ResourceRegistry();
        TextResources.Register(resources);
        string text = DeviceDependentedInfo.ComposeText(resources, prefix);
        Assert.NotEmpty(text);
        foreach (string paragraph in text.Split('\n'))
        {
            if (paragraph.Length == 0)
                continue;
            for (float ems = 12; ems <= 30; ems += 6)
            {
                var layout = _text.Layout(paragraph, new TextSettings(size, ems * size, 0));
                var lines = layout.Lines.ToArray().Select(l => paragraph[l.Start..l.End]).ToArray();
                for (int k = 1; k < lines.Length; k++)
                {
                    Assert.False(NoStart.Contains(lines[k][0], StringComparison.Ordinal), $"'{lines[k]}' starts a line of '{paragraph}'");
                    Assert.False(NoEnd.Contains(lines[k - 1][^1], StringComparison.Ordinal), $"'{lines[k - 1]}' ends a line of '{paragraph}'");
                }
                // A rule of dashes is one unbreakable word, cut where the line ends.
                if (lines.Length > 1 && paragraph.Any(char.IsLetter))
                    Assert.True(lines[^1].Trim().Length > 2, $"'{paragraph}' ends on the line '{lines[^1]}' at {ems} ems");
            }
        }
    }
}
