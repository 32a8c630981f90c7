namespace Quelmora.Servers.Tests.Support;

/// <summary>The demo members' passwords and codes of the default seed, as Seed/README.md documents them (the seed itself holds only hashes).</summary>
internal static class DemoMembers
{
    public const string SpecialPassword = "kaede&key=2025+%41";
    public const uint CurrentCard = 20250001;
    public const uint SecondCard = 20250002;
    public const uint MinatoCard = 20250003;
    public const uint HarukaCard = 20250004;
    public const string MinatoCode = "48206917354082613795";
    public const string HarukaCode = "60418273950126384759";
    public const string UnplayedFreeCode = "27395018462730591846";
    public const string OtherMembersCode = "71940265388120574936";
    public const string NeverActivatedCode = "83150947261038475920";
    public const string ErrorCode = "90000000000000000000";
    public const string InvalidCode = "90000000000000000001";
    public const string LockCode = "90000000000000000003";
    public const string UnknownCode = "12345678901234567890";

    /// <summary>The password of a demo member: "sora01" and "minato02" have their own, "kaede03" the special one, the others "ID-demo".</summary>
    public static string PasswordOf(string id) => id switch
    {
        "sora01" => "sora-demo-2025",
        "minato02" => "minato-demo-2025",
        "kaede03" => SpecialPassword,
        _ => id + "-demo",
    };
}
