namespace Ombrel.Platform.Gui;

/// <summary>A named set of styles; "Label", "Button", "TextField" and "Box" always exist.</summary>
public sealed class GuiSkin
{
    private readonly Dictionary<string, GuiStyle> _styles = new(StringComparer.Ordinal);

    public GuiSkin(string name)
    {
        Name = name;
        foreach (var style in new[] { "Label", "Button", "TextField", "Box" })
        {
            _styles[style] = new GuiStyle { Name = style };
        }
    }

    public string Name { get; }

    public GuiStyle Label => _styles["Label"];

    public GuiStyle Button => _styles["Button"];

    public GuiStyle TextField => _styles["TextField"];

    public GuiStyle Box => _styles["Box"];

    public GuiStyle this[string name]
    {
        get => _styles.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Skin {Name} has no style {name}.");
        set => _styles[name] = value;
    }

    /// <summary>An independent copy, so that a screen's changes stay in its own skin.</summary>
    public GuiSkin Clone(string? name = null)
    {
        var copy = new GuiSkin(name ?? Name);
        foreach (var (key, style) in _styles)
        {
            copy._styles[key] = style.Clone();
        }

        return copy;
    }
}
