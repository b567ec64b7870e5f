namespace Ombrel.Tests.Desktop;

/// <summary>Window tests alone: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
