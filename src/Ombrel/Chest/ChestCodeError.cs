namespace Ombrel.Chest;

/// <summary>Why a chest code cannot be played.</summary>
public enum ChestCodeError
{
    None,

    /// <summary>Nothing after the code's first three characters.</summary>
    Empty,

    /// <summary>Not Base64 of UTF-8 text after the first three characters.</summary>
    NotBase64,

    /// <summary>No "|" between the answer and the feedback.</summary>
    NoSeparator,

    /// <summary>A broken percent escape, or escapes that are not UTF-8.</summary>
    BadEscapes,

    /// <summary>The scene was opened without a chest code (<c>SceneType</c> is not "Coffre").</summary>
    NotAChest,
}
