/*
 * Checks a loaded seed and gathers its problems as texts, so one run can report several of them;
 * an empty list means that the seed passed. Validate first rules out null lists and null entries
 * and returns early on them, because the later passes dereference both. It then runs one pass per
 * list, each appending to the shared problem list. The passes read the seed itself and not each
 * other's findings, and SeedLoader.Check turns a non-empty result into one exception.
 */
using System.Text.RegularExpressions;
using Quelmora.Servers.Member;

namespace Quelmora.Servers.Seed;

/// <summary>The rules a seed must keep so that every served document is well formed and every path is safe.</summary>
internal static partial class SeedValidator
{
    public static IReadOnlyList<string> Validate(ServerSeed seed)
    {
        var problems = new List<string>();
        // A JSON null can land in a property declared non-null, so the lists are tested here;
        // going on would throw a NullReferenceException instead of reporting a problem.
        if (seed.Members is null || seed.Cards is null || seed.AccessCodes is null || seed.Movies is null || seed.News is null || seed.GuestMovies is null
            || seed.Store is null)
        {
            problems.Add("a list is null");
            return problems;
        }

        if (seed.Members.Contains(null) || seed.Cards.Contains(null) || seed.AccessCodes.Contains(null) || seed.Movies.Contains(null) || seed.News.Contains(null) || seed.GuestMovies.Contains(null))
        {
            problems.Add("a list holds null");
            return problems;
        }

        CheckMembers(seed, problems);
        CheckCards(seed, problems);
        CheckAccessCodes(seed, problems);
        CheckMovies(seed, problems);
        CheckGuestMovies(seed, problems);
        // News entries have no key of their own, so the zero-based position names them: the first
        // is "news 0".
        foreach (var (news, i) in seed.News.Select((n, i) => (n, i)))
        {
            if (string.IsNullOrWhiteSpace(news.Title) || news.Link is null || news.Body is null)
            {
                problems.Add($"news {i}: a title, a link and a body (may be empty) are needed");
            }
        }

        return problems;
    }

    /// <summary>A picture name under the in-store pictures folder: "cast/", "mode/" or "result/" + a lower-case name + ".png".</summary>
    public static bool IsPictureName(string? name) => name is not null && PictureName().IsMatch(name);

    /// <summary>A plain file name that needs no escaping in a URL or a file system.</summary>
    public static bool IsFileName(string? name) => name is not null && FileName().IsMatch(name) && !name.EndsWith('.');

    private static void CheckMembers(ServerSeed seed, List<string> problems)
    {
        // Ids are compared with case, so "Anna" and "anna" are two members; the owner lookup in
        // CheckCards compares the same way.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in seed.Members)
        {
            if (string.IsNullOrWhiteSpace(m.Id) || m.Id.Length > 128)
            {
                problems.Add("a member needs an id of 1 to 128 characters");
                // The later messages name the member by its id, so without a usable one the rest
                // of the entry is skipped.
                continue;
            }

            if (!ids.Add(m.Id))
            {
                problems.Add($"member \"{m.Id}\" is listed twice");
            }

            // The two null tests are equal when both values are absent or both are given. Past
            // this branch exactly one is set, which the next two branches rely on.
            if ((m.Password is null) == (m.PasswordHash is null))
            {
                problems.Add($"member \"{m.Id}\": give either password or passwordHash");
            }
            else if (m.PasswordHash is not null && !PasswordHasher.IsWellFormed(m.PasswordHash))
            {
                problems.Add($"member \"{m.Id}\": passwordHash is not \"pbkdf2-sha256$iterations$salt$hash\"");
            }
            else if (m.Password is not null && m.Password.Length == 0)
            {
                problems.Add($"member \"{m.Id}\": the password is empty");
            }

            // The string enum converter also accepts plain numbers, so a state of 42 would load
            // without an error and has to be caught here.
            if (!Enum.IsDefined(m.State) || !Enum.IsDefined(m.LoginReply))
            {
                problems.Add($"member \"{m.Id}\": unknown state or login reply");
            }

            // An absent code is null, which matches neither bound and passes.
            if (m.LoginCode is < -999 or > 999)
            {
                problems.Add($"member \"{m.Id}\": loginCode must be -999 to 999");
            }
        }
    }

    private static void CheckCards(ServerSeed seed, List<string> problems)
    {
        // Holds ids that CheckMembers refused too, so a card owned by such a member gets no second
        // message about an unknown owner.
        var members = seed.Members.Select(m => m.Id).ToHashSet(StringComparer.Ordinal);
        var ids = new HashSet<uint>();
        var codes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in seed.Cards)
        {
            if (!ids.Add(c.Id))
            {
                problems.Add($"card {c.Id} is listed twice");
            }

            if (c.Owner is not null && !members.Contains(c.Owner))
            {
                problems.Add($"card {c.Id}: owner \"{c.Owner}\" is not a member");
            }

            if (string.IsNullOrEmpty(c.Name))
            {
                problems.Add($"card {c.Id}: the name is empty");
            }

            // The format is tested before the code enters the set, so a malformed code is reported
            // once and never as a duplicate.
            if (c.AccessCode is null || !AccessCode().IsMatch(c.AccessCode))
            {
                problems.Add($"card {c.Id}: the access code must be 20 letters or digits");
            }
            else if (!codes.Add(c.AccessCode))
            {
                problems.Add($"card {c.Id}: access code used twice");
            }

            if (string.IsNullOrEmpty(c.AccessKey) || c.AccessKey.Length > 128)
            {
                problems.Add($"card {c.Id}: the access key must be 1 to 128 characters");
            }
        }
    }

    private static void CheckAccessCodes(ServerSeed seed, List<string> problems)
    {
        // A code stands either for a card or for a fixed result, not both. Null card codes are
        // left out, as CheckCards has already reported them.
        var cardCodes = seed.Cards.Where(c => c.AccessCode is not null).Select(c => c.AccessCode).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var codes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in seed.AccessCodes)
        {
            if (a.Code is null || !AccessCode().IsMatch(a.Code))
            {
                problems.Add($"access code \"{a.Code}\": it must be 20 letters or digits");
            }
            else if (cardCodes.Contains(a.Code) || !codes.Add(a.Code))
            {
                problems.Add($"access code \"{a.Code}\" is used twice");
            }

            if (a.Result is < -999 or > 999)
            {
                problems.Add($"access code \"{a.Code}\": the result must be -999 to 999");
            }
        }
    }

    private static void CheckMovies(ServerSeed seed, List<string> problems)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Paths ignore case while names do not: "A.mp4" and "a.mp4" pass as names, but their
        // default paths "movie/A.mp4" and "movie/a.mp4" clash here.
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in seed.Movies)
        {
            string label = $"movie \"{m.FileName}\"";
            if (!IsFileName(m.FileName))
            {
                problems.Add($"{label}: the file name may hold only letters, digits, '.', '_' and '-'");
            }
            else if (!names.Add(m.FileName))
            {
                problems.Add($"{label} is listed twice");
            }

            // A bad file name without an explicit path is reported twice, since the default path
            // built from it fails as well.
            string path = m.Path ?? "movie/" + m.FileName;
            if (!IsMoviePath(path))
            {
                problems.Add($"{label}: path \"{path}\" is not a plain relative path outside Data/");
            }
            else if (!paths.Add(path))
            {
                problems.Add($"{label}: path \"{path}\" is used twice");
            }

            CheckSizeAndSeconds(label, m.Size, m.Seconds, problems);
            if (string.IsNullOrEmpty(m.Mode) || string.IsNullOrEmpty(m.Cast))
            {
                problems.Add($"{label}: mode and cast are needed");
            }

            // The count pattern also fails for a null list, so the name test only ever runs on
            // exactly two entries.
            if (m.CastPictures is not { Count: 2 } || !m.CastPictures.All(IsPictureName) || !IsPictureName(m.ModePicture))
            {
                problems.Add($"{label}: two cast pictures and a mode picture named like \"cast/name.png\" are needed");
            }

            // An empty player list passes; the null test must stay first because the others read
            // the list.
            if (m.Players is null || m.Players.Count > 64
                || m.Players.Any(p => p is null || string.IsNullOrEmpty(p.Name) || string.IsNullOrEmpty(p.Cast) || !IsPictureName(p.Picture)))
            {
                problems.Add($"{label}: each player needs a name, a cast and a picture (at most 64 players)");
            }
        }
    }

    private static void CheckGuestMovies(ServerSeed seed, List<string> problems)
    {
        // Unlike in CheckMovies, names differing only in case clash here.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var g in seed.GuestMovies)
        {
            string label = $"guest movie \"{g.FileName}\"";
            if (!IsFileName(g.FileName) || !names.Add(g.FileName))
            {
                problems.Add($"{label}: a unique plain file name is needed");
            }

            if (string.IsNullOrEmpty(g.Title) || g.Description is null)
            {
                problems.Add($"{label}: a title and a description (may be empty) are needed");
            }

            CheckSizeAndSeconds(label, g.Size, g.Seconds, problems);
        }
    }

    private static void CheckSizeAndSeconds(string label, long size, int seconds, List<string> problems)
    {
        if (size < 0)
        {
            problems.Add($"{label}: the size is negative");
        }

        // Both ends are allowed: 1 and 600 pass, 0 and 601 do not.
        if (seconds is < 1 or > 600)
        {
            problems.Add($"{label}: seconds must be 1 to 600");
        }
    }

    /// <summary>
    /// Each part between slashes must be a plain file name, so "/a", "a//b" and "a/" fail on an
    /// empty part and "../a" on its leading dot. The "movielist" prefix has no slash, so it keeps
    /// movies off the list documents such as "movielist3.json".
    /// </summary>
    private static bool IsMoviePath(string path) =>
        path.Split('/').All(IsFileName)
        && !path.StartsWith("Data/", StringComparison.OrdinalIgnoreCase)
        && !path.StartsWith("movielist", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The end is \z because $ would also accept a trailing line break. The name before ".png" has
    /// 1 to 64 characters, and "cast/Arven.png" fails on its capital.
    /// </summary>
    [GeneratedRegex("^(cast|mode|result)/[a-z0-9][a-z0-9_-]{0,63}\\.png\\z")]
    private static partial Regex PictureName();

    /// <summary>
    /// Allows 1 to 128 characters. The first must be a letter or digit, which shuts out "." and
    /// ".."; a final dot is refused separately in IsFileName.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,127}\\z")]
    private static partial Regex FileName();

    /// <summary>
    /// Exactly 20 ASCII characters in either case; the explicit ranges keep out digits of other
    /// scripts, which \d would accept.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9]{20}\\z")]
    private static partial Regex AccessCode();
}
