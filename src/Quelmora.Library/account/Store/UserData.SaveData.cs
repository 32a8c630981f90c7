namespace Quelmora.Library.Account.Store;

public sealed partial class UserData
{
    /// <summary>The persistent record of the user data file, in its order in the file.</summary>
    internal sealed class SaveData
    {
        /// <summary>The device the record was made on; kept, never compared.</summary>
        public string deviceID { get; set; } = string.Empty;

        /// <summary>The terms of use were accepted.</summary>
        public bool agreeTermsAndConditions { get; set; }

        /// <summary>64 flag bits; nothing reads or sets them.</summary>
        public ulong flagBits { get; set; }

        /// <summary>Number of cards; derived, so it always equals the length of <see cref="ravikCardInfos"/>.</summary>
        public int numRavikCards => ravikCardInfos?.Length ?? 0;

        /// <summary>The member account's cards in the member site's order; null when none were stored.</summary>
        public RavikCardInfo[]? ravikCardInfos { get; set; }

        /// <summary>Index of the current card in <see cref="ravikCardInfos"/>; -1 when there is none.</summary>
        public long currentRavikArrayNo { get; set; } = -1;
    }
}
