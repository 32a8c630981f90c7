namespace Quelmora.Library.Movies.InStore;

/// <summary>One element of a list entry's "PlayerData" as read; null in its entry when the element is not an object.</summary>
internal sealed class ListPagePlayer
{
    public JsonField PlCastFile0 { get; set; }

    public JsonField PlCast { get; set; }

    public JsonField PlName { get; set; }
}
