namespace Quelmora.Library.Movies.InStore;

internal sealed partial class ListPageReader
{
    /// <summary>The members of a list entry that are read.</summary>
    private enum EntryKey
    {
        Other,
        RavikId,
        LimitDateTime,
        FileName,
        WinTeam,
        FileNameOrg,
        FileSize,
        CastFile0,
        CastFile1,
        ModeFile,
        MakeDateTime,
        PlayDateTime,
        Mode,
        Cast,
        PlayerData,
    }
}
