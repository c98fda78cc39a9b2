using System.Globalization;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>How a day card of the daily reward reads.</summary>
public enum RewardCardLook
{
    /// <summary>Taken earlier in this cycle: "Day n", "Rewarded", dimmed with a tick.</summary>
    Taken,
    /// <summary>The day on offer: "Today", "+amount", lit.</summary>
    Today,
    /// <summary>The next day when today's reward was taken already: "Tomorrow", "+amount".</summary>
    Tomorrow,
    /// <summary>Still to come: "Day n", "+amount".</summary>
    Later,
}

/// <summary>
/// One day card of the daily reward: its day, its coins (a bigger pile for bigger days) and whether it
/// was taken, is on offer today or is still to come.
/// </summary>
public sealed class DailyRewardPrefab : Component
{
    /// <summary>Size of a card, reference pixels.</summary>
    public const float Width = 136f, Height = 196f;

    /// <summary>"Today"'s colour.</summary>
    public static readonly Color TodayColor = new(255, 209, 0);

    /// <summary>The backgrounds of a lit card and of the others.</summary>
    public const string CardOn = "Card_On", CardOff = "Card_Off";

    static readonly Color onFace = new(96, 72, 22, 250), offFace = new(44, 52, 80, 240), takenFace = new(30, 34, 50, 240);

    public Label lbDay = null!, lbAmount = null!;
    public UISprite spriteBG = null!;
    /// <summary><see cref="CardOn"/> or <see cref="CardOff"/>.</summary>
    public string background = CardOff;
    public RewardCardLook Look { get; private set; }
    UISprite frame = null!, glow = null!, check = null!;
    readonly List<UISprite> coins = new(3);

    public static DailyRewardPrefab Create(GameObject parent, string name, Vector2 at)
    {
        var bg = UIBuild.Sprite(parent, name, AtlasArt.Panel, at, new Vector2(Width, Height), offFace);
        var card = bg.gameObject.AddComponent<DailyRewardPrefab>();
        card.spriteBG = bg;
        card.Build(bg.gameObject);
        return card;
    }

    void Build(GameObject o)
    {
        glow = UIBuild.Sprite(o, "Glow", AtlasArt.Glow, new Vector2(0, -4), new Vector2(150, 130), new Color(255, 200, 60, 120));
        frame = UIBuild.Sprite(o, "Frame", AtlasArt.PanelFrame, Vector2.Zero, new Vector2(Width, Height), UIKit.Go);
        lbDay = UIBuild.Text(o, "lbDay", "Day 1", new Vector2(0, -70), 26, UIFont.Title, Color.White);
        for (int i = 0; i < 3; i++)
            coins.Add(UIBuild.Sprite(o, "Coin" + i, GameArt.Coin, new Vector2(0, -6), new Vector2(60, 60), Color.White));
        check = UIBuild.Sprite(o, "Check", AtlasArt.Check, new Vector2(0, -6), new Vector2(52, 52), UIKit.Done);
        lbAmount = UIBuild.Text(o, "lbAmount", "", new Vector2(0, 62), 28, UIFont.Title, Color.White);
    }

    /// <summary>Shows reward day <paramref name="day"/> (from 1) paying <paramref name="amount"/> coins,
    /// with <paramref name="today"/> (from 1) the day on offer. When <paramref name="due"/> is false the
    /// player took today's reward already and <paramref name="today"/> is the next one.</summary>
    public void SetItem(int amount, int day, int today, bool due = true)
    {
        string dayText = "Day " + day.ToString(CultureInfo.InvariantCulture);
        string plus = "+" + UIKit.Coins(amount);
        Look = day < today ? RewardCardLook.Taken : day > today ? RewardCardLook.Later : due ? RewardCardLook.Today : RewardCardLook.Tomorrow;
        switch (Look)
        {
            case RewardCardLook.Taken:
                lbDay.Text = dayText;
                lbDay.Color = Color.White;
                lbAmount.Text = "Rewarded";
                lbAmount.FontSize = 24;
                lbAmount.Color = UIKit.Dim;
                break;
            case RewardCardLook.Today:
                lbDay.Text = "Today";
                lbDay.Color = TodayColor;
                lbAmount.Text = plus;
                lbAmount.FontSize = 30;
                lbAmount.Color = TodayColor;
                break;
            case RewardCardLook.Tomorrow:
                lbDay.Text = "Tomorrow";
                lbDay.Color = TodayColor;
                lbAmount.Text = plus;
                lbAmount.FontSize = 28;
                lbAmount.Color = Color.White;
                break;
            default:
                lbDay.Text = dayText;
                lbDay.Color = Color.White;
                lbAmount.Text = plus;
                lbAmount.FontSize = 28;
                lbAmount.Color = Color.White;
                break;
        }
        bool lit = Look == RewardCardLook.Today;
        background = lit ? CardOn : CardOff;
        spriteBG.Color = lit ? onFace : Look == RewardCardLook.Taken ? takenFace : offFace;
        glow.gameObject.SetActive(lit);
        frame.gameObject.SetActive(lit || Look == RewardCardLook.Tomorrow);
        frame.Color = lit ? UIKit.Go : new Color(255, 209, 0, 110);
        lbDay.FontSize = Look == RewardCardLook.Tomorrow ? 24 : 26;
        check.gameObject.SetActive(Look == RewardCardLook.Taken);

        // a bigger day shows a bigger pile
        int pile = amount >= 1000 ? 3 : amount >= 300 ? 2 : 1;
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            c.gameObject.SetActive(i < pile);
            float size = pile == 1 ? 64f : pile == 2 ? 52f : 46f;
            c.Size = new Vector2(size, size);
            c.transform.LocalPosition = pile switch
            {
                1 => new Vector2(0, -6),
                2 => new Vector2(i == 0 ? -14 : 14, i == 0 ? -12 : 2),
                _ => new Vector2(i == 0 ? -22 : i == 1 ? 22 : 0, i == 2 ? 4 : -14),
            };
            c.Alpha = Look == RewardCardLook.Taken ? 0.3f : 1f;
        }
    }
}
