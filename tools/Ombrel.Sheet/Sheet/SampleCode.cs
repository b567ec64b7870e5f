/*
 * Reads the "codes" array of a JSON file into records, in file order, which SheetLayout places and
 * both renderers draw.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ombrel.Sheet.Sheet;

/// <summary>One sample code of content/samples.json: its file name, kind, text and captions.</summary>
internal sealed record SampleCode(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("fr")] string French,
    [property: JsonPropertyName("en")] string English)
{
    public static IReadOnlyList<SampleCode> Load(string samplesFile)
    {
        using var stream = File.OpenRead(samplesFile);
        var doc = JsonDocument.Parse(stream);
        // A JSON null gives an empty list, but a missing "codes" property throws
        // KeyNotFoundException.
        return doc.RootElement.GetProperty("codes").Deserialize<List<SampleCode>>() ?? [];
    }
}
