using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;

namespace Brawnix.Tests.Control;

/// <summary>How the on-screen buttons show: auto fades them to the strip of key caps once keys or a
/// pad are used and brings them back on mouse use; always and never hold.</summary>
[Collection("Engine")]
public class OnScreenButtonsTests
{
    static readonly InputSnapshot KeyUse = new() { KeysOrPadUsed = true, Attack = ActionState.PressedNow };
    static readonly InputSnapshot MouseMove = new() { PointerUsed = true };

    [Fact]
    public void Auto_fades_to_the_strip_on_a_key_and_comes_back_on_the_mouse()
    {
        Fonts.Load();
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        rig.Frame();
        Assert.Equal(OnScreenButtons.Auto, rig.Panel.Mode);
        Assert.False(rig.Panel.Compact);
        Assert.Equal(1f, rig.Panel.ButtonsAlpha);
        Assert.False(rig.Panel.strip.gameObject.activeSelf);

        rig.Frame(KeyUse);
        Assert.True(rig.Panel.Compact);
        Assert.False(rig.Panel.btnAttack.isEnabled);   // faded buttons let clicks through to the fight
        rig.Frames(30);                                // half a second: the fade is over
        Assert.Equal(0f, rig.Panel.ButtonsAlpha);
        Assert.True(rig.Panel.strip.gameObject.activeInHierarchy);
        Assert.Equal(1f, rig.Panel.strip.Alpha);
        // the strip names the keys in use and shows the ammunition and the stock
        Assert.Equal("[A] [D] [W] [J]∞ [K] [1]x3 [2]x3 [3]x3", rig.Panel.StripText());
        // it sits along the bottom edge, inside the layout, and is no taller than a key cap line
        var r = rig.Panel.strip.WorldRect;
        Assert.True(r.Y >= 720 - 50 && r.Y + r.Height <= 720 && r.X >= 0 && r.X + r.Width <= 1280, $"strip at {r}");

        rig.Frame(MouseMove);
        Assert.False(rig.Panel.Compact);
        Assert.True(rig.Panel.btnAttack.isEnabled);
        rig.Frames(30);
        Assert.Equal(1f, rig.Panel.ButtonsAlpha);
        Assert.False(rig.Panel.strip.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]     // Enter on the menu's PLAY: the fight opens on the strip
    [InlineData(false, false)]   // a click on PLAY: on the buttons
    public void Auto_opens_the_way_the_player_last_drove_the_game(bool keysLast, bool compact)
    {
        using var rig = new ControlRig();
        rig.Match4();
        var panel = rig.Panel.gameObject;
        panel.SetActive(false);
        Input.Current = new InputSnapshot { KeysLast = keysLast };
        try { panel.SetActive(true); }
        finally { Input.Current = default; }
        Assert.Equal(compact, rig.Panel.Compact);
        Assert.Equal(compact ? 0f : 1f, rig.Panel.ButtonsAlpha);
        Assert.Equal(!compact, rig.Panel.btnAttack.isEnabled);
    }

    [Theory]
    [InlineData(OnScreenButtons.Always, false)]
    [InlineData(OnScreenButtons.Never, true)]
    public void Always_and_never_hold_whatever_is_used(OnScreenButtons mode, bool compact)
    {
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        DesktopSettings.OnScreenButtons = mode;   // applied at once to a panel already up
        Assert.Equal(mode, rig.Panel.Mode);
        foreach (var s in new[] { KeyUse, MouseMove, KeyUse })
        {
            rig.Frames(20, s);
            Assert.Equal(compact, rig.Panel.Compact);
            Assert.Equal(compact ? 0f : 1f, rig.Panel.ButtonsAlpha);
        }
    }

    [Fact]
    public void The_strip_shows_pad_buttons_once_the_pad_was_used()
    {
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        rig.Frame(new InputSnapshot { KeysOrPadUsed = true, PadPressed = Microsoft.Xna.Framework.Input.Buttons.A });
        rig.Frame();
        Assert.StartsWith("[D-pad Left] [D-pad Right] [A] [X]", rig.Panel.StripText());
    }
}
