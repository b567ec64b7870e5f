namespace Ombrel.Offline;

/// <summary>What a typed box address lacks to form a valid URL.</summary>
public enum BoxAddressProblem
{
    None,
    Empty,

    /// <summary>It starts with a scheme ("http://"), which the rule adds itself.</summary>
    Scheme,

    /// <summary>It holds a path, query or fragment: the box's paths are added to it.</summary>
    Path,

    /// <summary>Spaces, an unbracketed IPv6 literal, a bad port, a host too long, …</summary>
    Invalid,
}
