using System.Text.Json;

namespace Ombrel.Tests.Box;

/// <summary>The sample codes listed in content/samples.json.</summary>
public static class SampleCodes
{
    public sealed record Sample(string Name, string Kind, string Text, string French, string English);

    public static IReadOnlyList<Sample> All { get; } = Load();

    public static IEnumerable<object[]> Augmentations() =>
        All.Where(s => s.Kind == "augmentation").Select(s => new object[] { s.Text });

    public static IEnumerable<object[]> Names() => All.Select(s => new object[] { s.Name });

    private static List<Sample> Load()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "samples.json")));
        return
        [
            .. doc.RootElement.GetProperty("codes").EnumerateArray().Select(c => new Sample(
                c.GetProperty("name").GetString()!, c.GetProperty("kind").GetString()!, c.GetProperty("text").GetString()!,
                c.GetProperty("fr").GetString()!, c.GetProperty("en").GetString()!)),
        ];
    }
}
