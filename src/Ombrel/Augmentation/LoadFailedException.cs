namespace Ombrel.Augmentation;

/// <summary>Ends a load where it stands, with its reason said on the code.</summary>
public sealed class LoadFailedException(LoadFailure failure, string detail) : Exception(detail)
{
    public LoadFailure Failure { get; } = failure;
}
