namespace Quelmora.Library.Account.Store;

public sealed partial class UserData
{
    /// <summary>One arcade card of the member account, as the member site listed it.</summary>
    public sealed class RavikCardInfo
    {
        /// <summary>A card with its player name, its ID at the member site and its access key.</summary>
        public RavikCardInfo(string name, uint id, string password)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(password);
            this.name = name;
            this.id = id;
            this.password = password;
        }

        /// <summary>Player name registered on the card.</summary>
        public string name { get; }

        /// <summary>The card's ID at the member site.</summary>
        public uint id { get; }

        /// <summary>The card's access key; it signs the player in to the member site's pages.</summary>
        public string password { get; }

        /// <summary>Name and ID only: the access key stays out of logs and messages.</summary>
        public override string ToString() => $"{name} ({id})";
    }
}
