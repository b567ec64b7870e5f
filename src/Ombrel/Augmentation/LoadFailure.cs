namespace Ombrel.Augmentation;

/// <summary>Why a code's content could not be shown, as the pupil is told it on the code.</summary>
public enum LoadFailure
{
    /// <summary>The server has nothing at the address (404), or the descriptor is of no known kind.</summary>
    NotFound,

    /// <summary>No answer: the box or the server is down, or the network is.</summary>
    Unreachable,

    /// <summary>The descriptor lacks a tag that its content needs, or a number in it does not read.</summary>
    Incomplete,

    /// <summary>A transfer passed its deadline.</summary>
    TimedOut,
}
