/*
 * Holds the client's palette and text sizes, and builds widgets already styled with them. Each
 * factory method creates a new widget and hands it to the caller, which places it in a scene and
 * attaches its behaviour; no reference to it is kept here. The loading overlay is built on the
 * card, so a change to the card's look shows there too.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>The client's look: colours and text sizes shared by every scene.</summary>
public static class Theme
{
    public static readonly Color FeltDark = Color.Hex(0x0B3D24);
    public static readonly Color Felt = Color.Hex(0x14623A);
    public static readonly Color FeltLight = Color.Hex(0x1E7F4C);
    public static readonly Color Rail = Color.Hex(0x4A2A14);
    public static readonly Color RailLight = Color.Hex(0x7A4A24);
    public static readonly Color Gold = Color.Hex(0xE8C15A);
    public static readonly Color GoldDark = Color.Hex(0xB8892C);
    public static readonly Color Ink = Color.Hex(0x1B1B1B);
    public static readonly Color PanelBg = Color.Hex(0x10241A, 235);
    public static readonly Color PanelBorder = Color.Hex(0xE8C15A, 160);
    public static readonly Color Text = Color.Hex(0xF2F2EE);
    public static readonly Color TextDim = Color.Hex(0xB8C8BC);
    public static readonly Color FieldBg = Color.Hex(0xF7F5EE);
    public static readonly Color ButtonGreen = Color.Hex(0x2E9E57);
    public static readonly Color ButtonRed = Color.Hex(0xB83A3A);
    public static readonly Color ButtonGray = Color.Hex(0x4C5A52);
    public static readonly Color Overlay = Color.Hex(0x000000, 170);
    public static readonly Color Error = Color.Hex(0xFF6B5E);
    public static readonly Color Success = Color.Hex(0x7CE38B);

    public const float TitleSize = 64;
    public const float HeadingSize = 30;
    public const float BodySize = 22;
    public const float SmallSize = 17;

    /// <summary>The felt background every scene lies on: a dark green with a lighter centre.</summary>
    public static Panel Background(string name = "background")
    {
        // The gradient runs from Felt down to FeltDark; the translucent ellipse added below is
        // what lightens the centre.
        var bg = new Panel(name) { Color = Felt, GradientBottom = FeltDark, RaycastTarget = false };
        bg.Fill();
        var glow = bg.Add(new Panel(name + "Glow") { Color = FeltLight.WithAlpha(90), Ellipse = true });
        // Anchors are fractions of the parent: the ellipse spans 10% to 90% of the width and 5% to
        // 95% of the height, so it follows the window's size.
        glow.Anchor(new(0.1f, 0.05f), new(0.9f, 0.95f), default, default);
        return bg;
    }

    /// <summary>A framed panel (dialogs, forms).</summary>
    public static Panel Card(string name, float width, float height)
    {
        var p = new Panel(name)
        {
            Color = PanelBg, CornerRadius = 18, BorderColor = PanelBorder, BorderWidth = 2, Shadow = true,
            RaycastTarget = true,
        };
        // Centred on the parent, whatever the parent's size.
        p.At(0.5f, 0.5f, width, height);
        return p;
    }

    /// <summary>
    /// A static readonly colour is not a compile-time constant and cannot be a default argument, so
    /// null stands for ButtonGreen.
    /// </summary>
    public static Button PrimaryButton(string name, string caption, Color? color = null)
    {
        var b = new Button(name, caption) { Color = color ?? ButtonGreen, CornerRadius = 12, BorderColor = Gold.WithAlpha(120), BorderWidth = 1.5f };
        // Relies on a Button built with a caption having a Caption label; without one this line
        // would throw.
        b.Caption!.FontSize = BodySize;
        b.Caption.Color = Color.White;
        return b;
    }

    /// <summary>A button drawn as underlined-looking text (links like "Cadastre-se").</summary>
    public static Button LinkButton(string name, string caption)
    {
        var b = new Button(name, caption) { Color = Color.Transparent, CornerRadius = 6 };
        b.Caption!.FontSize = BodySize;
        b.Caption.Color = Gold;
        b.Caption.Bold = true;
        return b;
    }

    /// <summary>
    /// The password flag changes IsPassword alone; the styling is the same for both kinds of field.
    /// </summary>
    public static InputField Field(string name, string placeholder, bool password = false)
    {
        return new InputField(name, placeholder)
        {
            Color = FieldBg, IsPassword = password, CornerRadius = 10, FontSize = BodySize, TextColor = Ink,
            BorderColor = GoldDark.WithAlpha(140), BorderWidth = 1.5f,
        };
    }

    public static Label Caption(string name, string text, float size = SmallSize)
        => new(name, text) { FontSize = size, Color = TextDim };

    /// <summary>A semi-transparent overlay that blocks the screen, with a spinner-like text (loading).</summary>
    public static Panel LoadingOverlay(string name, string text = "Carregando...")
    {
        var o = new Panel(name) { Color = Overlay, RaycastTarget = true };
        o.Fill();
        // Child names derive from the given one: "wait" yields "waitBox", "waitText" and
        // "waitAnimator".
        var box = o.Add(Card(name + "Box", 320, 120));
        var l = box.Add(new Label(name + "Text", text) { FontSize = HeadingSize, Color = Gold, Align = TextAlign.Center, Bold = true });
        l.Fill();
        var spin = box.Add(new Animator(name + "Animator"));
        // The cosine keeps opacity between 0.5 and 1: t = 0 gives 1, t = 0.5 gives 0.5, and t = 1
        // gives 1 again, so a repeat starts without a jump.
        spin.AddClip("Pulse", 1.2f, (w, t) => w.Opacity = 0.75f + 0.25f * MathF.Cos(t * MathF.Tau));
        return o;
    }
}
