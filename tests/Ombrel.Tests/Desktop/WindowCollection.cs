using Ombrel.Tests.Box;

namespace Ombrel.Tests.Desktop;

/// <summary>Window tests, one at a time and beside no other test: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<BoxFixture>
{
    public const string Name = "Window";
}
