using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// The weapon backpack of a match: a button in the top right corner that opens a panel under it
/// of the weapons the player owns. Each can be taken once per wave, straight into the player's hands at
/// its stored level; the match fills the backpack again at every level start and wave change. Taking
/// one while the player's fighter is held still (the count-down, the revive offer, a wave change) does
/// nothing, and the weapon stays. A backpack with nothing in it hides its whole group.
///
/// The backpack key (B) or the pad's Back button opens and closes it too. Opened that way it holds the
/// player's fighter while the player chooses: left and right (or up and down) move the highlight,
/// Enter, the pad's A or attack takes the weapon, and the backpack key closes it again. The backpack
/// shows only while the on-screen controls do (not on the pause screen, the revive offer or the result).
/// </summary>
public sealed class BackpackUI : Component, IBackpackUI
{
    public Game? game;
    public TweenAlpha backpackTweener = null!;
    public UIGrid backpackGrid = null!;
    /// <summary>The backpack button and panel; hidden when the backpack holds nothing.</summary>
    public GameObject backPackGroup = null!;
    public Label lbGuide = null!;
    public BackPackItemPrefab[] listItems = Array.Empty<BackPackItemPrefab>();
    public bool show;
    public readonly List<int> backPackWeapons = new();
    public GameObject layer = null!, openPanel = null!;
    public Button btnBackpack = null!;
    public UISprite sprPanel = null!, sprHighlight = null!;
    /// <summary>The key cap naming the backpack key.</summary>
    public Label lbKey = null!;
    /// <summary>The item the keys have highlighted (an index in <see cref="listItems"/>), −1 for none.</summary>
    public int highlighted = -1;
    bool heldInput, keysDriving, owesInput;
    readonly List<int> activeScratch = new(16);

    public const float CellWidth = 104f, CellHeight = 70f;
    /// <summary>Cards per row: the whole catalogue fits two rows, clear of the throw button below.</summary>
    public const int PerLine = 8;
    /// <summary>The button, top right (the match's strips take the top middle and the top left); the
    /// panel opens under it, its right edge and top at <see cref="PanelCorner"/>.</summary>
    static readonly Vector2 ButtonAt = new(1212, 64), PanelCorner = new(1250, 162);

    public static BackpackUI Create(Scene scene, Game? game, IReadOnlyList<WeaponTemplate> weapons)
    {
        var root = new GameObject("BackpackUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 3;
        var ui = root.AddComponent(new BackpackUI { game = game });
        ui.Build(root, weapons);
        return ui;
    }

    void Build(GameObject root, IReadOnlyList<WeaponTemplate> weapons)
    {
        layer = new GameObject("Layer", root);
        backPackGroup = new GameObject("BackPackGroup", layer);
        var face = UIBuild.Sprite(backPackGroup, "btnBackpack", AtlasArt.Circle, ButtonAt, new Vector2(82, 82), UIKit.Disc);
        btnBackpack = face.gameObject.AddComponent<Button>();
        btnBackpack.OnClick += ClickBackPack;
        UIBuild.Sprite(face.gameObject, "Ring", AtlasArt.Ring, Vector2.Zero, new Vector2(82, 82), UIKit.Ring);
        UIBuild.Sprite(face.gameObject, "Icon", Content.GameArt.Gun, new Vector2(0, -4), new Vector2(50, 50), Color.White);
        var cap = UIBuild.Sprite(face.gameObject, "KeyCap", AtlasArt.Panel, new Vector2(30, 30), new Vector2(34, 34), UIKit.KeyCap);
        lbKey = UIBuild.Text(cap.gameObject, "lbKey", KeyName(), new Vector2(0, 1), 23, UIFont.TextBold, UIKit.KeyCapText);

        openPanel = new GameObject("OpenPanel", backPackGroup);
        sprPanel = UIBuild.Sprite(openPanel, "sprPanel", AtlasArt.Panel, PanelCorner, new Vector2(100, 100), UIKit.Card);
        sprPanel.Pivot = new Vector2(1f, 0f);
        // the alpha tween fades the panel's card, which passes its alpha to everything on it
        backpackTweener = sprPanel.gameObject.AddComponent<TweenAlpha>();
        backpackTweener.from = 0f;
        backpackTweener.to = 1f;
        backpackTweener.duration = 0.15f;
        backpackTweener.ease = Ease.EaseOut;
        backpackTweener.ignoreTimeScale = true;
        backpackTweener.onFinished += () => { if (!show) openPanel.SetActive(false); };
        lbGuide = UIBuild.Text(sprPanel.gameObject, "lbGuide", "", new Vector2(16, 24), 23, UIFont.TextBold, UIKit.Text);
        lbGuide.Alignment = TextAlignment.Left;
        lbGuide.Pivot = new Vector2(0f, 0.5f);

        var gridObj = new GameObject("backpackGrid", sprPanel.gameObject);
        gridObj.transform.LocalPosition = new Vector2(-100f + CellWidth / 2f + 10f, 54f + CellHeight / 2f);
        backpackGrid = gridObj.AddComponent<UIGrid>();
        backpackGrid.cellWidth = CellWidth;
        backpackGrid.cellHeight = CellHeight;
        backpackGrid.maxPerLine = PerLine;
        backpackGrid.centered = false;
        sprHighlight = UIBuild.Sprite(sprPanel.gameObject, "sprHighlight", AtlasArt.PanelFrame, Vector2.Zero, new Vector2(CellWidth - 4f, CellHeight - 4f), UIKit.Go);
        sprHighlight.Depth = 5;
        sprHighlight.gameObject.SetActive(false);

        var items = new List<BackPackItemPrefab>(weapons.Count);
        foreach (var w in weapons)
            items.Add(BackPackItemPrefab.Create(gridObj, this, w, new Vector2(CellWidth - 12f, CellHeight - 12f)));
        listItems = items.ToArray();

        openPanel.SetActive(false);
        backpackTweener.ResetToBeginning();
        RefreshButtons();
    }

    /// <summary>The first key bound to the backpack, as a key cap shows it.</summary>
    static string KeyName()
    {
        string hint = Platform.Input.Bindings.KeyHint(InputAction.Backpack);
        return hint.Length > 0 ? hint : "B";
    }

    // ---- what the match asks for ----

    public void InitBackPack(IReadOnlyList<int> ownedWeapons)
    {
        backPackWeapons.Clear();
        for (int i = 0; i < ownedWeapons.Count; i++) backPackWeapons.Add(ownedWeapons[i]);
        lbKey.Text = KeyName();   // the key as bound now (the controls page may have changed it)
        RefreshButtons();
    }

    /// <summary>Each button shows exactly when its weapon is still in the backpack; the grid lays them
    /// out again; the group shows when at least one does.</summary>
    public void RefreshButtons()
    {
        int active = 0;
        for (int i = 0; i < listItems.Length; i++)
        {
            bool on = backPackWeapons.Contains(listItems[i].id);
            listItems[i].gameObject.SetActive(on);
            if (on) active++;
        }
        backpackGrid.Reposition();
        int lines = Math.Max(1, (active + PerLine - 1) / PerLine);
        int cols = Math.Clamp(active, 1, PerLine);
        float width = MathF.Max(cols * CellWidth + 20f, 380f);   // wide enough for the guide line
        sprPanel.Size = new Vector2(width, 54f + lines * CellHeight + 10f);
        // the panel grows to the left of its right edge: the cards and the guide start at its left
        backpackGrid.transform.LocalPosition = new Vector2(-width + CellWidth / 2f + 10f, 54f + CellHeight / 2f);
        lbGuide.transform.LocalPosition = new Vector2(-width + 16f, 26f);
        backPackGroup.SetActive(active > 0);
        if (active == 0 && show) Close();
        FixHighlight();
    }

    // ---- what the player does ----

    public void ClickBackPack()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        if (show) Close(); else Open(byKeys: false);
    }

    /// <summary>Opens the backpack (by the backpack key: the keys then choose, see the class).</summary>
    public void Open(bool byKeys)
    {
        if (!backPackGroup.activeSelf) return;
        show = true;
        openPanel.SetActive(true);
        backpackTweener.PlayForward();
        lbGuide.gameObject.SetActive(true);
        highlighted = -1;
        keysDriving = byKeys;
        if (byKeys)
        {
            FixHighlight();
            var controller = game?.playerController;
            if (controller != null && controller.canControl)
            {
                controller.HideController(false);
                heldInput = true;
            }
        }
        ShowGuide();
    }

    void Close()
    {
        show = false;
        keysDriving = false;
        backpackTweener.PlayReverse();
        lbGuide.gameObject.SetActive(false);
        highlighted = -1;
        sprHighlight.gameObject.SetActive(false);
        GiveInputBack();
    }

    void GiveInputBack()
    {
        if (!heldInput) return;
        heldInput = false;
        var controller = game?.playerController;
        var me = controller?.info;
        if (controller == null || game == null || !game.inGameplay || game.callingEndGame || game.paused) return;
        if (me == null || me.IsDestroyed || !me.isAlive || me.freeze) return;
        controller.ShowController();
    }

    /// <summary>Takes weapon <paramref name="id"/> out of the backpack into the player's hands, unless
    /// the player's fighter is held still (then nothing changes). True when it was taken.</summary>
    public bool EquipWeapon(int id)
    {
        var me = game?.playerController?.info;
        if (game == null || me == null || me.IsDestroyed || me.freeze || !me.isAlive)
        {
            if (show) ShowGuide(refused: true);     // said, not silently ignored
            return false;
        }
        if (!backPackWeapons.Remove(id)) return false;
        RefreshButtons();
        game.SpawnWeapon(id, me, Vector2.Zero, true, Math.Max(0, PersistenData.GetWeaponLevel(id)));
        if (show) ClickBackPack();
        return true;
    }

    protected internal override void Update()
    {
        // the backpack is there while the on-screen controls are
        bool controlsUp = game != null && game.inGameplay && game.playerController.gameObject.activeInHierarchy;
        if (layer.activeSelf != controlsUp)
        {
            layer.SetActive(controlsUp);
            if (!controlsUp && show)
            {
                // a pause, the revive offer or the end closes it; input held for choosing is owed back
                show = keysDriving = false;
                openPanel.SetActive(false);
                highlighted = -1;
                sprHighlight.gameObject.SetActive(false);
                owesInput |= heldInput;
                heldInput = false;
            }
            if (controlsUp && owesInput)
            {
                owesInput = false;
                heldInput = true;
                if (game!.playerController.canControl) heldInput = false;
                else GiveInputBack();
            }
        }
        if (!controlsUp) return;
        var input = Platform.Input.Current;
        if (input.Backpack.Pressed)
        {
            Sounds.Play(SoundId.ButtonClick, 0.5f);
            if (show) Close(); else Open(byKeys: true);
            return;
        }
        if (!show || highlighted < 0) return;
        if (input.Left.Pressed) MoveHighlight(-1);
        else if (input.Right.Pressed) MoveHighlight(1);
        else if (input.Confirm.Pressed || input.Attack.Pressed)
        {
            EquipWeapon(listItems[highlighted].id);
        }
    }

    void MoveHighlight(int by)
    {
        ActiveItems(activeScratch);
        if (activeScratch.Count == 0) return;
        int at = Math.Max(0, activeScratch.IndexOf(highlighted));
        at = ((at + by) % activeScratch.Count + activeScratch.Count) % activeScratch.Count;
        highlighted = activeScratch[at];
        PlaceHighlight();
        ShowGuide();
    }

    void FixHighlight()
    {
        if (!show || !keysDriving || highlighted >= 0 && listItems[highlighted].gameObject.activeSelf) { PlaceHighlight(); return; }
        ActiveItems(activeScratch);
        highlighted = activeScratch.Count > 0 ? activeScratch[0] : -1;
        PlaceHighlight();
    }

    void PlaceHighlight()
    {
        bool on = show && highlighted >= 0 && listItems[highlighted].gameObject.activeSelf;
        sprHighlight.gameObject.SetActive(on);
        if (on) sprHighlight.transform.LocalPosition = backpackGrid.transform.LocalPosition + listItems[highlighted].transform.LocalPosition;
    }

    void ActiveItems(List<int> into)
    {
        into.Clear();
        for (int i = 0; i < listItems.Length; i++) if (listItems[i].gameObject.activeSelf) into.Add(i);
    }

    void ShowGuide(bool refused = false)
    {
        if (refused) { lbGuide.Text = "Not now: wait for the fight"; return; }
        if (highlighted >= 0) lbGuide.Text = listItems[highlighted].itemName + "  [FFC426]Enter[-] takes it";
        else lbGuide.Text = "Take a weapon, once per wave";
    }
}
