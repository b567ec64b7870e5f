namespace Ombrel.Augmentation;

/// <summary>A required tag is absent or a number does not parse: the reading routine ends where it stands.</summary>
public sealed class DescriptorException(string message) : Exception(message);
