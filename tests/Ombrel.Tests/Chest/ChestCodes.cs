using System.Text;

namespace Ombrel.Tests.Chest;

/// <summary>Chest codes as the authoring site makes them: "Q01" and Base64 of the URL-encoded "answer|feedback".</summary>
public static class ChestCodes
{
    public static string Make(string answer, string feedback) =>
        Raw(Uri.EscapeDataString(answer).Replace("%20", "+", StringComparison.Ordinal) + "|" + Uri.EscapeDataString(feedback).Replace("%20", "+", StringComparison.Ordinal));

    /// <summary>"Q01" and the Base64 of a text written as is.</summary>
    public static string Raw(string text) => "Q01" + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
