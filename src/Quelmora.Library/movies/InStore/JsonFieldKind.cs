namespace Quelmora.Library.Movies.InStore;

/// <summary>What a member of a list page held.</summary>
internal enum JsonFieldKind : byte
{
    Missing,

    /// <summary>A number without fraction or exponent that fits a signed 64-bit integer.</summary>
    Whole,

    Text,

    Null,

    /// <summary>Any other JSON value: a number with a fraction or exponent, true, false, an object, an array.</summary>
    Other,
}
