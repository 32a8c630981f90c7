/*
 * Calls urlEncode through the bridge and compares it with Java's form encoding: a space becomes
 * "+", letters, digits and ".-*_" stay, and other characters become percent-escaped UTF-8 bytes.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class UrlEncodeTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("abcXYZ019", "abcXYZ019")]
    [InlineData("a b", "a+b")]
    [InlineData(".-*_", ".-*_")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("a+b=c&d", "a%2Bb%3Dc%26d")]
    [InlineData("/?#%", "%2F%3F%23%25")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("\U0001F600", "%F0%9F%98%80")]
    [InlineData("\n\t", "%0A%09")]
    public void Url_encoding_matches_javas_form_encoding_in_utf8(string text, string expected)
    {
        using var f = new DeviceFixture();
        Assert.Equal(expected, f.Common("urlEncode", JavaValueKind.String, text).AsString());
    }

    [Fact]
    public void A_lone_surrogate_is_encoded_as_a_question_mark_as_in_java()
    {
        // Built at run time: attribute arguments cannot carry a lone surrogate.
        using var f = new DeviceFixture();
        // The high surrogate is followed by 'b' and the low one ends the text, so neither has a
        // partner; each becomes "?", escaped as %3F.
        string text = new(['a', '\uD800', 'b', '\uDC00']);
        Assert.Equal("a%3Fb%3F", f.Common("urlEncode", JavaValueKind.String, text).AsString());
    }

    [Fact]
    public void Encoding_a_null_string_fails_as_in_java()
    {
        using var f = new DeviceFixture();
        // The cast makes this one null string argument; a bare null would stand for the whole
        // params array.
        Assert.Throws<JavaBridgeException>(() => f.Common("urlEncode", JavaValueKind.String, (string?)null));
    }
}
