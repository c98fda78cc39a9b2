using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// `brawnix --sandbox widgets`: the menu widgets over a fight of four computer fighters. A scroll view
/// of cards in a grid (wheel, drag, scroll bar), a radial dial and a bar, buttons that add and remove
/// cards, switch the arena's blur and open a dialog that takes the focus; arrows / d-pad, Enter / pad A
/// and pad B drive it all, Esc closes the dialog.
///
/// In a window it also measures what the blur costs: for its first 32 s it switches the blur off and on
/// every 4 s and adds up the window's draw-and-present time of each frame (leaving out the first half
/// second after each switch), then reports both means. Under `sim` (no window) it reports only how many
/// buttons the focus can reach and how far the list scrolls.
/// </summary>
public sealed class WidgetsScenario : SimScenario
{
    const float MeasureSeconds = 32f, SwitchEvery = 4f, Settle = 0.5f;
    static readonly Color Ink = new(14, 18, 30, 230), Accent = new(255, 196, 38), Card = new(52, 64, 96);

    readonly BotsScenario fight = new();
    Scene scene = null!;
    UIRoot root = null!;
    UIScrollView list = null!;
    UISprite dial = null!, bar = null!;
    Label blurCaption = null!;
    Panel dialog = null!;
    int cards;
    double onMs, offMs;
    long onFrames, offFrames, lastClockFrames;
    float switchedAt;
    bool measuring = true;

    /// <summary>False skips the blur measurement: the blur is on from the start (the `shot` picture).</summary>
    public bool measureBlur = true;

    public override string Name => "widgets";
    public override float DefaultSeconds => 40f;

    public override void Setup(SimContext context)
    {
        fight.Setup(context);
        scene = context.Scene;
        Fonts.Load();
        var rootObject = new GameObject("Widgets UI", null, scene);
        root = rootObject.AddComponent<UIRoot>();
        root.SortOrder = 10;
        root.Focus.Enabled = true;

        UIBuild.Text(rootObject, "Title", "Widgets", new Vector2(640, 44), 44, UIFont.Title, Accent);
        UIBuild.Text(rootObject, "Hint", "Arrows / d-pad move, Enter / A press, Esc / B back", new Vector2(640, 92), 23, UIFont.Text, Color.White);

        var back = UIBuild.Sprite(rootObject, "List Back", AtlasArt.Panel, new Vector2(300, 420), new Vector2(440, 520), Ink);
        var listObject = new GameObject("Cards", back.gameObject);
        list = listObject.AddComponent<UIScrollView>();
        list.Size = new Vector2(420, 500);
        var grid = list.Content.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.maxPerLine = 2;
        grid.cellWidth = 200;
        grid.cellHeight = 112;
        grid.pivot = Vector2.Zero;
        list.Content.transform.LocalScale = Vector2.One;
        for (int i = 0; i < 12; i++) AddCard();

        var side = new GameObject("Side", rootObject);
        side.transform.LocalPosition = new Vector2(900, 420);
        var sideGrid = side.AddComponent<UIGrid>();
        sideGrid.arrangement = UIGrid.Arrangement.Vertical;
        sideGrid.cellWidth = 340;
        sideGrid.cellHeight = 92;
        Button("Add", "Add a card", side, AddCard);
        Button("Remove", "Remove a card", side, RemoveCard);
        var blurButton = Button("Blur", "", side, () => { measuring = false; SetBlur(!ScreenBlur.Of(scene).enabled); });
        blurCaption = blurButton.GetComponentInChildren<Label>()!;
        Button("Dialog", "Open a dialog", side, () => dialog.Show());

        dial = UIBuild.Sprite(rootObject, "Dial", AtlasArt.Circle, new Vector2(1180, 200), new Vector2(96, 96), Accent);
        dial.FillDirection = FillDirection.Radial;
        bar = UIBuild.Sprite(rootObject, "Bar", AtlasArt.Bar, new Vector2(1010, 200), new Vector2(200, 28), new Color(120, 220, 120));

        var dialogObject = new GameObject("Dialog", rootObject);
        dialog = dialogObject.AddComponent<Panel>();
        dialog.Modal = true;
        dialog.Depth = 100;
        dialog.OnBack += () => dialog.Hide();
        UIBuild.Sprite(dialogObject, "Dim", AtlasArt.White, new Vector2(640, 360), new Vector2(1280, 720), new Color(0, 0, 0, 120));
        var frame = UIBuild.Sprite(dialogObject, "Frame", AtlasArt.Panel, new Vector2(640, 360), new Vector2(560, 300), new Color(30, 36, 56));
        UIBuild.Text(frame.gameObject, "Question", "Only this dialog takes the keys", Vector2.Zero + new Vector2(0, -70), 28, UIFont.TextBold, Color.White);
        var row = new GameObject("Buttons", frame.gameObject);
        row.transform.LocalPosition = new Vector2(0, 60);
        var rowGrid = row.AddComponent<UIGrid>();
        rowGrid.cellWidth = 230;
        rowGrid.cellHeight = 90;
        dialog.DefaultFocus = Button("OK", "OK", row, () => dialog.Hide(), 200);
        Button("Cancel", "Cancel", row, () => dialog.Hide(), 200);
        dialog.Hide();

        measuring = measureBlur;
        SetBlur(!measureBlur);
        switchedAt = 0f;
    }

    Button Button(string name, string caption, GameObject parent, Action onClick, float width = 320)
    {
        var s = UIBuild.Sprite(parent, name, AtlasArt.ButtonShape, Vector2.Zero, new Vector2(width, 76), Accent);
        UIBuild.Text(s.gameObject, "Caption", caption, Vector2.Zero, 28, UIFont.TextBold, Ink).Effect = LabelEffect.None;
        var b = s.gameObject.AddComponent<Button>();
        b.OnClick += onClick;
        return b;
    }

    void AddCard()
    {
        cards++;
        var s = UIBuild.Sprite(list.Content, "Card " + cards, AtlasArt.ButtonShape, Vector2.Zero, new Vector2(184, 96), Card);
        UIBuild.Text(s.gameObject, "Caption", "Card " + cards, Vector2.Zero, 26, UIFont.TextBold, Color.White);
        var b = s.gameObject.AddComponent<Button>();
        string name = s.gameObject.name;
        b.OnClick += () => Log.Info($"widgets: {name} pressed");
    }

    void RemoveCard()
    {
        var children = list.Content.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (!children[i].IsDestroyed) { GameObject.Destroy(children[i]); return; }
    }

    void SetBlur(bool on)
    {
        ScreenBlur.Of(scene).enabled = on;
        blurCaption.Text = on ? "Blur: on" : "Blur: off";
        switchedAt = (float)Time.RealTime;
    }

    public override void AfterFrame(SimContext context)
    {
        fight.AfterFrame(context);
        float t = (float)Time.GameTime;
        dial.FillAmount = t * 0.25f % 1f;
        bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t);

        var clock = DrawClock.Of(scene);
        if (!measuring || clock.Frames == 0) return;
        float now = (float)Time.RealTime;
        if (clock.Frames != lastClockFrames && now - switchedAt > Settle)
        {
            if (ScreenBlur.Of(scene).enabled) { onMs += clock.LastMilliseconds; onFrames++; }
            else { offMs += clock.LastMilliseconds; offFrames++; }
        }
        lastClockFrames = clock.Frames;
        if (now >= MeasureSeconds) { measuring = false; SetBlur(true); return; }
        bool wantOn = (int)(now / SwitchEvery) % 2 == 1;
        if (wantOn != ScreenBlur.Of(scene).enabled) SetBlur(wantOn);
    }

    public override void Report(SimContext context)
    {
        if (onFrames > 0 || offFrames > 0)
        {
            context.Report("draw_ms_blur_off", Math.Round(offFrames > 0 ? offMs / offFrames : 0, 3));
            context.Report("draw_ms_blur_on", Math.Round(onFrames > 0 ? onMs / onFrames : 0, 3));
            context.Report("frames_off", offFrames);
            context.Report("frames_on", onFrames);
        }
        var focusables = new List<Button>();
        root.Focus.Focusables(focusables);
        context.Report("focusable_buttons", focusables.Count);
        context.Report("cards", list.Content.Children.Count(c => !c.IsDestroyed));
        context.Report("max_scroll", Math.Round(list.MaxScroll, 1));
    }
}
