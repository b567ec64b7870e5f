namespace Ombrel.Platform.Gui;

/// <summary>A GUI rectangle in pixels from the top-left corner of the window.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>The largest rectangle of the given aspect centred inside this one.</summary>
    public GuiRect Fit(float aspect)
    {
        if (aspect <= 0f || Width <= 0f || Height <= 0f)
        {
            return this;
        }

        if (Width / Height > aspect)
        {
            var w = Height * aspect;
            return new GuiRect(X + ((Width - w) / 2f), Y, w, Height);
        }

        var h = Width / aspect;
        return new GuiRect(X, Y + ((Height - h) / 2f), Width, h);
    }

    /// <summary>The smallest rectangle of the given aspect centred on this one that covers it.</summary>
    public GuiRect Cover(float aspect)
    {
        if (aspect <= 0f || Width <= 0f || Height <= 0f)
        {
            return this;
        }

        if (Width / Height > aspect)
        {
            var h = Width / aspect;
            return new GuiRect(X, Y + ((Height - h) / 2f), Width, h);
        }

        var w = Height * aspect;
        return new GuiRect(X + ((Width - w) / 2f), Y, w, Height);
    }
}
