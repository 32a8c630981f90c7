namespace Quelmora.Servers;

/// <summary>A movie as the in-store server offers it now.</summary>
/// <param name="FileName">The listed file name.</param>
/// <param name="Url">The movie file's full address.</param>
/// <param name="CardId">The card whose match it is.</param>
/// <param name="Size">The listed size in bytes (the real size of a generated movie).</param>
/// <param name="MadeUnix">When it was made, Unix seconds.</param>
/// <param name="PlayedUnix">When the match was played, Unix seconds.</param>
/// <param name="LimitUnix">Until when it is offered, Unix seconds.</param>
/// <param name="IsPlayable">True for a real movie made by ffmpeg.</param>
public sealed record ServedMovie(string FileName, Uri Url, uint CardId, long Size, long MadeUnix, long PlayedUnix, long LimitUnix, bool IsPlayable);
