using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>The one look every screen shares: the palette by role, one button shape (a rounded face,
/// an optional icon and a caption), and the shade and card a dialog is made of. The menu, the match
/// screens, the options pages, the sponsor break and the on-screen controls all build from here, so a
/// colour changed here changes everywhere.</summary>
public static class UIKit
{
    // buttons by role
    /// <summary>A slot or item face inside a card.</summary>
    public static readonly Color Slot = new(44, 52, 80);
    /// <summary>A slot that cannot be changed.</summary>
    public static readonly Color SlotFixed = new(34, 38, 54);
    /// <summary>The main way on: play, fight, resume, replay, back to where you came from.</summary>
    public static readonly Color Go = new(255, 196, 38);
    /// <summary>Spending or getting: shop, watch a video, the controls page.</summary>
    public static readonly Color Buy = new(64, 214, 204);
    /// <summary>A side way: menu, missions, options, no thanks, close.</summary>
    public static readonly Color Neutral = new(104, 116, 160);
    /// <summary>The quietest buttons and "off" faces: quit, no ads, restore, steppers.</summary>
    public static readonly Color Muted = new(70, 80, 116);
    /// <summary>Something refused or going wrong.</summary>
    public static readonly Color Refuse = new(226, 74, 70);
    /// <summary>A video that multiplies what was just won.</summary>
    public static readonly Color Bonus = new(70, 178, 84);
    /// <summary>A price the player cannot pay yet.</summary>
    public static readonly Color Short = new(120, 124, 140);

    /// <summary>Every colour a button's face may have: a face of any other colour is a screen drifting
    /// from the shared look.</summary>
    public static readonly IReadOnlyList<Color> ButtonFaces = [Go, Buy, Neutral, Muted, Refuse, Bonus, Short, Slot, SlotFixed];

    // surfaces
    /// <summary>The card a dialog or panel sits on.</summary>
    public static readonly Color Card = new(16, 20, 36, 245);
    /// <summary>The full-screen shade behind a dialog; the fight still shows through it.</summary>
    public static readonly Color Shade = new(6, 8, 16, 170);
    /// <summary>The near-opaque backdrop of a whole page (options, controls).</summary>
    public static readonly Color Backdrop = new(10, 12, 24, 235);
    /// <summary>The dark strips and pills laid over the fight (header, health, fighters, coins).</summary>
    public static readonly Color Ink = new(8, 10, 20, 215);
    /// <summary>The empty part of a bar or a ring.</summary>
    public static readonly Color Track = new(255, 255, 255, 40);

    // on-screen controls over the fight
    /// <summary>A round control's face: see-through, the fight shows behind it.</summary>
    public static readonly Color Disc = new(14, 18, 30, 190);
    /// <summary>The ring round a round control.</summary>
    public static readonly Color Ring = new(255, 255, 255, 64);
    /// <summary>A key cap naming the binding, and its text.</summary>
    public static readonly Color KeyCap = new(236, 240, 250, 235), KeyCapText = new(18, 22, 34);

    // text
    public static readonly Color Text = new(236, 240, 255);
    public static readonly Color Dim = new(176, 184, 214);
    public static readonly Color Done = new(120, 232, 140);
    public static readonly Color Refused = new(255, 120, 110);

    /// <summary>An amount of coins as every screen writes it: thousands grouped ("1,250", "2,147,483,647").</summary>
    public static string Coins(long amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Caption sizes by role (reference pixels; nothing under 23 at 1280 × 720).</summary>
    public const int BigCaption = 44, Caption = 30, SmallCaption = 26, Body = 26;

    /// <summary>A button: a rounded face of <paramref name="color"/>, an icon (when given) and a caption,
    /// centred together. The face is the hit area; the caption is the child "Label".</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, string text,
        int fontSize, string? icon = null) => Button(parent, name, pos, size, color, text, fontSize, out _, icon);

    /// <inheritdoc cref="Button(GameObject, string, Vector2, Vector2, Color, string, int, string?)"/>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, string text,
        int fontSize, out Label caption, string? icon = null)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = pos;
        var face = o.AddComponent<UISprite>();
        face.SpriteName = AtlasArt.ButtonShape;
        face.Size = size;
        face.Color = color;
        var button = o.AddComponent<Button>();
        float textWidth = text.Length > 0 ? Fonts.Measure(UIFont.Title, fontSize, text).X : 0f;
        float iconSize = icon != null ? MathF.Min(size.Y * 0.56f, 48f) : 0f;
        float gap = icon != null && text.Length > 0 ? 12f : 0f;
        float total = iconSize + gap + textWidth;
        if (icon != null)
            UIBuild.Sprite(o, "Icon", icon, new Vector2(-total / 2f + iconSize / 2f, -2), new Vector2(iconSize, iconSize), Color.White);
        caption = UIBuild.Text(o, "Label", text, new Vector2(-total / 2f + iconSize + gap + textWidth / 2f, 2), fontSize, UIFont.Title, Color.White);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button(GameObject, string, Vector2, Vector2, Color, string, int, string?)"/>.</summary>
    public static Label CaptionOf(Button b) => b.gameObject.FindChild("Label")!.GetComponent<Label>()!;

    /// <summary>A full-screen shade over the 1280 × 720 layout. With <paramref name="blocksPointer"/> the
    /// pointer cannot reach what lies under it.</summary>
    public static UISprite ShadeOver(GameObject parent, string name, bool blocksPointer, Color? color = null)
    {
        var shade = UIBuild.Sprite(parent, name, AtlasArt.White, new Vector2(640, 360), new Vector2(1280, 720), color ?? Shade);
        shade.BlocksPointer = blocksPointer;
        return shade;
    }

    /// <summary>Makes <paramref name="page"/> a whole page: its own widget is the near-opaque backdrop
    /// over the 1280 × 720 layout, the pointer stops at it, and it is a modal panel, so keys and the pad
    /// stay on its buttons.</summary>
    public static Panel PageBackdrop(GameObject page)
    {
        var shade = page.AddComponent<UISprite>();
        shade.SpriteName = AtlasArt.White;
        shade.Size = new Vector2(1280, 720);
        shade.Pivot = Vector2.Zero;
        shade.Color = Backdrop;
        shade.BlocksPointer = true;
        var panel = page.AddComponent<Panel>();
        panel.Modal = true;
        return panel;
    }

    /// <summary>A card centred at <paramref name="at"/>.</summary>
    public static UISprite CardAt(GameObject parent, string name, Vector2 at, Vector2 size) =>
        UIBuild.Sprite(parent, name, AtlasArt.Panel, at, size, Card);

    /// <summary>A dialog: a modal panel with a full-screen shade that keeps the pointer off what lies
    /// under it, and a card on it. While it shows, keys and the pad move the focus only among its own
    /// buttons.</summary>
    public static UISprite Dialog(GameObject parent, string name, Vector2 at, Vector2 size, out GameObject panel)
    {
        panel = new GameObject(name, parent);
        panel.AddComponent<Panel>().Modal = true;
        ShadeOver(panel, "Shade", blocksPointer: true);
        return CardAt(panel, "Card", at, size);
    }

    /// <summary>A left-aligned label whose left edge sits at <paramref name="pos"/>.</summary>
    public static Label LeftText(GameObject parent, string name, string text, Vector2 pos, int fontSize, UIFont font, Color color)
    {
        var l = UIBuild.Text(parent, name, text, pos, fontSize, font, color);
        l.Alignment = TextAlignment.Left;
        l.Pivot = new Vector2(0f, 0.5f);
        return l;
    }
}
