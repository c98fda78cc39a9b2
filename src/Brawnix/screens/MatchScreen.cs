using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The revive offer, kept plain: a card with revive and give up over the frozen fight. Enter (or the
/// pad's A) takes the revive.
/// </summary>
public sealed class MatchScreen : Component, IWatchVideoContinue
{
    public GameObject revive = null!;
    public Button btnRevive = null!, btnDecline = null!;
    Action? onRevive, onDecline;

    static readonly Color Ink = new(8, 10, 20, 215), Accent = new(255, 196, 38), Red = new(226, 74, 70);

    /// <summary>Builds the offer under a UI root of its own in <paramref name="scene"/>, above the match screens.</summary>
    public static MatchScreen Create(Scene scene)
    {
        var root = new GameObject("ReviveUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 4;
        var screen = root.AddComponent(new MatchScreen());
        screen.Build(root);
        return screen;
    }

    void Build(GameObject root)
    {
        revive = UIBuild.Sprite(root, "Revive", AtlasArt.Panel, new Vector2(640, 470), new Vector2(640, 190), Ink).gameObject;
        UIBuild.Text(revive, "lbRevive", "You fell! Revive and fight on?", new Vector2(0, -46), 34, UIFont.Title, Color.White);
        btnRevive = MakeButton(revive, "btnRevive", new Vector2(-140, 34), "REVIVE", Accent);
        btnRevive.OnClick += () => Answer(true);
        btnDecline = MakeButton(revive, "btnDecline", new Vector2(140, 34), "GIVE UP", Red);
        btnDecline.OnClick += () => Answer(false);
        revive.SetActive(false);
    }

    static Button MakeButton(GameObject parent, string name, Vector2 at, string text, Color color)
    {
        var face = UIBuild.Sprite(parent, name, AtlasArt.ButtonShape, at, new Vector2(220, 70), color);
        UIBuild.Text(face.gameObject, "Label", text, new Vector2(0, 2), 30, UIFont.Title, Color.White);
        return face.gameObject.AddComponent<Button>();
    }

    /// <summary>Takes the revive on offer.</summary>
    public void Revive() { if (revive.activeSelf) Answer(true); }
    /// <summary>Declines the revive on offer.</summary>
    public void Decline() { if (revive.activeSelf) Answer(false); }

    void Answer(bool take)
    {
        var call = take ? onRevive : onDecline;
        onRevive = onDecline = null;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        call?.Invoke();
    }

    protected internal override void Update()
    {
        if (revive.activeSelf && Platform.Input.Current.Confirm.Pressed) Answer(true);
    }

    public void ShowPanel(Action onRevive, Action onDecline)
    {
        this.onRevive = onRevive;
        this.onDecline = onDecline;
        revive.SetActive(true);
    }

    public void HidePanel()
    {
        if (revive != null) revive.SetActive(false);
    }
}
