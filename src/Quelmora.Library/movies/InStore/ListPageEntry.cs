namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// One element of a list page's "FileData" as read, before anything is decided about it: the members the list
/// reader uses, each with its JSON kind, so that the frame thread can apply the page in the reader's exact order.
/// Members joined into addresses ("FileNameOrg", "CastFile0", "CastFile1", "ModeFile") hold the joined address
/// as their text. Kept by value in one array per page, so a page of many movies costs few objects.
/// </summary>
internal struct ListPageEntry
{
    /// <summary>The players kept: the first eight elements at most; the rest are only counted.</summary>
    public const int PlayerCount = 8;

    /// <summary>False when the element is not an object.</summary>
    public bool IsObject { get; set; }

    public JsonField RavikId { get; set; }

    public JsonField LimitDateTime { get; set; }

    public JsonField FileName { get; set; }

    public JsonField WinTeam { get; set; }

    public JsonField FileNameOrg { get; set; }

    public JsonField FileSize { get; set; }

    public JsonField CastFile0 { get; set; }

    public JsonField CastFile1 { get; set; }

    public JsonField ModeFile { get; set; }

    public JsonField MakeDateTime { get; set; }

    public JsonField PlayDateTime { get; set; }

    public JsonField Mode { get; set; }

    public JsonField Cast { get; set; }

    /// <summary>True when "PlayerData" is present and an array.</summary>
    public bool HasPlayerArray { get; set; }

    /// <summary>Elements in the "PlayerData" array, all of them.</summary>
    public int PlayerElements { get; set; }
}
