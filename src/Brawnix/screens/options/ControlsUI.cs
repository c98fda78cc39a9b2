using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The controls page of the options: one row per action with its keys and pad buttons. Clicking a
/// slot (or pressing it with Enter or the pad) makes it wait for a new key — or, in a pad column, a pad
/// button; the next one pressed is bound, unless another action has it, which is refused with a message
/// naming that action. Esc cancels the wait (so does waiting <see cref="WaitSeconds"/> without pressing
/// anything), Backspace or Delete empties the slot. Every choice is kept
/// in the store and used at once (the match's key caps follow). "Reset to defaults" puts every action
/// back. Esc while no slot waits goes back to the options.
/// </summary>
public sealed class ControlsUI : GameUI
{
    public const string HintText = "Click a slot, then press a key or pad button. Esc cancels, Backspace clears.";

    public OptionsUI options = null!;
    public Label lbMessage = null!;
    public Button btnReset = null!, btnBack = null!;
    /// <summary>The slots, by row (the order of <see cref="GameActions.Rebindable"/>) and column
    /// (the key slots first, then the pad slots).</summary>
    public Slot[,] slots = null!;

    /// <summary>The defaults a reset goes back to (the game's everyday set).</summary>
    public InputBindings defaults = new();

    /// <summary>Seconds (real time) a slot waits for a key or button before it gives up and keeps
    /// what it had (a player on the pad alone has no Esc to cancel with).</summary>
    public const float WaitSeconds = 6f;

    Slot? waiting;
    long waitFrom;
    double waitStarted;

    public sealed class Slot
    {
        public InputAction action;
        public BindingKind kind;
        public int index;
        public Button button = null!;
        public UISprite face = null!;
        public Label label = null!;
    }

    /// <summary>The slot waiting for a key or button, or null.</summary>
    public Slot? Waiting => waiting;

    static readonly float[] columnX = [440f, 588f, 736f, 912f, 1092f];
    static readonly float[] columnW = [136f, 136f, 136f, 168f, 168f];
    const float FirstRowY = 158f, RowStep = 45f;

    internal static ControlsUI Build(GameObject root, OptionsUI options)
    {
        var ui = root.AddComponent<ControlsUI>();
        ui.options = options;
        ui.BuildPage(root);
        ui.Panel.SetActive(false);
        MenuCover.Register(ui.Panel);
        return ui;
    }

    void BuildPage(GameObject root)
    {
        Panel = new GameObject("ControlsPanel", root);
        var dialog = UIKit.PageBackdrop(Panel);
        dialog.OnBack += Back;
        var card = UIKit.CardAt(Panel, "Card", new Vector2(640, 360), new Vector2(1200, 700));
        card.Depth = -1;

        UIBuild.Text(Panel, "Title", "CONTROLS", new Vector2(640, 52), 46, UIFont.TitleBlack, UIKit.Go);
        UIKit.LeftText(Panel, "hdAction", "Action", new Vector2(96, 108), 24, UIFont.TextBold, UIKit.Dim);
        string[] heads = ["Key", "Key 2", "Key 3", "Pad", "Pad 2"];
        for (int col = 0; col < heads.Length; col++)
            UIBuild.Text(Panel, "hd" + col, heads[col], new Vector2(columnX[col], 108), 24, UIFont.TextBold, UIKit.Dim);

        var actions = GameActions.Rebindable;
        int columns = RebindTable.KeySlots + RebindTable.PadSlots;
        slots = new Slot[actions.Length, columns];
        for (int row = 0; row < actions.Length; row++)
        {
            float y = FirstRowY + row * RowStep;
            UIKit.LeftText(Panel, "lb" + actions[row], GameActions.NameOf(actions[row]), new Vector2(96, y), 26, UIFont.TextBold, UIKit.Text);
            for (int col = 0; col < columns; col++)
            {
                bool key = col < RebindTable.KeySlots;
                var slot = new Slot
                {
                    action = actions[row],
                    kind = key ? BindingKind.Key : BindingKind.Pad,
                    index = key ? col : col - RebindTable.KeySlots,
                };
                var o = new GameObject($"slot{actions[row]}{col}", Panel);
                o.transform.LocalPosition = new Vector2(columnX[col], y);
                slot.face = o.AddComponent<UISprite>();
                slot.face.SpriteName = AtlasArt.ButtonShape;
                slot.face.Size = new Vector2(columnW[col], 38f);
                slot.face.Color = UIKit.Slot;
                slot.button = o.AddComponent<Button>();
                slot.label = UIBuild.Text(o, "Label", "", new Vector2(0, 1), 23, UIFont.TextBold, UIKit.Text);
                var s = slot;
                slot.button.OnClick += () => Listen(s);
                slots[row, col] = slot;
            }
        }

        lbMessage = UIBuild.Text(Panel, "lbMessage", HintText, new Vector2(640, 620), 24, UIFont.TextBold, UIKit.Dim);
        btnReset = UIKit.Button(Panel, "btnReset", new Vector2(440, 674), new Vector2(400, 58), UIKit.Muted, "RESET TO DEFAULTS", 28, out _);
        btnReset.OnClick += ResetToDefaults;
        btnBack = UIKit.Button(Panel, "btnBack", new Vector2(860, 674), new Vector2(320, 58), UIKit.Go, "BACK", 30, out _);
        btnBack.OnClick += Back;
        dialog.DefaultFocus = slots[0, 0].button;
    }

    public override void Show()
    {
        base.Show();
        FocusLayer()?.FocusFirst();
        StopListening();
        Say(HintText, UIKit.Dim);
        Refresh();
    }

    /// <summary>Back to the options page (a waiting slot stops waiting first).</summary>
    public void Back()
    {
        if (waiting != null)
        {
            StopListening();
            Say("Cancelled.", UIKit.Dim);
            return;
        }
        Hide();
        FocusLayer()?.Focus(options.btnControls);
    }

    UIFocus? FocusLayer() => gameObject.GetComponent<UIRoot>()?.Focus;

    /// <summary>Makes <paramref name="slot"/> wait for a key (or pad button); a fixed slot refuses.</summary>
    public void Listen(Slot slot)
    {
        if (slot.kind == BindingKind.Key && GameActions.Table.IsFixed(Input.Bindings, slot.action, slot.index))
        {
            StopListening();
            Say("Esc always pauses and goes back.", UIKit.Refused);
            return;
        }
        StopListening();
        waiting = slot;
        // the arrows, Enter and Space are keys to bind now, not menu keys
        if (FocusLayer() is { } focus) focus.Enabled = false;
        waitFrom = Time.FrameCount;   // the click or Enter that chose the slot is not its new key
        waitStarted = Time.RealTime;
        slot.face.Color = UIKit.Go;
        slot.label.Color = new Color(20, 22, 34);
        slot.label.Effect = LabelEffect.None;   // dark text on the bright face needs no outline
        slot.label.Text = slot.kind == BindingKind.Key ? "press a key" : "press a button";
        Say($"{GameActions.NameOf(slot.action)}: press a {(slot.kind == BindingKind.Key ? "key" : "pad button")}. Esc cancels, Backspace clears.", UIKit.Go);
    }

    public void ResetToDefaults()
    {
        StopListening();
        GameActions.Table.ResetAll(Input.Bindings, defaults);
        Refresh();
        Say("Every action is back on its default keys and buttons.", UIKit.Done);
    }

    protected internal override void Update()
    {
        var slot = waiting;
        if (slot == null || !IsShown || Time.FrameCount <= waitFrom) return;
        var result = GameActions.Table.Capture(Input.Current, Input.Bindings, slot.action, slot.kind, slot.index, out string message);
        if (result is CaptureResult.Waiting or CaptureResult.Refused && Time.RealTime - waitStarted > WaitSeconds)
        {
            StopListening();
            Say("Nothing pressed: the slot keeps what it had.", UIKit.Dim);
            return;
        }
        switch (result)
        {
            case CaptureResult.Bound:
                StopListening();
                Say(message, UIKit.Done);
                break;
            case CaptureResult.Cleared:
                StopListening();
                Say($"{GameActions.NameOf(slot.action)}: slot cleared.", UIKit.Done);
                break;
            case CaptureResult.Cancelled:
                StopListening();
                Say("Cancelled.", UIKit.Dim);
                break;
            case CaptureResult.Refused:
                Say(message + ".", UIKit.Refused);
                break;
        }
    }

    /// <summary>True while a slot waits: Esc then belongs to it (it cancels the wait).</summary>
    public bool IsListening => waiting != null;

    void StopListening()
    {
        bool was = waiting != null;
        waiting = null;
        if (was && IsShown && FocusLayer() is { } focus) focus.Enabled = true;
        Refresh();
    }

    void Say(string text, Color color)
    {
        lbMessage.Text = text;
        lbMessage.Color = color;
    }

    /// <summary>Every slot from the bindings in use.</summary>
    public void Refresh()
    {
        if (slots == null) return;
        var b = Input.Bindings;
        foreach (var slot in slots)
        {
            if (slot == waiting) continue;
            string text = RebindTable.SlotText(b, slot.action, slot.kind, slot.index);
            bool fixedKey = slot.kind == BindingKind.Key && GameActions.Table.IsFixed(b, slot.action, slot.index);
            slot.label.Text = text.Length > 0 ? text : "—";
            slot.label.Color = text.Length > 0 ? (fixedKey ? UIKit.Dim : UIKit.Text) : UIKit.Muted;
            slot.face.Color = fixedKey ? UIKit.SlotFixed : UIKit.Slot;
            slot.label.Effect = LabelEffect.Outline;
        }
    }
}
