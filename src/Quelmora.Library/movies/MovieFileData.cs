namespace Quelmora.Library.Movies;

/// <summary>
/// One replay movie: what the in-store server says about it and where its download stands on this device.
/// A change of <see cref="state"/> raises both change flags; their readers lower them once they have seen it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "The designed names: the property state of the nested enumeration State.")]
public sealed partial class MovieFileData
{
    private State _state;

    /// <summary>A fresh record: <see cref="State.Init"/>, both flags raised, no id, no request, size unknown.</summary>
    public MovieFileData() => clear();

    /// <summary>Where the download stands; setting another value raises both change flags.</summary>
    public State state
    {
        get => _state;
        set
        {
            if (value == _state)
                return;
            isStateChangeFlag_Loader = true;
            isStateChangeFlag_UI = true;
            _state = value;
        }
    }

    /// <summary>Key of the record within the run (1000, 1001, ...); -1 when none was issued.</summary>
    public long id { get; set; }

    /// <summary>Full URL of the movie file; also the key the device side's running downloads are matched by.</summary>
    public string URL { get; set; } = string.Empty;

    /// <summary>The movie's file name as listed, also the local file's name.</summary>
    public string fileName { get; set; } = string.Empty;

    /// <summary>Full path of the local file the download service writes.</summary>
    public string downloadFilePath { get; set; } = string.Empty;

    /// <summary>Match result; 0 and 1 select a result picture, other values none.</summary>
    public int winTeam { get; set; }

    public string castImageURL0 { get; set; } = string.Empty;

    public string castImageURL1 { get; set; } = string.Empty;

    public string gameModeImageURL { get; set; } = string.Empty;

    /// <summary>When the movie was made, Unix seconds.</summary>
    public long makeDateTime { get; set; }

    /// <summary>Until when the server offers the movie, Unix seconds.</summary>
    public long limitDateTime { get; set; }

    /// <summary>The arcade card ID of the player whose match this is.</summary>
    public long ravikId { get; set; }

    /// <summary>When the match was played, Unix seconds.</summary>
    public long playDateTime { get; set; }

    /// <summary>Size of the movie file in bytes; the download is complete when <see cref="loadedSize"/> reaches it.</summary>
    public long fileSize { get; set; }

    /// <summary>Game mode text of the match.</summary>
    public string stage { get; set; } = string.Empty;

    /// <summary>Name of the cast the player used.</summary>
    public string cast { get; set; } = string.Empty;

    /// <summary>Request id of the running download at the device's download service; -1 when none.</summary>
    public long nativeRequestID { get; set; }

    /// <summary>Bytes stored so far; -1 when unknown (readers treat a negative value as 0).</summary>
    public long loadedSize { get; set; }

    /// <summary>Time of the first size sample of the current download; <see cref="DateTime.MinValue"/> when none.</summary>
    public DateTime downloadStartTime { get; set; }

    /// <summary>Bytes stored at <see cref="downloadStartTime"/>.</summary>
    public long firstLoadedSize { get; set; }

    /// <summary>Time of the latest speed sample; <see cref="DateTime.MinValue"/> starts a new measurement.</summary>
    public DateTime prevSampleTime { get; set; }

    /// <summary>Bytes stored at <see cref="prevSampleTime"/>.</summary>
    public long prevSampleLoadedSize { get; set; }

    /// <summary>Average speed since <see cref="downloadStartTime"/>; -1 or 0 when not known.</summary>
    public long loadSpeedBytesPerSec { get; set; }

    /// <summary>Text of a failure; emptied by <see cref="clear"/>.</summary>
    public string errorReason { get; set; } = string.Empty;

    /// <summary>The eight players in the server's order; null until the list reader fills it.</summary>
    public TeampPlayerData[]? teamPlayerData { get; set; }

    /// <summary>Raised on every state change and by <see cref="clear"/>; lowered by the download manager.</summary>
    public bool isStateChangeFlag_Loader { get; set; }

    /// <summary>Raised on every state change and by <see cref="clear"/>; lowered by the movie list cell.</summary>
    public bool isStateChangeFlag_UI { get; set; }

    /// <summary>Resets the download part of the record; the server-given fields are kept.</summary>
    public void clear()
    {
        state = State.Init;
        id = -1;
        nativeRequestID = -1;
        loadedSize = -1;
        // Raised also when the state was already Init: a cleared record must be shown afresh.
        isStateChangeFlag_Loader = true;
        isStateChangeFlag_UI = true;
        downloadStartTime = DateTime.MinValue;
        firstLoadedSize = 0;
        prevSampleLoadedSize = 0;
        loadSpeedBytesPerSec = -1;
        prevSampleTime = DateTime.MinValue;
        errorReason = string.Empty;
    }
}
