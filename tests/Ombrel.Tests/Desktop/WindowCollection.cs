using Ombrel.Tests.Box;

namespace Ombrel.Tests.Desktop;

/// <summary>
/// Every window test, one at a time and beside no other test: raylib has one window per process, and two open at
/// once crash the test host. Window tests that need content share this collection's box.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<BoxFixture>
{
    public const string Name = "Window";
}
