namespace Quelmora.Servers.Member;

/// <summary>A news entry with its times resolved; "{member}" in the link is filled in when it is served.</summary>
internal sealed record NewsEntry(int Number, int Type, long StartUnix, long EndUnix, string Title, string LinkTemplate, string Body)
{
    public const string MemberPlaceholder = "{member}";

    public string Link(string memberBase) => LinkTemplate.Replace(MemberPlaceholder, memberBase, StringComparison.Ordinal);
}
