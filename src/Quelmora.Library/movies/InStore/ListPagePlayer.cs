namespace Quelmora.Library.Movies.InStore;

/// <summary>One of the first eight elements of a list entry's "PlayerData" as read; "PlCastFile0" holds the joined address.</summary>
internal struct ListPagePlayer
{
    /// <summary>False when the element is not an object (or absent).</summary>
    public bool IsObject { get; set; }

    public JsonField PlCastFile0 { get; set; }

    public JsonField PlCast { get; set; }

    public JsonField PlName { get; set; }
}
