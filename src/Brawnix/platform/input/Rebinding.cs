using Microsoft.Xna.Framework.Input;

namespace Brawnix.Platform;

/// <summary>Key slots or gamepad-button slots of an action.</summary>
public enum BindingKind { Key, Pad }

/// <summary>What a slot waiting for a new key or button made of one frame's input.</summary>
public enum CaptureResult
{
    /// <summary>Nothing pressed yet: keep waiting.</summary>
    Waiting,
    /// <summary>The pressed key or button now sits in the slot (and is stored).</summary>
    Bound,
    /// <summary>The pressed key or button was refused; the message says why. Keep waiting.</summary>
    Refused,
    /// <summary>Esc was pressed: the slot keeps what it had.</summary>
    Cancelled,
    /// <summary>Backspace or Delete emptied the slot.</summary>
    Cleared,
}

/// <summary>
/// The player's own keys and gamepad buttons: the rebinding rules and how the choices are kept in the
/// store (one text entry per action and kind, under the game's prefixes followed by the action's name,
/// the names joined by ','). An action never rebound has no entry and plays with its default. The game
/// hands over which actions can be rebound, what they are called and the prefixes of its stored keys.
///
/// Rules: each action has up to <see cref="KeySlots"/> keys and <see cref="PadSlots"/> pad buttons; a
/// key or button sets off one action only, so one already in use by another action is refused with a
/// message naming that action; Esc always pauses and backs out of screens (the pause action's first
/// key, fixed) and F11 always switches full screen, so neither can be given to an action. Mouse buttons
/// keep their defaults (left attacks, right throws).
/// </summary>
public sealed class RebindTable
{
    public const int KeySlots = 3;
    public const int PadSlots = 2;

    /// <summary>Every action a player can rebind, in the order the controls page lists them.</summary>
    public readonly InputAction[] Actions;
    readonly Func<InputAction, string> names;
    readonly string keysPrefix, padPrefix;

    public RebindTable(InputAction[] actions, Func<InputAction, string> nameOf, string keysPrefix, string padPrefix)
    {
        Actions = actions;
        names = nameOf;
        this.keysPrefix = keysPrefix;
        this.padPrefix = padPrefix;
    }

    /// <summary>What the player reads for an action.</summary>
    public string NameOf(InputAction action) => names(action);

    /// <summary>The stored key of an action's keys or buttons.</summary>
    public string StoreKey(InputAction action, BindingKind kind) => (kind == BindingKind.Key ? keysPrefix : padPrefix) + action;

    /// <summary>What slot <paramref name="slot"/> shows: the key's or button's name, or "" when empty.</summary>
    public static string SlotText(InputBindings b, InputAction action, BindingKind kind, int slot)
    {
        if (kind == BindingKind.Key)
        {
            var keys = b[action].Keys;
            return slot < keys.Length ? InputBindings.KeyName(keys[slot]) : "";
        }
        var pad = b[action].Pad;
        return slot < pad.Length ? InputBindings.PadName(pad[slot]) : "";
    }

    /// <summary>
    /// One frame of a slot waiting for its new key or button: Esc cancels, Backspace or Delete empties
    /// the slot, any other key (on a key slot) or pad button (on a pad slot) is bound if the rules let it.
    /// </summary>
    public CaptureResult Capture(in InputSnapshot s, InputBindings b, InputAction action, BindingKind kind, int slot, out string message)
    {
        message = "";
        var key = s.KeyPressed;
        if (key == Keys.Escape) return CaptureResult.Cancelled;
        if (key is Keys.Back or Keys.Delete)
        {
            bool cleared = kind == BindingKind.Key ? ClearKey(b, action, slot) : ClearPad(b, action, slot);
            if (!cleared && kind == BindingKind.Key && IsFixed(b, action, slot)) { message = "Esc always pauses and goes back"; return CaptureResult.Refused; }
            return CaptureResult.Cleared;
        }
        if (kind == BindingKind.Key && key != Keys.None)
            return TryBindKey(b, action, slot, key, out message) ? CaptureResult.Bound : CaptureResult.Refused;
        if (kind == BindingKind.Pad && s.PadPressed is { } button)
            return TryBindPad(b, action, slot, button, out message) ? CaptureResult.Bound : CaptureResult.Refused;
        return CaptureResult.Waiting;
    }

    /// <summary>True for a key slot the player cannot change (Esc, the pause action's first key).</summary>
    public bool IsFixed(InputBindings b, InputAction action, int slot)
    {
        var keys = b[action].Keys;
        return slot < keys.Length && keys[slot] == Keys.Escape;
    }

    /// <summary>Why <paramref name="key"/> can never be bound, or null.</summary>
    static string? Reserved(Keys key) => key switch
    {
        Keys.Escape => "Esc always pauses and goes back",
        Keys.F11 => "F11 always switches full screen",
        Keys.None => "that is not a key",
        _ => null,
    };

    /// <summary>
    /// Puts <paramref name="key"/> into key slot <paramref name="slot"/> of <paramref name="action"/>
    /// (a slot past the action's keys adds it) and keeps the choice in the store. Refused, with
    /// <paramref name="message"/> saying why, when the key is reserved, the slot is fixed, or another
    /// action has the key. A key the action already has in another slot moves to this one.
    /// </summary>
    public bool TryBindKey(InputBindings b, InputAction action, int slot, Keys key, out string message)
    {
        message = "";
        if (slot < 0 || slot >= KeySlots) { message = "no such slot"; return false; }
        if (Reserved(key) is { } why) { message = why; return false; }
        if (IsFixed(b, action, slot)) { message = "Esc always pauses and goes back"; return false; }
        var owner = b.OwnerOf(key, Actions);
        if (owner != null && owner != action)
        {
            message = $"{InputBindings.KeyName(key)} is already bound to {NameOf(owner.Value)}";
            return false;
        }
        var list = new List<Keys>(b[action].Keys);
        int had = list.IndexOf(key);
        if (slot < list.Count) list[slot] = key; else list.Add(key);
        if (had >= 0 && had != slot && had < list.Count && list[had] == key) list.RemoveAt(had);
        b.SetKeys(action, list.ToArray());
        SaveKeys(b, action);
        message = $"{NameOf(action)}: {InputBindings.KeyName(key)}";
        return true;
    }

    /// <summary>The same for gamepad button slot <paramref name="slot"/>.</summary>
    public bool TryBindPad(InputBindings b, InputAction action, int slot, Buttons button, out string message)
    {
        message = "";
        if (slot < 0 || slot >= PadSlots) { message = "no such slot"; return false; }
        if (Array.IndexOf(InputBindings.BindablePadButtons, button) < 0) { message = "that button cannot be bound"; return false; }
        var owner = b.OwnerOf(button, Actions);
        if (owner != null && owner != action)
        {
            message = $"{InputBindings.PadName(button)} is already bound to {NameOf(owner.Value)}";
            return false;
        }
        var list = new List<Buttons>(b[action].Pad);
        int had = list.IndexOf(button);
        if (slot < list.Count) list[slot] = button; else list.Add(button);
        if (had >= 0 && had != slot && had < list.Count && list[had] == button) list.RemoveAt(had);
        b.SetPad(action, list.ToArray());
        SavePad(b, action);
        message = $"{NameOf(action)}: {InputBindings.PadName(button)}";
        return true;
    }

    /// <summary>Empties key slot <paramref name="slot"/> (the later keys move up); a fixed slot stays.</summary>
    public bool ClearKey(InputBindings b, InputAction action, int slot)
    {
        var keys = b[action].Keys;
        if (slot < 0 || slot >= keys.Length || IsFixed(b, action, slot)) return false;
        var list = new List<Keys>(keys);
        list.RemoveAt(slot);
        b.SetKeys(action, list.ToArray());
        SaveKeys(b, action);
        return true;
    }

    /// <summary>Empties pad slot <paramref name="slot"/>.</summary>
    public bool ClearPad(InputBindings b, InputAction action, int slot)
    {
        var pad = b[action].Pad;
        if (slot < 0 || slot >= pad.Length) return false;
        var list = new List<Buttons>(pad);
        list.RemoveAt(slot);
        b.SetPad(action, list.ToArray());
        SavePad(b, action);
        return true;
    }

    /// <summary>Every rebindable action back to <paramref name="defaults"/>; the stored choices go.</summary>
    public void ResetAll(InputBindings b, InputBindings defaults)
    {
        foreach (var a in Actions)
        {
            b.Set(a, (Keys[])defaults[a].Keys.Clone(), (MouseButton[])defaults[a].Mouse.Clone(), (Buttons[])defaults[a].Pad.Clone());
            if (Prefs.IsOpen)
            {
                Prefs.DeleteKey(StoreKey(a, BindingKind.Key));
                Prefs.DeleteKey(StoreKey(a, BindingKind.Pad));
            }
        }
    }

    /// <summary>
    /// The bindings to play with: <paramref name="defaults"/> with the player's stored choices over
    /// them. A stored entry that cannot be read (an unknown name, a reserved key, too many, or a key
    /// another action already has) is reported in one log line and that action keeps its default
    /// (less any key or button an action before it took).
    /// </summary>
    public InputBindings Load(InputBindings defaults)
    {
        var b = defaults.Clone();
        if (!Prefs.IsOpen) return b;
        var takenKeys = new HashSet<Keys>();
        var takenPad = new HashSet<Buttons>();
        foreach (var a in Actions)
        {
            var keys = ReadKeys(a, defaults[a].Keys, takenKeys);
            var pad = ReadPad(a, defaults[a].Pad, takenPad);
            b.Set(a, keys, (MouseButton[])defaults[a].Mouse.Clone(), pad);
            takenKeys.UnionWith(keys);
            takenPad.UnionWith(pad);
        }
        return b;
    }

    Keys[] ReadKeys(InputAction a, Keys[] fallback, HashSet<Keys> taken)
    {
        string key = StoreKey(a, BindingKind.Key);
        string? text = Prefs.GetString(key, null);
        if (text == null) return Defaults(a, fallback, taken);
        var parsed = new List<Keys>();
        string? problem = null;
        foreach (var part in Split(text))
        {
            if (!Enum.TryParse(part, false, out Keys k) || !Enum.IsDefined(k) || int.TryParse(part, out _)) { problem = $"'{part}' is not a key"; break; }
            if (Reserved(k) != null && !(a == InputAction.Pause && k == Keys.Escape)) { problem = $"{part} cannot be bound"; break; }
            if (parsed.Contains(k)) { problem = $"{part} is listed twice"; break; }
            if (taken.Contains(k)) { problem = $"{part} is already bound to another action"; break; }
            parsed.Add(k);
        }
        if (problem == null && parsed.Count > KeySlots) problem = $"more than {KeySlots} keys";
        // Esc stays the pause action's first key whatever was stored.
        if (problem == null && a == InputAction.Pause && (parsed.Count == 0 || parsed[0] != Keys.Escape)) problem = "Esc must stay first";
        if (problem == null) return parsed.ToArray();
        Log.Warn($"saved keys of {NameOf(a)} {Quote(text)} cannot be used ({problem}); {NameOf(a)} keeps its default keys");
        return Defaults(a, fallback, taken);
    }

    Buttons[] ReadPad(InputAction a, Buttons[] fallback, HashSet<Buttons> taken)
    {
        string key = StoreKey(a, BindingKind.Pad);
        string? text = Prefs.GetString(key, null);
        if (text == null) return Defaults(a, fallback, taken);
        var parsed = new List<Buttons>();
        string? problem = null;
        foreach (var part in Split(text))
        {
            if (!Enum.TryParse(part, false, out Buttons btn) || int.TryParse(part, out _)
                || Array.IndexOf(InputBindings.BindablePadButtons, btn) < 0) { problem = $"'{part}' is not a pad button"; break; }
            if (parsed.Contains(btn)) { problem = $"{part} is listed twice"; break; }
            if (taken.Contains(btn)) { problem = $"{part} is already bound to another action"; break; }
            parsed.Add(btn);
        }
        if (problem == null && parsed.Count > PadSlots) problem = $"more than {PadSlots} buttons";
        if (problem == null) return parsed.ToArray();
        Log.Warn($"saved pad buttons of {NameOf(a)} {Quote(text)} cannot be used ({problem}); {NameOf(a)} keeps its default buttons");
        return Defaults(a, fallback, taken);
    }

    /// <summary>A stored text for a log line: quoted, cut short, control characters shown as '?'.</summary>
    static string Quote(string text)
    {
        const int max = 60;
        var chars = (text.Length > max ? text[..max] : text).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return "'" + new string(chars) + (text.Length > max ? "…'" : "'");
    }

    static string[] Split(string text) => text.Length == 0 ? [] : text.Split(',');

    /// <summary>An action's defaults less what the saved choices of an action before it already use
    /// (only possible in a save edited outside the game), said in one line.</summary>
    T[] Defaults<T>(InputAction a, T[] values, HashSet<T> taken)
    {
        var kept = Array.FindAll(values, v => !taken.Contains(v));
        if (kept.Length != values.Length)
            Log.Warn($"{NameOf(a)} does without {string.Join(", ", Array.FindAll(values, taken.Contains))}, which another action's saved choice uses");
        return kept;
    }

    void SaveKeys(InputBindings b, InputAction a)
    {
        if (Prefs.IsOpen) Prefs.SetString(StoreKey(a, BindingKind.Key), string.Join(",", b[a].Keys));
    }

    void SavePad(InputBindings b, InputAction a)
    {
        if (Prefs.IsOpen) Prefs.SetString(StoreKey(a, BindingKind.Pad), string.Join(",", b[a].Pad));
    }
}
