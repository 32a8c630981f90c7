namespace Quelmora.Library.Movies.InStore;

/// <summary>One of the first eight elements of a list entry's "PlayerData" as read.</summary>
internal struct ListPagePlayer
{
    /// <summary>False when the element is not an object.</summary>
    public bool IsObject { get; set; }

    public JsonField PlCastFile0 { get; set; }

    public JsonField PlCast { get; set; }

    public JsonField PlName { get; set; }

    /// <summary>The cast picture's address, joined while reading.</summary>
    public string CastImageURL { get; set; }
}
