using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Ui;

namespace Ombrel.Offline;

/// <summary>
/// The scan screen's settings: a gear beside the back button opens a panel with the offline mode switch and the
/// box address field, and a one-line warning under the field when the address cannot form a valid URL.
/// </summary>
public sealed class ScanSettings(ToogleUI toggle, TextFieldGet field, GuiSkin skin) : Behaviour
{
    private Texture2D? _gear;
    private Texture2D? _close;

    public bool IsOpen { get; private set; }

    /// <summary>The gear: beside the back button, the same size.</summary>
    public static GuiRect GearRect(int w, int h)
    {
        var side = retour.CornerSide(w, h);
        return new GuiRect(side + (side / 8), 0, side, side);
    }

    /// <summary>The panel's card, centred, no wider than the screen is high.</summary>
    public static GuiRect CardRect(int w, int h)
    {
        var width = Math.Min(w * 10 / 12, h);
        var height = Math.Min(h * 9 / 12, Row(h) * 8.4f);
        return new GuiRect((w - width) / 2, h / 6, width, height);
    }

    /// <summary>The switch's row on the card.</summary>
    public static GuiRect ToggleRect(int w, int h)
    {
        var card = CardRect(w, h);
        var pad = Row(h) / 2;
        return new GuiRect(card.X + pad, card.Y + (Row(h) * 2), card.Width - (2 * pad), Row(h));
    }

    /// <summary>The address field on the card.</summary>
    public static GuiRect FieldRect(int w, int h)
    {
        var toggleRow = ToggleRect(w, h);
        return toggleRow with { Y = toggleRow.Y + (Row(h) * 2.6f) };
    }

    public static GuiRect CloseRect(int w, int h)
    {
        var card = CardRect(w, h);
        var side = Row(h) * 1.2f;
        return new GuiRect(card.Right - side - (Row(h) / 4), card.Y + (Row(h) / 4), side, side);
    }

    /// <summary>The one-line warning for a typed address, or "" when it forms a valid URL.</summary>
    public static string Warning(BoxAddressProblem problem, bool french) => (problem, french) switch
    {
        (BoxAddressProblem.Empty, true) => "Tapez l’adresse, ex. 192.168.1.20:8080",
        (BoxAddressProblem.Empty, false) => "Type the address, e.g. 192.168.1.20:8080",
        (BoxAddressProblem.Scheme, true) => "Sans « http:// » : l’adresse seule.",
        (BoxAddressProblem.Scheme, false) => "Leave out “http://”: the address only.",
        (BoxAddressProblem.Path, true) => "Sans « / » : l’adresse et le port seuls.",
        (BoxAddressProblem.Path, false) => "No “/”: only the address and the port.",
        (BoxAddressProblem.Invalid, true) => "Adresse invalide : boîte injoignable.",
        (BoxAddressProblem.Invalid, false) => "Not a valid address: box unreachable.",
        _ => "",
    };

    public override void Start()
    {
        _gear = Engine.Pictures.Get("reglages");
        _close = Engine.Pictures.Get("Close");
    }

    public void Open()
    {
        // The banner's button or a box code may have changed the mode since the switch started.
        toggle.Control.SetWithoutNotify(OfflineBox.IsOn(Engine.Prefs));
        if (!field.Control.IsFocused)
        {
            field.Control.Text = Engine.Prefs.GetString(PrefKeys.TarnelIP);
        }

        IsOpen = true;
    }

    public void Close()
    {
        field.Control.Blur();
        IsOpen = false;
    }

    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin;
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        if (!IsOpen)
        {
            if (gui.Button(GearRect(w, h), _gear!))
            {
                Open();
            }

            return;
        }

        var french = Engine.Device.LanguageName == "French";
        var row = Row(h);
        var font = GuiScale.FontSize(h, 11);
        gui.Fill(new GuiRect(0, 0, w, h), Color4.FromRgb(0x0B1426, 0.6f));
        var card = CardRect(w, h);
        var cardStyle = skin.Box.Clone();
        cardStyle.BackgroundColor = Skins.Ink.WithAlpha(0.96f);
        gui.Label(card, "", cardStyle);

        var pad = row / 2;
        var title = Style(skin.Label, TextAnchor.MiddleLeft, GuiScale.FontSize(h, 14), "bold", Color4.White);
        gui.Label(new GuiRect(card.X + pad, card.Y + (row / 2), card.Width - (2 * pad) - row, row * 1.2f), french ? "Réglages" : "Settings", title);

        var text = Style(skin.Label, TextAnchor.MiddleLeft, font, "regular", Color4.White);
        gui.Toggle(ToggleRect(w, h), toggle.Control, french ? "Mode hors ligne (boîte de l’école)" : "Offline mode (school box)", text);

        var fieldRect = FieldRect(w, h);
        var caption = Style(skin.Label, TextAnchor.LowerLeft, font, "regular", Color4.FromRgb(0xC9D4E3));
        gui.Label(fieldRect with { Y = fieldRect.Y - row, Height = row * 0.9f }, french ? "Adresse de la boîte" : "Box address", caption);
        var fieldStyle = skin.TextField.Clone();
        fieldStyle.FontSize = font;
        gui.InputField(fieldRect, field.Control, fieldStyle);

        var warning = Warning(OfflineBox.Check(field.Control.Text), french);
        var below = new GuiRect(fieldRect.X, fieldRect.Bottom + (row * 0.15f), fieldRect.Width, row * 0.9f);
        var warningStyle = Style(skin.Label, TextAnchor.UpperLeft, GuiScale.FontSize(h, 9), "bold", Color4.FromRgb(0xFFB74D));
        gui.Label(below, warning, warningStyle);

        var hint = Style(skin.Label, TextAnchor.UpperLeft, GuiScale.FontSize(h, 9), "italic", Color4.FromRgb(0xC9D4E3));
        gui.Label(new GuiRect(fieldRect.X, below.Bottom + (row * 0.3f), fieldRect.Width, card.Bottom - below.Bottom - (row * 0.5f)),
            french ? "Ou scannez le QR code affiché sur la page d’accueil de la boîte." : "Or scan the QR code shown on the box’s home page.", hint);

        // After the field, so that the tap that closes the panel ends the field's edit first; Escape closes the
        // panel before it can leave the screen.
        if (gui.BackButton(CloseRect(w, h), _close!))
        {
            Close();
        }

        // Modal: a tap on the card reaches nothing under it, a tap beside it closes the panel.
        var clear = Style(skin.Button, TextAnchor.MiddleCenter, font, "regular", Color4.Clear);
        gui.Button(card, "", clear);
        if (gui.Button(new GuiRect(0, 0, w, h), "", clear))
        {
            Close();
        }
    }

    private static float Row(int h) => GuiScale.FontSize(h, 11) * 2.4f;

    private static GuiStyle Style(GuiStyle from, TextAnchor anchor, int size, string font, Color4 colour)
    {
        var style = from.Clone();
        style.Alignment = anchor;
        style.FontSize = size;
        style.Font = font;
        style.TextColor = colour;
        style.BackgroundColor = Color4.Clear;
        return style;
    }
}
