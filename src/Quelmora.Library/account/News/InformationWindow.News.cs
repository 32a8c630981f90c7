using System.Globalization;

namespace Quelmora.Library.Account.News;

public sealed partial class InformationWindow
{
    /// <summary>One news entry of the member site's news list.</summary>
    public sealed class News
    {
        /// <summary>The exact form of "start" and "end": one digit of tenths of a second.</summary>
        public const string DateFormat = "yyyy'/'MM'/'dd' 'HH':'mm':'ss'.'f";

        public News(int iconNo, DateTime date, string text, string? linkURL, DateTime limitTime)
        {
            this.iconNo = iconNo;
            this.date = date;
            this.text = text;
            this.linkURL = linkURL;
            this.limitTime = limitTime;
        }

        /// <summary>The index of the entry's icon ("type").</summary>
        public int iconNo { get; }

        /// <summary>The start of the entry ("start"), in UTC.</summary>
        public DateTime date { get; }

        /// <summary>The line shown ("title").</summary>
        public string text { get; }

        /// <summary>The address opened on a press ("link"); null when the reply gave none.</summary>
        public string? linkURL { get; }

        /// <summary>The end of the entry ("end"), in UTC; kept, not shown.</summary>
        public DateTime limitTime { get; }

        /// <summary>Reads a date in exactly the form yyyy/MM/dd HH:mm:ss.f, taken as UTC.</summary>
        public static bool TryParseDate(string text, out DateTime value) =>
            DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);
    }
}
