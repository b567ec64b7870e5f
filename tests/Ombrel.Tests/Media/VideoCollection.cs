using Ombrel.Tests.Box;

namespace Ombrel.Tests.Media;

/// <summary>
/// The tests that run libvlc, each with a box of its own, alone: the OpenCV runtime carries its own build of the
/// media libraries that libvlc's demuxers also use, and the two must not work on broken files side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VideoCollection : ICollectionFixture<BoxFixture>
{
    public const string Name = "Video";
}
