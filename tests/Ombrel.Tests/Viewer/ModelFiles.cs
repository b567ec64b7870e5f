using System.Globalization;
using System.Text;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Viewer;

/// <summary>Small models put on the test box, each in a folder of its own, and their addresses.</summary>
internal static class ModelFiles
{
    /// <summary>A unit square standing on y from <paramref name="bottom"/> to bottom + 1, with texture coordinates, no "o".</summary>
    public static string Square(float bottom = 0f, string? material = null, string? mtllib = null)
    {
        var b = bottom.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = (bottom + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (mtllib is null ? "" : "mtllib " + mtllib + "\n") + (material is null ? "" : "usemtl " + material + "\n") +
            $"v -0.5 {b} 0\nv 0.5 {b} 0\nv 0.5 {t} 0\nv -0.5 {t} 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nf 1/1 2/2 3/3 4/4\n";
    }

    /// <summary>Objects named o1…oN, each a square with its own material m1…mN (N materials in all).</summary>
    public static string Squares(int count)
    {
        var text = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            text.Append("o o").Append(i + 1).Append("\nusemtl m").Append(i + 1).Append('\n');
            var x = i * 2;
            var v = i * 4;
            text.Append(CultureInfo.InvariantCulture, $"v {x} 0 0\nv {x + 1} 0 0\nv {x + 1} 1 0\nv {x} 1 0\nf {v + 1} {v + 2} {v + 3} {v + 4}\n");
        }

        return text.ToString();
    }

    public static byte[] Png() => File.ReadAllBytes(Path.Combine(BoxFixture.RepositoryContent, "media", "models", "caisse", "caisse.png"));

    /// <summary>Writes the files under media/tests/FOLDER/ and returns the folder's address, ending in "/".</summary>
    public static string Put(BoxFixture box, string folder, params (string Name, byte[] Bytes)[] files)
    {
        foreach (var (name, bytes) in files)
        {
            box.AddFile("media/tests/" + folder + "/" + name, bytes);
        }

        return box.BaseAddress + "/media/tests/" + folder + "/";
    }

    public static (string, byte[]) Text(string name, string text) => (name, Encoding.UTF8.GetBytes(text));
}
