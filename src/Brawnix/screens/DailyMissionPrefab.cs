using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>What a mission card's collect button offers.</summary>
public enum CollectState
{
    /// <summary>Not done yet: the button is greyed and does nothing; the card shows "progress/target".</summary>
    InProgress,
    /// <summary>Done and waiting: the button pays the reward ("Collect Reward").</summary>
    Ready,
    /// <summary>Paid: the button stays greyed for the rest of the day ("Collected").</summary>
    Collected,
}

/// <summary>
/// One card of the missions panel: the type's icon on its coloured medallion, the description, the
/// reward, a progress bar with its "progress/target" label, and the collect button. Everything shown
/// comes from the slot's saved mission each time <see cref="SetItem"/> runs; the button pays through
/// the daily missions (<see cref="DailyMissionController.CollectPrize"/>), which refuses a second payment.
/// </summary>
public sealed class DailyMissionPrefab : Component
{
    /// <summary>Size of a card, reference pixels.</summary>
    public const float Width = 860f, Height = 112f;

    /// <summary>"Collect Reward"'s colour and "Collected"'s.</summary>
    public static readonly Color ReadyColor = new(255, 234, 0), CollectedColor = new(0, 255, 0);

    public Label missionDesc = null!, missionReward = null!, missionProgress = null!;
    public UISprite sprMission = null!, sprMedal = null!, sprFill = null!;
    /// <summary>The collect button's face.</summary>
    public UISprite sprButton = null!;
    public Button btnCollect = null!;
    public Label lbCollect = null!;
    UISprite sprCheck = null!;
    /// <summary>The slot this card shows.</summary>
    public int misionOrder;
    public DailyMissionController? controller;

    /// <summary>What the button offers right now.</summary>
    public CollectState State { get; private set; }

    /// <summary>Builds a card centred at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static DailyMissionPrefab Create(GameObject parent, string name, Vector2 at)
    {
        var bg = UIBuild.Sprite(parent, name, AtlasArt.Panel, at, new Vector2(Width, Height), new Color(40, 48, 78, 230));
        var card = bg.gameObject.AddComponent<DailyMissionPrefab>();
        card.Build(bg.gameObject);
        return card;
    }

    void Build(GameObject o)
    {
        float left = -Width / 2f;
        sprMedal = UIBuild.Sprite(o, "sprMedal", AtlasArt.Circle, new Vector2(left + 58, 0), new Vector2(84, 84), UIKit.Neutral);
        sprMission = UIBuild.Sprite(sprMedal.gameObject, "sprMission", AtlasArt.Star, Vector2.Zero, new Vector2(64, 64), Color.White);

        missionDesc = UIKit.LeftText(o, "missionDesc", "", new Vector2(left + 116, -24), 28, UIFont.TextBold, UIKit.Text);
        UIBuild.Sprite(o, "Track", AtlasArt.Bar, new Vector2(left + 116 + 155, 22), new Vector2(310, 18), UIKit.Track);
        sprFill = UIBuild.Sprite(o, "sprFill", AtlasArt.Bar, new Vector2(left + 116 + 155, 22), new Vector2(310, 18), UIKit.Buy);
        sprFill.Type = UISpriteType.Sliced;
        missionProgress = UIKit.LeftText(o, "missionProgress", "", new Vector2(left + 446, 23), 24, UIFont.Title, Color.White);

        float right = Width / 2f;
        UIBuild.Sprite(o, "RewardIcon", GameArt.Coin, new Vector2(right - 178, -27), new Vector2(30, 30), Color.White);
        missionReward = UIKit.LeftText(o, "missionReward", "", new Vector2(right - 156, -25), 28, UIFont.Title, UIKit.Go);

        btnCollect = UIKit.Button(o, "btnCollect", new Vector2(right - 108, 24), new Vector2(192, 54), UIKit.Go, "COLLECT", UIKit.SmallCaption, out lbCollect);
        sprButton = btnCollect.gameObject.GetComponent<UISprite>()!;
        btnCollect.OnClick += () => CollectPrize();
        sprCheck = UIBuild.Sprite(btnCollect.gameObject, "sprCheck", AtlasArt.Check, new Vector2(-46, -1), new Vector2(28, 28), UIKit.Done);
        sprCheck.gameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="mission"/> (slot <see cref="Mission.missionOrder"/>) as it is saved now.</summary>
    public void SetItem(Mission mission, DailyMissionController controller)
    {
        misionOrder = mission.missionOrder;
        this.controller = controller;
        missionDesc.Text = mission.Description;
        missionReward.Text = UIKit.Coins(mission.Reward);
        sprMission.SpriteName = Mission.IconSprite(mission.type);
        sprMission.Size = sprMission.PixelSize;
        sprMission.transform.LocalScale = new Vector2(0.9f, 0.9f);
        sprMedal.Color = MissionArt.TypeColor(mission.type);

        float amount = mission.Amount, progress = mission.CurrentProgress;
        sprFill.FillAmount = amount > 0f && float.IsFinite(progress) ? Math.Clamp(progress / amount, 0f, 1f) : 0f;
        if (progress >= amount)
            ShowState(mission.Collected ? CollectState.Collected : CollectState.Ready);
        else
        {
            ShowState(CollectState.InProgress);
            // progress rounds down: 399.5 of 400 reads 399/400, never a full count on a mission not done
            missionProgress.Text = string.Format(CultureInfo.InvariantCulture, "[FF0000FF]{0}[-][ffffff]/{1}[-]",
                Whole(progress, MidpointRounding.ToZero), Whole(amount, MidpointRounding.ToEven));
        }
    }

    /// <summary>The card's collect button: pays the slot's reward once (true), or nothing (false) when the
    /// mission is not done or was collected already.</summary>
    public bool CollectPrize()
    {
        if (controller == null || State != CollectState.Ready) return false;
        if (!controller.CollectPrize(misionOrder)) return false;
        Sounds.Play(SoundId.CoinGain, 0.7f);
        ShowState(CollectState.Collected);
        return true;
    }

    void ShowState(CollectState state)
    {
        State = state;
        btnCollect.isEnabled = state == CollectState.Ready;
        sprButton.Color = state switch { CollectState.Ready => UIKit.Go, CollectState.Collected => UIKit.SlotFixed, _ => UIKit.Short };
        sprCheck.gameObject.SetActive(state == CollectState.Collected);
        lbCollect.Text = state == CollectState.Collected ? "DONE" : "COLLECT";
        lbCollect.transform.LocalPosition = new Vector2(state == CollectState.Collected ? 16f : 0f, 2f);
        lbCollect.Alpha = state == CollectState.InProgress ? 0.55f : 1f;
        sprFill.Color = state == CollectState.Collected ? UIKit.Done : UIKit.Buy;
        if (state == CollectState.InProgress)
        {
            missionProgress.Color = Color.White;   // the markup colours the numbers
            return;
        }
        sprFill.FillAmount = 1f;
        missionProgress.Text = state == CollectState.Collected ? "Collected" : "Collect Reward";
        missionProgress.Color = state == CollectState.Collected ? CollectedColor : ReadyColor;
    }

    static int Whole(float value, MidpointRounding mode)
    {
        if (!float.IsFinite(value)) return 0;
        double r = mode == MidpointRounding.ToZero ? Math.Floor((double)value) : Math.Round((double)value, mode);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}
