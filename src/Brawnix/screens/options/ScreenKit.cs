/*
 * Holds a fixed palette and two stateless helpers that build widgets under a parent the caller
 * supplies, so pages share colours and differ only in layout and text.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>The look shared by the options pages: colours and plain buttons with a caption.</summary>
static class ScreenKit
{
    /// <summary>
    /// The fourth value is alpha: 235 of 255 is about 92% opaque, and the 250 of the card about
    /// 98%.
    /// </summary>
    public static readonly Color Backdrop = new(10, 12, 24, 235);
    public static readonly Color Card = new(22, 27, 46, 250);
    public static readonly Color Accent = new(255, 196, 38);
    public static readonly Color Teal = new(64, 214, 204);
    public static readonly Color Muted = new(70, 78, 104);
    public static readonly Color Slot = new(44, 52, 80);
    public static readonly Color SlotFixed = new(34, 38, 54);
    /// <summary>
    /// Same value as Accent but a separate field, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Listening = new(255, 196, 38);
    public static readonly Color Text = new(236, 240, 255);
    public static readonly Color Dim = new(160, 168, 196);
    public static readonly Color Refused = new(255, 120, 110);
    public static readonly Color Done = new(120, 232, 140);

    /// <summary>A plain button: a rounded face of <paramref name="color"/> and a centred caption.</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, string text, int fontSize, out Label caption)
    {
        // No click handler is attached here; the caller adds its own to OnClick of the returned
        // button.
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = pos;
        var face = o.AddComponent<UISprite>();
        face.SpriteName = AtlasArt.ButtonShape;
        face.Size = size;
        face.Color = color;
        var b = o.AddComponent<Button>();
        // The caption is a child of the button's object, so its position is relative to the face.
        caption = UIBuild.Text(o, "Label", text, new Vector2(0, 2), fontSize, UIFont.Title, Color.White);
        return b;
    }

    /// <summary>A left-aligned label whose left edge sits at <paramref name="pos"/>.</summary>
    public static Label LeftText(GameObject parent, string name, string text, Vector2 pos, int fontSize, UIFont font, Color color)
    {
        var l = UIBuild.Text(parent, name, text, pos, fontSize, font, color);
        l.Alignment = TextAlignment.Left;
        // Pivot x 0 makes the position the left edge, and y 0.5 keeps it vertically centred.
        l.Pivot = new Vector2(0f, 0.5f);
        return l;
    }
}
