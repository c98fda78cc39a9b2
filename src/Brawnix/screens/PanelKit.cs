using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>The look the menu and its panels share: colours by role ("go" amber, "back" and neutral
/// slate, "buy" teal, "refuse" red), one button shape with a caption and an optional icon, and the dark
/// card panels sit on.</summary>
static class PanelKit
{
    public static readonly Color Go = new(255, 196, 38);
    public static readonly Color Buy = new(64, 214, 204);
    public static readonly Color Neutral = new(104, 116, 160);
    public static readonly Color Refuse = new(226, 74, 70);
    public static readonly Color Card = new(14, 18, 32, 250);
    public static readonly Color Shade = new(6, 8, 16, 170);
    public static readonly Color Text = new(236, 240, 255);
    public static readonly Color Dim = new(176, 184, 214);

    /// <summary>Caption sizes by role (reference pixels; nothing under 23 at 1280 × 720).</summary>
    public const int BigCaption = 44, Caption = 30, SmallCaption = 26, Body = 26;

    /// <summary>A plain button: a rounded face of <paramref name="color"/>, an icon (when given) and a
    /// caption, centred together. The face is the hit area.</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, string text,
        int fontSize, string? icon = null)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = pos;
        var face = o.AddComponent<UISprite>();
        face.SpriteName = AtlasArt.ButtonShape;
        face.Size = size;
        face.Color = color;
        var button = o.AddComponent<Button>();
        float textWidth = Fonts.Measure(UIFont.Title, fontSize, text).X;
        float iconSize = icon != null ? MathF.Min(size.Y * 0.56f, 48f) : 0f;
        float gap = icon != null ? 12f : 0f;
        float total = iconSize + gap + textWidth;
        if (icon != null)
            UIBuild.Sprite(o, "Icon", icon, new Vector2(-total / 2f + iconSize / 2f, -2), new Vector2(iconSize, iconSize), Color.White);
        UIBuild.Text(o, "Label", text, new Vector2(-total / 2f + iconSize + gap + textWidth / 2f, 2), fontSize, UIFont.Title, Color.White);
        return button;
    }

    /// <summary>A dialog: a full-screen shade that keeps the pointer off what lies under it, and a card
    /// on it. While it shows, keys and the pad move the focus only among its own buttons.</summary>
    public static UISprite Dialog(GameObject parent, string name, Vector2 at, Vector2 size, out GameObject panel)
    {
        panel = new GameObject(name, parent);
        panel.AddComponent<Platform.UI.Panel>().Modal = true;
        var shade = UIBuild.Sprite(panel, "Shade", AtlasArt.White, new Vector2(640, 360), new Vector2(1280, 720), Shade);
        shade.BlocksPointer = true;
        return UIBuild.Sprite(panel, "Card", AtlasArt.Panel, at, size, Card);
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label CaptionOf(Button b) => b.gameObject.FindChild("Label")!.GetComponent<Label>()!;
}
