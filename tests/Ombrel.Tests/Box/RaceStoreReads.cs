using Ombrel.Box.Races;

namespace Ombrel.Tests.Box;

/// <summary>Reads of the upload store for frame-by-frame tests, which wait between frames, not on tasks.</summary>
internal static class RaceStoreReads
{
    public static RaceUpload? Latest(this IRaceUploadStore store, string courseId, string team) =>
        store.LatestAsync(courseId, team).GetAwaiter().GetResult();
}
