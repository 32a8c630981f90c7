/*
 * Checks the texts embedded in the library: how they are named, that the bundled font can draw
 * them, and that the licence and terms pages hold the required content. Tests read a text through
 * a newly filled ResourceRegistry. The licence test also reads the project files on disk, which it
 * finds by climbing to the folder with the solution file, so it needs the source tree and not only
 * the built output.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Ui;

public sealed partial class TextResourcesTests
{
    /// <summary>The prefixes of the text pages; each page shows "&lt;prefix&gt;_Common" then "Android/&lt;prefix&gt;_Android".</summary>
    public static TheoryData<string> PagePrefixes => ["AcceptableUsePolicy", "LicenceInfo", "OrbiskWifiInfo"];

    public static TheoryData<string> AllNames => [.. TextResources.Names];

    /// <summary>
    /// A new registry for each call, so no test depends on texts another test has loaded.
    /// </summary>
    private static ResourceRegistry Registered()
    {
        var resources = new ResourceRegistry();
        TextResources.Register(resources);
        return resources;
    }

    [Theory]
    [MemberData(nameof(PagePrefixes))]
    public void Every_text_page_has_its_common_text(string prefix)
    {
        string? text = Registered().LoadText(prefix + "_Common");

        Assert.NotNull(text);
        // Trimming keeps blank padding from counting, and the limit is strict: exactly 200
        // characters still fails.
        Assert.True(text.Trim().Length > 200, $"{prefix}_Common is only {text.Length} characters");
    }

    [Fact]
    public void Embedded_files_are_named_by_their_path_under_text_without_the_extension()
    {
        Assert.Contains("AcceptableUsePolicy_Common", TextResources.Names);
        Assert.Contains("Android/OrbiskWifiInfo_Android", TextResources.Names);
        Assert.All(TextResources.Names, n => Assert.False(n.EndsWith(".txt", StringComparison.Ordinal) || n.StartsWith("text/", StringComparison.Ordinal), n));
        // The folder and extension are not part of the name, so asking with the file path must
        // give null.
        Assert.Null(Registered().LoadText("text/LicenceInfo_Common.txt"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_text_renders_with_the_bundled_font_without_substituted_glyphs(string name)
    {
        string text = Registered().LoadText(name)!;
        using var system = TextSystem.CreateDefault();

        // Runes, not chars: a character outside the basic plane is looked up as one code point
        // instead of two surrogates.
        var missing = text.EnumerateRunes().Where(r => system.Face.IsSubstituted(r.Value)).Select(r => r.ToString()).Distinct().ToArray();

        Assert.True(missing.Length == 0, $"{name} has characters the font lacks: {string.Join(" ", missing)}");
        Assert.DoesNotContain('\r', text);
        var layout = system.Layout(text, new TextSettings(Theme.BodySize, Theme.ContentWidth - 64, 100000));
        // Wrapping can only add lines, so the newline count is a lower bound: a text with 40
        // newlines needs at least 40 lines.
        Assert.True(layout.Lines.Length >= text.Count(c => c == '\n'), $"{name} laid out in {layout.Lines.Length} lines");
    }

    [Fact]
    public void The_licence_page_names_every_package_the_application_ships_with_its_version_and_licence()
    {
        string licence = Registered().LoadText("LicenceInfo_Common")!;
        string root = RepositoryRoot();
        // Versions are read from the central props file because the project files are used only
        // for package names. A package listed twice there makes ToDictionary throw.
        var versions = XDocument.Load(Path.Combine(root, "Directory.Packages.props")).Descendants("PackageVersion")
            .ToDictionary(e => (string)e.Attribute("Include")!, e => (string)e.Attribute("Version")!);
        // Packages a shipped project uses at run time (analyzers and other private assets stay out).
        var shipped = Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => XDocument.Load(p).Descendants("PackageReference"))
            .Where(e => (string?)e.Attribute("PrivateAssets") != "all")
            .Select(e => (string)e.Attribute("Include")!)
            .Distinct()
            .ToArray();

        Assert.NotEmpty(shipped);
        // A package X at version 1.2.3 needs the text "■ X 1.2.3", so raising a version without
        // editing the licence page fails here. A package with no central version throws on the
        // lookup.
        foreach (string package in shipped)
            Assert.Contains($"■ {package} {versions[package]}", licence, StringComparison.Ordinal);
        // These names are listed by hand rather than taken from package references, so no version
        // is compared.
        foreach (string other in (string[])["SDL 3", "Noto Sans CJK JP", ".NET", "ASP.NET Core"])
            Assert.Contains("■ " + other, licence, StringComparison.Ordinal);
        // Every entry names its licence, and every licence named has its text on the page.
        Assert.Equal(EntryRegex().Count(licence), LicenceLineRegex().Count(licence));
        foreach (string text in (string[])["Permission is hereby granted, free of charge", "TERMS AND CONDITIONS FOR USE, REPRODUCTION, AND DISTRIBUTION", "This software is provided 'as-is'", "SIL OPEN FONT LICENSE Version 1.1"])
            Assert.Contains(text, licence, StringComparison.Ordinal);
    }

    [Fact]
    public void The_terms_of_use_name_the_maker_and_cover_downloads_member_data_prohibited_acts_disclaimer_and_changes()
    {
        string terms = Registered().LoadText("AcceptableUsePolicy_Common")!;

        foreach (string part in (string[])["TARVO", "ダウンロード", "利用者の情報", "禁止事項", "免責事項", "本規約の変更"])
            Assert.Contains(part, terms, StringComparison.Ordinal);
    }

    // Found from this source file, so a build in a separate output folder finds it too.
    private static string RepositoryRoot([CallerFilePath] string source = "")
    {
        // The path recorded at compile time is tried first, then the folder the tests run from.
        foreach (string start in (string[])[Path.GetDirectoryName(source) ?? "", AppContext.BaseDirectory])
        {
            // Climbs until Parent is null at the drive root; the nearest folder holding the
            // solution file wins.
            for (var at = new DirectoryInfo(start); at != null; at = at.Parent)
            {
                if (File.Exists(Path.Combine(at.FullName, "Quelmora.slnx")))
                    return at.FullName;
            }
        }
        throw new InvalidOperationException("The repository root was not found above " + source);
    }

    /// <summary>
    /// Multiline lets ^ match at each line start, so a ■ inside a line does not count as an entry.
    /// </summary>
    [GeneratedRegex("^■ ", RegexOptions.Multiline)]
    private static partial Regex EntryRegex();

    [GeneratedRegex("^ライセンス: ", RegexOptions.Multiline)]
    private static partial Regex LicenceLineRegex();
}
