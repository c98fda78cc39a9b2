using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>Shorthands for laying out screens in code: a new child object carrying one widget.</summary>
public static class UIBuild
{
    /// <summary>A sprite from the atlas, centred at <paramref name="position"/> (reference pixels, local).</summary>
    public static UISprite Sprite(GameObject parent, string name, string spriteName, Vector2 position, Vector2 size, Color color)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = position;
        var s = o.AddComponent<UISprite>();
        s.SpriteName = spriteName;
        s.Size = size;
        s.Color = color;
        return s;
    }

    /// <summary>A label (markup allowed), centred at <paramref name="position"/>, sized to its text.</summary>
    public static Label Text(GameObject parent, string name, string text, Vector2 position, int fontSize, UIFont font, Color color)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = position;
        var l = o.AddComponent<Label>();
        l.Font = font;
        l.FontSize = fontSize;
        l.Text = text;
        l.Color = color;
        l.AutoSize = true;
        return l;
    }
}
